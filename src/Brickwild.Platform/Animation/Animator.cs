/*
 * Runs one small state machine per controller layer and writes the sampled curve values onto
 * transforms and colours found by path. OnUpdate feeds Advance, which for each layer moves the
 * clock, sends the events crossed, folds looping time back into one pass, tries a transition and
 * then poses the result. EnsureLayers builds the layers on demand from the controller, while
 * triggers, bools and integers belong to this animator and are common to its layers. Layers run in
 * index order, so a trigger used up by one layer is gone for the later ones, and a later pose
 * overwrites an earlier one on the same property.
 */
using System.Reflection;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Animation;

/// <summary>Where a layer is: its state, and the time in that state (normalised: 1 = one play of the clip).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer runs one state, follows transitions on
/// triggers and parameters, drives the curves of its clip on child transforms and colours, and calls the clip's
/// events by method name on every component of this object that has the method. Disabling it freezes everything.
/// </summary>
public sealed class Animator : Component
{
    sealed class LayerState
    {
        public AnimatorState? State;
        /// <summary>Seconds into the clip; a looping clip keeps it inside one pass, counting passes in <see cref="Loops"/>.</summary>
        public float Time;
        public int Loops;
        /// <summary>
        /// Set by Enter and cleared by the next Advance, so an event placed exactly at the entry
        /// time is sent once; otherwise the "later than from" test would skip an event at time 0.
        /// </summary>
        public bool Fresh;

        /// <summary>
        /// Whole passes count too: halfway through the third pass gives 2.5, so an exit time above
        /// 1 can wait for several loops. A state without length reads as 1, which meets exit times
        /// up to 1 at once.
        /// </summary>
        public float Normalized(float length) => length > 0 ? Loops + Time / length : 1f;

