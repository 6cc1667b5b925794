/*
 * Once the primary network reports that it is initialized, LoadAll asks it for each ad format, and
 * from then on the networks' events drive the work. OnPrimaryEvent logs load results and passes
 * the event to the handler of its format, while OnMediationEvent answers for the second network in
 * one switch. The handlers keep the flags and zones that the showing code of this class reads, so
 * a missed reset there blocks or misplaces a later ad. Failed rewarded loads, and the mediation
 * network's failed loads, are repeated through LoadAgainLater. FetchFillSettings is a separate
 * routine that swaps in the served fill settings.
 */
using System.Collections;
using Brickwild.Platform;
using Brickwild.Platform.Net;
using Brickwild.Platform.Services;
using Brickwild.Shell;

namespace Brickwild.Ads;

// Loading every format and following what the networks report about it.
public partial class AdsManager
{
    /// <summary>
    /// A raw timestamp of the monotonic clock, meaningful only through GetElapsedTime on that same
    /// clock.
    /// </summary>
    long _appOpenLoadedAt;
    /// <summary>
    /// Kept apart from m_PrimaryBannerShown because "not answered yet" is a third state: while both
    /// are false, ApplyBanner shows neither network's banner.
    /// </summary>
    bool _primaryBannerFailed;
    /// <summary>Seconds before a rewarded ad that failed to load is asked for again.</summary>
    public const float RewardedRetrySeconds = 20;

    /// <summary>
    /// Each request below does nothing unless _networksStarted is set, so that flag must be up
    /// before the primary network's Initialized event is handled.
    /// </summary>
    void LoadAll()
    {
        Log.Info("Ads: the primary network is ready");
        RequestAppOpenAd();
        RequestBanner();
        RequestInterstitial();
        RequestRewardedVideo();
        RequestRewardedInterstitial();
    }

    /// <summary>
    /// A load that finds nothing starts no timed retry for this format; ShowAppOpenAdIfAvailable
    /// asks again when it finds no usable ad.
    /// </summary>
    public void RequestAppOpenAd() => Request(AdFormat.AppOpen, "app-open", "AppOpenAd");
    public void RequestBanner() => Request(AdFormat.Banner, "banner", "Banner");
    /// <summary>
    /// Goes straight to Load, so unlike the other formats it sends no "request" report.
    /// </summary>
    public void RequestInterstitial()
    {
        if (_networksStarted) m_Primary?.Load(AdFormat.Interstitial);
    }

    public virtual void RequestRewardedVideo() => Request(AdFormat.Rewarded, "rewarded video", "Rewarded");

    public void RequestRewardedInterstitial() => Request(AdFormat.RewardedInterstitial, "rewarded interstitial", "TimeBased");

    /// <summary>
    /// Callers need no check of their own: without a primary network, or before the networks have
    /// started, this neither reports nor loads. The placement goes into the report only; Load is
    /// given just the format.
    /// </summary>
    void Request(AdFormat format, string type, string placement)
    {
        if (m_Primary == null || !_networksStarted) return;
        ReportAdEvent("request", type, m_Primary.Label, placement);
        m_Primary.Load(format);
    }

    // What the load logs say for each format: error, no ad, loaded.
    static (string Error, string None, string Loaded)? LoadLines(AdFormat format) => format switch
    {
        AdFormat.AppOpen => ("App open ad failed to load with error: ", "App open ad failed to load.", "App open ad loaded."),
        AdFormat.Interstitial => ("Interstitial ad failed to load with error: ", "Interstitial ad failed to load.", "Interstitial ad loaded."),
        AdFormat.Rewarded => ("Rewarded ad failed to load with error: ", "Rewarded ad failed to load.", "Rewarded ad loaded."),
        AdFormat.RewardedInterstitial => ("Rewarded intersitial ad failed to load with error: ", "Rewarded intersitial ad failed to load.", "Rewarded interstitial ad loaded."),
        _ => null,
    };

