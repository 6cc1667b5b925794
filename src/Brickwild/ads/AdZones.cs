namespace Brickwild.Ads;

/// <summary>Where a rewarded video was asked for; the zone decides what the watched video pays.</summary>
public enum ERewardedVideoAdsZone
{
    RV_GoldGift_Double = 0,
    RV_Shop_FreeGold = 1,
    RV_Shop_FreeGold_Double = 2,
    RV_DailyGift_Double = 3,
    RV_MainMenu_WOF = 4,
    RV_ChestBronze_Open = 5,
    RV_ChestBronze_Double = 6,
    RV_ChestSilver_Open = 7,
    RV_ChestSilver_Double = 8,
    RV_ChestGold_Open = 9,
    RV_ChestGold_Double = 10,
    RV_Minigame_Chests_Double = 11,
    RV_IAP_PauseAds = 12,
    RV_IAP_SkipSeasonLevel = 13,
    RV_UNDEFINED = 14,
    RV_RewardedInterstitial_Double = 15,
}

public enum EInterstitialAdsZone
{
    I_MainMenu_DailyGifts = 0,
    I_MainMenu_Shop = 1,
    I_MainMenu_Settings = 2,
    I_MainMenu_Season = 3,
    I_Game_DailyGifts = 4,
    I_Game_Shop = 5,
    I_Game_Checkpoints = 6,
    I_UNDEFINED = 7,
}

public enum ERewardedinterstitialAdsZone { RI_TimeBased = 0, RI_UNDEFINED = 1 }

/// <summary>The positions of an ad weight list: a draw of <see cref="Show"/> shows the ad.</summary>
public enum EAdProbability { None = 0, Show = 1, Interstitial = 2 }
