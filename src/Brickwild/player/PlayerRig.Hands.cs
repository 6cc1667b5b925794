/*
 * Builds the animator controller that Build puts on the hands object. Its clips key one object,
 * the arm, as offsets from a rest pose that Build also gives it. Each clip starts and ends in that
 * pose, so a loop closes without a jump.
 */
using System.Numerics;
using Brickwild.Platform.Animation;

namespace Brickwild.Player;

// The first-person hands: an idle sway and three swings, on layer 1; the add and remove swings call the edit.
public static partial class PlayerRig
{
    /// <summary>
    /// Build names the arm object with this same constant, which keeps the clip path and the object
    /// in step.
    /// </summary>
    public const string ArmPath = "RightArm";
    static readonly Vector3 ArmRest = new(0.32f, -0.34f, 0.52f);
    static readonly Vector3 ArmRestAngles = new(-12, -18, 0);
    const float SwingLength = 0.3f;
    /// <summary>When in the swing the edit happens: the hand is furthest forward.</summary>
    public const float SwingEventTime = 0.15f;

    public static AnimatorController HandsController()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Empty");
        var hands = controller.AddLayer("Hands");
        hands.AddState("FPS_Idle", Idle());
        hands.AddState("AddBlock", Swing("AddBlock", forward: 0.16f, dip: 28).AddEvent(SwingEventTime, "AddBlock"));
        hands.AddState("RemoveBlock", Swing("RemoveBlock", forward: 0.2f, dip: 40).AddEvent(SwingEventTime, "RemoveBlock"));
        // Unlike the two block swings, this one carries no event.
        hands.AddState("Attack", Swing("Attack", forward: 0.26f, dip: 50));
        return controller;
    }

    static AnimationClip Idle() => new AnimationClip("FPS_Idle", loop: true)
        .AnimatePosition(ArmPath, (0, ArmRest), (1.2f, ArmRest + new Vector3(0, 0.012f, 0)), (2.4f, ArmRest))
        .AnimateRotation(ArmPath, (0, ArmRestAngles), (2.4f, ArmRestAngles));

    /// <summary>
    /// Peaks halfway through the swing: with forward 0.16 and dip 28, Z goes from 0.52 to 0.68 and
    /// the X angle from -12 to 16, then both return.
    /// </summary>
    static AnimationClip Swing(string name, float forward, float dip) => new AnimationClip(name, loop: true)
        .AnimatePosition(ArmPath, (0, ArmRest), (SwingEventTime, ArmRest + new Vector3(-0.06f, -0.04f, forward)), (SwingLength, ArmRest))
        .AnimateRotation(ArmPath, (0, ArmRestAngles), (SwingEventTime, ArmRestAngles + new Vector3(dip, 0, 0)), (SwingLength, ArmRestAngles));
}
