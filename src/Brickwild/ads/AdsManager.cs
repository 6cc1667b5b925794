using Brickwild.Platform;

namespace Brickwild.Ads;

/// <summary>The ad policy. Not built yet: no ad is ever shown.</summary>
public class AdsManager : Component
{
    public static AdsManager? instance;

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
}
