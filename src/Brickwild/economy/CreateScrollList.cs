/*
 * Builds the season screen's row of level items and shows the state of each level's free and
 * premium gifts. PopulateSeasonList appends one item per call, so the calls must come in level
 * order from 1 for Item to find a level by its child index. Both it and UpdateSeasonList end in
 * ShowStatus, which reads the gift status and decides which parts of the item are visible.
 * CenterOnItem scrolls to the player's current level at the end of the frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>The season screen's sideways list of levels: one item per level, child index = level − 1.</summary>
public sealed class CreateScrollList : Component
{
    public Template? m_SampleButton;
    public Transform? m_ContentPanel;
    public ScrollRect? m_ScrollRect;

    /// <summary>
    /// The unsigned comparison covers both ends: level 0 gives −1, which wraps to a huge number and
    /// fails like a level past the last child, so both return null.
    /// </summary>
    public SeasonGiftItem? Item(int level) =>
        m_ContentPanel != null && (uint)(level - 1) < (uint)m_ContentPanel.ChildCount
            ? m_ContentPanel.GetChild(level - 1).SceneObject.GetComponent<SeasonGiftItem>()
            : null;

    public void PopulateSeasonList(int _Level, int _FreeBlockID, int _FreeGold, int _PremiumBlockID, int _PremiumGold, int _PremiumGem)
    {
        if (m_SampleButton == null || m_ContentPanel == null) return;
        var o = SceneObject.Instantiate(m_SampleButton, m_ContentPanel);
        // The new item is already among the children, so the first is named "0".
        o.Name = (m_ContentPanel.ChildCount - 1).ToString(CultureInfo.InvariantCulture);
        o.Transform.LocalScale = Vector3.One;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        o.Transform.LocalRotation = Quaternion.Identity;
        var item = o.GetComponent<SeasonGiftItem>() ?? o.AddComponent<SeasonGiftItem>();
        item.Init(_Level - 1);
        item.SetLevel(_Level);

        // The template may have any of these parts switched on, so all go off first and only the
        // matching gift panels come back.
        foreach (var part in new[] { item.m_FreeBlockPanel, item.m_FreeGoldPanel, item.m_FreeClaimedPanel, item.m_PremiumBlockGemPanel, item.m_PremiumGoldGemPanel, item.m_PremiumClaimedPanel })
            part?.SetActive(false);
        item.m_FreeLockedPanel?.SetActive(true);
        item.m_PremiumLockedPanel?.SetActive(true);

        // Coins win over a block id the record may also hold.
        if (_FreeGold > 0)
        {
            item.m_FreeGoldPanel?.SetActive(true);
            SetChildText(item.m_FreeGoldPanel, 1, _FreeGold);
        }
        else if (_FreeBlockID >= 0)
        {
            item.m_FreeBlockPanel?.SetActive(true);
            SetChildIcon(item.m_FreeBlockPanel, 0, _FreeBlockID);
        }
        // The texts go by child position: the gem amount is child 3 here but child 2 in the block
        // panel, so reordering the template's children would misplace it. With no gold and a
        // negative block id, neither panel shows.
        if (_PremiumGold > 0)
        {
            item.m_PremiumGoldGemPanel?.SetActive(true);
            SetChildText(item.m_PremiumGoldGemPanel, 1, _PremiumGold);
            SetChildText(item.m_PremiumGoldGemPanel, 3, _PremiumGem);
        }
        else if (_PremiumBlockID >= 0)
        {
            item.m_PremiumBlockGemPanel?.SetActive(true);
            SetChildIcon(item.m_PremiumBlockGemPanel, 0, _PremiumBlockID);
            SetChildText(item.m_PremiumBlockGemPanel, 2, _PremiumGem);
        }
        // Comes last because it overrides the lock panels set above with the real status.
        ShowStatus(item, _Level);
    }

    static Transform? Child(SceneObject? panel, int index) =>
        panel != null && index < panel.Transform.ChildCount ? panel.Transform.GetChild(index) : null;

    static void SetChildText(SceneObject? panel, int index, int value)
    {
        if (Child(panel, index)?.SceneObject.GetComponent<Text>() is { } text) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    void SetChildIcon(SceneObject? panel, int index, int blockId)
    {
        if (Child(panel, index)?.SceneObject.GetComponent<Image>() is { } image) BlockIcon(image, blockId);
    }

    /// <summary>
    /// Keeps a null result too, so a block that yields no icon is not tried again on each item.
    /// </summary>
    readonly Dictionary<int, Sprite?> _icons = new();

    /// <summary>The catalogue's icon of a block; where the scene has no catalogue the list draws its few icons itself.</summary>
    void BlockIcon(Image image, int blockId)
    {
        if (BlockLoader.m_Instance is { m_BlockProps.Count: > 0 } loader)
        {
            loader.GetBlockIcon(image, blockId);
            return;
        }
        if (!_icons.TryGetValue(blockId, out var sprite)) _icons[blockId] = sprite = DrawIcon(blockId);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.PreserveAspect = true;
    }

    static Sprite? DrawIcon(int blockId)
    {
        var content = Content.WorldContent.Shipped;
        // A negative id wraps to a large unsigned value and is rejected here as well.
        if ((uint)blockId >= (uint)content.BlockObjects.Count) return null;
        var mesh = content.BlockObjects[blockId]?.GetComponent<World.Voxel>()?.VMesh;
        return mesh == null ? null : Sprite.Create(BlockIcons.Render(mesh, content.AtlasTexture, "season icon " + blockId), "Block_" + blockId);
    }

    public void UpdateSeasonList(int _Level)
    {
        if (Item(_Level) is { } item) ShowStatus(item, _Level);
    }

    static void ShowStatus(SeasonGiftItem item, int level)
    {
        // Claiming is off by default; only the branch for the current level at the end turns it on
        // again.
        item.m_ClaimButtonObject?.SetActive(false);
        if (item.m_Button != null) item.m_Button.Interactable = false;
        // A level the statuses, the table or the season do not reach shows locked.
        var status = level - 1 < Global.SeasonLevelCount ? Global.GetSeasonGiftStatus(level - 1) : null;
        var free = status?.m_FreeStatus ?? eSeasonGiftStatus.locked;
        var premium = status?.m_PremiumStatus ?? eSeasonGiftStatus.locked;

        item.m_FreeLockedPanel?.SetActive(free == eSeasonGiftStatus.locked);
        item.m_FreeClaimedPanel?.SetActive(free == eSeasonGiftStatus.claimed);
        item.m_PrevLevelPanel?.SetActive(free != eSeasonGiftStatus.locked);
        item.m_NextLevelPanel?.SetActive(free == eSeasonGiftStatus.locked);
        item.m_CurrentLevelPanel?.SetActive(false);
        if (item.m_LevelProgress != null) item.m_LevelProgress.FillAmount = free == eSeasonGiftStatus.locked ? 0 : 1;

        item.m_PremiumLockedPanel?.SetActive(premium == eSeasonGiftStatus.locked);
        item.m_PremiumClaimedPanel?.SetActive(premium == eSeasonGiftStatus.claimed);

        // Only the item at the player's level can be claimed. At XPLevel 5, level 4 with an
        // unlocked gift returns here without its claim button.
        if (level != Global.XPLevel) return;
        if (free == eSeasonGiftStatus.unlocked || premium == eSeasonGiftStatus.unlocked)
        {
            if (item.m_Button != null) item.m_Button.Interactable = true;
            item.m_ClaimButtonObject?.SetActive(true);
        }
        // Replaces the previous or next look chosen above from the free status.
        item.m_PrevLevelPanel?.SetActive(false);
        item.m_NextLevelPanel?.SetActive(false);
        item.m_CurrentLevelPanel?.SetActive(true);
    }

    public void CenterOnItem() => StartRoutine(IE_CenterOnItem());

    IEnumerator IE_CenterOnItem()
    {
        yield return Wait.EndOfFrame;
        var scroll = GetComponent<ScrollRect>() ?? m_ScrollRect;
        if (scroll?.Content == null) yield break;
        // From here on Item and PopulateSeasonList also work on the scroll view's own content.
        m_ContentPanel = scroll.Content.Transform;
        float spacing = m_ContentPanel.SceneObject.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        int n = m_ContentPanel.ChildCount;
        if (n == 0) yield break;
        float width = m_ContentPanel.GetChild(0).SceneObject.GetComponent<RectTransform>()?.Size.X ?? 0;
        float viewport = (scroll.Viewport ?? GetComponent<RectTransform>())?.Size.X ?? 0;
        scroll.HorizontalNormalizedPosition = CenterPosition(spacing, width, n, viewport, Global.XPLevel);
    }

    /// <summary>The scroll position that brings the item of <paramref name="level"/> into view; 0 when nothing scrolls.</summary>
    public static float CenterPosition(float spacing, float itemWidth, int items, float viewport, int level)
    {
        // The width that does not fit the viewport; the last item has no spacing after it. With
        // spacing 10, width 100, 20 items and viewport 500 it is 110 × 20 − 10 − 500 = 1690.
        float hidden = (spacing + itemWidth) * items - spacing - viewport;
        // Written as a negation so that NaN also ends here.
        if (!(hidden > 0)) return 0;
        // Aims the item's left edge at the viewport's left edge: in the same example level 5 gives
        // 440 / 1690, about 0.26, while level 17 gives 1760 / 1690 and is clamped to 1.
        float position = (spacing + itemWidth) * (level - 1) / hidden;
        return float.IsFinite(position) ? Math.Clamp(position, 0, 1) : 0;
    }
}
