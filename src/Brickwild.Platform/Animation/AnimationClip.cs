using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Animation;

/// <summary>What a curve drives: a local transform component (rotation as Euler degrees) or a colour channel.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA,
}

/// <summary>Something with a colour an animation can drive (UI images and labels implement it).</summary>
public interface IAnimatedColor
{
    Color AnimatedColor { get; set; }
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>Key frames joined by straight lines; held flat before the first and after the last.</summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys) => _keys = keys.OrderBy(k => k.Time).ToArray();

    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Duration => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public float Evaluate(float t)
    {
        if (_keys.Length == 0) return 0;
        if (t <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (t > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
        }
        return _keys[^1].Value;
    }
}

/// <summary>A curve on one property of the object at <see cref="Path"/> below the animator ("" is the animator's own object).</summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>At <see cref="Time"/> seconds into the clip, the method <see cref="Function"/> is called on the animator's object.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null);

public sealed class AnimationClip
{
    readonly List<CurveBinding> _curves = new();
    readonly List<AnimationEvent> _events = new();
    float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds; the last key or event unless set.</summary>
    public float Length
    {
        get => _length ?? Math.Max(_curves.Count == 0 ? 0 : _curves.Max(c => c.Curve.Duration), _events.Count == 0 ? 0 : _events.Max(e => e.Time));
        set => _length = Math.Max(0, value);
    }
    public IReadOnlyList<CurveBinding> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddCurve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _curves.Add(new CurveBinding(path, property, new AnimationCurve(keys)));
        _byPath = null;
        return this;
    }

    (string Path, CurveBinding[] Curves)[]? _byPath;

    /// <summary>The curves grouped by target path, so a pose is applied with one write per transform.</summary>
    internal (string Path, CurveBinding[] Curves)[] ByPath =>
        _byPath ??= _curves.GroupBy(c => c.Path).Select(g => (g.Key, g.ToArray())).ToArray();

    public AnimationClip AddEvent(float time, string function, object? argument = null)
    {
        _events.Add(new AnimationEvent(time, function, argument));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AnimatePosition(string path, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimatedProperty.PositionX, keys);

    public AnimationClip AnimateRotation(string path, params (float Time, Vector3 EulerDegrees)[] keys) =>
        AddVector(path, AnimatedProperty.RotationX, keys);

    public AnimationClip AnimateScale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimatedProperty.ScaleX, keys);

    public AnimationClip AnimateColor(string path, params (float Time, Color Value)[] keys)
    {
        AddCurve(path, AnimatedProperty.ColorR, keys.Select(k => new Keyframe(k.Time, k.Value.R)).ToArray());
        AddCurve(path, AnimatedProperty.ColorG, keys.Select(k => new Keyframe(k.Time, k.Value.G)).ToArray());
        AddCurve(path, AnimatedProperty.ColorB, keys.Select(k => new Keyframe(k.Time, k.Value.B)).ToArray());
        return AnimateAlpha(path, keys.Select(k => (k.Time, k.Value.A)).ToArray());
    }

    public AnimationClip AnimateAlpha(string path, params (float Time, float Value)[] keys) =>
        AddCurve(path, AnimatedProperty.ColorA, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    AnimationClip AddVector(string path, AnimatedProperty first, (float Time, Vector3 Value)[] keys)
    {
        AddCurve(path, first, keys.Select(k => new Keyframe(k.Time, k.Value.X)).ToArray());
        AddCurve(path, first + 1, keys.Select(k => new Keyframe(k.Time, k.Value.Y)).ToArray());
        return AddCurve(path, first + 2, keys.Select(k => new Keyframe(k.Time, k.Value.Z)).ToArray());
    }
}
