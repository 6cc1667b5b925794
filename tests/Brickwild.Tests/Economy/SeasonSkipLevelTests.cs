/*
 * Covers the offer to skip a season level by watching rewarded videos: counting them, granting the
 * level, the eight-hour pause and the cases where the offer is closed. Tests pay the reward
 * through AdsManager directly instead of playing a video, then read the counter from the
 * preferences and the labels and buttons from the skip manager. Time comes from the fixture's
 * manual clock, so the pause is crossed by advancing it and stepping the host. A restart is played
 * by building a second fixture on the same data folder with a later server time.
 */
using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

public class SeasonSkipLevelTests
{
    /// <summary>
    /// Notes the zone of each requested video and pays nothing, so asking for a video and being
    /// rewarded for it can be checked apart.
    /// </summary>
    sealed class RecordingAds : AdsManager
    {
        public readonly List<ERewardedVideoAdsZone> Shown = new();
        public override void ShowRewardVideo(ERewardedVideoAdsZone zone) => Shown.Add(zone);
    }

    /// <summary>
    /// Pays the reward of one watched video, whether or not a button asked for it.
    /// </summary>
    static void Video() => AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_IAP_SkipSeasonLevel);

    /// <summary>
    /// The whole visible state of the offer, timer included, for the states where the offer is
    /// locked and the timer text means something.
    /// </summary>
    static (string Progress, bool Button, bool Paused, string Timer) Offer(SkipSeasonLevelesWithVideosManager m) =>
        (m.m_ProgressText!.Value, m.m_SkipLevelButton!.Interactable, m.m_PausedPanel!.ActiveSelf, m.m_PausedTimer!.Value);

    // While videos count the timer label keeps whatever it said last.
    static (string Progress, bool Button, bool Paused) Collecting(SkipSeasonLevelesWithVideosManager m) =>
        (m.m_ProgressText!.Value, m.m_SkipLevelButton!.Interactable, m.m_PausedPanel!.ActiveSelf);

    [Fact]
    public void TheThirdVideoGivesALevelAndAnEightHourPauseThatGoesOnAfterARestart()
    {
        string dir = Directory.CreateTempSubdirectory("season-skip-").FullName;
        try
        {
            using (var s = new SeasonFixture(dataDir: dir))
            {
                var ads = new SceneObject("Ads").AddComponent<RecordingAds>();
                var shopButton = s.Shop!.AddSkipLevelButton(UIFactory.Canvas("ShopPage").Transform, default, default, new(300, 48)).GetComponent<Button>()!;
                s.Open();
                s.Skip.OnClickSlipLevel();
                Video();
                Video();
                s.Host.Step();
                Assert.Equal(("2/3", true, false), Collecting(s.Skip));
                Assert.True(shopButton.Interactable);
                Assert.Equal(1, Global.XPLevel);

                // The third of three needed videos raises the level from 1 to 2 and starts the
                // pause. The counter stays at 3 until the pause is over, so the label reads 3/3.
                Video();
                s.Host.Step();
                Assert.Equal(2, Global.XPLevel);
                Assert.Equal(("3/3", false, true, "08:00:00"), Offer(s.Skip));
                Assert.False(shopButton.Interactable);
                s.Host.RunFor(1.6f);
                Assert.True(s.Skip.m_XPGainedPanel!.ActiveSelf);
                Assert.Equal(("1", "2"), (s.Skip.m_CurrentLevelText!.Value, s.Skip.m_NextLevelText!.Value));

                // Paused: a video paid now buys nothing, and neither skip button asks for one.
                Video();
                s.Skip.OnClickSlipLevel();
                s.Shop.OnClickSkipLevel();
                Assert.Equal((2, 3), (Global.XPLevel, Prefs.GetInt(Global.Keys.VFSL)));
                // Only the click made before the pause reached the ads; the two clicks during it
                // added no request.
                Assert.Equal([ERewardedVideoAdsZone.RV_IAP_SkipSeasonLevel], ads.Shown);
                s.Host.Quit();
            }

            // The server clock is 3 hours further on, so 8 - 3 = 5 hours of the stored pause must
            // remain.
            using (var s = new SeasonFixture(dataDir: dir, later: TimeSpan.FromHours(3)))
            {
                s.Host.Step(2);
                Assert.Equal(("3/3", false, true, "05:00:00"), Offer(s.Skip));
                s.Monotonic.Advance(TimeSpan.FromHours(5));
                // The reset happens as the host runs, not when the clock moves, so the host needs
                // time to notice the end of the pause.
                s.Host.RunFor(1.5f);
                Assert.Equal(("0/3", true, false), Collecting(s.Skip));
                Assert.Equal(0, Prefs.GetInt(Global.Keys.VFSL));
                Video();
                Assert.Equal("1/3", s.Skip.m_ProgressText!.Value);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AClockSetBackCannotStretchThePausePastEightHours()
    {
        using var s = new SeasonFixture(prefs: () =>
        {
            // A full count together with a stored start time is what puts the offer into its
            // pause. Without a limit, a start two days ahead would leave 48 + 8 = 56 hours to
            // wait.
            Prefs.SetInt(Global.Keys.VFSL, 3);
            // The pause began two days "later" than the clock now reads.
            Global.WriteDate(Global.Keys.SkipLevelAdsDisableTime, (SeasonFixture.Now + TimeSpan.FromDays(2)).LocalDateTime);
        });
        s.Host.Step(2);
        Assert.Equal("08:00:00", s.Skip.m_PausedTimer!.Value);
        s.Monotonic.Advance(TimeSpan.FromHours(8));
        s.Host.RunFor(1.5f);
        Assert.Equal(("0/3", true, false), Collecting(s.Skip));
    }

    [Fact]
    public void AtTheLastLevelTheOfferStaysLocked()
    {
        // The player already stands on the last of 20 levels, so a skip would have nothing to give
        // and a paid video must not be counted.
        using var s = new SeasonFixture(maxLevel: 20, prefs: () => Prefs.SetInt(Global.Keys.O_XP_L, 20));
        s.Open();
        Assert.Equal(("0/3", false, true, SkipSeasonLevelesWithVideosManager.MaxLevelText), Offer(s.Skip));
        Video();
        Assert.Equal(0, Prefs.GetInt(Global.Keys.VFSL));
        Assert.Equal(SkipSeasonLevelesWithVideosManager.MaxLevelText, SkipSeasonLevelesWithVideosManager.OfferCaption());
    }

    [Fact]
    public void PastTheSeasonsEndAVideoCountsNothingAndTheButtonSaysSo()
    {
        using var s = new SeasonFixture();
        s.Open();
        // The season ends 19 days after the fixture's start time, so 20 days is one day past it.
        s.Monotonic.Advance(TimeSpan.FromDays(20));
        Video();
        Assert.Equal(0, Prefs.GetInt(Global.Keys.VFSL));
        Assert.Equal("No season running", SkipSeasonLevelesWithVideosManager.OfferCaption());
    }

    [Fact]
    public void ANeedBelowOneIsOneVideo()
    {
        // A setting of 0 is treated as 1, so the first video already gives the level and the label
        // never divides by zero videos.
        using var s = new SeasonFixture(videosNeeded: 0);
        s.Open();
        Video();
        Assert.Equal(2, Global.XPLevel);
        Assert.Equal("1/1", s.Skip.m_ProgressText!.Value);
    }
}
