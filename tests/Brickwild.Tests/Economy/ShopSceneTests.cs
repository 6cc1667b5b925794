/*
 * Drives the shop through its own layout, from the click on a button to the balance in the file.
 * The nested ShopScene stores the balances, builds the canvas and the layout over a small
 * catalogue, and opens the menu. Helpers look objects up by path, click them and press keys. A
 * rewarded video is played by calling AdsManager.PayZoneReward for its zone, which makes the shop
 * react as if the video had been watched.
 */
using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

public class ShopSceneTests
{
    /// <summary>The shop's own layout over a small catalogue: block 7 sells for 150 in the first tab, 8 is free.</summary>
    sealed class ShopScene : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ShopController Shop;
        public readonly RecordingAds Ads;
        public readonly LogCapture Logs = new();

        /// <summary>
        /// The balances are saved before the layout is built, so the shop starts from them and not
        /// from its start amounts. Opening the menu asks for an ad of its own, so Asked is cleared
        /// last and holds what the test itself causes.
        /// </summary>
        public ShopScene(int coins = 250, int gems = 0)
        {
            GameState.Reset();
            Host = new HeadlessHost();
            Host.App.RethrowExceptions = true;
            Prefs.SetInt("Coins", coins);
            Prefs.SetInt("Gems", gems);
            Prefs.Save();
            Ads = new SceneObject("Ads").AddComponent<RecordingAds>();
            var canvas = UIFactory.Canvas();
            Shop = ShopLayout.Build(canvas.Transform, null, () => { }, "25,0,0\n7,150,0\n8,0,1\n7,150,5");
            Host.Step(2);
            Shop.EnableMenu(true);
            Ads.Asked.Clear();
        }

        /// <summary>
        /// Throws with the path in the message, so a renamed or missing object is reported by name
        /// and not as a null reference.
        /// </summary>
        public SceneObject Find(string path) => Shop.SceneObject.Find(path) ?? throw new InvalidOperationException("no " + path);
        public SceneObject Premium => Find("ShopMenu/BlockTab_Blocks/ScrollView/Blocks_Grid/Btn_Block_7");
        public string Label(string path) => Find(path).GetComponent<Text>()!.Value;
        public bool Shown(string path) => Find(path).ActiveInHierarchy;
        public void Click(string path) => Find(path).GetComponent<Button>()!.Click();
        public Preferences Reopened() => Preferences.InFolder(Host.DataDir);

        /// <summary>
        /// A held modifier goes down before the key and comes up after it, so the frame that sees
        /// the key also sees the modifier. The second step lets the release through before the next
        /// press.
        /// </summary>
        public void Key(Key key, Key? held = null)
        {
            if (held is { } h) Host.Input.PressKey(h);
            Host.Input.PressKey(key);
            Host.Step();
            Host.Input.ReleaseKey(key);
            if (held is { } r) Host.Input.ReleaseKey(r);
            Host.Step();
        }

