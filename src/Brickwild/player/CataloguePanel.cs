/*
 * Builds the shop's object tree in code and hands its parts to a ShopController. Build creates
 * everything under an inactive root, fills the controller's fields and lists, hides the menu and
 * only then activates the root. It also prepares a BlockLoader template, which carries the table
 * text and the button template from ButtonTemplate, for the shop to create the catalogue from. The
 * tooltip is attached at the end, and CatalogueTooltip moves and fills it from then on.
 */
using System.Numerics;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Player;

/// <summary>
/// The layout of the shop's block catalogue: a tab bar with "Hint" markers, one panel per tab holding
/// "ScrollView/Blocks_Grid", the block button template "Btn_Block" and the selection frame.
/// </summary>
public static class CataloguePanel
{
    /// <summary>
    /// A name's position is its tab number in Build, and the last one is treated as the tab of
    /// owned blocks.
    /// </summary>
    public static readonly string[] TabNames = ["Blocks", "Shapes", "Nature", "Home", "Creatures", "Owned"];
    /// <summary>
    /// Shared by the grid layout, the button template and the selection frame, so the three change
    /// size together.
    /// </summary>
    public static readonly Vector2 CellSize = new(88, 88);
    public static readonly Vector2 CellSpacing = new(10, 10);
    /// <summary>The balances and the way to free coins sit in a row under the tabs' grids.</summary>
    public const float FooterHeight = 68;

    /// <summary>
    /// Null blockData means the table shipped with the game, and null tabNames means TabNames. The
    /// returned shop is active but its menu is hidden, so it has to be opened with EnableMenu.
    /// </summary>
    public static ShopController Build(Transform canvas, string? blockData = null, string[]? tabNames = null)
    {
        var names = tabNames ?? TabNames;
        var shopObject = new SceneObject("Shop", canvas);
        // Stays off until the controller's fields are filled and the menu is hidden, so building
        // the shop does not show it half made.
        shopObject.SetActive(false);
        shopObject.AddComponent<RectTransform>().Stretch();
        var menu = UIFactory.Panel("ShopMenu", shopObject.Transform, new Color(0.08f, 0.1f, 0.14f, 0.92f));
        menu.Rect().Stretch(40, 40, 30, 30);
        // Dims and shuts off what lies around the shop, in the menu as in the world.
        menu.AddComponent<ModalPanel>();

        var shop = shopObject.AddComponent<ShopController>();
        shop.m_MenuPanel = menu;
        var close = UIFactory.Button("Btn_Close", menu.Transform, "X", new Color(0.85f, 0.3f, 0.3f));
        close.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(48, 48));
        close.GetComponent<Button>()!.OnClick.AddListener(() => shop.EnableMenu(false));

        for (int i = 0; i < names.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a handler using i would see its
            // final value, 6 with the default names, whichever tab is clicked. The copy keeps each
            // handler's own number.
            int tab = i;
            var button = UIFactory.Button("Tab_" + names[i], menu.Transform, names[i], new Color(0.85f, 0.88f, 0.95f), 20);
            // Buttons 140 wide at steps of 150 leave gaps of 10; tab 2 sits at 10 + 2 * 150 = 310.
            button.Place(new Vector2(0, 1), new Vector2(10 + i * 150, -10), new Vector2(140, 48));
            button.GetComponent<Button>()!.OnClick.AddListener(() => shop.SelectBlockTab(tab));
            var hint = UIFactory.Panel("Hint", button.Transform, new Color(0.95f, 0.2f, 0.2f));
            hint.Place(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(14, 14));
            hint.SetActive(false);
            // m_TabButtons and m_BlockTabs each get one entry per round, so the same index finds a
            // tab's button and its panel.
            shop.m_TabButtons.Add(button);

            var panel = UIFactory.Element("BlockTab_" + names[i], menu.Transform);
            // The top inset of 70 clears the tab buttons, which reach down to 10 + 48 = 58; the
            // bottom inset keeps the footer row free.
            panel.Rect().Stretch(10, 10, FooterHeight, 70);
            var scroll = UIFactory.Panel("ScrollView", panel.Transform, new Color(1, 1, 1, 0.06f));
            scroll.Rect().Stretch();
            scroll.AddComponent<RectMask>();
            var grid = UIFactory.Element("Blocks_Grid", scroll.Transform);
            var rt = grid.Rect();
            // BlockLoader.SizeGrid relies on this top anchor and centre pivot when it sets y to
            // minus half the height. The anchors span the full width, so a SizeDelta.X of 0 makes
            // the grid as wide as the scroll view.
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(0, 100);
            var layout = grid.AddComponent<GridLayoutGroup>();
            layout.CellSize = CellSize;
            layout.Spacing = CellSpacing;
            layout.Padding = new RectOffset(12, 12, 12, 12);
            var sr = scroll.AddComponent<ScrollRect>();
            sr.Viewport = scroll.Rect();
            sr.Content = rt;
            sr.Horizontal = false;
            // Goes by position, not by name, so a custom tabNames must also end with the tab for
            // owned blocks.
            if (i == names.Length - 1)
            {
                var empty = UIFactory.Label("EmptyText", scroll.Transform, "Premium blocks you own appear here", 24, TextAnchor.MiddleCenter, new Color(0.8f, 0.8f, 0.85f));
                empty.Rect().Stretch();
            }
            panel.SetActive(i == 0);
            shop.m_BlockTabs.Add(panel);
        }

