/*
 * A rewarded video starts in ShowRewardVideo, which records the zone and shows the ad; network
 * events then note whether it was earned, and RewardedVideoAdRewardGiven pays or reports failure.
 * The primary network's events come through OnRewardedEvent, the mediation network's through
 * OnMediationEvent, and both end in that same method. m_RewardedAdZone acts as the lock of the
 * whole path: any value but RV_UNDEFINED means a video is still being settled. PayZoneReward turns
 * the zone into a call on the scene object that owns the reward. The timed rewarded interstitial
 * runs a similar course with its own flag and zone, and ends at TimedAdController.
 */
using System.Collections;
using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Shell;

namespace Brickwild.Ads;

// Rewarded videos on request and what they pay; the timed rewarded interstitial.
public partial class AdsManager
{
    // A mediation video has no "showing" flag of its own in the policy; this one keeps a second request out.
    bool _videoOnScreen;

    /// <summary>A primary rewarded ad is loaded, or the mediation service has a video.</summary>
    public virtual bool IsRewardedAdReady() =>
        m_Primary?.IsReady(AdFormat.Rewarded) == true || m_Mediation?.IsReady(AdFormat.Rewarded) == true;

    /// <summary>
    /// Shows a rewarded video for the zone; when it is watched to the end, the zone's reward is paid. A request
    /// while a video is on its way or on screen is ignored, so the first video pays its own zone.
    /// </summary>
    public virtual void ShowRewardVideo(ERewardedVideoAdsZone zone)
    {
        // RV_UNDEFINED marks "no video running". A video started under it would leave the lock
        // open, and RewardedVideoAdRewardGiven would return without paying.
        if (zone == ERewardedVideoAdsZone.RV_UNDEFINED) return;
        // The flags alone are not enough. When a primary video closes, isShowingRewardedVideo
        // drops at once but the payment waits for the end of the frame; a click in between would
        // replace the zone still to be paid if the zone were not checked too.
        if (isShowingRewardedVideo || _videoOnScreen || m_RewardedAdZone != ERewardedVideoAdsZone.RV_UNDEFINED)
        {
            Log.Info($"A rewarded video for {m_RewardedAdZone} is already running; the request for {zone} is ignored");
            return;
        }
        Global.LogEvent("Video_AD", "Clicked Zone", zone.ToString());
        ShowVideoLoading(true);
        // Must be set before Show, because the events that follow read it for their reports and
        // for the payment.
        m_RewardedAdZone = zone;
        if (m_Primary?.IsReady(AdFormat.Rewarded) == true)
        {
            ReportAdEvent("clicked", "rewarded video", m_Primary.Label, zone.ToString());
            // Raised before Show, so that a failure reported during that call can lower it again
            // without being overwritten.
            isShowingRewardedVideo = true;
            m_Primary.Show(AdFormat.Rewarded, zone.ToString());
        }
        else if (m_Mediation?.IsReady(AdFormat.Rewarded) == true)
        {
            ReportAdEvent("clicked", "rewarded video", m_Mediation.Label, zone.ToString());
            _videoOnScreen = true;
            m_Mediation.Show(AdFormat.Rewarded, "Main_Rewarded");
        }
        else
        {
            // Neither network has a video, so no event will follow: the loading box and the zone
            // have to be put back here.
            ShowVideoLoading(false);
            ShowVideoFailed();
            m_RewardedAdZone = ERewardedVideoAdsZone.RV_UNDEFINED;
        }
    }