    /// <summary>
    /// Initialized concerns the whole network, so it is answered before the event's format is
    /// looked at.
    /// </summary>
    void OnPrimaryEvent(AdEvent e)
    {
        if (e.Kind == AdEventKind.Initialized)
        {
            LoadAll();
            return;
        }
        // LoadLines gives null for the banner, so banner loads are not logged here. For the other
        // formats the log line comes first and the handler below still gets the same event.
        if (LoadLines(e.Format) is { } lines)
        {
            switch (e.Kind)
            {
                case AdEventKind.LoadError: Log.Warning(lines.Error + e.Message); break;
                case AdEventKind.NoFill: Log.Info(lines.None); break;
                case AdEventKind.Loaded: Log.Info(lines.Loaded); break;
            }
        }
        switch (e.Format)
        {
            case AdFormat.AppOpen: OnAppOpenEvent(e); break;
            case AdFormat.Banner: OnPrimaryBannerEvent(e); break;
            case AdFormat.Interstitial: OnInterstitialEvent(e); break;
            case AdFormat.Rewarded: OnRewardedEvent(e); break;
            case AdFormat.RewardedInterstitial: OnRewardedInterstitialEvent(e); break;
        }
    }

    void OnAppOpenEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                // The age is kept on two clocks, and IsAppOpenAdAvailable needs both to agree.
                // With the timeout of four hours, an ad loaded at 10:00 is refused from 14:00 on
                // the economy clock, or once four hours have elapsed on the monotonic one,
                // whichever comes first.
                m_AppOpenAdExpireTime = EconomyClock.UtcNow + APPOPEN_TIMEOUT;
                _appOpenLoadedAt = EconomyClock.Monotonic.GetTimestamp();
                ReportAdEvent("loaded", "app-open", m_Primary!.Label, "AppOpenAd");
                break;
            case AdEventKind.Shown:
                isShowingAppOpenAd = true;
                ReportAdEvent("show", "app-open", m_Primary!.Label, m_AppOpenAdZone.ToString());
                break;
            case AdEventKind.Closed:
                Log.Info("Closed app open ad");
                isShowingAppOpenAd = false;
                RequestAppOpenAd();
                // ShowAppOpenAdIfAvailable took the banner down with ShowBanner(false) before
                // showing the ad. Closed and FailedToShow must both undo that, or the banner would
                // stay unwanted.
                ShowBanner(true);
                break;
            case AdEventKind.FailedToShow:
                Log.Warning($"Failed to present the ad (reason: {e.Message})");
                isShowingAppOpenAd = false;
                RequestAppOpenAd();
                ShowBanner(true);
                break;
        }
    }

    void OnPrimaryBannerEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                // Set even while the banner is held, so it means "loaded and preferred" rather
                // than "on screen". When the last holder lets go, ApplyBanner reads it and shows
                // this banner.
                m_PrimaryBannerShown = true;
                _primaryBannerFailed = false;
                m_Mediation?.HideBanner();
                if (IsBannerHeld) break;
                m_Primary!.Show(AdFormat.Banner, "Banner");
                ReportAdEvent("show", "banner", m_Primary.Label, "Banner");
                break;
            case AdEventKind.NoFill or AdEventKind.LoadError:
                m_PrimaryBannerShown = false;
                _primaryBannerFailed = true;
                // If the mediation banner loads only after this failure, its own Loaded event
                // shows it, so the two answers may come in either order.
                if (!IsBannerHeld) m_Mediation?.Show(AdFormat.Banner, "Banner");
                break;
        }
    }

    void OnInterstitialEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Shown:
                isShowingInterstitial = true;
                ReportAdEvent("show", "interstitial", m_Primary!.Label, m_InterstitialAdZone.ToString());
                break;
            // No new load is asked for here; ShowInterstitial does that when it finds the primary
            // network without a ready ad.
            case AdEventKind.FailedToShow:
                isShowingInterstitial = false;
                break;
            case AdEventKind.Closed:
                isShowingInterstitial = false;
                RequestInterstitial();
                break;
        }
    }

    void OnMediationEvent(AdEvent e)
    {
        switch (e.Format, e.Kind)
        {
            case (_, AdEventKind.Initialized):
                // The mediation service fills in: its banner and interstitial are kept loaded.
                m_Mediation!.Load(AdFormat.Banner);
                m_Mediation.Load(AdFormat.Interstitial);
                // Rewarded videos are kept loaded too, since ShowRewardVideo turns to this network
                // when the primary has none.
                m_Mediation.Load(AdFormat.Rewarded);
                break;
            case (AdFormat.Banner, AdEventKind.Loaded):
                // The primary banner wins whenever it is loaded. If the primary has not answered
                // yet, neither branch applies and OnPrimaryBannerEvent settles the matter later.
                if (m_PrimaryBannerShown) m_Mediation!.HideBanner();
                else if (_primaryBannerFailed && _bannerWanted && !IsBannerHeld)
                {
                    m_Mediation!.Show(AdFormat.Banner, "Banner");
                    ReportAdEvent("show", "banner", m_Mediation.Label, "Banner");
                }
                break;
            case (AdFormat.Banner, AdEventKind.NoFill or AdEventKind.LoadError):
                // If the repeated load fails as well, its event lands here again, so the tries go
                // on until one succeeds.
                StartRoutine(LoadAgainLater(m_Mediation!, AdFormat.Banner));
                break;
            case (AdFormat.Interstitial, AdEventKind.Shown):
                isShowingInterstitial = true;
                break;
            case (AdFormat.Interstitial, AdEventKind.Closed or AdEventKind.FailedToShow):
                isShowingInterstitial = false;
                ReportAdEvent("show", "interstitial", m_Mediation!.Label, m_InterstitialAdZone.ToString());
                // This interstitial also fills in for the app-open ad and the timed rewarded
                // interstitial, so it is loaded again as soon as one has ended.
                m_Mediation.Load(AdFormat.Interstitial);
                break;
            case (AdFormat.Interstitial, AdEventKind.NoFill or AdEventKind.LoadError):
                StartRoutine(LoadAgainLater(m_Mediation!, AdFormat.Interstitial));
                break;
            case (AdFormat.Rewarded, AdEventKind.Earned):
                // Only noted here; the payment waits for Closed, where RewardedVideoAdRewardGiven
                // reads the flag and clears it.
                m_CanGetReawrd = true;
                ReportAdEvent("show", "rewarded video", m_Mediation!.Label, m_RewardedAdZone.ToString());
                break;
            case (AdFormat.Rewarded, AdEventKind.Closed):
                _videoOnScreen = false;
                m_Mediation!.Load(AdFormat.Rewarded);
                // Pays within the event itself, without the wait for the end of the frame that the
                // primary network's path has, so Earned must have arrived before Closed.
                RewardedVideoAdRewardGiven();
                break;
            case (AdFormat.Rewarded, AdEventKind.FailedToShow):
                _videoOnScreen = false;
                // With the flag down, the call below takes its failure branch, which closes the
                // loading box and frees m_RewardedAdZone. Without that call ShowRewardVideo would
                // ignore all later requests.
                m_CanGetReawrd = false;
                RewardedVideoAdRewardGiven();
                break;
            case (AdFormat.Rewarded, AdEventKind.NoFill or AdEventKind.LoadError):
                StartRoutine(LoadAgainLater(m_Mediation!, AdFormat.Rewarded));
                break;
        }
    }

    // A failed load is tried again after a while rather than at once, so a network that has nothing is not hammered.
    IEnumerator LoadAgainLater(IAdService network, AdFormat format)
    {
        // The wait is 20 seconds in Normal mode and 1 second in Instant and NoFill.
        yield return Wait.RealSeconds(AdNetworks.Mode == AdsMode.Normal ? RewardedRetrySeconds : 1);
        network.Load(format);
    }

    /// <summary>Frame routine: the fill, latency and failure rates the live server sets for both networks.</summary>
    IEnumerator FetchFillSettings()
    {
        // Instant and NoFill override the served rates for the run, so fetching them here would
        // undo the override.
        if (AdNetworks.Mode != AdsMode.Normal) yield break;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The stopwatch bounds the wait, so a live server that never settles cannot hold this
        // routine for good. If there is no address afterwards, the networks keep the settings they
        // have.
        yield return Wait.Until(() => LiveServer.IsSettled || waited.Elapsed > WebRequest.Timeout);
        if (LiveServer.Address == null) yield break;
        var www = WebRequest.Get(MainController.API_URL + HouseAdCatalogue.SettingsPath).Send();
        yield return www;
        www.Dispose();
        if (www.Error != null)
        {
            Log.Warning($"Ad settings did not arrive ({www.Error}); the built-in ones stay");
            yield break;
        }
        var (primary, mediation) = HouseAdCatalogue.ReadSettings(www.Text);
        // Only a HouseAdService takes these settings; a network of another type, or a missing one,
        // is passed over.
        if (m_Primary is HouseAdService p) p.Settings = primary;
        if (m_Mediation is HouseAdService m) m.Settings = mediation;
        Log.Info($"Ad settings from the live server: primary fill {primary.FillRate:0.##}, mediation fill {mediation.FillRate:0.##}");
    }
}
