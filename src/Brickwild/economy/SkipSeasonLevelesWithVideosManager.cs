using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>Buys one season level with watched videos. Not built yet.</summary>
public class SkipSeasonLevelesWithVideosManager : Component
{
    public static SkipSeasonLevelesWithVideosManager? m_Instance;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>One more video watched toward the next level.</summary>
    public virtual void UpdateVideoCountForSkipLevel()
    {
    }
}
