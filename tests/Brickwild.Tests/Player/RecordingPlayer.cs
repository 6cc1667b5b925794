using Brickwild.Player;

namespace Brickwild.Tests.Player;

/// <summary>The player, remembering the lifts that block contacts asked of it instead of rising.</summary>
public sealed class RecordingPlayer : PlayerController
{
    public readonly List<float> Lifts = new();
    public override void JumpOver(float force) => Lifts.Add(force);
}
