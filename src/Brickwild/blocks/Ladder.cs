using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Player;

namespace Brickwild.Blocks;

/// <summary>On a ladder's companion: the player climbs while inside its trigger volume.</summary>
public sealed class Ladder : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider other) => other.GetComponent<PlayerController>()?.MoveToLadder(true);

    public void OnTriggerExit(Collider other) => other.GetComponent<PlayerController>()?.MoveToLadder(false);
}
