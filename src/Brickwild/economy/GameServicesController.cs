using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>The game services (achievements, leaderboards). Not built yet: nothing creates it, so no counter moves.</summary>
public class GameServicesController : Component
{
    public static GameServicesController? instance;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public virtual void ShowAchievementsUI()
    {
    }

    public virtual void ShowLeaderBoard()
    {
    }

    /// <summary>Unlocks the achievement whose threshold the counter has just reached.</summary>
    public virtual void CheckForAchievments(AchievementType aType, int _CurrentValue)
    {
    }
}
