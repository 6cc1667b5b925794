using Brickwild.Economy;

namespace Brickwild.Shell;

/// <summary>
/// The live settings document. Its JSON members are these field names; a member missing from a response keeps
/// the default below, so the defaults are also what an offline first run plays with.
/// </summary>
public sealed class GameData
{
    /// <summary>A fresh default document; each call makes a new one, so nobody can change the defaults.</summary>
    public static GameData Default => new();

    public int m_AfterInstallAdDelay = 180;
    public int m_SecondStartupAdDelay = 120;
    public int m_MoreStartupsAdDelay = 60;
    public float m_TimedInterstitialInterval = 180;
    public bool m_ShowAppOpenedAdAfterRewardedAd = true;
    public float m_Google = 8.9f;
    public float m_Amazon = 8.9f;
    public float m_Apple = 8.9f;
    public string m_GoogleStoreLink = "https://play.google.com/store/apps/details?id=com.brickwild.game";
    public string m_AppleStoreLink = "https://apps.apple.com/app/brickwild";
    public string m_AmazonStoreLink = "https://www.amazon.com/gp/mas/dl/android?p=com.brickwild.game";
    public int m_Season_ID = -1;
    public string m_Season_ExpireDate = "";
    public int m_Season_XPPerLevel = -1;
    public int m_Season_MaxLevelPerSeason = -1;
    public int m_Season_XPDelta = -1;
    public int m_VideosNeededToDisableAds = 10;
    public int m_VideosNeededToSkipLevel = 5;

    // One list per ad zone; entry 0 is "no ad", entry 1 "show", so the defaults show the ad 80 % of the time.
    public List<WeightedProbabilityInfo> m_AdWeight_AppOpenAd_FromBackground = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_AppOpenAd_LevelChange = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_AppOpenAd_LevelPostReward = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_Interstitial_Game_DailyGifts = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_Interstitial_Game_Checkpoints = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_Interstitial_Game_Shop = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_Interstitial_MainMenu_Season = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_Interstitial_MainMenu_Settings = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_Interstitial_MainMenu_Shop = TwoWeights();
    public List<WeightedProbabilityInfo> m_AdWeight_Interstitial_MainMenu_DailyGifts = TwoWeights();

    static List<WeightedProbabilityInfo> TwoWeights() => [new() { probabilityWeight = 20 }, new() { probabilityWeight = 80 }];

    /// <summary>Every weight list with its member name, for checks that treat them alike.</summary>
    public IEnumerable<(string Name, List<WeightedProbabilityInfo>? List)> AdWeightLists()
    {
        yield return (nameof(m_AdWeight_AppOpenAd_FromBackground), m_AdWeight_AppOpenAd_FromBackground);
        yield return (nameof(m_AdWeight_AppOpenAd_LevelChange), m_AdWeight_AppOpenAd_LevelChange);
        yield return (nameof(m_AdWeight_AppOpenAd_LevelPostReward), m_AdWeight_AppOpenAd_LevelPostReward);
        yield return (nameof(m_AdWeight_Interstitial_Game_DailyGifts), m_AdWeight_Interstitial_Game_DailyGifts);
        yield return (nameof(m_AdWeight_Interstitial_Game_Checkpoints), m_AdWeight_Interstitial_Game_Checkpoints);
        yield return (nameof(m_AdWeight_Interstitial_Game_Shop), m_AdWeight_Interstitial_Game_Shop);
        yield return (nameof(m_AdWeight_Interstitial_MainMenu_Season), m_AdWeight_Interstitial_MainMenu_Season);
        yield return (nameof(m_AdWeight_Interstitial_MainMenu_Settings), m_AdWeight_Interstitial_MainMenu_Settings);
        yield return (nameof(m_AdWeight_Interstitial_MainMenu_Shop), m_AdWeight_Interstitial_MainMenu_Shop);
        yield return (nameof(m_AdWeight_Interstitial_MainMenu_DailyGifts), m_AdWeight_Interstitial_MainMenu_DailyGifts);
    }
}
