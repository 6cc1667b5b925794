/*
 * Tests the shop inside the real menu and game scenes: what it hides when it opens, what it gives
 * back when it closes, and which ads it asks for. A RecordingAds object is made before the scene
 * is opened, so that the shop's requests land in its Asked list. The tests then use buttons and
 * keys as a player would, or call the season screen's controller, and read the shop through
 * ShopController.m_Instance.
 */
using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.UI;
using Brickwild.Tests.Hud;
using Brickwild.Tests.Shell;

namespace Brickwild.Tests.Economy;

public class ShopInMenuTests : MenuFixture
{
    [Fact]
    public void TheMenuShopButtonOpensTheShopOverTheMenuWithItsInterstitialZoneAndEscapeComesBack()
    {
        // Has to outlive the scene load in OpenMenu, hence KeepAcrossLoads.
        var ads = new SceneObject("Ads").AddComponent<RecordingAds>();
        ads.SceneObject.KeepAcrossLoads();
        OpenMenu();
        var shop = ShopController.m_Instance!;
        Assert.True(Click("MenuPanel/Btn_Shop"));
        Assert.True(shop.IsMenuOpen);
        Assert.False(Menu.m_MenuPanel!.ActiveSelf);
        Assert.Equal("250", SceneObject.FindInScene("MainMenu/Shop/ShopMenu/CoinsPanel/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal([EInterstitialAdsZone.I_MainMenu_Shop], ads.Asked);

        // The key is down for one frame and up for the next, so the scene sees one complete press.
        Host.Input.PressKey(Key.Escape);
        Host.Step();
        Host.Input.ReleaseKey(Key.Escape);
        Host.Step();
        Assert.False(shop.IsMenuOpen);
        Assert.True(Menu.m_MenuPanel!.ActiveSelf);

        // The pause-ads entry opens the shop on its page.
        Assert.True(Click("MenuPanel/Btn_PauseAds"));
        Assert.True(shop.IsShopPageOpen);
    }

    [Fact]
    public void TooFewGemsInTheSeasonsPremiumBoxCloseTheSeasonScreenOverTheShopPage()
    {
        Brickwild.Shell.Global.m_SeasonIsAvailable = true;
        // One gem below the price of 1000.
        Brickwild.Platform.Storage.Prefs.SetInt("Gems", 999);
        OpenMenu();
        var season = SeasonGiftsController.Instance!;
        // The screen is switched on by hand, so that IsShown being false below shows that the
        // refused purchase closed it.
        season.m_Screen!.SetActive(true);
        season.OnGetPremiumButtonClicked();
        Assert.False(season.BuyPremium());
        Assert.False(season.IsShown);
        Assert.True(ShopController.m_Instance!.IsShopPageOpen);
        Assert.Equal(999, Brickwild.Platform.Storage.Prefs.GetInt("Gems"));
    }
}

public class ShopInGameTests
{
    [Fact]
    public void TheGameShopHidesTheHudWithItsOwnInterstitialZoneAndGivesItBackOnClosing()
    {
        RecordingAds ads = null!;
        // Made before the scene, which would otherwise make the real one.
        using var game = new GameFixture(prefs: () => ads = new SceneObject("Ads").AddComponent<RecordingAds>());
        var shop = ShopController.m_Instance!;
        game.Key(Key.I);
        Assert.True(shop.IsMenuOpen);
        Assert.False(game.Hud.mainPanel!.ActiveSelf);
        Assert.Equal([EInterstitialAdsZone.I_Game_Shop], ads.Asked);
        Assert.True(game.Find("HUD/Shop/ShopMenu/Btn_StartMenu").ActiveInHierarchy);
        // The banner ad, which lies over the tabs, is away while the shop is open.
        Assert.True(ads.IsBannerHeld);

        // The same key closes the shop again, and the HUD panel and the banner both have to come
        // back.
        game.Key(Key.I);
        Assert.False(shop.IsMenuOpen);
        Assert.True(game.Hud.mainPanel!.ActiveSelf);
        Assert.False(ads.IsBannerHeld);
    }
}
