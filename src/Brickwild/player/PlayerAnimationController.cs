using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Player;

/// <summary>Receives the hand animations' events and turns them into presses for the look events.</summary>
public sealed class PlayerAnimationController : Component
{
    /// <summary>Add swings that reached their edit so far, so a click can wait for its own.</summary>
    public static int AddSwings;

    internal static void ResetToStartValues() => AddSwings = 0;

    public void AddBlock()
    {
        AddSwings++;
        Press(ButtonTypes.add);
    }

    public void RemoveBlock() => Press(ButtonTypes.delete);

    static void Press(ButtonTypes button) => PlayerController.Current?.cameraEventsSender?.OnClickButton(button);
}
