using System.Globalization;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Economy;

// Block tabs, the menu panel and choosing a block.
public sealed partial class ShopController
{
    /// <summary>One per block tab; each has a child "Hint".</summary>
    public List<SceneObject> m_TabButtons = new();
    /// <summary>One panel per block tab, holding "ScrollView/Blocks_Grid".</summary>
    public List<SceneObject> m_BlockTabs = new();
    /// <summary>The grids of the tabs, in tab order, that the catalogue fills.</summary>
    public List<Transform> m_ScrollLists = new();
    public SceneObject? m_MenuPanel;
    public SceneObject? m_ShoPanel;
    public SceneObject? m_SelectIcon;
    public SceneObject? m_BtnStartMenu;
    public Template? m_PF_BlockLoader;

    void CatalogueCreated()
    {
        if (BlockLoader.m_Instance == null && m_PF_BlockLoader != null) SceneObject.Instantiate(m_PF_BlockLoader);
        m_ScrollLists.Clear();
        foreach (var tab in m_BlockTabs)
        {
            var grid = tab.Find("ScrollView/Blocks_Grid");
            if (grid != null) m_ScrollLists.Add(grid.Transform);
            else Log.Warning($"Shop tab '{tab.Name}' has no ScrollView/Blocks_Grid");
        }
        GetBoughtBlocks();
    }

    void CatalogueFirstFrame()
    {
        m_BtnStartMenu?.SetActive(Shell.Global.uiController != null);
        // Drawing the block icons takes a good part of a second: the main menu shows itself first.
        if (Shell.Global.uiController == null) StartRoutine(LoadBlockDataNextFrame());
        else BlockLoader.m_Instance?.LoadBlockData();
    }

    static System.Collections.IEnumerator LoadBlockDataNextFrame()
    {
        yield return null;
        BlockLoader.m_Instance?.LoadBlockData();
    }

    public void SelectBlockTab(int _ID)
    {
        if (m_ShoPanel != null && m_ShoPanel.ActiveSelf) m_ShoPanel.SetActive(false);
        if ((uint)m_OldBlockType < (uint)m_BlockTabs.Count) m_BlockTabs[m_OldBlockType].SetActive(false);
        if ((uint)_ID < (uint)m_BlockTabs.Count) m_BlockTabs[_ID].SetActive(true);
        m_OldBlockType = _ID;
        SetTabHint(_ID, false);
    }

    public void SetTabHint(int index, bool hint)
    {
        if ((uint)index >= (uint)m_TabButtons.Count) return;
        m_TabButtons[index].Find("Hint")?.SetActive(hint);
    }

    /// <summary>A catalogue button was pressed: a free or owned block becomes the held block, a premium one opens its buy box.</summary>
    public void ChooseBlock(SceneObject btn_Block)
    {
        string[] parts = btn_Block.Name.Split('_');
        string idText = parts.Length > 2 ? parts[2] : "";
        var info = btn_Block.Find("Info");
        if (info != null && info.ActiveSelf)
        {
            if (!int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out m_BuyBlockIndex)) m_BuyBlockIndex = 0;
            OpenBuyBox(btn_Block);
            return;
        }
        if (!ushort.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out ushort id)) id = 0;
        Hold(id, btn_Block);
        // Only an open menu closes: closing re-enables player movement, which must not happen while loading.
        if (Shell.Global.uiController != null && m_MenuPanel is { ActiveSelf: true }) EnableMenu(false);
    }

    /// <summary>The block just bought becomes the held block and its button is marked; the menu stays open.</summary>
    public void ChooseBoughtBlock()
    {
        if ((uint)m_BuyBlockIndex > ushort.MaxValue) return;
        Hold((ushort)m_BuyBlockIndex, m_CurrentBoughtBtn);
    }

    void Hold(ushort id, SceneObject? button)
    {
        // The inventory keeps the choice even before the player is there; the player shows it on arrival.
        Inventory.SetHeldBlock(id);
        if (m_SelectIcon == null || button == null) return;
        m_SelectIcon.Transform.SetParent(button.Transform, false);
        m_SelectIcon.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
