/*
 * Tests the shop's money rules without any layout: start balances, clamped credits and spends,
 * block and premium purchases, and the events reported for them. The nested Shop resets the static
 * game state, starts a headless host, stores the wanted preferences, loads a two-block catalogue
 * and then adds the ShopController. Tests call the controller directly and compare its fields with
 * Prefs. After one host step they also open the preferences file anew, to see what would survive a
 * restart.
 */
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

public class ShopCurrencyTests
{
    /// <summary>A shop with a catalogue selling block 7 for 150 coins and block 8 for nothing.</summary>
    sealed class Shop : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ShopController Controller;

        /// <summary>
        /// The order matters: prefs needs the host's data folder, and both the stored values and
        /// the catalogue have to be there before the controller is added, because it takes its
        /// balances from them.
        /// </summary>
        public Shop(Action? prefs = null)
        {
            GameState.Reset();
            Host = new HeadlessHost();
            prefs?.Invoke();
            var loader = new SceneObject("Loader").AddComponent<BlockLoader>();
            loader.m_BlocksDataText = "7,150,1\n8,0,1";
            loader.ReadBlockData();
            Controller = new SceneObject("Shop").AddComponent<ShopController>();
        }

        /// <summary>What a fresh start would read from the file.</summary>
        public Preferences Reopened() => Preferences.InFolder(Host.DataDir);

