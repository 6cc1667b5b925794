/*
 * Checks the fortune wheel's weighted draw, its turning and the one-hour cooldown between free
 * spins. The draw is tested directly through `GetPrediction`; the other tests give a single sector
 * weight, so the prize is known in advance. A spin lasts four seconds plus a short pause before it
 * pays, so the host must run past both before coins or buttons are checked.
 */
using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

public class FortuneWheelTests
{
    /// <summary>
    /// One entry per sector. An index outside the wheel, such as -1, matches none and leaves every
    /// weight at zero.
    /// </summary>
    static List<WeightedProbabilityInfo> OnlySector(int sector) =>
        Enumerable.Range(0, FortuneWheelManager.Sectors).Select(i => new WeightedProbabilityInfo { probabilityWeight = i == sector ? 1 : 0 }).ToList();

    [Fact]
    public void OnlyTheLastSectorWeightedIsAlwaysDrawn()
    {
        using var logs = new LogCapture();
        UniformRandom.Seed(11);
        var weights = OnlySector(11);
        // The last entry is where a draw at the very top of the range lands, so many draws are
        // made to catch one that slips past it.
        var drawn = Enumerable.Range(0, 100_000).Select(_ => FortuneWheelManager.GetPrediction(weights)).Distinct().ToList();
        Assert.Equal([11], drawn);
        Assert.Equal((0, 500), FortuneWheelManager.Prizes[11]);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void NoWeightAnywhereLogsAndDrawsSectorZero()
    {
        using var logs = new LogCapture();
        var weights = OnlySector(-1);
        weights[3].probabilityWeight = -2;
        Assert.Equal(0, FortuneWheelManager.GetPrediction(weights));
        Assert.Single(logs.Errors, e => e.StartsWith("Item couldn't be picked"));
        // The negative weight is set to zero in the caller's own list.
        Assert.Equal(0, weights[3].probabilityWeight);
    }

    /// <summary>Spins and lets the four seconds and the half-second after them run out.</summary>
    static void Spin(RewardScreens r, Action start)
    {
        start();
        // 0.7 leaves 0.2 seconds to spare after the half-second pause.
        r.Host.RunFor(FortuneWheelManager.SpinSeconds + 0.7f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    public void ASpinTurnsOntoTheDrawnSectorWithEasingAndPaysIt(int sector)
    {
        using var r = new RewardScreens(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local));
        r.Wheel.Weights = OnlySector(sector);
        r.Wheel.TurnWheel();
        r.Host.RunFor(1);
        float early = r.Wheel.Angle;
        r.Host.RunFor(2);
        float late = r.Wheel.Angle;
        // Ten full turns plus 30 degrees per sector, negative for clockwise: sector 4 ends at
        // -(150 + 3600) = -3750.
        float final = -(30 * (sector + 1) + 3600);
        // Fast in the middle, slow at the ends, always clockwise.
        Assert.InRange(early, final, 0);
        // Compares the turn from second 1 to 3 with that of the last second.
        Assert.True(Math.Abs(late - early) > Math.Abs(final - late), $"{early} then {late}");
        Assert.True(r.Wheel.m_IsStarted);
        Assert.False(r.Wheel.m_BtnClose!.Interactable);

        r.Host.RunFor(1.7f);
        Assert.False(r.Wheel.m_IsStarted);
        var (angle, coins) = FortuneWheelManager.Prizes[sector];
        // `%` keeps the sign: -3750 gives -150, the form the prize table uses.
        Assert.Equal(angle, (int)(r.Wheel.Angle % 360));
        // The transform may report -150 as 210, so both sides are brought into 0 to 359 first.
        Assert.Equal((angle + 360) % 360, ((int)MathF.Round(r.Wheel.Circle!.Transform.LocalEulerAngles.Z) + 360) % 360);
        Assert.Equal(250 + coins, r.Coins);
        Assert.True(r.Wheel.m_BtnSpin!.Interactable);
    }

    [Fact]
    public void DuringTheCooldownOnlyAVideoSpinsAndEverySpinStartsItAgain()
    {
        using var r = new RewardScreens(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local));
        r.Wheel.Weights = OnlySector(0);
        r.Wheel.ShowWOF();
        Spin(r, r.Wheel.TurnWheel);
        Assert.Equal(300, r.Coins);
        Assert.False(r.Wheel.m_BtnSpin!.SceneObject.ActiveSelf);
        Assert.True(r.Wheel.m_BtnAdsSpin!.SceneObject.ActiveSelf);
        Assert.Equal("Next Free Spin: 01:00:00", r.Wheel.m_TextTime!.Value);

        // The free spin again, from any entry: nothing.
        Spin(r, r.Wheel.TurnWheel);
        // A video reward that no click on the ad button asked for must not spin. Five seconds is
        // long enough for a wrong spin to finish and pay.
        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_MainMenu_WOF);
        r.Host.RunFor(5);
        Assert.Equal(300, r.Coins);

        r.Pass(TimeSpan.FromMinutes(30));
        new SceneObject("Ads").AddComponent<InstantAds>();
        Spin(r, r.Wheel.OnClickAdsSpin);
        Assert.Equal(350, r.Coins);
        // 89 minutes after the free spin but only 59 after the video spin, so the hour counts from
        // the latter.
        r.Pass(TimeSpan.FromMinutes(59));
        Assert.False(r.Wheel.IsFreeSpinReady);
        r.Pass(TimeSpan.FromMinutes(2));
        Assert.True(r.Wheel.IsFreeSpinReady);
        Assert.True(r.Wheel.m_BtnSpin.SceneObject.ActiveSelf);
        Assert.Equal("", r.Wheel.m_TextTime.Value);
    }

    [Fact]
    public void TheCooldownIsStoredAndAClockSetBackDoesNotStretchIt()
    {
        var start = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        using var r = new RewardScreens(start);
        r.Wheel.Weights = OnlySector(0);
        Spin(r, r.Wheel.TurnWheel);
        Assert.True(Prefs.HasKey(Global.Keys.FreeSpinLastPlayedDate));

        r.Device.Now = start.AddDays(-2);
        r.Reopen();
        Assert.False(r.Wheel.IsFreeSpinReady);
        // Just over an hour is enough, not two days and an hour.
        r.Pass(TimeSpan.FromMinutes(61));
        Assert.True(r.Wheel.IsFreeSpinReady);
    }
}