        /// <summary>Keeps a looping clip's time inside its length, so a small step still moves it after long play.</summary>
        public void Wrap()
        {
            // A clip that does not loop is left alone: its time runs on past the length and Apply
            // holds the last pose.
            if (State?.Clip is not { Loop: true } clip) return;
            float len = clip.Length;
            if (len <= 0 || (Time >= 0 && Time < len)) return;
            // Floor also covers backward play: with length 2, time 5 becomes 1 with 2 passes
            // added, and time -0.5 becomes 1.5 with 1 pass taken off.
            double passes = Math.Floor(Time / (double)len);
            Time = (float)(Time - passes * len);
            if (Time >= len || Time < 0) Time = 0; // rounding at a pass boundary
            // The sum is a double, so it is clamped to the int range before the cast and a huge
            // jump cannot overflow the count.
            Loops = (int)Math.Clamp(Loops + passes, int.MinValue, int.MaxValue);
        }
    }

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, bool> _bools = new();
    readonly HashSet<string> _triggers = new();
    /// <summary>
    /// Cached lookups by curve path. A path that found nothing is stored with a null transform, so
    /// it is searched and warned about once, until the controller is set again.
    /// </summary>
    readonly Dictionary<string, (Transform? T, IAnimatedColor? C)> _targets = new();
    LayerState[] _layers = [];
    AnimatorController? _controller;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Dropping the layers makes EnsureLayers start every layer in its default state, even
            // when the same controller is assigned again. Parameters and set triggers are kept.
            _layers = [];
            _targets.Clear();
        }
    }

    /// <summary>Uses unscaled time (UI that keeps moving while the game is paused).</summary>
    public bool UnscaledTime { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// A trigger stays set until a transition that tests it is taken or it is reset; setting it
    /// twice counts once.
    /// </summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetInteger(string name, int value) => _ints[name] = value;
    /// <summary>
    /// A parameter that was not set reads as 0 (a bool as false), so conditions such as Less than 1
    /// or IfNot hold from the start.
    /// </summary>
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public int LayerCount => _controller?.Layers.Count ?? 0;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureLayers();
        // The uint cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].State is not { } s) return default;
        float len = s.Clip?.Length ?? 0;
        return new AnimatorStateInfo(s.Name, _layers[layer].Normalized(len), len);
    }

    /// <summary>
    /// Switches a layer to a state. Layer -1 means the first layer that has it. Without a normalised time a state
    /// that is already playing carries on, another one starts from its beginning.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        EnsureLayers();
        if (_controller == null) { Log.Warning($"Animator on '{Name}' has no controller to play '{state}'"); return; }
        // When no layer has the state this gives -1, which the range check below turns into the
        // warning.
        if (layer < 0) layer = _controller.Layers.FindIndex(l => l.States.ContainsKey(state));
        if ((uint)layer >= (uint)_layers.Length || !_controller.Layers[layer].States.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on '{Name}': no state '{state}' on layer {layer}");
            return;
        }
        var ls = _layers[layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Only a call without a time leaves a running state alone; an explicit time, even 0,
            // enters it again.
            if (ls.State == s) return;
            normalizedTime = 0;
        }
        Enter(ls, s, normalizedTime);
    }

    static void Enter(LayerState ls, AnimatorState s, float normalizedTime)
    {
        ls.State = s;
        // Entering a looping 2 s clip at 2.25 sets 4.5 s, which Wrap splits into 2 loops and 0.5
        // s. Loops has to be zeroed before Wrap, because Wrap adds to it.
        ls.Time = normalizedTime * (s.Clip?.Length ?? 0);
        ls.Loops = 0;
        ls.Fresh = true;
        ls.Wrap();
    }

    void EnsureLayers()
    {
        // Rebuilds only when the number of layers differs; adding a layer to the controller
        // therefore restarts the existing ones in their default states too.
        if (_controller == null || _layers.Length == _controller.Layers.Count) return;
        _layers = new LayerState[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new LayerState();
            var l = _controller.Layers[i];
            // A layer without a usable default keeps a null state, and Advance skips it until Play
            // gives it one.
            if (l.DefaultState != null && l.States.TryGetValue(l.DefaultState, out var s)) Enter(_layers[i], s, 0);
        }
    }

    protected override void OnUpdate() => Advance(UnscaledTime ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime);

    /// <summary>Moves every layer on by <paramref name="dt"/> seconds: events, transitions, then the pose.</summary>
    public void Advance(float dt)
    {
        EnsureLayers();
        if (_controller == null) return;
        dt *= Speed;
        for (int i = 0; i < _layers.Length; i++)
        {
            var ls = _layers[i];
            if (ls.State == null) continue;
            var clip = ls.State.Clip;
            float from = ls.Time;
            bool fresh = ls.Fresh;
            ls.Fresh = false;
            ls.Time += dt * ls.State.Speed;
            // Events need the time before wrapping: in a 1 s loop, a step from 0.9 to 1.1 reaches
            // an event at 0.05 as 1.05.
            if (clip != null) FireEvents(clip, from, ls.Time, fresh);
            if (ls.State == null) continue;
            // An event handler may have called Play, so from here on the state is read from the
            // layer again instead of from the local clip.
            ls.Wrap();
            TakeTransition(_controller.Layers[i], ls);
            // Read after the transition, so a newly entered state is posed in the same step.
            if (ls.State.Clip != null) Apply(ls.State.Clip, ls.Time);
        }
    }

    void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        // Backward steps send no events.
        if (clip.Events.Count == 0 || to < from) return;
        float len = clip.Length;
        if (!clip.Loop || len <= 0)
        {
            // The span excludes its start and includes its end, so an event lying on the border of
            // two steps is sent by the first one only.
            foreach (var e in clip.Events)
                if ((e.Time > from || (includeStart && e.Time == from)) && e.Time <= to) Send(e);
            return;
        }
        // Looping: walk each pass of the clip the time span covers.
        float passStart = MathF.Floor(from / len) * len;
        // With length 2 and a span from 1.5 to 4.5, the passes start at 0, 2 and 4, and an event
        // at 0.5 is sent for 2.5 and 4.5. The guard limits one call to 64 passes.
        for (int guard = 0; passStart <= to && guard < 64; guard++, passStart += len)
            foreach (var e in clip.Events)
            {
                float t = passStart + e.Time;
                if ((t > from || (includeStart && t == from)) && t <= to) Send(e);
            }
    }

    /// <summary>
    /// Shared by all animators, hence the lock in FindMethod. Null is stored as well, so a type
    /// without the method is scanned by reflection once.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Calls the event's method on every component of this object that has one by that name.</summary>
    void Send(AnimationEvent e)
    {
        bool found = false;
        // Walks a copy, because a called method may add or remove components.
        foreach (var c in SceneObject.Components.ToArray())
        {
            var m = FindMethod(c.GetType(), e.Function);
            if (m == null) continue;
            found = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : [e.Argument];
            // Reflection wraps what the method throws, so the inner exception is reported. An
            // argument of the wrong type raises ArgumentException instead, and in both cases the
            // remaining components still get the event.
            try { m.Invoke(c, args); }
            catch (TargetInvocationException ex) { SceneObject.App.ReportException(ex.InnerException ?? ex, $"{c}.{e.Function}"); }
            catch (ArgumentException ex) { Log.Error($"Animation event {e.Function} on '{Name}': {ex.Message}"); }
        }
        if (!found) Log.Warning($"Animation event '{e.Function}' on '{Name}' has no receiver");
    }

    static MethodInfo? FindMethod(Type t, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((t, name), out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Fewest parameters first: an overload without parameters wins over one that takes the
            // event's argument, and longer ones are not considered.
            m = t.GetMethods(flags).Where(x => x.Name == name && x.GetParameters().Length <= 1)
                .OrderBy(x => x.GetParameters().Length).FirstOrDefault();
            s_methods[(t, name)] = m;
            return m;
        }
    }

    void TakeTransition(AnimatorLayer layer, LayerState ls)
    {
        var state = ls.State!;
        float norm = ls.Normalized(state.Clip?.Length ?? 0);
        // List order is priority: the first transition that passes is taken, and at most one per
        // layer and step.
        foreach (var t in layer.Transitions)
        {
            if (t.From != null && t.From != state.Name) continue;
            // A transition from any state must not lead to the state already playing, or a bool
            // that stays true would restart it every frame.
            if (t.From == null && t.To == state.Name) continue;
            if (t.ExitTime is float exit && norm < exit) continue;
            if (!AllHold(t.Conditions)) continue;
            if (!layer.States.TryGetValue(t.To, out var next))
            {
                Log.Warning($"Animator on '{Name}': transition to missing state '{t.To}'");
                continue;
            }
            // Triggers are used up only once the transition is certain, so one tested by a failed
            // transition stays set for another.
            foreach (var c in t.Conditions)
                if (c.Mode == ConditionMode.Trigger) _triggers.Remove(c.Parameter);
            Enter(ls, next, t.Offset);
            // Events at the entry time are sent right here; leaving the flag set would send them
            // again in the next Advance.
            ls.Fresh = false;
            if (next.Clip != null) FireEvents(next.Clip, ls.Time, ls.Time, includeStart: true);
            return;
        }
    }

    // A loop, not TrueForAll(Holds): that makes a new delegate for every transition looked at, every frame.
    bool AllHold(List<TransitionCondition> conditions)
    {
        // An empty list holds, so a transition without conditions depends on its exit time alone.
        foreach (var c in conditions)
            if (!Holds(c)) return false;
        return true;
    }

    bool Holds(TransitionCondition c) => c.Mode switch
    {
        ConditionMode.Trigger => _triggers.Contains(c.Parameter),
        ConditionMode.If => GetBool(c.Parameter),
        ConditionMode.IfNot => !GetBool(c.Parameter),
        ConditionMode.Equals => GetInteger(c.Parameter) == c.Threshold,
        ConditionMode.NotEqual => GetInteger(c.Parameter) != c.Threshold,
        ConditionMode.Greater => GetInteger(c.Parameter) > c.Threshold,
        ConditionMode.Less => GetInteger(c.Parameter) < c.Threshold,
        _ => false,
    };

    void Apply(AnimationClip clip, float time)
    {
        float len = clip.Length;
        float t = clip.Loop && len > 0 ? time % len : Math.Min(time, len);
        foreach (var (path, group) in clip.ByPath)
        {
            var (tr, col) = Target(path);
            if (tr == null) continue;
            // Starts from the current values, so axes without a curve keep theirs: a clip with
            // only PositionY leaves X and Z as they are.
            var pos = tr.LocalPosition; var euler = tr.LocalEulerAngles; var scale = tr.LocalScale;
            bool p = false, r = false, s = false, k = false;
            var color = col?.AnimatedColor ?? Color.White;
            foreach (var b in group)
            {
                float v = b.Curve.Evaluate(t);
                switch (b.Property)
                {
                    case AnimatedProperty.PositionX: pos.X = v; p = true; break;
                    case AnimatedProperty.PositionY: pos.Y = v; p = true; break;
                    case AnimatedProperty.PositionZ: pos.Z = v; p = true; break;
                    case AnimatedProperty.RotationX: euler.X = v; r = true; break;
                    case AnimatedProperty.RotationY: euler.Y = v; r = true; break;
                    case AnimatedProperty.RotationZ: euler.Z = v; r = true; break;
                    case AnimatedProperty.ScaleX: scale.X = v; s = true; break;
                    case AnimatedProperty.ScaleY: scale.Y = v; s = true; break;
                    case AnimatedProperty.ScaleZ: scale.Z = v; s = true; break;
                    case AnimatedProperty.ColorR: color = color with { R = v }; k = true; break;
                    case AnimatedProperty.ColorG: color = color with { G = v }; k = true; break;
                    case AnimatedProperty.ColorB: color = color with { B = v }; k = true; break;
                    case AnimatedProperty.ColorA: color = color with { A = v }; k = true; break;
                }
            }
            if (p) tr.LocalPosition = pos;
            if (r) tr.LocalEulerAngles = euler;
            if (s) tr.LocalScale = scale;
            if (k && col != null) col.AnimatedColor = color;
        }
    }

    (Transform? T, IAnimatedColor? C) Target(string path)
    {
        // An entry is looked up again only when its object has been destroyed, which lets a
        // replacement at the same path be picked up.
        if (_targets.TryGetValue(path, out var t) && (t.T == null || !t.T.SceneObject.IsDestroyed)) return t;
        var o = path.Length == 0 ? SceneObject : SceneObject.Find(path);
        t = o == null ? (null, null) : (o.Transform, o.GetComponent<IAnimatedColor>());
        if (o == null) Log.Warning($"Animator on '{Name}': no object at '{path}'");
        _targets[path] = t;
        return t;
    }
}