        public void Dispose()
        {
            Logs.Dispose();
            Host.Dispose();
            GameState.Reset();
        }
    }

    public static TheoryData<int, string?, bool, int> Purchases => new()
    {
        // coins, the buy button's label made into, bought?, coins after
        { 150, null, true, 0 },
        { 149, null, false, 149 },
        // The label is only shown: the price is the catalogue's, so a broken label neither frees nor refuses.
        { 150, "abc", true, 0 },
        { 149, "0", false, 149 },
        { 149, "", false, 149 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void APremiumBlockIsBoughtThroughItsBoxAtTheCataloguePriceOrTheShopPageShowsTheHint(int coins, string? label, bool bought, int coinsAfter)
    {
        using var s = new ShopScene(coins);
        // The block is not owned yet, so choosing it opens the purchase box instead of putting it
        // in the hand.
        s.Shop.ChooseBlock(s.Premium);
        Assert.True(s.Shown("MsgBox_BuyBlock"));
        Assert.Equal("150", s.Label("MsgBox_BuyBlock/Window/Btn_Buy/Text"));
        if (label != null) s.Find("MsgBox_BuyBlock/Window/Btn_Buy/Text").GetComponent<Text>()!.Value = label;
        s.Click("MsgBox_BuyBlock/Window/Btn_Buy");
        // One frame, after which the file is expected to hold the sale.
        s.Host.Step();

        Assert.False(s.Shown("MsgBox_BuyBlock"));
        Assert.Equal((coinsAfter, bought ? "7," : ""), (s.Reopened().GetInt("Coins"), s.Reopened().GetString("PB")));
        Assert.Equal(coinsAfter.ToString(), s.Label("ShopMenu/CoinsPanel/Text"));
        // The tile's Info child is shown while the block is still for sale and goes away once it
        // is owned.
        Assert.Equal(!bought, s.Premium.Find("Info")!.ActiveSelf);
        // The last lookup calls the scene object's own Find, which gives null for a missing child;
        // the helper would throw, and after a refusal the missing tile is the right result.
        Assert.Equal(bought, s.Find("ShopMenu/BlockTab_Owned/ScrollView/Blocks_Grid").Find("Btn_Block_7") != null);
        if (bought) Assert.Equal(7, Inventory.HeldBlock);
        // Refused: the hint, and the page where coins are earned.
        Assert.Equal(!bought, s.Shown("Hint_NotEnoughCoins"));
        Assert.Equal(!bought, s.Shown("ShopMenu/ShopPage"));
        Assert.Equal(bought, s.Shown("ShopMenu/BlockTab_Blocks"));
        Assert.True(s.Shop.IsMenuOpen);
        // Just past the popup's display time, when the hint must have gone by itself.
        s.Host.RunFor(ShopController.PopupSeconds + 0.1f);
        Assert.False(s.Shown("Hint_NotEnoughCoins"));
    }

    [Fact]
    public void TooFewGemsForPremiumShowTheGemHintAndTheShopPage()
    {
        using var s = new ShopScene(gems: 999);
        Global.m_SeasonIsAvailable = true;
        // With the menu closed first, the shop page seen below must have been opened by the
        // refused purchase.
        s.Shop.EnableMenu(false);
        Assert.False(s.Shop.BuyPremium());
        Assert.True(s.Shown("Hint_NotEnoughGems"));
        Assert.True(s.Shown("ShopMenu/ShopPage"));
        Assert.Equal(999, Prefs.GetInt("Gems"));
    }

    [Fact]
    public void AWatchedVideoOpensTheFreeCoinsBoxWhoseClaimPaysTwentyWithThePopup()
    {
        using var s = new ShopScene();
        s.Click("ShopMenu/Btn_Store");
        Assert.True(s.Shown("ShopMenu/ShopPage"));
        Assert.Equal("20", s.Label("ShopMenu/ShopPage/FreeGoldCard/Btn_ShopFreeGold/Text_Count"));
        s.Click("ShopMenu/ShopPage/FreeGoldCard/Btn_ShopFreeGold");
        Assert.Contains(ERewardedVideoAdsZone.RV_Shop_FreeGold, s.Ads.Asked);

        // The request alone has paid nothing; this call is what opens the box.
        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_Shop_FreeGold);
        Assert.True(s.Shown("MsgBox_FreeGold"));
        Assert.Equal("20", s.Label("MsgBox_FreeGold/Window/WonText"));
        // No second video is ready: no double offer, the single claim still pays.
        Assert.False(s.Shown("MsgBox_FreeGold/Window/BtnGrid/Btn_Double"));
        s.Click("MsgBox_FreeGold/Window/Btn_Claim");
        s.Host.Step();

        Assert.False(s.Shown("MsgBox_FreeGold"));
        // The start balance of 250 plus the 20 of the claim.
        Assert.Equal(270, s.Reopened().GetInt("Coins"));
        Assert.Equal("270", s.Label("ShopMenu/CoinsPanel/Text"));
        Assert.True(s.Shown("CoinsInfo"));
        Assert.Equal("20", s.Label("CoinsInfo/Text_Count"));
        s.Host.RunFor(ShopController.PopupSeconds + 0.1f);
        Assert.False(s.Shown("CoinsInfo"));
    }

    [Fact]
    public void TheDoubleOfferAsksForASecondVideoWhichPaysSixty()
    {
        using var s = new ShopScene();
        // Set before the reward arrives, so that the box opens with a second video available and
        // makes the double offer.
        s.Ads.VideoReady = true;
        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_Shop_FreeGold);
        Assert.True(s.Shown("MsgBox_FreeGold/Window/BtnGrid/Btn_Double"));
        Assert.Equal("60", s.Label("MsgBox_FreeGold/Window/BtnGrid/Btn_Double/Text_Reward"));
        s.Click("MsgBox_FreeGold/Window/BtnGrid/Btn_Double");
        // The first reward was paid by the test without a request, so the second video is the
        // single entry.
        Assert.Equal([ERewardedVideoAdsZone.RV_Shop_FreeGold_Double], s.Ads.Asked);

        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_Shop_FreeGold_Double);
        s.Host.Step();
        Assert.False(s.Shown("MsgBox_FreeGold"));
        // The 60 replaces the 20 and is not added to it: 250 + 60 = 310, not 330.
        Assert.Equal(310, s.Reopened().GetInt("Coins"));
    }

    [Fact]
    public void KeysStepThroughTheShopAndEscapeNeverLosesAWonReward()
    {
        using var s = new ShopScene();
        // Tab moves from tab 0 to 1. Two steps back with Shift then go to 0 and on round the end
        // to 5, the tab of owned blocks.
        s.Key(Key.Tab);
        Assert.Equal(1, s.Shop.m_OldBlockType);
        s.Key(Key.Tab, held: Key.LeftShift);
        s.Key(Key.Tab, held: Key.LeftShift);
        Assert.Equal(5, s.Shop.m_OldBlockType);
        Assert.True(s.Shown("ShopMenu/BlockTab_Owned"));
        // Back to the tab with block 7, which is also the one that must reappear when the shop
        // page closes.
        s.Shop.SelectBlockTab(0);

        // Enter buys in the box; Escape closes the box, then the page, then the menu.
        s.Shop.ChooseBlock(s.Premium);
        s.Key(Key.Return);
        Assert.Equal("7,", Prefs.GetString("PB"));
        s.Shop.EnableShop(true);
        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_Shop_FreeGold);
        Assert.True(s.Shop.CloseTop());
        // Closing the box pays its single reward: 250 - 150 for the block + 20 = 120.
        Assert.Equal(250 - 150 + 20, Prefs.GetInt("Coins"));
        Assert.True(s.Shop.CloseTop());
        Assert.False(s.Shown("ShopMenu/ShopPage"));
        Assert.True(s.Shown("ShopMenu/BlockTab_Blocks"));
        Assert.True(s.Shop.CloseTop());
        Assert.False(s.Shop.IsMenuOpen);
        Assert.False(s.Shown("ShopMenu/CoinsPanel"));
        // CloseTop closes one layer a call and returns true for it; with nothing left open it
        // returns false, so a caller can tell that the call did nothing.
        Assert.False(s.Shop.CloseTop());
    }
}
