using Brickwild.Platform;

namespace Brickwild.Ads;

/// <summary>Switches interstitial and app-open ads off for a while after enough watched videos. Not built yet.</summary>
public class PauseAdsWithVideosManager : Component
{
    public static PauseAdsWithVideosManager? m_Instance;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>One more video watched toward the pause.</summary>
    public virtual void UpdateVideoCountForAds()
    {
    }
}
