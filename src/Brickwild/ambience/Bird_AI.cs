using Brickwild.Platform;

namespace Brickwild.Ambience;

/// <summary>A placed bird. Not built yet.</summary>
public class Bird_AI : Component
{
    public bool bJumpOver;

    /// <summary>Lifts the bird out of a block it stays in.</summary>
    public virtual void JumpOver(float force)
    {
    }
}
