using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>The HUD's level-up pop-up of the season. Not built yet.</summary>
public class SeasonXPGainController : Component
{
    public virtual void Init()
    {
    }

    public virtual void OnCloseXPGainController()
    {
    }
}
