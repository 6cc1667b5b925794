using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Platform;

namespace Brickwild.Ads;

/// <summary>
/// The ad policy: which ad shows when, and what a watched rewarded video pays. Not built yet beyond its calls and
/// its pay table: no ad is ever shown and no video is ever ready.
/// </summary>
public class AdsManager : Component
{
    public static AdsManager? instance;

    public ERewardedVideoAdsZone m_RewardedAdZone = ERewardedVideoAdsZone.RV_UNDEFINED;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows or hides the banner ad.</summary>
    public virtual void ShowBanner(bool show)
    {
    }

    /// <summary>Shows an app-open ad by the zone's chance.</summary>
    public virtual void CheckAppOpenAdProbabilityAndShow(EAppOpenAdsZone AdZone)
    {
    }

    public virtual void ShowAppOpenAdIfAvailable()
    {
    }

    /// <summary>Shows an interstitial by the zone's chance.</summary>
    public virtual void CheckInterstitialProbabilityAndShow(EInterstitialAdsZone AdZone)
    {
    }

    /// <summary>Whether a rewarded video could be shown now.</summary>
    public virtual bool IsRewardedAdReady() => false;

    public virtual void RequestRewardedVideo()
    {
    }

    /// <summary>Shows a rewarded video for the zone; when it is watched to the end, the zone's reward is paid.</summary>
    public virtual void ShowRewardVideo(ERewardedVideoAdsZone zone)
    {
    }

    /// <summary>Whether a rewarded interstitial is loaded; when none is, one is asked for.</summary>
    public virtual bool CanShowRewardedInterstitial() => false;

    public virtual void ShowRewardedInterstitialAd(ERewardedinterstitialAdsZone zone)
    {
    }

    /// <summary>
    /// Pays what a video watched to the end in the zone earns, into the owner of that reward. An owner that is not in
    /// the running scene pays nothing.
    /// </summary>
    public static void PayZoneReward(ERewardedVideoAdsZone zone)
    {
        switch (zone)
        {
            case ERewardedVideoAdsZone.RV_GoldGift_Double: DailyQuests.m_Instance?.GetFreeGiftRerawd(3); break;
            case ERewardedVideoAdsZone.RV_Shop_FreeGold: ShopController.m_Instance?.ShowReward(); break;
            case ERewardedVideoAdsZone.RV_Shop_FreeGold_Double: ShopController.m_Instance?.TakeFreeGold(3); break;
            case ERewardedVideoAdsZone.RV_DailyGift_Double: DailyQuests.m_Instance?.ClaimDailyReward(3); break;
            case ERewardedVideoAdsZone.RV_MainMenu_WOF: DailyQuests.m_Instance?.m_WheelOfFortune?.TurnWheel(); break;
            case ERewardedVideoAdsZone.RV_ChestBronze_Open:
            case ERewardedVideoAdsZone.RV_ChestSilver_Open:
            case ERewardedVideoAdsZone.RV_ChestGold_Open:
                TreasureController.m_Instance?.ShowTreasureDoubleMenu();
                break;
            case ERewardedVideoAdsZone.RV_ChestBronze_Double:
            case ERewardedVideoAdsZone.RV_ChestSilver_Double:
            case ERewardedVideoAdsZone.RV_ChestGold_Double:
                TreasureController.m_Instance?.ShowFinalRewardMenu();
                break;
            case ERewardedVideoAdsZone.RV_Minigame_Chests_Double: ChestGameManager.m_Instance?.GetChestGameReward(3); break;
            case ERewardedVideoAdsZone.RV_IAP_PauseAds: PauseAdsWithVideosManager.m_Instance?.UpdateVideoCountForAds(); break;
            case ERewardedVideoAdsZone.RV_IAP_SkipSeasonLevel:
                SkipSeasonLevelesWithVideosManager.m_Instance?.UpdateVideoCountForSkipLevel();
                break;
            case ERewardedVideoAdsZone.RV_RewardedInterstitial_Double: TimedAdController.Instance?.TakeFreeGold(3); break;
        }
    }
}
