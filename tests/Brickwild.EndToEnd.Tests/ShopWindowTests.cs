using System.Text.RegularExpressions;
using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The shop in the game's own window, through the interface only: free coins for a house ad watched to the end,
/// nothing for one closed early, a premium block bought with them in the menu and placed in a new world.
/// </summary>
public sealed class ShopWindowTests
{
    const string Script = """
        # The dynamite costs 300 coins; the player has 280 and gets the rest as free coins.
        expect-log "Main menu ready" 20
        expect-log "Rewarded ad loaded." 30
        click MainMenu/MenuPanel/Btn_Shop
        wait 0.4
        click MainMenu/Shop/ShopMenu/Btn_Store
        wait 0.4
        screenshot shots/01-shop-page.png
        click MainMenu/Shop/ShopMenu/ShopPage/FreeGoldCard/Btn_ShopFreeGold
        wait 1
        screenshot shots/02-house-ad.png
        # Watched to the end, then closed: the box offers the coins.
        wait 16
        click HouseAd/Btn_Close
        wait 0.5
        screenshot shots/03-free-coins.png
        click MainMenu/Shop/MsgBox_FreeGold/Window/Btn_Claim
        wait 0.3
        screenshot shots/04-paid.png
        # A second video closed early pays nothing.
        click MainMenu/Shop/ShopMenu/ShopPage/FreeGoldCard/Btn_ShopFreeGold
        wait 1.5
        click HouseAd/Btn_Close
        wait 0.5
        screenshot shots/05-closed-early.png
        click AdsOverlay/MsgBox_VideoFailed/Window/Btn_OK
        wait 0.3
        click MainMenu/Shop/ShopMenu/Tab_Home
        wait 0.3
        mouse to 640 400
        wheel -20
        wait 0.4
        click MainMenu/Shop/ShopMenu/BlockTab_Home/ScrollView/Blocks_Grid/Btn_Block_817
        wait 0.4
        screenshot shots/06-buy-box.png
        click MainMenu/Shop/MsgBox_BuyBlock/Window/Btn_Buy
        wait 0.4
        screenshot shots/07-bought.png
        press Escape
        wait 0.3
        # A flat world, and the dynamite from the owned tab placed on the ground ahead.
        click MainMenu/MenuPanel/Btn_Play
        wait 0.3
        click MainMenu/CreatePanel/Dropdown_Terrain
        wait 0.3
        click "MainMenu/Dropdown List/Items/Item 1"
        wait 0.3
        click MainMenu/CreatePanel/InputField_WorldName
        type Shop
        wait 0.3
        click MainMenu/CreatePanel/Btn_CreateWorld
        expect-log "chunks within reach" 120
        wait 0.5
        mouse move 0 -200
        wait 0.3
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Owned
        wait 0.3
        click HUD/Shop/ShopMenu/BlockTab_Owned/ScrollView/Blocks_Grid/Btn_Block_817
        wait 0.5
        screenshot shots/08-before-placing.png
        mouse down 0
        wait 0.1
        mouse up 0
        wait 0.5
        screenshot shots/09-placed.png
        quit
        """;

    [WindowFact]
    public void Free_coins_from_a_house_ad_buy_a_premium_block_that_is_placed_in_a_world()
    {
        var (r, dir, where, log) = GameProcess.PlayScript("shop.txt", Script, timeoutSeconds: 300, prepareDataDir: data =>
        {
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "Coins": { "type": "int", "value": 280 }, "DayNight": { "type": "int", "value": 0 } }""");
            Directory.CreateDirectory(Path.Combine(data, "LiveOps"));
            File.WriteAllText(Path.Combine(data, "LiveOps", "gamedata.json"), SettingsWithoutChanceAds());
        }, "--ads", "instant");
        Picture Shot(string name) => Picture.Load(Path.Combine(dir, "shots", name + ".png"));

        // One video watched to the end paid 20 coins, the one closed early nothing, and 300 bought the dynamite.
        Assert.Single(Regex.Matches(log, "Shop: 20 free coins paid"));
        Assert.Contains("Shop: 20 free coins paid, 300 in all", log);
        Assert.Contains("Shop: block 817 bought for 300 coins, 0 left", log);
        Assert.Contains("\"817,\"", File.ReadAllText(Path.Combine(r.DataDir, "preferences.json")));
        // The free-coins box with its gold stood over the page after the watched video, not after the early close.
        var box = new ScreenBox(420, 180, 440, 360);
        Assert.True(box.Share(Shot("03-free-coins"), IsCoinGold) > box.Share(Shot("05-closed-early"), IsCoinGold) + 0.05f, $"no free-coins box after the watched video {where}");
        // The red charge stands on the ground ahead once placed.
        var ahead = new ScreenBox(560, 200, 160, 190);
        Assert.True(ahead.Share(Shot("09-placed"), IsDynamiteRed) > ahead.Share(Shot("08-before-placing"), IsDynamiteRed) + 0.15f, $"the bought dynamite was not placed {where}");
        GameProcess.KeepShots(dir, "shop");
        GameProcess.TryDelete(dir);
    }

    /// <summary>
    /// The shipped live settings with every chance ad (interstitials, app-open ads) never drawn and the timed ad far
    /// off, so only the videos the script asks for are shown.
    /// </summary>
    static string SettingsWithoutChanceAds()
    {
        string shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "..", "..", "..", "..", "Brickwild.LiveOps", "gamedata.json"));
        string never = shipped.Replace("""{ "probabilityWeight": 20 }, { "probabilityWeight": 80 }""", """{ "probabilityWeight": 1 }, { "probabilityWeight": 0 }""")
            .Replace("\"m_TimedInterstitialInterval\": 180", "\"m_TimedInterstitialInterval\": 3600");
        Assert.DoesNotContain("\"probabilityWeight\": 80", never);
        Assert.Contains("3600", never);
        return never;
    }

    static bool IsCoinGold(Color32 c) => c.R > 200 && c.G > 150 && c.G < 215 && c.B < 90;

    static bool IsDynamiteRed(Color32 c) => c.R > 110 && c.R > 2 * c.G && c.R > 2 * c.B;
}
