using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.Ambience;

/// <summary>Treasures uncovered by removing blocks. Not built yet: no treasure is ever placed.</summary>
public class TreasureController : Component
{
    public static TreasureController? m_Instance;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Rolls for a treasure where a block was removed.</summary>
    public virtual void SpawnTreasure(Vector3 position)
    {
    }

    /// <summary>The chest was opened with a video: offer doubling its reward.</summary>
    public virtual void ShowTreasureDoubleMenu()
    {
    }

    /// <summary>The reward was doubled with a video: show the final reward.</summary>
    public virtual void ShowFinalRewardMenu()
    {
    }
}
