/*
 * Checks the daily reward streak and the free gift by moving the device clock and reading what the
 * panels then show. Time moves in two ways: setting `Device.Now` followed by `Reopen` acts as time
 * away from the game, while `Pass` runs frames as the clock advances. The stored `DailyBonusCount`
 * is the zero-based index of the last claimed day, so a count of 4 means five checkmarks and day 6
 * next. Payouts are checked against the starting balance of 250.
 */
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

public class DailyRewardTests
{
    const string Berlin = "Europe/Berlin";

    /// <summary>
    /// A local `DateTime` carries no offset, so it converts under the zone in force when it is
    /// used, not the one in force when it was built.
    /// </summary>
    static DateTime Local(int month, int day, int hour, int minute = 0, int second = 0) =>
        new(2026, month, day, hour, minute, second, DateTimeKind.Local);

    /// <summary>
    /// A hidden panel can still hold an old title, so visibility is checked first.
    /// </summary>
    static string ClaimTitle(RewardScreens r) =>
        r.Shown(r.Daily.m_DailyGiftClaimPanel) ? r.TextOf(r.Daily.m_DailyGiftClaimPanel, "Window/Text_Title") : "no box";

    static int Checkmarks(RewardScreens r) =>
        Enumerable.Range(0, 21).Count(i => r.Daily.m_GiftListPanel!.GetChild(i).SceneObject.Find("Checkmark")!.ActiveSelf);

    [Fact]
    public void TheStreakCountsWholeDaysInADaylightSavingZone()
    {
        using var r = new RewardScreens(Local(7, 1, 10), inGame: true, zone: Berlin);
        Assert.Equal("Day 1 Reward", ClaimTitle(r));
        r.Daily.ClaimDailyReward(1);
        Assert.Equal(250 + 20, r.Coins);

        // One minute short of 24 hours after the claim at 10:00.
        r.Device.Now = Local(7, 2, 9, 59);
        r.Reopen(inGame: true);
        Assert.Equal("no box", ClaimTitle(r));
        // The check counts the second it waits before it measures.
        Assert.Equal("Next Reward in 00:00:59", r.Daily.m_TimeLeftText!.Value);
        Assert.Equal(1, Checkmarks(r));

        // Crosses 10:00 with the game running, so the box has to appear without a restart.
        r.Pass(TimeSpan.FromSeconds(61));
        Assert.Equal("Day 2 Reward", ClaimTitle(r));
        Assert.Equal("30", r.TextOf(r.Daily.m_DailyGiftClaimPanel, "Window/WonText"));
        r.Daily.ClaimDailyReward(1);
        Assert.Equal((1, 2), (Prefs.GetInt(Global.Keys.DailyBonusCount), Checkmarks(r)));

        // Two whole days without a claim break the streak, so day 1 is offered again.
        r.Device.Now = r.Device.Now.AddHours(48);
        r.Reopen(inGame: true);
        Assert.Equal("Day 1 Reward", ClaimTitle(r));
        // The restart stores 0 before day 1 is claimed. The same 0 is stored after that claim, so
        // only the checkmarks tell the two apart.
        Assert.Equal((0, 0), (Prefs.GetInt(Global.Keys.DailyBonusCount), Checkmarks(r)));
    }

    [Fact]
    public void TheFallBackHourAndAClockSetBackResetNothingAndGainNothing()
    {
        // 02:30 summer time on the night the clocks go back, an hour before the same local time comes round again.
        var claim = new DateTime(2026, 10, 25, 0, 30, 0, DateTimeKind.Utc);
        using var r = new RewardScreens(claim.ToLocalTime(), zone: Berlin, prefs: () =>
        {
            Prefs.SetInt(Global.Keys.DailyBonusCount, 4);
            RewardClock.WriteDate(Global.Keys.LastPlayedDate, claim);
        });

        // The order matters: the last entry shows that the streak survives the three days back
        // once the clock is right again.
        foreach (var (device, why) in new[]
                 {
                     (claim.AddMinutes(40).ToLocalTime(), "02:10 winter time, local time behind the claim"),
                     (claim.AddDays(-3).ToLocalTime(), "the clock set three days back"),
                     (claim.AddHours(2).ToLocalTime(), "the clock right again"),
                 })
        {
            r.Device.Now = device;
            r.Reopen();
            Assert.True(ClaimTitle(r) == "no box", why);
            Assert.Equal(4, Prefs.GetInt(Global.Keys.DailyBonusCount));
            Assert.Equal(5, Checkmarks(r));
            string left = r.Daily.m_TimeLeftText!.Value;
            // The prefix is the same and the fields have two digits, so text order is time order.
            // A wait stretched to 96:00:00 would sort higher and fail.
            Assert.True(string.CompareOrdinal(left, "Next Reward in 24:00:00") <= 0, why + ": " + left);
        }

        // The stored text has no offset: a claim in the repeated hour reads as its later pass, so the day comes an hour late, never early.
        r.Device.Now = claim.AddDays(1).AddHours(1).ToLocalTime();
        r.Reopen();
        Assert.Equal("Day 6 Reward", ClaimTitle(r));
    }

