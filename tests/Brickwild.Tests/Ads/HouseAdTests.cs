/*
 * Plays rewarded and interstitial house ads through the ads manager and checks when they pay, when
 * they may close and when the networks may start. AdsFixture owns the host; a test steps it until
 * an ad is ready, shows the ad, then works the HouseAdPanel by key or direct call. The manager's
 * reports arrive over later frames, so each check waits for its report first.
 */
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;

namespace Brickwild.Tests.Ads;

/// <summary>The real house networks with the game's own pictures (no live server), answering at once.</summary>
public class HouseAdTests
{
    static AdsFixture Instant(bool consented = true) =>
        new(houseNetworks: true, consented: consented, prefs: () => AdNetworks.Mode = AdsMode.Instant);

    /// <summary>
    /// Skips destroyed panels, so a closed ad is not mistaken for the one on the screen.
    /// </summary>
    static HouseAdPanel? Panel() => SceneObject.FindComponents<HouseAdPanel>().FirstOrDefault(p => !p.IsDestroyed);

    [Fact]
    public void ARewardedHouseAdPaysOnlyWhenWatchedToTheEnd()
    {
        using var f = Instant();
        var treasures = f.Treasures();
        f.StepUntil(() => f.Ads.IsRewardedAdReady(), "a rewarded house ad");

        // Closed early: the video-failed box, nothing paid.
        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_ChestBronze_Open);
        f.StepUntil(() => Panel() != null, "the ad panel");
        Assert.StartsWith("Reward in ", Panel()!.CountdownText);
        Panel()!.Close();
        // The zone going back to RV_UNDEFINED marks the end of this show; checking for payment
        // earlier would prove nothing.
        f.StepUntil(() => f.Ads.m_RewardedAdZone == ERewardedVideoAdsZone.RV_UNDEFINED, "the early close");
        Assert.Empty(treasures.Calls);
        Assert.True(f.Ads.OwnVideoFailedBox!.ActiveSelf);

        // Watched to the end (Return finishes it in this mode), then closed: paid once.
        f.StepUntil(() => f.Ads.IsRewardedAdReady(), "the next rewarded house ad");
        f.Ads.ShowRewardVideo(ERewardedVideoAdsZone.RV_ChestBronze_Open);
        f.StepUntil(() => Panel() != null, "the ad panel");
        // Press and release each get a frame of their own, so the key is seen to go down and come
        // up.
        f.Host.Input.PressKey(Key.Return);
        f.Host.Step();
        f.Host.Input.ReleaseKey(Key.Return);
        f.Host.Step();
        Assert.Equal("Reward earned", Panel()!.CountdownText);
        Panel()!.Close();
        f.StepUntil(() => treasures.Calls.Count > 0, "the reward");
        // Three more frames give a second payment the chance to turn up before the list is
        // compared.
        f.Host.Step(3);
        Assert.Equal(["open"], treasures.Calls);
        Assert.False(f.Ads.OwnVideoLoadingBox!.ActiveSelf);
    }

    [Fact]
    public void AnInterstitialCannotBeClosedBeforeItsCountdownRunsOut()
    {
        using var f = Instant();
        f.StepUntil(() => f.Ads.m_Primary!.IsReady(AdFormat.Interstitial), "an interstitial");
        f.Ads.m_Primary!.Show(AdFormat.Interstitial, "I_Game_Shop");
        f.Host.Step();
        var panel = Panel()!;
        Assert.StartsWith("Close in ", panel.CountdownText);
        f.Host.Input.PressKey(Key.Escape);
        f.Host.Step();
        Assert.False(panel.IsDestroyed);
        // Released here so that the later Escape is a new press and not the same one still held.
        f.Host.Input.ReleaseKey(Key.Escape);
        // Ends the countdown but leaves the panel open; closing is still up to the player.
        panel.Finish();
        f.StepUntil(() => f.Ads.isShowingInterstitial, "the interstitial's shown report");
        f.Host.Input.PressKey(Key.Escape);
        f.Host.Step();
        Assert.True(panel.IsDestroyed);
        f.StepUntil(() => !f.Ads.isShowingInterstitial, "the interstitial's closed report");
    }

    [Fact]
    public void NoNetworkStartsBeforeTheConsentFormIsAnsweredAndTheAnswerIsAskedOnce()
    {
        // Both fixtures use this folder, so the answer stored under the first is there for the
        // second.
        string dir = Directory.CreateTempSubdirectory("ads-consent-").FullName;
        try
        {
            // This block disposes the first host before another opens the same folder.
            using (var f = new AdsFixture(houseNetworks: true, consented: false, dataDir: dir))
            {
                f.Host.Step(5);
                var dialog = SceneObject.FindComponents<ConsentDialog>().Single();
                Assert.False(f.Ads.IsRewardedAdReady());
                Assert.False(f.Log.Contains("Ads: the primary network is ready"));
                // The most limited consent is an answer as well, and the primary network starts
                // after it.
                dialog.Answer(LocalConsentService.BasicOnly);
                f.StepUntil(() => f.Log.Contains("Ads: the primary network is ready"), "the primary network");
                Assert.Equal(LocalConsentService.BasicOnly, Prefs.GetInt(AdNetworks.ConsentKey));
            }
            // Still set to not consented, so only the stored answer can keep the dialog away. It
            // is disposed at the end of the try block, before finally deletes its folder.
            using var again = new AdsFixture(houseNetworks: true, consented: false, dataDir: dir);
            again.Host.Step(5);
            Assert.Empty(SceneObject.FindComponents<ConsentDialog>());
            again.StepUntil(() => again.Log.Contains("Ads: the primary network is ready"), "the primary network");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
