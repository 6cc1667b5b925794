/*
 * Checks how a season moves forward and pays out: experience and levels, gift statuses and their
 * stored text, buying premium, claiming gifts and what the season screen shows. Each test that
 * needs a running season builds a SeasonFixture, whose callback stores preferences before the
 * season is created, then drives the static Global state or the screen and compares memory,
 * preferences and visible panels. The fixture's season has 100 experience per level, a step of 1
 * and an end 19 days after its fixed start time. Statuses and the hint live in static state, so
 * tests change them directly only after the fixture exists.
 */
using Brickwild.Economy;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using static Brickwild.Economy.eSeasonGiftStatus;

namespace Brickwild.Tests.Economy;

public class SeasonProgressTests
{
    static string Statuses() => Global.SeasonGiftsStatusListToString(Global.SeasonGifts());

    /// <summary>
    /// Gives the free and premium status of a level. Levels count from 1 and the list from 0, so
    /// level 2 is entry 1.
    /// </summary>
    static (eSeasonGiftStatus, eSeasonGiftStatus) At(int level) => (Global.SeasonGifts()[level - 1].m_FreeStatus, Global.SeasonGifts()[level - 1].m_PremiumStatus);

    [Fact]
    public void AFullLevelOfExperienceRaisesTheLevelUnlocksItsGiftsAndSetsTheHint()
    {
        using var s = new SeasonFixture();
        Assert.Equal(1, Global.XPLevel);
        // 99 steps of 1 stop one point short of the 100 a level needs, so the single call further
        // down is the one that crosses the limit.
        for (int i = 0; i < 99; i++) Global.AddXP();
        Assert.Equal((1, 99f), (Global.XPLevel, Global.XP));
        // Cleared so that the check below can only pass if the level-up itself sets the hint.
        Global.SeasonGiftClaimHint = false;

        Global.AddXP();

        Assert.Equal((2, 0f), (Global.XPLevel, Global.XP));
        Assert.Equal((unlocked, locked), At(2));
        Assert.Equal((locked, locked), At(3));
        Assert.True(Global.SeasonGiftClaimHint);
        // Read from the file and not from memory, which shows that the level-up has already saved
        // the new statuses, one line for each of the 100 levels.
        Assert.StartsWith("unlocked,locked\nunlocked,locked\nlocked,locked", s.Reopened().GetString(Global.Keys.SGS));
        Assert.Equal(100, s.Reopened().GetString(Global.Keys.SGS).Split('\n').Length);
    }

