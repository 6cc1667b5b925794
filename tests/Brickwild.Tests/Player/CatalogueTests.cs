/*
 * Checks the block table, the grid height, the stored purchases and the block icons on bare
 * components, without building a menu. A loader gets its text in m_BlocksDataText, ReadBlockData
 * turns it into m_BlockProps, and prices are then looked up by id. Purchases pass between
 * ShopController's list and the PB preference. Apart from the grid height, a plain calculation,
 * each test opens a HeadlessHost before it makes components.
 */
using System.Numerics;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Player;

namespace Brickwild.Tests.Player;

public class CatalogueTests
{
    [Fact]
    public void TableKeepsValidLinesInOrderAndLogsTheRest()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        using var log = new LogCapture();
        var loader = new SceneObject("Loader").AddComponent<BlockLoader>();
        // Spaces, signs, a repeated id and a carriage return are accepted. The two empty errors
        // come from the blank line and from the end of the text after the last line break.
        loader.m_BlocksDataText = "25,0,0\n 7 , 150 ,2\n-3,+4,1\n25,0,0\n1,2\n1,2,3,4\nx,0,0\n1.5,0,0\n\n8,0,1\r\n";
        loader.ReadBlockData();
        Assert.Equal(new[] { (25, 0, 0), (7, 150, 2), (-3, 4, 1), (25, 0, 0), (8, 0, 1) },
            loader.m_BlockProps.Select(p => (p.index, p.price, p.tabID)));
        Assert.Equal(new[] { "1,2", "1,2,3,4", "x,0,0", "1.5,0,0", "", "" }.Select(l => "Block data is invalid: " + l), log.Errors);
        Assert.Equal(150, loader.GetBlockPrice(7));
        // An unknown id costs 0, the same answer as for a free block.
        Assert.Equal(0, loader.GetBlockPrice(99));
    }

    [Fact]
    public void ShippedTableParsesCleanlyWithAFreeDefaultBlockFirst()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        using var log = new LogCapture();
        var loader = new SceneObject("Loader").AddComponent<BlockLoader>();
        loader.m_BlocksDataText = BlockLoader.ShippedBlockData();
        loader.ReadBlockData();
        Assert.Empty(log.Errors);
        Assert.Equal((25, 0, 0), (loader.m_BlockProps[0].index, loader.m_BlockProps[0].price, loader.m_BlockProps[0].tabID));
        var premium = loader.m_BlockProps.Where(p => p.tabID == 5).ToList();
        // Assert.All passes on an empty list, so the premium rows must first be shown to exist.
        Assert.NotEmpty(premium);
        Assert.All(premium, p => Assert.True(loader.GetBlockPrice(p.index) > 0));
    }

    [Theory]
    [InlineData(12, 430f, 5)] // four columns: 3 rows, the minimum of 5 counts
    [InlineData(23, 430f, 6)]
    [InlineData(0, 430f, 5)]
    [InlineData(3, 50f, 5)]   // not one column fits
    [InlineData(40, 430f, 10)]
    public void GridsAreSizedForTheirRows(int buttons, float width, int rows)
    {
        // Cells 100 x 90 with spacing 4 x 6 and insets 8/8/10/12: four columns fit in 430.
        var insets = new Vector4(8, 8, 10, 12);
        // Columns are (430 - 16 + 4) / 104, rounded down to 4, so 23 buttons take 6 rows and a
        // height of 96 * 6 - 6 + 22 = 592. A width of 50 gives no column by that sum, yet must
        // still yield the five-row minimum.
        float h = BlockLoader.GridHeight(width, insets, new Vector2(100, 90), new Vector2(4, 6), buttons, 5);
        Assert.Equal(96 * rows - 6 + 22, h, 3);
    }

    [Fact]
    public void BoughtBlocksReadSkippingEmptyAndZeroAndSaveWithTrailingCommas()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var shop = new SceneObject("Shop").AddComponent<ShopController>();
        // Adding the component has already stored an empty list, otherwise the fallback would come
        // back.
        Assert.Equal("", Prefs.GetString("PB", "unset"));
        Assert.Empty(shop.BoughtBlockIDs);

        Prefs.SetString("PB", ",0,15,");
        shop.GetBoughtBlocks();
        Assert.Equal(new[] { "15" }, shop.BoughtBlockIDs);
        shop.m_BoughtBlockIDs.AddRange(["40", "7"]);
        shop.SaveBoughtBlocks();
        Assert.Equal("15,40,7,", Prefs.GetString("PB"));
        Assert.True(shop.IsBought(40));
        // Ids are compared whole: 4 does not match the owned 40.
        Assert.False(shop.IsBought(4));
    }

    [Fact]
    public void EmptyBoughtListIsNotWritten()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        Prefs.SetString("PB", "12,");
        var shop = new SceneObject("Shop").AddComponent<ShopController>();
        shop.m_BoughtBlockIDs.Clear();
        // Saving an emptied list leaves the stored 12 in place, so this call cannot be used to
        // erase purchases.
        shop.SaveBoughtBlocks();
        Assert.Equal("12,", Prefs.GetString("PB"));
    }

    [Theory]
    [InlineData("Stone", BlockLoader.BlockSprite.Type.Normal, Platform.UI.ImageType.Simple)]
    [InlineData("Stone Slab", BlockLoader.BlockSprite.Type.Half, Platform.UI.ImageType.Filled)]
    [InlineData("Stone Stairs", BlockLoader.BlockSprite.Type.L_Type, Platform.UI.ImageType.Filled)]
    [InlineData("Stone Slope", BlockLoader.BlockSprite.Type.Triangular, Platform.UI.ImageType.Filled)]
    public void IconsAreDrawnFromTheBlocksAndShapedOnesShowPartOfTheirCube(string name, BlockLoader.BlockSprite.Type type, Platform.UI.ImageType imageType)
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var data = Content.WorldContent.Shipped.Data;
        int id = data.Blocks.First(b => b.Name == name).Id;
        int stone = data.Blocks.First(b => b.Name == "Stone").Id;
        var loader = new SceneObject("Loader").AddComponent<BlockLoader>();
        loader.m_BlocksDataText = $"{id},0,0";
        loader.ReadBlockData();
        var icon = loader.SpriteFor(id)!;
        Assert.Equal(type, icon.spType);
        var pixels = icon.sprite!.Pixels;
        // At least a third of the pixels must be opaque, which a blank icon would fail.
        Assert.InRange(pixels.Count(p => p.A == 255), pixels.Length / 3, pixels.Length);
        // Shaped blocks show the full cube of their material, cut by the image's fill.
        Assert.Equal(loader.SpriteFor(stone)!.sprite!.Pixels, pixels);
        var image = new SceneObject("Icon").AddComponent<Platform.UI.Image>();
        loader.GetBlockIcon(image, id);
        Assert.Equal(imageType, image.Type);
        Assert.NotNull(image.Sprite);
        // An id absent from the table must pass without an exception; nothing more is checked
        // here.
        loader.GetBlockIcon(image, 99999);
        BlockLoader.m_Instance = null;
    }
}