        public void Dispose()
        {
            Host.Dispose();
            GameState.Reset();
        }
    }

    [Fact]
    public void AFirstStartGetsTheStartBalancesAndKeepsStoredOnes()
    {
        using (var s = new Shop())
        {
            // No frame has been stepped yet, so the start balances are already stored when the
            // constructor returns, in Prefs as well as in the controller.
            Assert.Equal((250, 0), (Prefs.GetInt("Coins"), Prefs.GetInt("Gems")));
            Assert.Equal((250, 0), (s.Controller.m_Coins, s.Controller.m_Gems));
        }
        using (var s = new Shop(() => { Prefs.SetInt("Coins", 3); Prefs.SetInt("Gems", 40); }))
            Assert.Equal((3, 40), (s.Controller.m_Coins, s.Controller.m_Gems));
    }

    /// <summary>
    /// Start, change and expected balance. Results stay between 0 and int.MaxValue: 250 - 251 gives
    /// 0, not -1, and int.MaxValue - 5 + 100 stops at the maximum where plain int addition would
    /// wrap to a negative number.
    /// </summary>
    public static TheoryData<int, int, int> Sums => new()
    {
        { 250, 20, 270 },
        { 250, -250, 0 },
        { 250, -251, 0 },
        { int.MaxValue - 5, 100, int.MaxValue },
        { 10, int.MinValue, 0 },
        { 0, int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void CreditsAndSpendsAreClampedAndReachTheFileByTheEndOfTheFrame(int start, int add, int expected)
    {
        using var s = new Shop(() => Prefs.SetInt("Coins", start));
        s.Controller.UpdateCoins(add, false);
        Assert.Equal(expected, s.Controller.m_Coins);
        Assert.Equal(expected, Prefs.GetInt("Coins"));
        // Prefs has the new balance at once; the file is checked after one frame.
        s.Host.Step();
        Assert.Equal(expected, s.Reopened().GetInt("Coins"));
    }

    [Fact]
    public void ABalanceChangeReadsTheStoredKeySoACreditMadeElsewhereIsKept()
    {
        using var s = new Shop();
        // The season screen credits the key directly.
        Prefs.SetInt("Gems", Prefs.GetInt("Gems") + 5);
        // The controller started with 0 gems, so adding 10 to its own field would store 10 and
        // lose the 5. The expected 15 shows that the stored key is the base of the sum.
        s.Controller.UpdateGems(10, false);
        Assert.Equal(15, Prefs.GetInt("Gems"));
        Assert.True(s.Controller.HasEnoughGems(15));
        Assert.False(s.Controller.HasEnoughGems(16));
    }

    /// <summary>
    /// Exactly 150 coins suffice and 149 do not. A block already in the list is refused with the
    /// coins untouched, and so are block 8, whose price is 0, and the ids 99 and 0, which the
    /// catalogue lacks.
    /// </summary>
    public static TheoryData<int, int, string, bool, int, string> Purchases => new()
    {
        // block, coins, bought before, bought?, coins after, list after
        { 7, 150, "", true, 0, "7," },
        { 7, 149, "", false, 149, "" },
        { 7, 500, "7,", false, 500, "7," },
        { 8, 500, "", false, 500, "" },
        { 99, 500, "", false, 500, "" },
        { 0, 500, "", false, 500, "" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void ABlockIsSoldOnlyAtItsCataloguePriceAndOnlyOnce(int block, int coins, string before, bool bought, int coinsAfter, string listAfter)
    {
        using var s = new Shop(() =>
        {
            Prefs.SetInt("Coins", coins);
            Prefs.SetString("PB", before);
        });
        // BuyBlock takes no argument: it sells the block this field names and returns whether the
        // sale went through.
        s.Controller.m_BuyBlockIndex = block;
        Assert.Equal(bought, s.Controller.BuyBlock());
        s.Host.Step();
        var file = s.Reopened();
        Assert.Equal(coinsAfter, file.GetInt("Coins"));
        Assert.Equal(listAfter, file.GetString("PB"));
    }

    /// <summary>
    /// Keeps every event as one line of name, parameter and value, so that a single comparison
    /// covers content and order.
    /// </summary>
    sealed class Analytics : IAnalyticsApp
    {
        public readonly List<string> Events = new();
        public void LogEvent(string eventName, string parameterName, string value) => Events.Add($"{eventName} {parameterName} {value}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PurchasesAreReportedAndAlsoAsDesignEventsWhileConnected(bool connected)
    {
        using var s = new Shop(() =>
        {
            Prefs.SetInt("Coins", 150);
            Prefs.SetInt("Gems", 1000);
        });
        var analytics = new Analytics();
        Global.m_AnalyticsApp = analytics;
        MainController.Ensure().isConnected = connected;
        Global.m_SeasonIsAvailable = true;
        s.Controller.m_BuyBlockIndex = 7;
        Assert.True(s.Controller.BuyBlock());
        Assert.True(s.Controller.BuyPremium());
        // While connected, a purchase gives two events, the plain one first and its design form
        // second. Without a connection the plain one is still sent.
        string[] expected = connected
            ? ["PremiumBlocks Bought 7", "design PremiumBlocks:Bought 7", "PremiumSeason Bought 1000", "design PremiumSeason:Bought 1000"]
            : ["PremiumBlocks Bought 7", "PremiumSeason Bought 1000"];
        Assert.Equal(expected, analytics.Events);
    }

    /// <summary>
    /// The price is 1000 gems: 1000 leaves 0 and 999 is one too few. With 5000 the refusal can only
    /// come from the missing season or from premium being owned already.
    /// </summary>
    public static TheoryData<bool, bool, int, bool, int> Premiums => new()
    {
        // season running, premium owned, gems, bought?, gems after
        { true, false, 1000, true, 0 },
        { true, false, 999, false, 999 },
        { false, false, 5000, false, 5000 },
        { true, true, 5000, false, 5000 },
    };

    [Theory]
    [MemberData(nameof(Premiums))]
    public void PremiumIsSoldForGemsOnlyWhileASeasonRunsAndOnlyOnce(bool season, bool owned, int gems, bool bought, int gemsAfter)
    {
        using var s = new Shop(() =>
        {
            Prefs.SetInt("Gems", gems);
            Prefs.SetBool("PRM", owned);
        });
        Global.m_SeasonIsAvailable = season;
        Assert.Equal(bought, s.Controller.BuyPremium());
        s.Host.Step();
        var file = s.Reopened();
        Assert.Equal(gemsAfter, file.GetInt("Gems"));
        // A refused purchase must not take away premium that was already owned, hence the flag is
        // expected from either source.
        Assert.Equal(owned || bought, file.GetBool("PRM"));
    }
}
