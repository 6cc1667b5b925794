using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>The season screen's controller. Not built yet.</summary>
public class SeasonGiftsController : Component
{
    public static SeasonGiftsController? Instance;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the season screen; this controller becomes the instance.</summary>
    public virtual void Init() => Instance = this;
}
