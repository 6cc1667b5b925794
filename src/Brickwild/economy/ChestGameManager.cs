using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>The timed chest mini-game. Not built yet.</summary>
public class ChestGameManager : Component
{
    public static ChestGameManager? m_Instance;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Pays the game's total, <paramref name="multiplier"/> times over.</summary>
    public virtual void GetChestGameReward(int multiplier)
    {
    }
}
