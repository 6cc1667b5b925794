using System.Collections;

namespace Brickwild.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods in this order:
/// created, enabled, first frame (before the first per-frame call), then per frame / after update / fixed step,
/// and disabled, destroyed at the end. A disabled component gets no per-frame calls; its routines keep running
/// until its object is deactivated or destroyed.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool PendingStart;
    internal bool Destroyed;
    internal bool MarkedForDestroy;
    internal bool EnabledCalled;
    internal ComponentKind Kind = null!;
    /// <summary>This component's running routines.</summary>
    internal List<FrameRoutine>? Routines;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner != null && !_owner.IsInert) _owner.App.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && _owner != null && _owner.ActiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Kind = ComponentKind.Of(GetType());
    }

    /// <summary>A fresh copy for a template copy: the same settings, none of the engine's state.</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c._owner = null;
        c.Routines = null;
        c.Created = c.Started = c.PendingStart = c.Destroyed = c.MarkedForDestroy = c.EnabledCalled = false;
        return c;
    }

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnQuit() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnFocus(bool focused) { }

    // The engine's entry points into the lifecycle.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallDisabled() => OnDisabled();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallFixedStep() => OnFixedStep();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallQuit() => OnQuit();
    internal void CallPause(bool paused) => OnPause(paused);
    internal void CallFocus(bool focused) => OnFocus(focused);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // Frame routines

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public FrameRoutine StartRoutine(IEnumerator routine) => SceneObject.App.Routines.Start(this, routine);

    public void StopRoutine(FrameRoutine? routine) => routine?.Stop();

    public void StopAllRoutines() => _owner?.App.Routines.StopAll(this);

    // Delayed and repeated calls by method name

    public void Invoke(string methodName, float delay) => SceneObject.App.Calls.Add(this, methodName, delay, -1);

    public void InvokeRepeating(string methodName, float delay, float interval) =>
        SceneObject.App.Calls.Add(this, methodName, delay, interval);

    /// <summary>Cancels the pending calls of one method, or all of this component's when no name is given.</summary>
    public void CancelInvoke(string? methodName = null) => _owner?.App.Calls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => _owner != null && _owner.App.Calls.IsPending(this, methodName);

    public override string ToString() => $"{GetType().Name} on '{_owner?.Name}'";
}

/// <summary>Which lifecycle methods a component type overrides, so the loop only calls what does something.</summary>
internal sealed class ComponentKind
{
    static readonly Dictionary<Type, ComponentKind> s_kinds = new();

    public bool Update, LateUpdate, FixedStep, Pause, Focus, Quit;

    public static ComponentKind Of(Type t)
    {
        lock (s_kinds)
        {
            if (s_kinds.TryGetValue(t, out var k)) return k;
            k = new ComponentKind
            {
                Update = Overrides(t, "OnUpdate"),
                LateUpdate = Overrides(t, "OnLateUpdate"),
                FixedStep = Overrides(t, "OnFixedStep"),
                Pause = Overrides(t, "OnPause"),
                Focus = Overrides(t, "OnFocus"),
                Quit = Overrides(t, "OnQuit"),
            };
            s_kinds[t] = k;
            return k;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
