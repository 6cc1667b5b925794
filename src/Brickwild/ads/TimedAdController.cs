using Brickwild.Platform;

namespace Brickwild.Ads;

/// <summary>Offers a rewarded interstitial at a fixed interval during play. Not built yet.</summary>
public class TimedAdController : Component
{
    public static TimedAdController? Instance;

    protected override void OnCreated() => Instance ??= this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The rewarded interstitial has paid: offer the free coins.</summary>
    public virtual void ShowReward()
    {
    }

    /// <summary>Pays the free coins, <paramref name="rewardMP"/> times over.</summary>
    public virtual void TakeFreeGold(int rewardMP)
    {
    }
}