    /// <summary>
    /// Between 24 and 48 hours the next day is due, and the count moves only on a claim, so 5 stays
    /// 5 with day 7 in the box. Count 20 is the last of 21 days and wraps to day 1. 21 and -7 are
    /// out of range and restart even an hour after a claim.
    /// </summary>
    public static TheoryData<int, double, string, int> Streaks => new()
    {
        // stored count, hours since the last claim, box, count stored after the box opened
        { 5, 30, "Day 7 Reward", 5 },
        { 5, 23.5, "no box", 5 },
        { 20, 24.5, "Day 1 Reward", 0 },
        { 3, 49, "Day 1 Reward", 0 },
        { 21, 1, "Day 1 Reward", 0 },
        { -7, 1, "Day 1 Reward", 0 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void ADueDayWaitsInTheBoxAndAGapTheEndOrABadCountStartsAgain(int stored, double hours, string box, int storedAfter)
    {
        var now = Local(3, 10, 12);
        // These players are in the menu, not in a world; having claimed before, they still get the
        // box there.
        using var r = new RewardScreens(now, prefs: () =>
        {
            Prefs.SetInt(Global.Keys.DailyBonusCount, stored);
            Global.WriteDate(Global.Keys.LastPlayedDate, now.AddHours(-hours));
        });
        Assert.Equal(box, ClaimTitle(r));
        Assert.Equal(storedAfter, Prefs.GetInt(Global.Keys.DailyBonusCount));
    }

    [Fact]
    public void ANewPlayerIsOfferedDay1InTheFirstWorldNotInTheMenuAndADayPaysOnce()
    {
        using var r = new RewardScreens(Local(5, 5, 8));
        Assert.Equal("no box", ClaimTitle(r));
        // With no box open, a claim pays nothing.
        r.Daily.ClaimDailyReward(1);
        Assert.Equal(250, r.Coins);

        r.Reopen(inGame: true);
        // Added after `Reopen`, which starts a new host.
        new SceneObject("Ads").AddComponent<InstantAds>();
        // The box waits up to 5 s for a video to be ready before it opens.
        r.Host.RunFor(0.1f);
        r.Daily.ShowRewardPanel();
        r.Host.Step();
        var twice = r.Daily.m_DailyGiftClaimPanel!.Find("Window/Grid/Btn_Double")!;
        Assert.True(twice.ActiveSelf);
        Assert.Equal("60", r.TextOf(twice, "Text_Reward"));
        r.Daily.OnClickDoubleDailyReward();
        // The video has paid 3 × 20 = 60. Neither a plain nor a tripled claim may add to it.
        r.Daily.ClaimDailyReward(1);
        r.Daily.ClaimDailyReward(3);
        Assert.Equal(250 + 60, r.Coins);
        Assert.False(r.Shown(r.Daily.m_DailyGiftClaimPanel));
        Assert.Equal(0, Prefs.GetInt(Global.Keys.DailyBonusCount));
    }

    [Fact]
    public void TheFreeGiftPaysOncePerWaitAndTheBoxClosedAnyWayPaysIt()
    {
        using var r = new RewardScreens(Local(4, 1, 9));
        r.Daily.m_FreeGiftAmount = new(10, 11);
        var button = r.Daily.m_BtnFreeGift;
        Assert.True(r.Daily.IsFreeGiftReady);

        r.Daily.ShowFreeGift();
        Assert.Equal("You Won <color=yellow>10</color>", r.TextOf(r.Daily.m_FreeGiftPanel, "Window/WonText"));
        Assert.Equal("Next Gift In 10 Min", r.TextOf(r.Daily.m_FreeGiftPanel, "Window/NextGiftText"));
        // A second entry shows the same gift; Escape takes it.
        r.Daily.ShowFreeGift();
        Assert.True(RewardScreenKeys.CloseTop());
        // Escape already took the 10 coins, so this call must not add 30.
        r.Daily.GetFreeGiftRerawd(3);
        Assert.Equal(260, r.Coins);

        // Four of the ten minutes have passed: the call opens nothing.
        r.Pass(TimeSpan.FromMinutes(4));
        r.Daily.ShowFreeGift();
        Assert.False(r.Shown(r.Daily.m_FreeGiftPanel));
        Assert.False(r.Daily.IsFreeGiftReady);

        // 4 + 6 minutes is exactly the wait, and the gift is due at that point, not after it.
        r.Pass(TimeSpan.FromMinutes(6));
        new SceneObject("Ads").AddComponent<InstantAds>();
        r.Daily.ShowFreeGift();
        Assert.Equal("30", r.TextOf(r.Daily.m_FreeGiftPanel, "Window/BtnGrid/Btn_Double/Text_Reward"));
        r.Daily.OnClickDoubleFreeGift();
        Assert.Equal(290, r.Coins);
    }

    [Fact]
    public void TheGiftButtonCountsDownInWholeMinutesAndAGiftShownWhenKilledIsPaidAtTheNextStart()
    {
        using var r = new RewardScreens(Local(4, 1, 9), prefs: () => Prefs.SetInt(Global.Keys.DailyBonusCount, 0));
        r.Daily.m_FreeGiftAmount = new(10, 11);
        r.Daily.ShowFreeGift();
        r.Host.Step();
        Assert.Equal("10 Min", r.TextOf(r.Daily.m_BtnFreeGift?.SceneObject, "Timer"));
        // The gift was on screen but not taken. The kill skips the normal quit, yet the next start
        // pays the 10 coins.
        r.Reopen(kill: true);
        Assert.Equal(260, r.Coins);

        // Thirty seconds remain and the label says 1 Min: part minutes round up, so it does not
        // reach 0 early.
        r.Device.Now = r.Device.Now.AddMinutes(9).AddSeconds(30);
        r.Reopen();
        // The reopened screens have new buttons, so one fetched earlier would be stale.
        var button = r.Daily.m_BtnFreeGift;
        Assert.Equal("1 Min", r.TextOf(button?.SceneObject, "Timer"));
        r.Pass(TimeSpan.FromSeconds(30));
        Assert.True(r.Daily.IsFreeGiftReady);
        Assert.Equal("", r.TextOf(button?.SceneObject, "Timer"));
    }
}
