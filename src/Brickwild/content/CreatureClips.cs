using Brickwild.Ambience;
using Brickwild.Platform.Animation;

namespace Brickwild.Content;

/// <summary>
/// The creatures' animations: walking legs, three idles (tail swish, grazing, looking about), flapping wings and
/// a swaying tail. Every clip of a controller keys every moving piece, so no pose is left over from the last one.
/// </summary>
public static class CreatureClips
{
    /// <summary>Animals: "Walk" on "TR_Move"; "Idle0" to "Idle2" on "TR_Idle" by "Index_Idle".</summary>
    public static AnimatorController Animal()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState(CreatureAnimation.Idle[0], AnimalClip("idle swish", 2f, tailY: [0, 18, 0, -18, 0]));
        layer.AddState(CreatureAnimation.Idle[1], AnimalClip("idle graze", 4f, headX: [0, 38, 38, 30, 38, 0], headTimes: [0, 0.8f, 1.6f, 2.2f, 3f, 3.8f]));
        layer.AddState(CreatureAnimation.Idle[2], AnimalClip("idle look", 4f, headY: [0, 32, 32, -32, -32, 0], headTimes: [0, 0.8f, 1.4f, 2.2f, 3f, 3.8f]));
        layer.AddState(CreatureAnimation.Walk, AnimalClip("walk", 0.6f, legs: [0, 28, 0, -28, 0], headX: [0, 4, 0, 4, 0], tailY: [0, 10, 0, -10, 0]));
        layer.DefaultState = CreatureAnimation.Idle[0];
        layer.AddTransition(null, CreatureAnimation.Walk, null, new TransitionCondition(CreatureAnimation.Move, ConditionMode.Trigger));
        for (int i = 0; i < CreatureAnimation.Idle.Length; i++)
            layer.AddTransition(null, CreatureAnimation.Idle[i], null,
                new TransitionCondition(CreatureAnimation.ToIdle, ConditionMode.Trigger),
                new TransitionCondition(CreatureAnimation.IdleIndex, ConditionMode.Equals, i));
        return controller;
    }

    static AnimationClip AnimalClip(string name, float length, float[]? legs = null, float[]? headX = null, float[]? headY = null,
        float[]? headTimes = null, float[]? tailY = null)
    {
        var clip = new AnimationClip(name, loop: true);
        float[] zero = [0, 0];
        Key(clip, "Head", AnimatedProperty.RotationX, length, headX ?? zero, headX != null ? headTimes : null);
        Key(clip, "Head", AnimatedProperty.RotationY, length, headY ?? zero, headY != null ? headTimes : null);
        float[] back = legs?.Select(v => -v).ToArray() ?? zero;
        // Diagonal pairs step together.
        Key(clip, "LegFL", AnimatedProperty.RotationX, length, legs ?? zero);
        Key(clip, "LegBR", AnimatedProperty.RotationX, length, legs ?? zero);
        Key(clip, "LegFR", AnimatedProperty.RotationX, length, back);
        Key(clip, "LegBL", AnimatedProperty.RotationX, length, back);
        Key(clip, "Tail", AnimatedProperty.RotationY, length, tailY ?? zero);
        return clip;
    }

    /// <summary>Birds: the looping "Fly" state.</summary>
    public static AnimatorController Bird()
    {
        var clip = new AnimationClip("fly", loop: true);
        Key(clip, "WingL", AnimatedProperty.RotationZ, 0.36f, [0, -40, 0, 30, 0]);
        Key(clip, "WingR", AnimatedProperty.RotationZ, 0.36f, [0, 40, 0, -30, 0]);
        Key(clip, "Tail", AnimatedProperty.RotationX, 0.36f, [0, 6, 0, -6, 0]);
        Key(clip, "Head", AnimatedProperty.RotationX, 0.36f, [0, 0]);
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState(CreatureAnimation.Fly, clip);
        return controller;
    }

    /// <summary>Fish: the looping "Swim" state, the tail and fins swaying.</summary>
    public static AnimatorController Fish()
    {
        var clip = new AnimationClip("swim", loop: true);
        Key(clip, "Tail", AnimatedProperty.RotationY, 0.7f, [0, 28, 0, -28, 0]);
        Key(clip, "FinL", AnimatedProperty.RotationZ, 0.7f, [0, -20, 0, 10, 0]);
        Key(clip, "FinR", AnimatedProperty.RotationZ, 0.7f, [0, 20, 0, -10, 0]);
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState(CreatureAnimation.Swim, clip);
        return controller;
    }

    /// <summary>The sway of a fish's heading over time, in degrees.</summary>
    public static AnimationCurve FishSway() =>
        new(new Keyframe(0, 0), new Keyframe(1, 14), new Keyframe(2, 0), new Keyframe(3, -14), new Keyframe(4, 0));

    /// <summary>Keys spread evenly over the clip's length unless their times are given.</summary>
    static void Key(AnimationClip clip, string path, AnimatedProperty property, float length, float[] values, float[]? times = null)
    {
        var keys = new Keyframe[values.Length];
        for (int i = 0; i < values.Length; i++)
            keys[i] = new Keyframe(times != null ? times[i] : length * i / (values.Length - 1), values[i]);
        if (times != null && keys[^1].Time < length) keys = [.. keys, new Keyframe(length, values[^1])];
        clip.AddCurve(path, property, keys);
    }
}