        var select = UIFactory.Panel("SelectIcon", menu.Transform, new Color(1f, 0.85f, 0.2f, 0.35f));
        // 96 by 96, which leaves a rim of 4 on each side when centred on a cell.
        select.Rect().SizeDelta = CellSize + new Vector2(8, 8);
        // Lets clicks through to the block button that the frame covers.
        select.GetComponent<Image>()!.RaycastTarget = false;
        shop.m_SelectIcon = select;

        // The catalogue outlives the scene; the shop makes it only when none exists yet.
        var loaderTemplate = new Template("BlockLoader");
        var loader = loaderTemplate.AddComponent<BlockLoader>();
        loader.m_BlocksDataText = blockData ?? BlockLoader.ShippedBlockData();
        loader.m_PF_BtnBlock = ButtonTemplate();
        shop.m_PF_BlockLoader = loaderTemplate;

        // Hidden before the root is activated, so the shop starts closed.
        menu.SetActive(false);
        shopObject.SetActive(true);
        // Last, so it is drawn over the buttons.
        AddTooltip(menu);
        return shop;
    }

    /// <summary>"Btn_Block": the icon in "Image", the price tag "Info" with "Text_Price".</summary>
    public static Template ButtonTemplate()
    {
        // CatalogueTooltip finds a block's button by a name of "Btn_Block_" plus the id, as in
        // "Btn_Block_25", so a button made from this template needs such a name to get a tooltip.
        var t = new Template("Btn_Block");
        t.AddComponent<RectTransform>().SizeDelta = CellSize;
        t.AddComponent<Image>().Color = new Color(0.9f, 0.92f, 0.96f, 0.9f);
        t.AddComponent<Button>();
        var image = t.AddChild("Image");
        var irt = image.AddComponent<RectTransform>();
        irt.Stretch(8, 8, 8, 8);
        image.AddComponent<Image>().RaycastTarget = false;
        var info = t.AddChild("Info");
        var inf = info.AddComponent<RectTransform>();
        // Anchored along the bottom edge, the price tag follows the button's width and keeps its
        // height of 24.
        inf.AnchorMin = new Vector2(0, 0);
        inf.AnchorMax = new Vector2(1, 0);
        inf.Pivot = new Vector2(0.5f, 0);
        inf.SizeDelta = new Vector2(0, 24);
        info.AddComponent<Image>().Color = new Color(0.95f, 0.75f, 0.15f, 0.95f);
        var price = t.AddChild("Text_Price", info);
        price.AddComponent<RectTransform>().Stretch();
        var text = price.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = 18;
        text.Value = "0";
        return t;
    }

    static void AddTooltip(SceneObject menu)
    {
        var tooltip = menu.AddComponent<CatalogueTooltip>();
        var box = UIFactory.Panel("Tooltip", menu.Transform, new Color(0.05f, 0.05f, 0.07f, 0.92f));
        var rt = box.Rect();
        // CatalogueTooltip writes positions in panel units measured from the lower left corner,
        // which needs both anchors at zero. The pivot at the top left makes the box hang below and
        // to the right of that point.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(260, 34);
        // The box lies over the buttons, so neither it nor its label may catch the pointer.
        box.GetComponent<Image>()!.RaycastTarget = false;
        var label = UIFactory.Label("Text", box.Transform, "", 18, TextAnchor.MiddleLeft, Color.White);
        label.Rect().Stretch(10, 6, 2, 2);
        label.GetComponent<Text>()!.RaycastTarget = false;
        tooltip.m_Box = rt;
        tooltip.m_Text = label.GetComponent<Text>();
        // CatalogueTooltip switches the box only when the block under the pointer changes, and it
        // starts at none, so a visible box would stay up empty until the first hover.
        box.SetActive(false);
    }
}
