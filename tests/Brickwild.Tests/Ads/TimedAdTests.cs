/*
 * Checks the timed interstitial: its wait, the indicator and countdown before it, the things that
 * pause or restart it, and the coins offered afterwards. TimedScene builds the layout on a
 * headless host with RecordingAds as the ads manager, so a test sees which ads were asked for.
 * Time moves only through Host.RunFor, in frames of a tenth of a second, so the checks keep small
 * margins around each boundary.
 */
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.Tests.Economy;

namespace Brickwild.Tests.Ads;

public class TimedAdTests
{
    const float Interval = 30;

    /// <summary>The timed ad's layout with a 30-second interval from the live settings, on a clock of tenth-of-a-second frames.</summary>
    sealed class TimedScene : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly TimedAdController Timed;
        public readonly RecordingAds Ads;
        public readonly LogCapture Logs = new();

        public TimedScene(bool loaded = true)
        {
            GameState.Reset();
            Host = new HeadlessHost(frameTime: 0.1f);
            // An exception inside a component then fails the test instead of being passed over.
            Host.App.RethrowExceptions = true;
            // Set before the layout is built, so the timed ad finds this interval from its first
            // frame.
            new SceneObject("Live").AddComponent<MainController>().m_GameData.m_TimedInterstitialInterval = Interval;
            Ads = new SceneObject("Ads").AddComponent<RecordingAds>();
            Ads.InterstitialLoaded = loaded;
            Timed = TimedAdLayout.Build(UIFactory.Canvas().Transform, () => { });
            Host.Step();
        }

        /// <summary>
        /// Needs both the image and the texts, so an indicator only half shown does not count as
        /// up.
        /// </summary>
        public bool IndicatorUp => Timed.image!.Enabled && Timed.m_Texts!.ActiveSelf;
        public string Countdown => Timed.countdownText!.Value;
        /// <summary>
        /// Counts only the timed zone, since Asked holds requests for other zones too.
        /// </summary>
        public int Shown => Ads.Asked.Count(a => a is ERewardedinterstitialAdsZone.RI_TimeBased);

