using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Shell;

namespace Brickwild.Ads;

// Interstitials and app-open ads, shown by chance per zone behind the global gate; the banner.
public partial class AdsManager
{
    bool _bannerWanted = true;
    readonly HashSet<object> _bannerHolders = new();

    /// <summary>
    /// Keeps the banner off the screen while <paramref name="holder"/> asks it (the menu's start-up pop-ups taking
    /// their turns, the shop's menu whose tabs lie under it), and puts it back, when it is wanted, once nothing does.
    /// </summary>
    public void HoldBanner(object holder, bool hold)
    {
        if (!(hold ? _bannerHolders.Add(holder) : _bannerHolders.Remove(holder))) return;
        ApplyBanner();
    }

    public bool IsBannerHeld => _bannerHolders.Count > 0;

    /// <summary>The zone's weight list, or none for a zone that shows nothing.</summary>
    public static List<WeightedProbabilityInfo>? Weights(EInterstitialAdsZone zone)
    {
        var d = MainController.CurrentGameData;
        return zone switch
        {
            EInterstitialAdsZone.I_MainMenu_DailyGifts => d.m_AdWeight_Interstitial_MainMenu_DailyGifts,
            EInterstitialAdsZone.I_MainMenu_Shop => d.m_AdWeight_Interstitial_MainMenu_Shop,
            EInterstitialAdsZone.I_MainMenu_Settings => d.m_AdWeight_Interstitial_MainMenu_Settings,
            EInterstitialAdsZone.I_MainMenu_Season => d.m_AdWeight_Interstitial_MainMenu_Season,
            EInterstitialAdsZone.I_Game_DailyGifts => d.m_AdWeight_Interstitial_Game_DailyGifts,
            EInterstitialAdsZone.I_Game_Shop => d.m_AdWeight_Interstitial_Game_Shop,
            EInterstitialAdsZone.I_Game_Checkpoints => d.m_AdWeight_Interstitial_Game_Checkpoints,
            _ => null,
        };
    }

    public static List<WeightedProbabilityInfo>? Weights(EAppOpenAdsZone zone)
    {
        var d = MainController.CurrentGameData;
        return zone switch
        {
            EAppOpenAdsZone.A_FromBackground => d.m_AdWeight_AppOpenAd_FromBackground,
            EAppOpenAdsZone.A_LevelChange => d.m_AdWeight_AppOpenAd_LevelChange,
            EAppOpenAdsZone.A_PostRewardVideo => d.m_AdWeight_AppOpenAd_LevelPostReward,
            _ => null,
        };
    }

    /// <summary>Shows an interstitial by the zone's chance.</summary>
    public virtual void CheckInterstitialProbabilityAndShow(EInterstitialAdsZone AdZone)
    {
        m_InterstitialAdZone = AdZone;
        if (Weights(AdZone) is not { } weights) return;
        if (Global.GetProbability(weights) != (int)EAdProbability.Show) return;
        Global.LogEvent("AD_Display_on_Button", "Interstitial", AdZone.ToString());
        ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        if (BannerAds.HasShownInScene || !CanShowAdsGlobal()) return;
        if (m_Primary?.IsReady(AdFormat.Interstitial) == true) m_Primary.Show(AdFormat.Interstitial, m_InterstitialAdZone.ToString());
        else if (m_Mediation?.IsReady(AdFormat.Interstitial) == true)
        {
            m_Mediation.Show(AdFormat.Interstitial, "Startup");
            RequestInterstitial();
        }
        else RequestInterstitial();
    }

    /// <summary>Shows an app-open ad by the zone's chance.</summary>
    public virtual void CheckAppOpenAdProbabilityAndShow(EAppOpenAdsZone AdZone)
    {
        if (MainController.Instance == null)
        {
            Log.Warning("MainController is null when trying to show AppOpenAd");
            return;
        }
        m_AppOpenAdZone = AdZone;
        if (Weights(AdZone) is not { } weights) return;
        if (Global.GetProbability(weights) == (int)EAdProbability.Show) ShowAppOpenAdIfAvailable();
    }

    /// <summary>A loaded app-open ad younger than four hours, on the monotonic clock and on the economy clock alike.</summary>
    public bool IsAppOpenAdAvailable =>
        m_Primary?.IsReady(AdFormat.AppOpen) == true
        && EconomyClock.Monotonic.GetElapsedTime(_appOpenLoadedAt) < APPOPEN_TIMEOUT
        && !EconomyClock.HasPassed(m_AppOpenAdExpireTime);

    public virtual void ShowAppOpenAdIfAvailable()
    {
        if (!CanShowAdsGlobal()) return;
        bool available = IsAppOpenAdAvailable;
        if (!available && m_Mediation?.IsReady(AdFormat.Interstitial) == true)
        {
            m_Mediation.Show(AdFormat.Interstitial, "Startup");
            RequestAppOpenAd();
            return;
        }
        if (!available || isShowingAppOpenAd)
        {
            Log.Info("APP OPEN AD NOT READY");
            RequestAppOpenAd();
            return;
        }
        if (BannerAds.HasShownInScene) return;
        ShowBanner(false);
        m_Primary!.Show(AdFormat.AppOpen, m_AppOpenAdZone.ToString());
    }

    /// <summary>Shows or hides the banner ad.</summary>
    public virtual void ShowBanner(bool show)
    {
        _bannerWanted = show;
        ApplyBanner();
    }

    void ApplyBanner()
    {
        if (!_bannerWanted || IsBannerHeld)
        {
            m_Primary?.HideBanner();
            m_Mediation?.HideBanner();
            return;
        }
        if (m_PrimaryBannerShown) m_Primary?.Show(AdFormat.Banner, "Banner");
        else if (_primaryBannerFailed) m_Mediation?.Show(AdFormat.Banner, "Banner");
    }
}
