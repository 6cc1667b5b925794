using System.Globalization;
using Brickwild.Economy;
using Brickwild.Platform;

namespace Brickwild.Player;

// Building the catalogue buttons into the shop's tab grids.
public sealed partial class BlockLoader
{
    const string ButtonPrefix = "Btn_Block_";

    public void LoadBlockData()
    {
        ReadBlockData();
        var shop = ShopController.m_Instance;
        if (shop == null) return;
        PrepareIcons();
        int tabs = shop.m_ScrollLists.Count;
        foreach (var props in m_BlockProps)
        {
            if (props.tabID > tabs - 1 || props.tabID < 0) continue;
            var grid = shop.m_ScrollLists[props.tabID];
            if (props.tabID == tabs - 1)
            {
                if (!shop.IsBought(props.index)) continue;
                var button = BuildButton(shop, grid, props);
                ShowPrice(button, null);
                HideEmptyText(grid);
            }
            else
            {
                var button = BuildButton(shop, grid, props);
                ShowPrice(button, props.price <= 0 || shop.IsBought(props.index) ? null : props.price);
            }
            if (props.index == m_DefaultBlockIndex) ChooseDefault(shop, FindButton(grid, props.index)!);
        }
        SizeGrids(shop);
    }

    public void ReloadBlockData()
    {
        var shop = ShopController.m_Instance;
        if (shop == null) return;
        int tabs = shop.m_ScrollLists.Count;
        foreach (var props in m_BlockProps)
        {
            if (props.tabID > tabs - 1 || props.tabID < 0) continue;
            var grid = shop.m_ScrollLists[props.tabID];
            SceneObject? button;
            if (props.tabID == tabs - 1)
            {
                if (!shop.IsBought(props.index)) continue;
                button = FindButton(grid, props.index) ?? BuildButton(shop, grid, props);
                ShowPrice(button, null);
                HideEmptyText(grid);
            }
            else
            {
                button = FindButton(grid, props.index);
                if (button == null) continue;
                ShowPrice(button, props.price <= 0 || shop.IsBought(props.index) ? null : props.price);
            }
            if (props.index == m_DefaultBlockIndex) ChooseDefault(shop, button);
        }
        SizeGrids(shop);
    }

    /// <summary>
    /// The default block is held after a build or reload, unless the world's hotbar is up: its current slot is the
    /// player's own choice, which the default would overwrite.
    /// </summary>
    static void ChooseDefault(ShopController shop, SceneObject button)
    {
        if (Hotbar.Current is { } bar) Inventory.SetHeldBlock(bar.HeldBlock);
        else shop.ChooseBlock(button);
    }

    /// <summary>
    /// A block just bought: its buttons lose their price tags and the owned tab gains its button. Unlike a reload,
    /// the held block stays the one just bought.
    /// </summary>
    public void ShowOwned(int id)
    {
        var shop = ShopController.m_Instance;
        if (shop == null) return;
        int tabs = shop.m_ScrollLists.Count;
        foreach (var props in m_BlockProps)
        {
            if (props.index != id || props.tabID > tabs - 1 || props.tabID < 0) continue;
            var grid = shop.m_ScrollLists[props.tabID];
            var button = FindButton(grid, id);
            if (button == null && props.tabID == tabs - 1)
            {
                button = BuildButton(shop, grid, props);
                HideEmptyText(grid);
            }
            if (button != null) ShowPrice(button, null);
        }
        // Only the owned tab gained a button; sizing the others would scroll the shown one back to its top.
        if (tabs > 0) SizeGrid(shop.m_ScrollLists[tabs - 1]);
    }

    static SceneObject? FindButton(Transform grid, int id) =>
        grid.SceneObject.Find(ButtonPrefix + id.ToString(CultureInfo.InvariantCulture));

    SceneObject BuildButton(ShopController shop, Transform grid, BlockProps props)
    {
        SceneObject button = m_PF_BtnBlock != null
            ? SceneObject.Instantiate(m_PF_BtnBlock, grid)
            : new SceneObject("Btn_Block", grid);
        button.Name = (m_PF_BtnBlock?.Name ?? "Btn_Block") + "_" + props.index.ToString(CultureInfo.InvariantCulture);
        BindClick(button, shop);
        var image = button.Find("Image");
        if (image != null) SetIcon(image, props.index, forDialog: false);
        return button;
    }

    /// <summary>Shows the price tag with <paramref name="price"/>, or hides it for null.</summary>
    static void ShowPrice(SceneObject button, int? price)
    {
        var info = button.Find("Info");
        if (info == null) return;
        info.SetActive(price != null);
        if (price != null) SetLabel(info.Find("Text_Price"), price.Value.ToString(CultureInfo.InvariantCulture));
    }

    static void HideEmptyText(Transform grid) => grid.Parent?.SceneObject.Find("EmptyText")?.SetActive(false);

    void SizeGrids(ShopController shop)
    {
        foreach (var grid in shop.m_ScrollLists) SizeGrid(grid);
    }
}
