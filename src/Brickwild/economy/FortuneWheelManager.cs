using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>The fortune wheel. Not built yet.</summary>
public class FortuneWheelManager : Component
{
    public virtual void ShowWOF()
    {
    }

    /// <summary>Spins the wheel.</summary>
    public virtual void TurnWheel()
    {
    }
}
