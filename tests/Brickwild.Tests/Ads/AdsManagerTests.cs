/*
 * Tests when the ad manager may show an ad, which network serves it, and how a watched video
 * becomes a reward or a pause from ads. AdsFixture starts a manager on a headless host with fake
 * networks, whose answers are raised on a worker thread and take effect on a later host step. Time
 * moves only by hand: Advance moves the monotonic clock and steps the host, while SetServerTime
 * changes the economy's date alone. A test of a gated ad therefore first advances two seconds,
 * past the one-second grace period of the default three startups. Preferences and game state are
 * shared statics, so a test sets what it needs after the fixture is built, or through its prefs
 * callback.
 */
using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Builds the weight list of a two-way draw: index 0 stands for not showing and index 1 for
    /// showing, so Weights(0, 1) makes an ad certain.
    /// </summary>
    static List<WeightedProbabilityInfo> Weights(params float[] w) => w.Select(x => new WeightedProbabilityInfo { probabilityWeight = x }).ToList();

    /// <summary>
    /// Fewer starts mean a longer wait: 180, 120 and 60 seconds for 0, 1 and 2 starts, and one
    /// second at both 3 and 40.
    /// </summary>
    [Theory]
    [InlineData(0, 180)]
    [InlineData(1, 120)]
    [InlineData(2, 60)]
    [InlineData(3, 1)]
    [InlineData(40, 1)]
    public void TheGateOpensAfterTheGracePeriodOfTheStartCount(int startups, int seconds)
    {
        using var f = new AdsFixture(startups);
        Assert.Equal(seconds, AdsManager.m_CurrentAdDelay);
        // Half a second short keeps the gate closed, and reaching the delay exactly opens it, so
        // the limit itself counts as open.
        f.Advance(TimeSpan.FromSeconds(seconds - 0.5));
        Assert.False(f.Ads.CanShowAdsGlobal());
        f.Advance(TimeSpan.FromSeconds(0.5));
        Assert.True(f.Ads.CanShowAdsGlobal());
    }

    [Fact]
    public void TheGracePeriodIsMeasuredOnTheMonotonicClockNotOnTheServerTime()
    {
        // One startup gives a 120-second grace period, which a server date a day ahead would end
        // at once if the manager measured by it.
        using var f = new AdsFixture(1);
        // The economy's date jumps ahead a day; the manager has still run for no time at all.
        EconomyClock.SetServerTime(AdsFixture.Start.AddDays(1));
        Assert.False(f.Ads.CanShowAdsGlobal());
    }

    /// <summary>
    /// Weights paired with the shows expected in 200 tries. The zero weights leave nothing to
    /// chance, so the counts are exact; two zeros must mean no ad rather than a fault or a default
    /// show.
    /// </summary>
    public static TheoryData<float[], int> WeightLists => new()
    {
        { new[] { 0f, 1f }, 200 },
        { new[] { 1f, 0f }, 0 },
        { new[] { 0f, 0f }, 0 },
    };

    [Theory]
    [MemberData(nameof(WeightLists))]
    public void AnInterstitialShowsExactlyWhenTheDrawSaysShow(float[] weights, int shows)
    {
        using var f = new AdsFixture();
        f.Advance(TimeSpan.FromSeconds(2));
        MainController.Instance!.m_GameData.m_AdWeight_Interstitial_Game_Shop = Weights(weights);
        for (int i = 0; i < 200; i++)
        {
            // The fake drops a format from Ready once it is shown, so it is refilled for each try;
            // otherwise at most one show could succeed.
            f.Primary.Ready.Add(AdFormat.Interstitial);
            f.Ads.CheckInterstitialProbabilityAndShow(EInterstitialAdsZone.I_Game_Shop);
        }
        Assert.Equal(shows, f.Primary.Shown.Count(s => s.Format == AdFormat.Interstitial));
        // The placement sent to the network is the zone's enum name. With no shows this check
        // passes trivially, and the count above does the work.
        Assert.All(f.Primary.Shown, s => Assert.Equal("I_Game_Shop", s.Placement));
    }

    [Fact]
    public void ThePrimaryNetworkLoadsItsFormatsInOrderAndEachAnswerIsLogged()
    {
        using var f = new AdsFixture();
        // Only the first five loads are compared, so later reloads do not disturb the order check.
        Assert.Equal([AdFormat.AppOpen, AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial], f.Primary.Loads.Take(5));
        var lines = new (AdFormat Format, string Error, string None, string Loaded)[]
        {
            (AdFormat.AppOpen, "App open ad failed to load with error: ", "App open ad failed to load.", "App open ad loaded."),
            (AdFormat.Interstitial, "Interstitial ad failed to load with error: ", "Interstitial ad failed to load.", "Interstitial ad loaded."),
            (AdFormat.Rewarded, "Rewarded ad failed to load with error: ", "Rewarded ad failed to load.", "Rewarded ad loaded."),
            (AdFormat.RewardedInterstitial, "Rewarded intersitial ad failed to load with error: ", "Rewarded intersitial ad failed to load.", "Rewarded interstitial ad loaded."),
        };
        // The texts are compared letter for letter, spelling included, so a change to a log line
        // in the manager must be repeated in this table.
        foreach (var (format, error, none, loaded) in lines)
        {
            f.Log.Clear();
            // Raise waits until its event has been handed over, so the three arrive in this order
            // and a single step handles them all. Only the load error carries the network's
            // message.
            f.Primary.Raise(format, AdEventKind.LoadError, "timed out");
            f.Primary.Raise(format, AdEventKind.NoFill);
            f.Primary.Raise(format, AdEventKind.Loaded);
            f.Host.Step();
            // Keeps just the lines containing " ad ", so other logging in the same step does not
            // matter.
            Assert.Equal([error + "timed out", none, loaded], f.Log.Lines.Select(l => l.Text).Where(t => t.Contains(" ad ")));
        }
    }

    [Fact]
    public void AnEmptyWeightListLogsAndShowsNothing()
    {
        using var f = new AdsFixture();
        f.Advance(TimeSpan.FromSeconds(2));
        MainController.Instance!.m_GameData.m_AdWeight_Interstitial_MainMenu_Shop = [];
        // An ad is ready and the gate is open, so the empty list is what prevents the show.
        f.Primary.Ready.Add(AdFormat.Interstitial);
        f.Ads.CheckInterstitialProbabilityAndShow(EInterstitialAdsZone.I_MainMenu_Shop);
        Assert.Empty(f.Primary.Shown);
        Assert.True(f.Log.Contains("Could Not get Probability because there are no items in the list"));
    }

    [Fact]
    public void InterstitialsFallBackToMediationAndHoldBackAfterACrossPromotionBanner()
    {
        using var f = new AdsFixture();
        f.Advance(TimeSpan.FromSeconds(2));
        // Only mediation has an ad, so the manager must pass over the primary network to show one.
        f.Mediation.Ready.Add(AdFormat.Interstitial);
        f.Ads.ShowInterstitial();
        Assert.Equal([(AdFormat.Interstitial, "Startup")], f.Mediation.Shown);
        Assert.Contains(AdFormat.Interstitial, f.Primary.Loads);

        var banner = new SceneObject("Banner").AddComponent<BannerAds>();
        // The manager is not handed this object; it has to find the cross-promotion banner itself.
        // The primary is filled next, so a missing ad cannot explain why no interstitial appears.
        banner.m_IsShowingBannerAd = true;
        f.Primary.Ready.Add(AdFormat.Interstitial);
        f.Ads.ShowInterstitial();
        f.Ads.ShowAppOpenAdIfAvailable();
        Assert.Empty(f.Primary.Shown);
    }

    [Fact]
    public void AnAppOpenAdIsUsableForFourHoursAfterItLoaded()
    {
        using var f = new AdsFixture();
        f.Advance(TimeSpan.FromSeconds(2));
        // Fill reports the load from a worker thread, and the step that follows lets the manager
        // note it; the four hours run from there.
        f.Primary.Fill(AdFormat.AppOpen);
        f.Host.Step();
        f.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(5));
        Assert.True(f.Ads.IsAppOpenAdAvailable);
        // Five seconds short of four hours plus ten gives four hours and five seconds. The fake
        // still says the ad is ready, so the refusal comes from its age alone.
        f.Advance(TimeSpan.FromSeconds(10));
        // Cleared so that the last check sees only the reload triggered by the refused show.
        f.Primary.Loads.Clear();
        f.Ads.ShowAppOpenAdIfAvailable();
        Assert.Empty(f.Primary.Shown);
        Assert.True(f.Log.Contains("APP OPEN AD NOT READY"));
        Assert.Equal([AdFormat.AppOpen], f.Primary.Loads);
    }

    [Fact]
    public void ReturningToTheForegroundTriesAnAppOpenAdUnlessAScreenshotWasShared()
    {
        using var f = new AdsFixture();
        f.Advance(TimeSpan.FromSeconds(2));
        // Makes the draw certain, so in the first round only the screenshot flag can hold the ad
        // back.
        MainController.Instance!.m_GameData.m_AdWeight_AppOpenAd_FromBackground = Weights(0, 1);
        f.Primary.Fill(AdFormat.AppOpen);
        f.Host.Step();
        Global.bIsTakingScreenshot = true;
        f.Host.App.SetPaused(true);
        f.Host.App.SetPaused(false);
        Assert.Empty(f.Primary.Shown);
        Global.bIsTakingScreenshot = false;
        // Resuming shows the ad within the SetPaused call itself; no host step runs before the
        // check.
        f.Host.App.SetPaused(true);
        f.Host.App.SetPaused(false);
        Assert.Equal([(AdFormat.AppOpen, "A_FromBackground")], f.Primary.Shown);
        Assert.True(f.Log.Contains("App State is Foreground"));
    }

    [Fact]
    public void AVideoReportedOnAWorkerThreadPaysItsOwnZoneOnTheMainThreadAndASecondRequestIsIgnored()
    {
        using var f = new AdsFixture();
        var treasures = f.Treasures();
        f.Advance(TimeSpan.FromSeconds(2));
        // A certain draw for the app-open ad that may follow a paid video; with chance involved,
        // the check on the last ad shown would fail now and then.
        MainController.Instance!.m_GameData.m_AdWeight_AppOpenAd_LevelPostReward = Weights(0, 1);
        f.Primary.Fill(AdFormat.AppOpen);
        f.Primary.Fill(AdFormat.Rewarded);
        f.Host.Step();
        Assert.True(f.Ads.IsRewardedAdReady());

        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_ChestGold_Open);
        // Comes while the first video is still out. It must not replace the stored zone, or the
        // first video would pay the double step instead of the open one.
        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_ChestGold_Double);
        Assert.Single(f.Primary.Shown);
        Assert.True(f.Log.Contains("the request for RV_ChestGold_Double is ignored"));

        f.Primary.Raise(AdFormat.Rewarded, AdEventKind.Earned);
        f.Primary.Raise(AdFormat.Rewarded, AdEventKind.Closed);
        Assert.Empty(treasures.Calls); // handed over, not handled on the network's thread
        // The reward is paid during these steps, on the thread that runs them, which is what the
        // comparison of thread ids proves.
        f.Host.Step(2);
        Assert.Equal(["open"], treasures.Calls);
        Assert.Equal([f.MainThreadId], treasures.Threads);
        // A paid video may be followed by an app-open ad.
        Assert.Equal((AdFormat.AppOpen, "A_PostRewardVideo"), f.Primary.Shown[^1]);
        // Clearing the zone is what lets a later request through.
        Assert.Equal(ERewardedVideoAdsZone.RV_UNDEFINED, f.Ads.m_RewardedAdZone);
        Assert.Contains(AdFormat.Rewarded, f.Primary.Loads);
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingAndSaysSo()
    {
        using var f = new AdsFixture();
        var treasures = f.Treasures();
        f.Primary.Fill(AdFormat.Rewarded);
        f.Host.Step();
        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_ChestBronze_Open);
        // Closed without Earned before it means the player left early: no reward, and the failed
        // box takes the place of the loading box.
        f.Primary.Raise(AdFormat.Rewarded, AdEventKind.Closed);
        f.Host.Step(2);
        Assert.Empty(treasures.Calls);
        Assert.True(f.Ads.OwnVideoFailedBox!.ActiveSelf);
        Assert.False(f.Ads.OwnVideoLoadingBox!.ActiveSelf);
    }

    [Fact]
    public void WithNoVideoAnywhereTheFailedBoxReplacesTheLoadingBoxAndTheNextRequestIsHeard()
    {
        using var f = new AdsFixture();
        // Neither network has a video. The clock has not moved, so the grace period is still
        // running, yet the second request below gets its video: rewarded videos do not wait for
        // the gate.
        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_Shop_FreeGold);
        Assert.True(f.Ads.OwnVideoFailedBox!.ActiveSelf);
        Assert.False(f.Ads.OwnVideoLoadingBox!.ActiveSelf);
        f.Mediation.Ready.Add(AdFormat.Rewarded);
        // Heard only if the failed request released its zone; a zone still held would make the
        // manager ignore this one. Mediation gets a fixed placement name, not the zone's.
        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_Shop_FreeGold);
        Assert.Equal([(AdFormat.Rewarded, "Main_Rewarded")], f.Mediation.Shown);
    }

    [Fact]
    public void ARewardWhoseOwnerLeftDuringTheVideoIsLoggedAndNotCalled()
    {
        using var f = new AdsFixture();
        var treasures = f.Treasures();
        f.Mediation.Ready.Add(AdFormat.Rewarded);
        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_ChestSilver_Double);
        // Destroyed after the video has started and before it is earned, so the owner must be
        // looked up again when the reward is due.
        SceneObject.Destroy(treasures.SceneObject);
        f.Host.Step();
        f.Mediation.Raise(AdFormat.Rewarded, AdEventKind.Earned);
        f.Mediation.Raise(AdFormat.Rewarded, AdEventKind.Closed);
        f.Host.Step();
        Assert.Empty(treasures.Calls);
        Assert.True(f.Log.Contains("its reward's owner is not in this scene any more"));
    }

    /// <summary>
    /// Counts ShowReward calls in place of running the real reward.
    /// </summary>
    sealed class RecordingTimedAd : TimedAdController
    {
        public int Rewards;
        public override void ShowReward() => Rewards++;
    }

    [Fact]
    public void TheTimedRewardedInterstitialOffersItsRewardOnlyWhenEarned()
    {
        using var f = new AdsFixture();
        var timed = new SceneObject("Timed").AddComponent<RecordingTimedAd>();
        Assert.False(f.Ads.CanShowRewardedInterstitial());
        Assert.Contains(AdFormat.RewardedInterstitial, f.Primary.Loads);
        // The unearned pass comes first, so the running total must be 0 and then 1. That pass also
        // leaves the "Failed to get reward" line checked at the end.
        foreach (bool earned in new[] { false, true })
        {
            // Refilled on each pass, because showing the ad used up the fake's readiness.
            f.Primary.Fill(AdFormat.RewardedInterstitial);
            f.Host.Step();
            Assert.True(f.Ads.CanShowRewardedInterstitial());
            f.Ads.ShowRewardedInterstitialAd(ERewardedinterstitialAdsZone.RI_TimeBased);
            if (earned) f.Primary.Raise(AdFormat.RewardedInterstitial, AdEventKind.Earned);
            f.Primary.Raise(AdFormat.RewardedInterstitial, AdEventKind.Closed);
            f.Host.Step(2);
            Assert.Equal(earned ? 1 : 0, timed.Rewards);
        }
        Assert.True(f.Log.Contains("Failed to get reward"));
    }

    /// <summary>
    /// The chest's metal makes no difference: Open zones lead to the double menu, recorded as
    /// "open", and Double zones to the final reward menu, recorded as "double".
    /// </summary>
    [Theory]
    [InlineData(ERewardedVideoAdsZone.RV_ChestBronze_Open, "open")]
    [InlineData(ERewardedVideoAdsZone.RV_ChestSilver_Open, "open")]
    [InlineData(ERewardedVideoAdsZone.RV_ChestGold_Open, "open")]
    [InlineData(ERewardedVideoAdsZone.RV_ChestBronze_Double, "double")]
    [InlineData(ERewardedVideoAdsZone.RV_ChestSilver_Double, "double")]
    [InlineData(ERewardedVideoAdsZone.RV_ChestGold_Double, "double")]
    public void ChestZonesPayTheRightTreasureStep(ERewardedVideoAdsZone zone, string step)
    {
        using var f = new AdsFixture();
        var treasures = f.Treasures();
        f.Host.Step();
        Assert.True(AdsManager.PayZoneReward(zone));
        Assert.Equal([step], treasures.Calls);
    }

    [Fact]
    public void TheTenthVideoPausesAdsForEightHoursAndThePauseEndsWithoutTheShop()
    {
        using var f = new AdsFixture();
        // Videos are counted only while such a controller exists; without it the payments below
        // would leave the count at zero.
        var pause = new SceneObject("Pause").AddComponent<PauseAdsWithVideosManager>();
        f.Advance(TimeSpan.FromSeconds(2));
        // Nine of the ten videos needed must leave the gate open, so the next one is the exact
        // turning point.
        for (int i = 0; i < 9; i++) AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_IAP_PauseAds);
        Assert.True(f.Ads.CanShowAdsGlobal());
        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_IAP_PauseAds);
        Assert.Equal(10, Prefs.GetInt("VFA"));
        Assert.False(f.Ads.CanShowAdsGlobal());
        // The shop page goes away; nothing runs the pause's countdown any more.
        SceneObject.Destroy(pause.SceneObject);
        // Two seconds short of eight hours is still paused; the three seconds added afterwards
        // pass the end by one. The gate must open and the count return to 0 although the
        // controller is gone.
        f.Advance(TimeSpan.FromHours(8) - TimeSpan.FromSeconds(2));
        Assert.False(f.Ads.CanShowAdsGlobal());
        f.Advance(TimeSpan.FromSeconds(3));
        Assert.True(f.Ads.CanShowAdsGlobal());
        Assert.Equal(0, Prefs.GetInt("VFA"));
    }

    [Fact]
    public void APauseSurvivesARestartAndItsTimersCountFromTheStoredStart()
    {
        string dir = Directory.CreateTempSubdirectory("ads-restart-").FullName;
        try
        {
            // Its own block disposes the first run before the second opens the same data
            // directory, as a real restart would.
            using (var f = new AdsFixture(dataDir: dir))
            {
                PauseAdsWithVideosManager.StartPause();
                Prefs.SetInt("VFA", 10);
                Prefs.Save();
                f.Advance(TimeSpan.FromHours(2));
            }
            // The next start is two hours later by the server's clock.
            using var again = new AdsFixture(dataDir: dir, prefs: () => EconomyClock.SetServerTime(AdsFixture.Start.AddHours(2)));
            // The second run starts with a new manual clock at its own zero, so the time already
            // used can only come from the stored start and the server date.
            var menuButton = Brickwild.Platform.UI.UIFactory.Button("Btn_PauseAds", Brickwild.Platform.UI.UIFactory.Canvas().Transform, "Pause Ads");
            var pause = PauseAdsWithVideosManager.AttachMenuButton(menuButton.GetComponent<Brickwild.Platform.UI.Button>()!);
            var page = PauseAdsWithVideosManager.Build(menuButton.Transform.Parent!);
            // The menu button and the shop page must share one controller, so both show the same
            // timer and count.
            Assert.Same(pause, page);
            // Gets past the grace period, so the closed gate is due to the pause. Eight hours less
            // two hours and two seconds leaves 05:59:58.
            again.Advance(TimeSpan.FromSeconds(2));
            Assert.False(again.Ads.CanShowAdsGlobal());
            Assert.Equal("05:59:58", pause.m_PausedTimer!.Value);
            Assert.Equal("05:59:58", menuButton.Transform.Find("Timer")!.SceneObject.GetComponent<Brickwild.Platform.UI.Text>()!.Value);
            Assert.Equal("10/10", pause.m_ProgressText!.Value);
            Assert.False(pause.m_PauseAdsButton!.Interactable);

            // Brings the total to eight hours and two seconds, just past the end. Only the clock
            // moves here; RunFor then supplies the frames in which the labels and the button are
            // refreshed.
            again.Clock.Advance(TimeSpan.FromHours(6));
            again.Host.RunFor(1.5f);
            Assert.True(again.Ads.CanShowAdsGlobal());
            Assert.Equal("0/10", pause.m_ProgressText.Value);
            Assert.True(pause.m_PauseAdsButton.Interactable);
            Assert.Equal("Pause Ads 0/10", menuButton.Transform.Find("Text")!.SceneObject.GetComponent<Brickwild.Platform.UI.Text>()!.Value);
        }
        finally
        {
            // The second fixture is scoped to the try block, so it has been disposed before its
            // directory is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    // hours the stored start lies ahead of now (a clock set back), hours of pause left at most
    [InlineData(5, 8)]
    [InlineData(30, 8)]
    public void AClockSetBackCannotStretchAPausePastEightHours(int hoursAhead, int maxLeft)
    {
        // The callback runs before the manager is created, so the manager starts with a full count
        // and a start date in the future.
        using var f = new AdsFixture(prefs: () =>
        {
            Prefs.SetInt("VFA", 10);
            Global.WriteDate("AdsDisableTime", (AdsFixture.Start + TimeSpan.FromHours(hoursAhead)).LocalDateTime);
        });
        // Plain subtraction would give 8 + 5 = 13 or 8 + 30 = 38 hours left; the pause must be
        // capped at 8.
        Assert.True(PauseAdsWithVideosManager.PauseLeft() <= TimeSpan.FromHours(maxLeft));
        // Within the run, setting the server clock back does not add time either.
        f.Advance(TimeSpan.FromHours(1));
        EconomyClock.SetServerTime(AdsFixture.Start - TimeSpan.FromDays(3));
        // One hour has passed on the monotonic clock, so at most seven remain, even with the
        // server date three days back.
        Assert.True(PauseAdsWithVideosManager.PauseLeft() <= TimeSpan.FromHours(maxLeft - 1));
    }

    [Fact]
    public void ANeedOfZeroIsReadAsOneSoNoVideoCountClosesTheGate()
    {
        using var f = new AdsFixture();
        // Taken literally, a need of zero would already be met with no videos watched, and the
        // gate would stay closed.
        MainController.Instance!.m_GameData.m_VideosNeededToDisableAds = 0;
        f.Advance(TimeSpan.FromSeconds(2));
        Assert.True(f.Ads.CanShowAdsGlobal());
        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_IAP_PauseAds); // no controller: logged, nothing counted
        Assert.Equal(0, Prefs.GetInt("VFA"));
        Assert.Equal(1, PauseAdsWithVideosManager.VideosNeeded);
    }
}
