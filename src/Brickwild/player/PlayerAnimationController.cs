using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Player;

/// <summary>Receives the hand animations' events and turns them into presses for the look events.</summary>
public sealed class PlayerAnimationController : Component
{
    public void AddBlock() => Press(ButtonTypes.add);

    public void RemoveBlock() => Press(ButtonTypes.delete);

    static void Press(ButtonTypes button) => PlayerController.Current?.cameraEventsSender?.OnClickButton(button);
}
