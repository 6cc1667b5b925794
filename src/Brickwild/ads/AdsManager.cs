using System.Collections;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Ads;

/// <summary>
/// The ad policy: which ad shows when, and what a watched rewarded video pays. One manager lives for the whole run,
/// on an object named "AdsManager" that survives scene loads; the main menu makes it at start-up.
/// </summary>
public partial class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    public static AdsManager? instance;

    /// <summary>Start-up grace period in seconds: no interstitial or app-open ad before it has passed.</summary>
    public static int m_CurrentAdDelay = 180;

    public ERewardedVideoAdsZone m_RewardedAdZone = ERewardedVideoAdsZone.RV_UNDEFINED;
    public EInterstitialAdsZone m_InterstitialAdZone = EInterstitialAdsZone.I_UNDEFINED;
    public EAppOpenAdsZone m_AppOpenAdZone = EAppOpenAdsZone.A_UNDEFINED;
    public ERewardedinterstitialAdsZone m_RewardedInterstitialZone = ERewardedinterstitialAdsZone.RI_UNDEFINED;
    public bool m_CanGetReawrd;
    public bool m_CanGetInterstitialReward;
    /// <summary>When the manager started (UTC); the grace period itself is measured on the monotonic clock.</summary>
    public DateTime m_StartupTime;
    public bool isShowingAppOpenAd, isShowingInterstitial, isShowingRewardedVideo, isShowingRewardedInterstitialVideo;
    /// <summary>The primary network's banner is loaded and shown.</summary>
    public bool m_PrimaryBannerShown;
    public static readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    public DateTime m_AppOpenAdExpireTime;

    /// <summary>The networks and the consent form; set before the object is activated, or the house networks are used.</summary>
    public IAdService? m_Primary, m_Mediation;
    public IConsentService? m_Consent;
    public HouseAdCatalogue? m_Creatives;

    long _startTimestamp;
    Application _app = null!;

    /// <summary>The boxes used when the scene's shop has none of its own.</summary>
    public SceneObject? OwnVideoLoadingBox { get; private set; }
    public SceneObject? OwnVideoFailedBox { get; private set; }

    /// <summary>The running manager, made with the house networks on first use.</summary>
    public static AdsManager Ensure()
    {
        if (instance is { IsDestroyed: false } running)
        {
            running.AskConsentIfPending();
            return running;
        }
        var o = new SceneObject(ObjectName);
        o.SetActive(false);
        var manager = o.AddComponent<AdsManager>();
        o.SetActive(true);
        return manager;
    }

    protected override void OnCreated()
    {
        if (instance is { IsDestroyed: false } other && other != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
        SceneObject.Name = ObjectName;
        _app = Application.Current;
        if (m_Primary == null || m_Mediation == null) UseHouseNetworks();
        BuildOverlay();

        m_Consent ??= new LocalConsentService(AdNetworks.ConsentKey);
        m_Consent.RequestConsentInfoUpdate(false, OnConsentInfoUpdated);
        m_Primary!.EventsOnMainThread = true;
        m_Primary.Event += e => OnMain(() => OnPrimaryEvent(e));
        m_Mediation!.Event += e => OnMain(() => OnMediationEvent(e));
        m_StartupTime = EconomyClock.UtcNow;
        _startTimestamp = EconomyClock.Monotonic.GetTimestamp();
        SetAdDelay(Global.m_StartupCount);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    void UseHouseNetworks()
    {
        m_Creatives ??= new HouseAdCatalogue();
        // The networks draw from their own random source: taking from the game's would change the worlds that
        // --random-seed makes.
        var primary = new HouseAdService(AdNetworks.PrimaryLabel, AdNetworks.ForMode(AdNetworks.PrimaryDefaults), m_Creatives) { OpenLink = Browser.Open };
        var mediation = new HouseAdService(AdNetworks.MediationLabel, AdNetworks.ForMode(AdNetworks.MediationDefaults), m_Creatives) { OpenLink = Browser.Open };
        m_Primary ??= primary;
        m_Mediation ??= mediation;
    }

    void BuildOverlay()
    {
        var overlay = UIFactory.Canvas("AdsOverlay");
        overlay.GetComponent<Canvas>()!.SortOrder = HouseAdPanel.SortOrder - 50;
        overlay.Transform.SetParent(Transform, false);
        OwnVideoLoadingBox = VideoBoxes.BuildLoading(overlay.Transform);
        OwnVideoFailedBox = VideoBoxes.BuildFailed(overlay.Transform);
    }

    // Networks report on their own threads; every change of policy state happens on the main thread.
    void OnMain(Action handle)
    {
        if (_app.IsMainThread) handle();
        else _app.PostToMainThread(() => { if (!IsDestroyed) handle(); });
    }

    /// <summary>The grace period for this start: the menu has counted the start already, so a first run reads 1.</summary>
    public static void SetAdDelay(int startupCount)
    {
        var data = MainController.CurrentGameData;
        m_CurrentAdDelay = startupCount switch
        {
            <= 0 => data.m_AfterInstallAdDelay,
            1 => data.m_SecondStartupAdDelay,
            2 => data.m_MoreStartupsAdDelay,
            _ => 1,
        };
    }

    /// <summary>A full-screen ad or a video box is up: the view lets go of the mouse meanwhile.</summary>
    public static bool IsAdOnScreen => instance is { IsDestroyed: false } m
        && (m.isShowingAppOpenAd || m.isShowingInterstitial || m.isShowingRewardedVideo || m.isShowingRewardedInterstitialVideo
            || m._videoOnScreen || m.OwnVideoLoadingBox?.ActiveSelf == true || m.OwnVideoFailedBox?.ActiveSelf == true);

    /// <summary>Seconds since the manager started, on the monotonic clock: a changed wall clock neither shortens nor stretches it.</summary>
    public double SecondsSinceStart => EconomyClock.Monotonic.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>Interstitial and app-open ads may show: the grace period is over and no ad pause is in force.</summary>
    public bool CanShowAdsGlobal() => SecondsSinceStart >= m_CurrentAdDelay && !PauseAdsWithVideosManager.IsPauseInForce();

    // Consent comes first: no network starts before the form is answered.
    void OnConsentInfoUpdated(string? error)
    {
        _consentInfoPending = false;
        if (error != null)
        {
            Log.Error("Ad consent information could not be read: " + error);
            return;
        }
        if (AdNetworks.Mode == AdsMode.Instant)
        {
            StartNetworks();
            return;
        }
        _consentInfoRead = true;
        AskConsentIfPending();
    }

    bool _consentInfoRead, _consentInfoPending = true, _consentFormOpen;

    /// <summary>
    /// The consent card is up, or may still come up in this start: the menu holds its other pop-ups meanwhile, as
    /// the card is asked first.
    /// </summary>
    public bool IsAskingConsent => !_networksStarted
        && (_consentInfoPending || (_consentFormOpen && (m_Consent is not LocalConsentService local || local.Dialog != null)));

    // The form is asked in the main menu; it goes with the scene, so each new menu asks again until it is answered.
    void AskConsentIfPending()
    {
        if (!_consentInfoRead || _networksStarted || m_Consent == null) return;
        if (m_Consent.IsConsentFormRequired && SceneManager.ActiveSceneIndex != 0) return;
        _consentFormOpen = m_Consent.IsConsentFormRequired;
        m_Consent.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed);
    }

    void OnConsentFormDismissed(string? error)
    {
        _consentFormOpen = false;
        if (error != null)
        {
            Log.Error("The ad consent form failed: " + error);
            return;
        }
        if (m_Consent!.CanRequestAds) StartNetworks();
    }

    bool _networksStarted;

    void StartNetworks()
    {
        if (_networksStarted) return;
        _networksStarted = true;
        StartRoutine(StartNetworksRoutine());
    }

    // The served fill settings first, so the first requests already follow them.
    IEnumerator StartNetworksRoutine()
    {
        if (m_Creatives is { } catalogue)
        {
            StartRoutine(catalogue.Fetch());
            yield return StartRoutine(FetchFillSettings());
        }
        m_Mediation!.Initialize();
        m_Primary!.Initialize();
    }

    // The desktop's "background": the window minimised and restored.
    protected override void OnPause(bool paused)
    {
        Log.Info("App State is " + (paused ? "Background" : "Foreground"));
        m_Mediation?.SetPaused(paused);
        if (paused || Global.bIsTakingScreenshot || isShowingInterstitial || isShowingRewardedInterstitialVideo) return;
        CheckAppOpenAdProbabilityAndShow(EAppOpenAdsZone.A_FromBackground);
    }

    /// <summary>Reports an ad event to analytics while the live settings report a connection.</summary>
    void ReportAdEvent(string action, string adType, string network, string placement)
    {
        if (MainController.Instance?.IsLoggingEnabled() != true) return;
        Global.LogEvent("AD_" + action, adType + " " + network, placement);
    }
}