        public void Dispose()
        {
            Logs.Dispose();
            Host.Dispose();
            GameState.Reset();
        }
    }

    [Fact]
    public void AfterTheIntervalTheIndicatorCountsDownFromFiveThenShowsTheAdAndWaitsAFullIntervalAgain()
    {
        using var s = new TimedScene();
        // Stops at 29.5 seconds, just short of the interval; the next 0.6 seconds carry it past
        // 30.
        s.Host.RunFor(Interval - 0.5f);
        Assert.False(s.IndicatorUp);
        s.Host.RunFor(0.6f);
        Assert.True(s.IndicatorUp);
        Assert.Equal("5", s.Countdown);
        // The countdown starts once the indicator has come in.
        s.Host.RunFor(TimedAdLayout.ComeInSeconds + 1.05f);
        // About one second of the countdown has gone, so 5 has become 4; three more seconds give
        // 1, and the last 1.1 bring the ad.
        Assert.Equal("4", s.Countdown);
        s.Host.RunFor(3);
        Assert.Equal("1", s.Countdown);
        Assert.Equal(0, s.Shown);
        s.Host.RunFor(1.1f);
        Assert.Equal(1, s.Shown);
        Assert.True(s.Logs.Contains("Showing Time based interstitial"));
        Assert.False(s.IndicatorUp);
        // The new wait starts when the ad is shown, at most 1.1 seconds ago, so little of the 30
        // can be used up.
        Assert.InRange(s.Timed.timeUntilAd, Interval - 1.2f, Interval);

        // A full round is the wait, the coming in and the countdown; the half second is margin.
        s.Host.RunFor(Interval + TimedAdLayout.ComeInSeconds + TimedAdController.CountdownSeconds + 0.5f);
        Assert.Equal(2, s.Shown);
    }

    [Fact]
    public void WithNoAdLoadedTheIndicatorStaysDownAndANewIntervalStarts()
    {
        using var s = new TimedScene(loaded: false);
        s.Host.RunFor(Interval + 0.2f);
        Assert.False(s.IndicatorUp);
        Assert.InRange(s.Timed.timeUntilAd, Interval - 0.5f, Interval);
        // An ad that loads now does not bring the indicator at once; the wait already begun has to
        // run out first.
        s.Ads.InterstitialLoaded = true;
        s.Host.RunFor(Interval);
        Assert.True(s.IndicatorUp);
    }

    [Theory]
    [InlineData(10f, false)]                 // waiting
    [InlineData(Interval + 0.15f, false)]    // the indicator coming in
    [InlineData(Interval + 2.5f, false)]     // counting down
    [InlineData(Interval + 2.5f, true)]      // away while counting down, and back
    public void SwitchingWindowsAtAnyPointStartsAFullIntervalWithNoIndicator(float after, bool comeBack)
    {
        using var s = new TimedScene();
        s.Host.RunFor(after);
        s.Host.App.SetFocus(false);
        if (comeBack)
        {
            s.Host.RunFor(3);
            s.Host.App.SetFocus(true);
        }
        Assert.False(s.IndicatorUp);
        Assert.False(s.Timed.isCountingDown);
        // Compared exactly: neither the three seconds away nor the focus change may have taken
        // anything off the interval.
        Assert.Equal(Interval, s.Timed.timeUntilAd);
        // Running 29 of the 30 seconds shows that nothing of the earlier wait or countdown was
        // kept.
        s.Host.RunFor(Interval - 1);
        Assert.Equal(0, s.Shown);
        Assert.False(s.IndicatorUp);
    }

    [Fact]
    public void TheIntervalAndTheCountdownStandStillWhileAnAdOrTheRewardBoxIsOnTheScreen()
    {
        using var s = new TimedScene();
        s.Host.RunFor(10);
        s.Ads.isShowingRewardedVideo = true;
        // These 90 seconds must not count: 10 before and 19 after make 29, still short of 30, and
        // 1.5 more bring the indicator.
        s.Host.RunFor(Interval * 3);
        Assert.False(s.IndicatorUp);
        s.Ads.isShowingRewardedVideo = false;
        s.Host.RunFor(Interval - 10 - 1);
        Assert.False(s.IndicatorUp);
        s.Host.RunFor(1.5f);
        Assert.True(s.IndicatorUp);

        s.Host.RunFor(TimedAdLayout.ComeInSeconds + 1.2f);
        // The box opens about 1.2 seconds into the countdown. A whole countdown then passes
        // without an ad, and once the box is answered the remainder runs out and the ad is shown
        // once.
        s.Timed.ShowReward();
        s.Host.RunFor(TimedAdController.CountdownSeconds + 1);
        Assert.Equal(0, s.Shown);
        s.Timed.TakeFreeGold(1);
        s.Host.RunFor(TimedAdController.CountdownSeconds);
        Assert.Equal(1, s.Shown);
    }

    [Fact]
    public void ThePaidAdOffersTwentyCoinsAndTheDoubleVideoSixtyWhichReachTheStoreEvenWithoutAShop()
    {
        using var s = new TimedScene();
        s.Timed.ShowReward();
        var box = s.Timed.m_MsgBox_FreeGold!;
        Assert.True(box.ActiveSelf);
        Assert.Equal("20", box.Find("Window/WonText")!.GetComponent<Text>()!.Value);
        Assert.False(box.Find("Window/BtnGrid/Btn_DoubleReward")!.ActiveSelf);
        box.Find("Window/Btn_Claim")!.GetComponent<Button>()!.Click();
        Assert.False(box.ActiveSelf);
        // Read back from the data folder, so the coins must have been stored: 250 to begin with
        // plus 20 makes 270.
        Assert.Equal(250 + 20, Preferences.InFolder(s.Host.DataDir).GetInt("Coins"));

        s.Ads.VideoReady = true;
        s.Timed.ShowReward();
        var twice = box.Find("Window/BtnGrid/Btn_DoubleReward")!;
        Assert.True(twice.ActiveSelf);
        Assert.Equal("60", twice.Find("Text_Reward")!.GetComponent<Text>()!.Value);
        twice.GetComponent<Button>()!.Click();
        Assert.Contains(ERewardedVideoAdsZone.RV_RewardedInterstitial_Double, s.Ads.Asked);
        // The click only asks for the video; the test pays the zone itself, and that payment
        // closes the box.
        AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_RewardedInterstitial_Double);
        Assert.False(box.ActiveSelf);
        // The second offer pays 60 in place of its 20, not on top of it: 270 + 60 = 330.
        Assert.Equal(250 + 20 + 60, Preferences.InFolder(s.Host.DataDir).GetInt("Coins"));
    }
}
