namespace Brickwild.Shell;

/// <summary>The live settings document; until the server's copy arrives, these defaults apply.</summary>
public sealed class GameData
{
    public static readonly GameData Default = new();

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
}
