namespace Brickwild.Platform.Animation;

public enum ConditionMode { Trigger, If, IfNot, Equals, NotEqual, Greater, Less }

/// <summary>A test on a parameter: a trigger that is set, a bool, or an integer compared with <see cref="Threshold"/>.</summary>
public sealed record TransitionCondition(string Parameter, ConditionMode Mode, int Threshold = 0);

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another, taken when all
/// conditions hold and, with an exit time, once the state has played that far (normalised time).
/// </summary>
public sealed class StateTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public List<TransitionCondition> Conditions { get; } = new();
    public float? ExitTime { get; init; }
    /// <summary>Normalised time the destination starts from.</summary>
    public float Offset { get; init; }
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
}

public sealed class AnimatorLayer
{
    readonly Dictionary<string, AnimatorState> _states = new();

    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public string? DefaultState { get; set; }
    public List<StateTransition> Transitions { get; } = new();
    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, speed);
        _states[name] = s;
        DefaultState ??= name;
        return s;
    }

    public StateTransition AddTransition(string? from, string to, float? exitTime = null, params TransitionCondition[] conditions)
    {
        var t = new StateTransition { From = from, To = to, ExitTime = exitTime };
        t.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>Layers of named states with their clips and transitions; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        Layers.Add(l);
        return l;
    }
}
