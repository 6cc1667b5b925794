/*
 * Binds one entry of the season list to the scene objects beneath it and passes its press on to
 * the season screen. Init looks the parts up by path and hooks the button, so it has to run before
 * SetLevel, which writes into the badges found there. A part that is not found stays null and is
 * skipped.
 */
using System.Globalization;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Economy;

/// <summary>One level of the season list: its free gift above its premium gift, the level badge and the claim marker.</summary>
public sealed class SeasonGiftItem : Component
{
    public int m_ID;
    public SoundController? m_SoundController;
    public SceneObject? m_FreePanel, m_FreeBlockPanel, m_FreeGoldPanel, m_FreeLockedPanel, m_FreeClaimedPanel;
    public SceneObject? m_PremiumPanel, m_PremiumBlockGemPanel, m_PremiumGoldGemPanel, m_PremiumLockedPanel, m_PremiumClaimedPanel;
    public SceneObject? m_PrevLevelPanel, m_CurrentLevelPanel, m_NextLevelPanel;
    public Image? m_LevelProgress;
    public SceneObject? m_ClaimButtonObject;
    public Button? m_Button;

    public void Init(int _ID)
    {
        m_ID = _ID;
        var o = SceneObject;
        m_FreePanel = o.Find("FreePanel");
        m_FreeBlockPanel = o.Find("FreePanel/BlockPanel");
        m_FreeGoldPanel = o.Find("FreePanel/GoldPanel");
        m_FreeLockedPanel = o.Find("FreePanel/Locked");
        m_FreeClaimedPanel = o.Find("FreePanel/Awarded");
        m_PremiumPanel = o.Find("PremiumPanel");
        m_PremiumBlockGemPanel = o.Find("PremiumPanel/BlockGemPanel");
        m_PremiumGoldGemPanel = o.Find("PremiumPanel/GoldGemPanel");
        m_PremiumLockedPanel = o.Find("PremiumPanel/Locked");
        m_PremiumClaimedPanel = o.Find("PremiumPanel/Awarded");
        m_PrevLevelPanel = o.Find("LevelPanel/PrevPanel");
        m_CurrentLevelPanel = o.Find("LevelPanel/CurrentPanel");
        m_NextLevelPanel = o.Find("LevelPanel/NextPanel");
        var bar = o.Find("LevelPanel/ProgressBar");
        // The bar's first child carries the image; the count is checked first so that an empty bar
        // gives null.
        m_LevelProgress = bar != null && bar.Transform.ChildCount > 0 ? bar.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
        m_ClaimButtonObject = o.Find("Btn_Claim");
        // Read once here: if no season screen is registered yet, later presses make no sound.
        m_SoundController = SeasonGiftsController.Instance?.m_SoundController;
        m_Button = GetComponent<Button>();
        m_Button?.OnClick.AddListener(OnGiftItemClicked);
    }

    public void SetLevel(int level)
    {
        string text = level.ToString(CultureInfo.InvariantCulture);
        // The number sits in a badge's second child; level 7 puts "7" in all three badges, so
        // swapping the visible one needs no rewrite.
        foreach (var badge in new[] { m_PrevLevelPanel, m_CurrentLevelPanel, m_NextLevelPanel })
            if (badge != null && badge.Transform.ChildCount > 1 && badge.Transform.GetChild(1).SceneObject.GetComponent<Text>() is { } label)
                label.Value = text;
    }

    /// <summary>
    /// The controller ignores which item it gets: at experience level 5, one press claims the
    /// unlocked gifts of levels 1 to 5.
    /// </summary>
    public void OnGiftItemClicked()
    {
        SeasonGiftsController.Instance?.OnGiftItemClicked(this);
        m_SoundController?.PlaySound(0);
    }
}