    void OnRewardedEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                ReportAdEvent("loaded", "rewarded video", m_Primary!.Label, "Rewarded");
                break;
            case AdEventKind.NoFill or AdEventKind.LoadError:
                // Loads through the network directly rather than through RequestRewardedVideo, so
                // a retry sends no "request" report.
                StartRoutine(LoadAgainLater(m_Primary!, AdFormat.Rewarded));
                break;
            case AdEventKind.Shown:
                ReportAdEvent("show", "rewarded video", m_Primary!.Label, m_RewardedAdZone.ToString());
                break;
            case AdEventKind.Earned:
                // Earning alone pays nothing; the flag is read after the video has closed.
                m_CanGetReawrd = true;
                break;
            case AdEventKind.Closed:
                isShowingRewardedVideo = false;
                StartRoutine(AfterRewardedClosed());
                break;
            case AdEventKind.FailedToShow:
                // Drops the flag so that the shared routine below ends in the failure message,
                // which also releases the zone.
                m_CanGetReawrd = false;
                isShowingRewardedVideo = false;
                StartRoutine(AfterRewardedClosed());
                break;
        }
    }

    /// <summary>
    /// The wait moves the payment out of the network's event. An Earned event that comes just after
    /// Closed in the same frame still counts, because the flag is read only afterwards.
    /// </summary>
    IEnumerator AfterRewardedClosed()
    {
        yield return Wait.EndOfFrame;
        RequestRewardedVideo();
        RewardedVideoAdRewardGiven();
    }

    /// <summary>The video has closed: pay when it was watched to the end, otherwise say it failed.</summary>
    public void RewardedVideoAdRewardGiven()
    {
        // Makes the call harmless when no video is pending: a second call for the same video finds
        // the zone already cleared and pays nothing.
        if (m_RewardedAdZone == ERewardedVideoAdsZone.RV_UNDEFINED) return;
        if (m_CanGetReawrd) AfterRewardVideoWatch();
        else
        {
            ShowVideoLoading(false);
            ShowVideoFailed();
            m_RewardedAdZone = ERewardedVideoAdsZone.RV_UNDEFINED;
        }
        // Cleared on either outcome, so a reward earned by one video cannot pay for the next one
        // that is closed early.
        m_CanGetReawrd = false;
    }

    /// <summary>
    /// The zone stays set until the last step, so a ShowRewardVideo call made from within the
    /// reward is ignored instead of being mixed up with this one.
    /// </summary>
    void AfterRewardVideoWatch()
    {
        var zone = m_RewardedAdZone;
        PayZoneReward(zone);
        ReportAdEvent("reward received", "rewarded video", m_Primary?.Label ?? "", zone.ToString());
        // Two conditions stand before this ad: the game data must switch it on, and the zone's own
        // weights must then draw Show.
        if (MainController.CurrentGameData.m_ShowAppOpenedAdAfterRewardedAd) CheckAppOpenAdProbabilityAndShow(EAppOpenAdsZone.A_PostRewardVideo);
        ShowVideoLoading(false);
        m_RewardedAdZone = ERewardedVideoAdsZone.RV_UNDEFINED;
    }

    /// <summary>
    /// A live shop shows its own box; with no shop, or a destroyed one, the manager's box is used,
    /// and if that is missing too nothing appears.
    /// </summary>
    void ShowVideoLoading(bool show)
    {
        if (ShopController.m_Instance is { IsDestroyed: false } shop) shop.ShowVideoLoading(show);
        else OwnVideoLoadingBox?.SetActive(show);
    }

    void ShowVideoFailed()
    {
        if (ShopController.m_Instance is { IsDestroyed: false } shop) shop.ShowVideoFailed();
        else OwnVideoFailedBox?.SetActive(true);
    }

    /// <summary>Whether a rewarded interstitial is loaded; when none is, one is asked for.</summary>
    public virtual bool CanShowRewardedInterstitial()
    {
        // The question has a side effect: a "no" also starts a load, so asking again later can
        // give "yes".
        if (m_Primary?.IsReady(AdFormat.RewardedInterstitial) == true) return true;
        RequestRewardedInterstitial();
        return false;
    }

    public virtual void ShowRewardedInterstitialAd(ERewardedinterstitialAdsZone zone)
    {
        if (m_Primary?.IsReady(AdFormat.RewardedInterstitial) == true)
        {
            m_RewardedInterstitialZone = zone;
            Global.LogEvent("AD_Display_on_Time", "RewardedInterstitial", zone.ToString());
            isShowingRewardedInterstitialVideo = true;
            m_Primary.Show(AdFormat.RewardedInterstitial, zone.ToString());
        }
        else if (m_Mediation?.IsReady(AdFormat.Interstitial) == true)
        {
            // This replacement is a plain interstitial and pays nothing. Its events go to the
            // interstitial cases of OnMediationEvent, which never raise
            // m_CanGetInterstitialReward, so the zone is not recorded either.
            Global.LogEvent("AD_Display_on_Time", "RewardedInterstitial", zone.ToString());
            m_Mediation.Show(AdFormat.Interstitial, "Startup");
        }
        else RequestRewardedInterstitial();
    }

    void OnRewardedInterstitialEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                ReportAdEvent("loaded", "rewarded interstitial", m_Primary!.Label, "TimeBased");
                break;
            case AdEventKind.Shown:
                ReportAdEvent("show", "rewarded interstitial", m_Primary!.Label, m_RewardedInterstitialZone.ToString());
                break;
            case AdEventKind.Earned:
                // Read by AfterRewardedInterstitialClosed once the ad has closed.
                m_CanGetInterstitialReward = true;
                break;
            case AdEventKind.Closed:
                isShowingRewardedInterstitialVideo = false;
                StartRoutine(AfterRewardedInterstitialClosed());
                break;
            // The closing routine is not started, so no reward is offered.
            // CanShowRewardedInterstitial asks for a new ad when it next finds none loaded.
            case AdEventKind.FailedToShow:
                m_CanGetInterstitialReward = false;
                isShowingRewardedInterstitialVideo = false;
                break;
        }
    }

    /// <summary>
    /// As with the rewarded video, the flag is read at the end of the frame, and the next ad is
    /// requested before the reward is dealt with.
    /// </summary>
    IEnumerator AfterRewardedInterstitialClosed()
    {
        yield return Wait.EndOfFrame;
        RequestRewardedInterstitial();
        if (m_CanGetInterstitialReward)
        {
            ReportAdEvent("reward received", "rewarded interstitial", m_Primary!.Label, "TimeBased");
            if (Alive(TimedAdController.Instance) is { } timed) timed.ShowReward();
            else Log.Warning("The timed ad has paid but its controller is gone; nothing is offered");
        }
        else Log.Info("Failed to get reward");
        // Reset whether or not the reward was offered, so a missing controller does not carry the
        // reward over to the next ad.
        m_CanGetInterstitialReward = false;
        m_RewardedInterstitialZone = ERewardedinterstitialAdsZone.RI_UNDEFINED;
    }

    /// <summary>
    /// The static instance fields can still point at a component that has been destroyed, and a
    /// plain null check would let it through. This turns such an owner into null, so patterns and
    /// ?. work on the result.
    /// </summary>
    static T? Alive<T>(T? owner) where T : Component => owner is { IsDestroyed: false } ? owner : null;

    /// <summary>
    /// Pays what a video watched to the end in the zone earns, into the owner of that reward. An owner that is not in
    /// the running scene (the scene changed while the video ran) is logged and pays nothing; false then.
    /// </summary>
    public static bool PayZoneReward(ERewardedVideoAdsZone zone)
    {
        // The call is chosen first and made later, so null covers both a zone without a reward and
        // an owner that is gone. RV_DailyGift_Double, for example, gives ClaimDailyReward(3) while
        // DailyQuests is alive and null after it is destroyed. The wheel needs two live objects,
        // DailyQuests and the wheel it holds. The three chest kinds share one call that is not
        // told the zone, so TreasureController has to know which chest is meant.
        Action? pay = zone switch
        {
            ERewardedVideoAdsZone.RV_GoldGift_Double => Alive(DailyQuests.m_Instance) is { } d ? () => d.GetFreeGiftRerawd(3) : null,
            ERewardedVideoAdsZone.RV_Shop_FreeGold => Alive(ShopController.m_Instance) is { } s ? s.ShowReward : null,
            ERewardedVideoAdsZone.RV_Shop_FreeGold_Double => Alive(ShopController.m_Instance) is { } s ? () => s.TakeFreeGold(3) : null,
            ERewardedVideoAdsZone.RV_DailyGift_Double => Alive(DailyQuests.m_Instance) is { } d ? () => d.ClaimDailyReward(3) : null,
            ERewardedVideoAdsZone.RV_MainMenu_WOF => Alive(Alive(DailyQuests.m_Instance)?.m_WheelOfFortune) is { } w ? w.TurnWheel : null,
            ERewardedVideoAdsZone.RV_ChestBronze_Open or ERewardedVideoAdsZone.RV_ChestSilver_Open or ERewardedVideoAdsZone.RV_ChestGold_Open =>
                Alive(TreasureController.m_Instance) is { } t ? t.ShowTreasureDoubleMenu : null,
            ERewardedVideoAdsZone.RV_ChestBronze_Double or ERewardedVideoAdsZone.RV_ChestSilver_Double or ERewardedVideoAdsZone.RV_ChestGold_Double =>
                Alive(TreasureController.m_Instance) is { } t ? t.ShowFinalRewardMenu : null,
            ERewardedVideoAdsZone.RV_Minigame_Chests_Double => Alive(ChestGameManager.m_Instance) is { } c ? () => c.GetChestGameReward(3) : null,
            ERewardedVideoAdsZone.RV_IAP_PauseAds => Alive(PauseAdsWithVideosManager.m_Instance) is { } p ? p.UpdateVideoCountForAds : null,
            ERewardedVideoAdsZone.RV_IAP_SkipSeasonLevel =>
                Alive(SkipSeasonLevelesWithVideosManager.m_Instance) is { } k ? k.UpdateVideoCountForSkipLevel : null,
            ERewardedVideoAdsZone.RV_RewardedInterstitial_Double => Alive(TimedAdController.Instance) is { } ta ? () => ta.TakeFreeGold(3) : null,
            _ => null,
        };
        if (pay == null)
        {
            Log.Warning($"The video of {zone} was watched, but its reward's owner is not in this scene any more; nothing is paid");
            return false;
        }
        // True means that the owner was found and called; what the owner then did is not checked.
        pay();
        return true;
    }
}