    /// <summary>
    /// A delta of 5 or -5 is dropped whole rather than cut to 1 or -1, as the experience stays at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0f)]
    [InlineData(-5, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void OnlyADeltaOfMinusOneToOneCounts(int delta, float xp)
    {
        using var s = new SeasonFixture();
        Global.m_SeasonParams!.XPDelta = delta;
        Global.AddXP();
        Assert.Equal(xp, Global.XP);
    }

    [Fact]
    public void NoExperienceOnceTheSeasonHasEndedByTheServerClock()
    {
        using var s = new SeasonFixture();
        Global.AddXP();
        // The clock goes from 1 March 12:00 to 20 March 12:00, the very moment the season ends.
        // That moment already counts as ended, so the second call earns nothing.
        s.Monotonic.Advance(TimeSpan.FromDays(19));
        Global.AddXP();
        Assert.Equal(1f, Global.XP);
        Assert.Equal(TimeSpan.Zero, Global.SeasonTimeLeft());
    }

    [Fact]
    public void LevelsStopAtTheSeasonsLastLevel()
    {
        // 95 + 10 would be 105. The level stops at 100, and the 42 points collected within the
        // level are neither lost nor turned into more levels.
        using var s = new SeasonFixture(prefs: () => { Prefs.SetInt(Global.Keys.O_XP_L, 95); Prefs.SetFloat(Global.Keys.O_XP, 42); });
        Global.AddXPLevel(10);
        Assert.Equal((100, 42f), (Global.XPLevel, Global.XP));
        Assert.All(Global.SeasonGifts(), g => Assert.Equal(unlocked, g.m_FreeStatus));

        // At the last level neither experience nor whole levels are added, whether one or several
        // are asked for.
        Global.AddXP();
        Global.AddXPLevel();
        Global.AddXPLevel(3);
        Assert.Equal((100, 42f), (Global.XPLevel, Global.XP));
    }

    [Fact]
    public void ASeasonShorterThanTheTableOrAShortStoredListNeverReachesPastItsEnd()
    {
        // The gift table has 100 levels but this season only 20, and the stored text covers two.
        // The list is filled up to 20 entries, and the second line, which lacks its premium half,
        // reads as unlocked and locked.
        using var s = new SeasonFixture(maxLevel: 20, prefs: () => Prefs.SetString(Global.Keys.SGS, "claimed,claimed\nunlocked"));
        Assert.Equal(20, Global.SeasonGifts().Count);
        Assert.Equal((unlocked, locked), At(2));

        Global.AddXPLevel(50);
        Assert.Equal(20, Global.XPLevel);
        Global.SetPremium();
        // Claims what is waiting on both tracks up to level 20, before the screen is opened to
        // show the outcome.
        s.Screen.OnGiftItemClicked();
        s.Open();

        Assert.Equal((claimed, claimed), At(20));
        // The screen still lists levels beyond the season's last one. They must look locked and
        // not yet reached, without a status being looked up past the end of the 20 entries.
        Assert.True(s.Item(21).m_FreeLockedPanel!.ActiveSelf);
        Assert.True(s.Item(21).m_NextLevelPanel!.ActiveSelf);
        Assert.True(s.Item(20).m_CurrentLevelPanel!.ActiveSelf);
    }

    /// <summary>
    /// Pairs of stored text and the text written back after reading it. Names must match exactly:
    /// "Claimed" with a capital and the number "2" both become locked, as does a missing or empty
    /// half, while the valid half of the same line is kept.
    /// </summary>
    public static TheoryData<string, string> StoredStatuses => new()
    {
        { "", "" },
        { "claimed,claimed\nunlocked,locked\nlocked,locked", "claimed,claimed\nunlocked,locked\nlocked,locked" },
        { "Claimed,unlocked\nunlocked\n2,claimed\n,", "locked,unlocked\nunlocked,locked\nlocked,claimed\nlocked,locked" },
    };

    [Theory]
    [MemberData(nameof(StoredStatuses))]
    public void TheStatusTextReadsBackAndABadNameIsLocked(string stored, string written) =>
        Assert.Equal(written, Global.SeasonGiftsStatusListToString(Global.StringToSeasonGiftsStatusList(stored)));

    [Fact]
    public void PremiumBoughtAtLevelTwelveUnlocksItsGiftsOfLevelsOneToTwelve()
    {
        // Premium costs 1000 gems here, so 1500 pays for it once and leaves 500, too little for a
        // second purchase.
        using var s = new SeasonFixture(prefs: () =>
        {
            Prefs.SetInt(Global.Keys.O_XP_L, 12);
            Prefs.SetInt(Global.Keys.Gems, 1500);
        });
        // Marked as claimed beforehand to show that buying premium does not reopen a gift that was
        // already paid.
        Global.SeasonGifts()[0].m_PremiumStatus = claimed;
        Global.SeasonGiftClaimHint = false;
        s.Open();
        s.Screen.OnGetPremiumButtonClicked();
        Assert.Equal("1000", s.Screen.m_MsgBoxGetPremium!.Find("Window/Btn_Buy/Text")!.GetComponent<Brickwild.Platform.UI.Text>()!.Value);

        Assert.True(s.Screen.BuyPremium());

        Assert.Equal(500, SeasonFixture.Gems);
        Assert.True(Global.HasPremium);
        Assert.True(Global.SeasonGiftClaimHint);
        Assert.Equal(claimed, At(1).Item2);
        // Enumerable.Range takes a start and a count, so 2 and 11 cover levels 2 to 12.
        Assert.All(Enumerable.Range(2, 11), l => Assert.Equal(unlocked, At(l).Item2));
        Assert.Equal(locked, At(13).Item2);
        Assert.False(s.Screen.m_MsgBoxGetPremium.ActiveSelf);
        // A second purchase is refused and must not take gems.
        Assert.False(s.Screen.BuyPremium());
        Assert.Equal(500, SeasonFixture.Gems);
    }

    /// <summary>
    /// Runs with and without a shop, as the payout and the stored list of owned blocks must come
    /// out the same when no ShopController exists.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClaimAtLevelFiveWithPremiumPaysLevelsOneToFiveOnce(bool shop)
    {
        using var s = new SeasonFixture(shop: shop, prefs: () =>
        {
            Prefs.SetInt(Global.Keys.Coins, 100);
            Prefs.SetInt(Global.Keys.Gems, 5);
            Prefs.SetBool(Global.Keys.PRM, true);
        });
        // Four levels on top of the starting level 1 make level 5. Premium is already held, so
        // both tracks unlock on the way.
        Global.AddXPLevel(4);
        s.Open();
        Assert.True(s.Item(5).m_ClaimButtonObject!.ActiveSelf);

        s.Item(5).m_Button!.Click();
        s.Host.Step(3);

        // Levels 2-5: 4 x 50 free and 4 x 150 premium coins; 5 x 10 gems; level 1's two blocks.
        Assert.Equal((100 + 200 + 600, 5 + 50), (SeasonFixture.Coins, SeasonFixture.Gems));
        Assert.Equal("78,784,", Prefs.GetString(Global.Keys.PB));
        Assert.All(Enumerable.Range(1, 5), l => Assert.Equal((claimed, claimed), At(l)));
        Assert.False(Global.SeasonGiftClaimHint);
        Assert.False(s.Item(5).m_ClaimButtonObject!.ActiveSelf);
        Assert.False(s.Item(5).m_Button!.Interactable);
        Assert.True(s.Item(5).m_FreeClaimedPanel!.ActiveSelf && s.Item(5).m_PremiumClaimedPanel!.ActiveSelf);
        Assert.Equal("900", s.Screen.m_CoinsText!.Value);
        // Entry 4 is level 5, read back from the file to show that the claim was saved.
        Assert.Equal("claimed,claimed", s.Reopened().GetString(Global.Keys.SGS).Split('\n')[4]);

        // Claiming again finds no unlocked gift, so coins, gems and blocks stay as they are.
        s.Screen.OnGiftItemClicked();
        Assert.Equal((900, 55), (SeasonFixture.Coins, SeasonFixture.Gems));
        Assert.Equal("78,784,", Prefs.GetString(Global.Keys.PB));
    }

    [Fact]
    public void AFreeBlockAlreadyOwnedPaysItsPriceAndTheFreeTrackAloneLeavesPremiumWaiting()
    {
        // The fixture's catalogue sells block 78 for 300 coins. As it is already owned, the level
        // 1 gift pays 10 + 300 = 310 and the block list does not grow.
        using var s = new SeasonFixture(prefs: () =>
        {
            Prefs.SetInt(Global.Keys.Coins, 10);
            Prefs.SetString(Global.Keys.PB, "78,");
        });
        s.Open();
        Assert.Equal((unlocked, locked), At(1));

        s.Screen.OnGiftItemClicked();

        Assert.Equal(310, SeasonFixture.Coins);
        Assert.Equal(0, SeasonFixture.Gems);
        Assert.Equal("78,", Prefs.GetString(Global.Keys.PB));
        Assert.Equal((claimed, locked), At(1));
    }

    [Fact]
    public void TheScreenShowsEachStatusAndTheSeasonTexts()
    {
        // Level 1 plus the two levels added below makes level 3 the current one, with 37 of 100
        // points carried along.
        using var s = new SeasonFixture(prefs: () => { Prefs.SetInt(Global.Keys.O_XP_L, 1); Prefs.SetFloat(Global.Keys.O_XP, 37); });
        Global.AddXPLevel(2);
        Global.SeasonGifts()[0].m_FreeStatus = claimed;
        s.Open();

        Assert.Equal("Season <color=lime>2</color>", s.Screen.m_SeasonTitle!.Value);
        Assert.Equal("Ends in <color=orange>19 Days 0 Hours</color>", s.Screen.m_SeasonExpireDate!.Value);
        Assert.Equal(("3", "37 / 100"), (s.Screen.m_CurrentXPLevelText!.Value, s.Screen.m_CurrentXPText!.Value));
        Assert.True(s.Screen.m_BuyPremiumButton!.ActiveSelf);
        // Level 1 a claimed block gift, level 2 coins waiting, level 3 the current one, level 4 not reached.
        var (one, two, three, four) = (s.Item(1), s.Item(2), s.Item(3), s.Item(4));
        Assert.Equal((true, false, true, 1f), (one.m_FreeClaimedPanel!.ActiveSelf, one.m_FreeLockedPanel!.ActiveSelf, one.m_PrevLevelPanel!.ActiveSelf, one.m_LevelProgress!.FillAmount));
        Assert.True(one.m_FreeBlockPanel!.ActiveSelf && !one.m_FreeGoldPanel!.ActiveSelf && one.m_PremiumBlockGemPanel!.ActiveSelf);
        Assert.Equal((false, false, true), (two.m_FreeClaimedPanel!.ActiveSelf, two.m_FreeLockedPanel!.ActiveSelf, two.m_PremiumLockedPanel!.ActiveSelf));
        // Level 2's gift is unlocked but has no claim button of its own; the button sits on the
        // current level, and one claim pays the earlier levels too.
        Assert.True(two.m_FreeGoldPanel!.ActiveSelf && !two.m_ClaimButtonObject!.ActiveSelf && !two.m_Button!.Interactable);
        Assert.Equal((true, false, false), (three.m_CurrentLevelPanel!.ActiveSelf, three.m_PrevLevelPanel!.ActiveSelf, three.m_NextLevelPanel!.ActiveSelf));
        Assert.True(three.m_ClaimButtonObject!.ActiveSelf && three.m_Button!.Interactable);
        Assert.Equal((true, true, 0f), (four.m_NextLevelPanel!.ActiveSelf, four.m_FreeLockedPanel!.ActiveSelf, four.m_LevelProgress!.FillAmount));

        // 30 days passes the end by 11, and the text must stop at zero rather than go negative.
        // The run of 1.5 seconds gives the screen time to refresh it.
        s.Monotonic.Advance(TimeSpan.FromDays(30));
        s.Host.RunFor(1.5f);
        Assert.Equal("Ends in <color=orange>0 Days 0 Hours</color>", s.Screen.m_SeasonExpireDate.Value);
    }

    [Fact]
    public void ACoinGiftNeverShowsABlockIconEvenWithABlockId()
    {
        using var s = new SeasonFixture();
        var list = s.Screen.m_GiftsScrollView!;
        // Adds a row that has both a block id and coins on each track (78 with 40, 784 with 120),
        // so the item has to choose. Coins win on both tracks, and the free label shows 40.
        list.PopulateSeasonList(101, 78, 40, 784, 120, 10);
        var item = list.Item(101)!;
        Assert.True(item.m_FreeGoldPanel!.ActiveSelf && !item.m_FreeBlockPanel!.ActiveSelf);
        Assert.True(item.m_PremiumGoldGemPanel!.ActiveSelf && !item.m_PremiumBlockGemPanel!.ActiveSelf);
        Assert.Equal("40", item.m_FreeGoldPanel.Transform.GetChild(1).SceneObject.GetComponent<Brickwild.Platform.UI.Text>()!.Value);
    }

    /// <summary>
    /// Level 50 agrees with 49 x (150 + 10) = 7840 over a scroll range of 15990 - 1000 = 14990,
    /// about 0.523. Level 100 would give 15840 / 14990 and is held at 1. In the last two rows the
    /// content is no wider than the viewport, so there is no range to divide by and the result is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(10, 150, 100, 1000, 1, 0f)]
    [InlineData(10, 150, 100, 1000, 100, 1f)]
    [InlineData(10, 150, 100, 1000, 50, 0.5230f)]
    [InlineData(10, 150, 3, 1000, 2, 0f)]
    [InlineData(10, 150, 1, 150, 1, 0f)]
    public void CentringScrollsToTheLevelAndStaysAtZeroWhenNothingScrolls(float spacing, float width, int items, float viewport, int level, float position) =>
        Assert.Equal(position, CreateScrollList.CenterPosition(spacing, width, items, viewport, level), 3);
}
