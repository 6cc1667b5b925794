using Brickwild.Platform;

namespace Brickwild.Player;

/// <summary>The checkpoints of the game scene. Not built yet: there are none to load or save.</summary>
public class SavePointController : Component
{
    public static SavePointController? m_Instance;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Reads the world's checkpoint record; the HUD calls it when it initialises.</summary>
    public virtual void LoadCheckPoints()
    {
    }

    /// <summary>Writes the world's checkpoint record; the world saves call it.</summary>
    public virtual void SaveCheckPoints()
    {
    }
}
