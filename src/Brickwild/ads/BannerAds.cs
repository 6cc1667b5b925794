using Brickwild.Platform;

namespace Brickwild.Ads;

/// <summary>The scene's cross-promotion banner. Not built yet: no banner is ever shown.</summary>
public class BannerAds : Component
{
    public static BannerAds? m_Instance;

    /// <summary>Set once a banner has been shown; stays set for the rest of the scene.</summary>
    public bool m_IsShowingBannerAd;

    /// <summary>Whether this scene has shown a cross-promotion banner; interstitial and app-open ads hold back then.</summary>
    public static bool HasShownInScene => m_Instance?.m_IsShowingBannerAd == true;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }
}
