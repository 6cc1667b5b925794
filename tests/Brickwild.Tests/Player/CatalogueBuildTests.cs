/*
 * Builds the block menu with CataloguePanel.Build from small text tables on a headless host and
 * checks the resulting objects: price tags, owned blocks, grid sizes, tabs and the chosen block.
 * The nested Catalogue stores the purchases, builds the menu, lets the test adjust it and only
 * then steps the host, so assertions see finished buttons. The last test uses PlayerFixture
 * instead, because it also checks the player's held block. Inventory.HeldBlock and
 * BlockLoader.m_Instance are static and outlive a test, so they are reset by hand.
 */
using System.Numerics;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;

namespace Brickwild.Tests.Player;

public class CatalogueBuildTests
{
    sealed class Catalogue : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ShopController Shop;

        public Catalogue(string data, string[] tabs, string bought = "", Action<ShopController>? before = null)
        {
            Inventory.HeldBlock = 0;
            // The purchases must be stored before Build, since they decide which buttons exist and
            // which carry a price.
            if (bought.Length > 0) Prefs.SetString("PB", bought);
            var canvas = UIFactory.Canvas();
            Shop = CataloguePanel.Build(canvas.Transform, data, tabs);
            before?.Invoke(Shop);
            Host.Step(2);
        }

        public SceneObject? Button(int tab, int id) => Shop.m_ScrollLists[tab].SceneObject.Find("Btn_Block_" + id);

        public void Dispose()
        {
            Host.Dispose();
            BlockLoader.m_Instance = null;
        }
    }

    /// <summary>
    /// The price shown on a button, or null when its Info object is inactive, which is how free and
    /// owned blocks look.
    /// </summary>
    static string? Price(SceneObject button)
    {
        var info = button.Find("Info")!;
        return info.ActiveSelf ? info.Find("Text_Price")!.GetComponent<Text>()!.Value : null;
    }

    [Fact]
    public void FreeBlocksHaveNoPriceTagAndPremiumOnesShowTheirPrice()
    {
        // Rows are id, price, tab. Block 8 has the price -5 and still counts as free; four tabs
        // keep tab 2 from being the last one, which shows only owned blocks.
        using var c = new Catalogue("25,0,0\n7,150,2\n8,-5,1\n9,20,1", ["A", "B", "C", "D"], bought: "9,");
        Assert.Null(Price(c.Button(0, 25)!));
        Assert.Equal("150", Price(c.Button(2, 7)!));
        Assert.Null(Price(c.Button(1, 8)!));
        Assert.Null(Price(c.Button(1, 9)!)); // owned
        // The default block was chosen as its button was built: held even though no player exists yet.
        Assert.Equal(c.Button(0, 25)!.Transform, c.Shop.m_SelectIcon!.Transform.Parent);
        Assert.Equal(25, Inventory.HeldBlock);
    }

    [Fact]
    public void TheLastTabShowsOnlyOwnedBlocksAndTabsBeyondItNothing()
    {
        // Tab 2 is the last of three. Block 300 is not owned and gets no button there, and its
        // second row names tab 5, which does not exist.
        using var c = new Catalogue("300,500,2\n301,500,2\n300,500,5", ["A", "B", "Owned"], bought: "301,");
        var grid = c.Shop.m_ScrollLists[2];
        Assert.Null(c.Button(2, 300));
        Assert.NotNull(c.Button(2, 301));
        Assert.Null(Price(c.Button(2, 301)!));
        Assert.False(grid.Parent!.SceneObject.Find("EmptyText")!.ActiveSelf);
        Assert.Equal(1, grid.ChildCount);

        // A purchase made while the menu stands: the first reload adds the missing button and the
        // second must not add it again.
        c.Shop.m_BoughtBlockIDs.Add("300");
        BlockLoader.m_Instance!.ReloadBlockData();
        BlockLoader.m_Instance!.ReloadBlockData();
        Assert.NotNull(c.Button(2, 300));
        Assert.Equal(2, grid.ChildCount); // built once
    }

    [Theory]
    [InlineData(12, 5)]
    [InlineData(23, 6)]
    public void GridsHangFromTheTopSizedForTheirRows(int buttons, int rows)
    {
        string data = string.Join("\n", Enumerable.Range(1, buttons).Select(i => $"{i},0,0"));
        using var c = new Catalogue(data, ["A", "B"], before: shop =>
        {
            // Four columns fit the grid's width.
            var layout = shop.m_ScrollLists[0].SceneObject.GetComponent<GridLayoutGroup>()!;
            float width = shop.m_ScrollLists[0].SceneObject.GetComponent<RectTransform>()!.Size.X;
            // The step from cell to cell is the usable width over 4.5, rounded down, so four fit
            // and a fifth does not: a width of 464 gives 450 / 4.5 = 100, less 10 spacing is 90.
            layout.CellSize = new Vector2(MathF.Floor((width - 24 + 10) / 4.5f) - 10, 90);
        });
        var grid = c.Shop.m_ScrollLists[0].SceneObject;
        var layout = grid.GetComponent<GridLayoutGroup>()!;
        var rect = grid.GetComponent<RectTransform>()!;
        Assert.Equal(4, (int)((rect.Size.X - 24 + 10) / (layout.CellSize.X + 10)));
        // Rows of 90 with 10 between them and 24 of insets: five rows give 514, six give 614.
        // Twelve buttons fill only three rows, but five is the minimum.
        float expected = 100 * rows - 10 + 24;
        Assert.Equal(expected, rect.Size.Y, 2);
        Assert.Equal(-expected / 2, rect.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TabsSwitchAndClearTheirHint()
    {
        using var c = new Catalogue("25,0,0", ["A", "B", "C"]);
        c.Shop.SetTabHint(2, true);
        Assert.True(c.Shop.m_TabButtons[2].Find("Hint")!.ActiveSelf);
        c.Shop.SelectBlockTab(2);
        Assert.False(c.Shop.m_BlockTabs[0].ActiveSelf);
        Assert.True(c.Shop.m_BlockTabs[2].ActiveSelf);
        Assert.False(c.Shop.m_TabButtons[2].Find("Hint")!.ActiveSelf);
        Assert.Equal(2, c.Shop.m_OldBlockType);
    }

    [Fact]
    public void ChoosingAFreeBlockHoldsItAndClosesTheMenuWhileAPremiumOneWaits()
    {
        using var f = new PlayerFixture();
        var canvas = UIFactory.Canvas();
        var shop = CataloguePanel.Build(canvas.Transform, "25,0,0\n7,150,0\n8,0,0", ["A", "B"]);
        f.Host.Step(2);
        Assert.Equal(25, Inventory.HeldBlock);
        Assert.True(f.Motor.Enabled);

        shop.EnableMenu(true);
        Assert.True(shop.m_MenuPanel!.ActiveSelf);
        var grid = shop.m_ScrollLists[0].SceneObject;
        shop.ChooseBlock(grid.Find("Btn_Block_7")!);
        Assert.Equal(25, Inventory.HeldBlock);
        Assert.True(shop.m_MenuPanel.ActiveSelf);

        grid.Find("Btn_Block_8")!.GetComponent<Button>()!.Click();
        Assert.Equal(8, Inventory.HeldBlock);
        Assert.Equal(8, f.Player.m_CurrentInvID);
        Assert.False(shop.m_MenuPanel.ActiveSelf);
        Assert.Equal(grid.Find("Btn_Block_8")!.Transform, shop.m_SelectIcon!.Transform.Parent);
        BlockLoader.m_Instance = null;
    }
}
