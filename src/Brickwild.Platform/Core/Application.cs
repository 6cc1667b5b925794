/*
 * Keeps the registry of scene objects and drives them, one Frame call at a time, through a fixed
 * order of phases. RefreshComponentState takes a component through creation and enabling and
 * queues its first-frame call; RunPendingStarts makes that call and then adds the component to the
 * per-phase lists that its kind asks for. Destroy requests are queued and carried out near the end
 * of the frame, and only then does CompactLists drop dead components, so those lists do not shrink
 * while they are walked. Exceptions from guarded calls end in ReportException, and the rest of the
 * frame goes on.
 */
namespace Brickwild.Platform;

/// <summary>
/// The running application: the scene's objects, the frame loop, scenes, services and engine subsystems.
/// One frame: input → due fixed steps → first-frame calls → per-frame calls → routines and delayed calls →
/// after-update calls → render → end-of-frame routines → destruction → scene load.
/// </summary>
public sealed partial class Application
{
    /// <summary>
    /// The application constructed last or, since RunFrame sets it again, the one whose frame ran
    /// last.
    /// </summary>
    static Application? s_current;

    readonly List<SceneObject> _objects = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _update = new(), _lateUpdate = new(), _fixed = new();
    readonly List<object> _destroyQueue = new();
    readonly List<FrameSystem> _systems = new();
    readonly Dictionary<Type, object> _services = new();
    readonly MainThreadQueue _mainThread = new();
    /// <summary>
    /// Set when a component is destroyed, so the per-phase lists are scanned only in frames that
    /// need it.
    /// </summary>
    bool _listsDirty;
    int _mainThreadId;

    public Application()
    {
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Scenes = new SceneManagerState(this);
        // The constructing thread counts as the main thread, so construct the application on the
        // thread that will run its frames.
        _mainThreadId = Environment.CurrentManagedThreadId;
        s_current = this;
    }

    public static Application Current => s_current ?? throw new InvalidOperationException("No application is running");
    public static bool HasCurrent => s_current != null;

    public TimeState Time { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Calls { get; }
    internal SceneManagerState Scenes { get; }

    public int ObjectCount => _objects.Count;
    public int RoutineCount => Routines.Count;
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Set by tests: an exception in a component is rethrown at the end of the frame instead of only logged.</summary>
    public bool RethrowExceptions { get; set; }
    Exception? _firstException;

    /// <summary>A service of this application, created on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        // The constructor runs before the service is stored, so it must not ask for its own type,
        // or it would recurse.
        var created = new T();
        _services[typeof(T)] = created;
        if (created is FrameSystem fs) AddSystem(fs);
        return created;
    }

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Set<T>(T service) where T : class
    {
        // The key is the type argument, not the runtime type: a service set under an interface is
        // found only by asking for that interface.
        _services[typeof(T)] = service;
        if (service is FrameSystem fs && !_systems.Contains(fs)) AddSystem(fs);
    }

    public void AddSystem(FrameSystem system)
    {
        // Systems run in the order they were added, in every phase.
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public IReadOnlyList<FrameSystem> Systems => _systems;

    public void PostToMainThread(Action action) => _mainThread.Post(action);

    public void RequestQuit() => QuitRequested = true;

    // One frame

    /// <summary>Runs one frame with the given unscaled frame time.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The finally records the time even when the frame ends by rethrowing a component's
        // exception.
        try { RunFrame(unscaledDeltaTime); }
        finally { MainThreadSeconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds; }
    }

    /// <summary>How long the last frame kept the main thread busy (updates and drawing, not waiting for the display).</summary>
    public float MainThreadSeconds { get; private set; }

    void RunFrame(float unscaledDeltaTime)
    {
        s_current = this;
        var t = Time;
        t.UnscaledDeltaTime = unscaledDeltaTime;
        // With a time scale of 0 the game clock and the fixed steps stand still, while real time
        // and the per-frame calls go on.
        t.DeltaTime = unscaledDeltaTime * t.TimeScale;
        t.RealTime += unscaledDeltaTime;
        t.GameTime += t.DeltaTime;
        t.FrameCount++;

        EachSystem(static s => s.BeginFrame());
        _mainThread.Drain(this);

        // Starts run before the fixed steps so that a new component gets its first-frame call
        // before its first step; the second pass below does the same for components made during
        // the steps, ahead of the update.
        RunPendingStarts();
        RunFixedSteps();

        RunPendingStarts();
        EachSystem(static s => s.BeforeUpdate());
        CallEach(_update, static c => c.CallUpdate());
        Routines.RunFrame();
        Calls.Run();
        CallEach(_lateUpdate, static c => c.CallLateUpdate());
        EachSystem(static s => s.LateUpdate());

        EachSystem(static s => s.Render());
        Routines.RunEndOfFrame();
        EachSystem(static s => s.EndOfFrame());

        RunDelayedDestroys();
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
        // Comes last so that components destroyed by the steps above are off the lists before the
        // next frame walks them.
        CompactLists();

        // Thrown only after all phases have run, and cleared first so that one failure does not
        // fail the next frame as well.
        if (_firstException != null)
        {
            var e = _firstException;
            _firstException = null;
            throw new AggregateException("A component failed during the frame", e);
        }
    }

    void RunFixedSteps()
    {
        var t = Time;
        t.FixedAccumulator += t.DeltaTime;
        // Cap the catch-up after a long stall so one slow frame cannot snowball.
        int steps = 0;
        // With a step of 0.02, a frame of 0.05 runs two steps and carries 0.01 over. The small
        // tolerance lets a sum that rounding left just short of a full step still count.
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7 && steps < 8)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            // The finally resets the flag even if a step throws, so later code does not believe it
            // is still inside a fixed step.
            try
            {
                CallEach(_fixed, static c => c.CallFixedStep());
                EachSystem(static s => s.FixedStep());
                Routines.RunFixed();
            }
            finally { t.InFixedStep = false; }
        }
        // Time beyond the cap is dropped, not carried over: a 0.5 s stall with 0.02 steps runs
        // 0.16 s and discards 0.34 s.
        if (steps == 8) t.FixedAccumulator = 0;
    }

    void RunPendingStarts()
    {
        // Starting may create components; those start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared before the test, so a component that was disabled while waiting can be
            // queued again when it is next enabled.
            c.PendingStart = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            // Set before the call, so a first-frame call that throws is not repeated; the
            // component still joins the lists below.
            c.Started = true;
            Guard(c.CallFirstFrame, c, "OnFirstFrame");
            if (c.Kind.Update) _update.Add(c);
            if (c.Kind.LateUpdate) _lateUpdate.Add(c);
            if (c.Kind.FixedStep) _fixed.Add(c);
        }
        _pendingStart.Clear();
    }

    void CallEach(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Tested at the moment of the call, so a component disabled earlier in the same walk
            // is skipped. It keeps its place in the list and is called again once enabled.
            if (!c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { ReportException(e, c.ToString()); }
        }
    }

    void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _update.RemoveAll(static c => c.Destroyed);
        _lateUpdate.RemoveAll(static c => c.Destroyed);
        _fixed.RemoveAll(static c => c.Destroyed);
    }

    internal void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { ReportException(e, what); }
    }

    /// <summary>A component's lifecycle call; the place named in the log is made only when the call fails.</summary>
    void Guard(Action action, Component c, string call)
    {
        try { action(); }
        catch (Exception e) { ReportException(e, $"{c}.{call}"); }
    }

    // Static phase lambdas are made once, so calling every system allocates nothing per frame.
    void EachSystem(Action<FrameSystem> phase)
    {
        foreach (var s in _systems)
        {
            try { phase(s); }
            catch (Exception e) { ReportException(e, s.GetType().Name); }
        }
    }

    internal void ReportException(Exception e, string where)
    {
        Log.Exception(e, where);
        // Every exception is logged, but only the first of the frame is kept for rethrowing.
        if (RethrowExceptions) _firstException ??= e;
    }

    // Objects and components

    internal void Register(SceneObject o)
    {
        // The object remembers its slot, so Unregister can find it without a search.
        o.RegistryIndex = _objects.Count;
        _objects.Add(o);
    }

    void Unregister(SceneObject o)
    {
        int i = o.RegistryIndex;
        // A negative index means the object has already left the registry, so a repeated call does
        // nothing.
        if (i < 0) return;
        int last = _objects.Count - 1;
        var moved = _objects[last];
        // The last object fills the gap: with five objects, removing slot 1 moves the one from
        // slot 4 there. Removal is quick, but registry order is not creation order.
        _objects[i] = moved;
        moved.RegistryIndex = i;
        _objects.RemoveAt(last);
        // Must come after the moved object got its index, because when the last object is removed,
        // both are the same object.
        o.RegistryIndex = -1;
    }

    internal void ComponentAdded(Component c) => RefreshComponentState(c);

    /// <summary>Brings a component's lifecycle in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.Destroyed) return;
        var o = c.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            if (c.EnabledCalled)
            {
                // The flag changes before the call, so a refresh triggered from inside OnDisabled
                // does not call it a second time.
                c.EnabledCalled = false;
                Guard(c.CallDisabled, c, "OnDisabled");
            }
            // Routines stop when the object becomes inactive; disabling only the component, as in
            // the last branch, leaves them running.
            Routines.StopAll(c);
            return;
        }
        // Creation waits until the object is first active, so a component on an inactive object
        // gets no OnCreated yet.
        if (!c.Created)
        {
            c.Created = true;
            Guard(c.CallCreated, c, "OnCreated");
            // OnCreated may have destroyed the component or switched its object off, and OnEnabled
            // must not follow then.
            if (c.Destroyed || !o.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c.CallEnabled, c, "OnEnabled");
            // The first-frame call happens once in a component's life, so enabling it again later
            // does not queue it, and PendingStart prevents a double entry.
            if (!c.Started && !c.PendingStart)
            {
                c.PendingStart = true;
                _pendingStart.Add(c);
            }
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c.CallDisabled, c, "OnDisabled");
        }
    }

    readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();

    /// <summary>
    /// The due time is on the scaled game clock, so slow motion stretches the delay.
    /// </summary>
    internal void DestroyLater(SceneObject o, float delay) => _delayedDestroys.Add((o, Time.GameTime + delay));

    void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Time.GameTime;
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, due) = _delayedDestroys[i];
            if (o.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (now >= due) { SceneObject.Destroy(o); _delayedDestroys.RemoveAt(i); }
        }
    }

    internal void MarkForDestroy(SceneObject o)
    {
        o.MarkedForDestroy = true;
        _destroyQueue.Add(o);
    }

    internal void MarkForDestroy(Component c)
    {
        c.MarkedForDestroy = true;
        _destroyQueue.Add(c);
    }

    void ProcessDestroyQueue()
    {
        // Destroy calls made while destroying join this pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            // An entry that was already destroyed, for example along with its parent, is ignored
            // by either call.
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its subtree at once (scene unloads and shutdown).</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children go first, and from a copy, because each destroyed child detaches itself from
        // this parent.
        foreach (var child in o.Transform.Children.ToArray())
            DestroyNow(child.SceneObject);
        // The components stay in the object's list, since the whole object is going away.
        foreach (var c in o.Components.ToArray())
            DestroyComponentNow(c, detach: false);
        // OnDestroyed may have made new children (an effect, a drop); they go with their parent.
        for (int pass = 0; o.Transform.ChildCount > 0; pass++)
        {
            if (pass == 8)
            {
                Log.Warning($"'{o.Name}' keeps making children while it is destroyed; they are detached");
                // Leftover children are queued instead of destroyed here, which ends the
                // recursion.
                foreach (var child in o.Transform.Children.ToArray()) MarkForDestroy(child.SceneObject);
                break;
            }
            foreach (var child in o.Transform.Children.ToArray())
                DestroyNow(child.SceneObject);
        }
        // Set after the callbacks of children and components, so during those calls the object
        // does not yet count as destroyed.
        o.IsDestroyed = true;
        o.Transform.SetParent(null, worldPositionStays: false);
        Unregister(o);
    }

    /// <summary>
    /// Destroys every live object whose root is not kept across loads (all of them when <paramref name="keepKept"/>
    /// is false), including objects that OnDestroyed calls make while this runs and objects left under a
    /// destroyed parent, so nothing of the old scene outlives it.
    /// </summary>
    internal void DestroyScene(bool keepKept)
    {
        for (int pass = 0; pass < 8; pass++)
        {
            bool any = false;
            // Walks a snapshot, because destroying changes the registry; objects that went with an
            // earlier subtree are skipped by the next check.
            foreach (var o in _objects.ToArray())
            {
                if (o.IsDestroyed) continue;
                var root = RootOf(o);
                // A kept root protects its subtree only while it is alive itself.
                if (keepKept && root.KeptAcrossLoads && !root.IsDestroyed) continue;
                // Start from the topmost live ancestor so each subtree is destroyed once, parents' calls included.
                var top = o;
                while (top.Transform.Parent is { } p && !p.SceneObject.IsDestroyed) top = p.SceneObject;
                DestroyNow(top);
                any = true;
            }
            // A pass that found nothing to destroy ends the work; otherwise another one collects
            // what OnDestroyed calls have created.
            if (!any) return;
        }
        Log.Warning("Objects were still being made while the scene was destroyed");
    }

    static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject;
    }

    void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.Destroyed) return;
        // Calls are paired: OnDisabled runs only after an OnEnabled, and OnDestroyed only after an
        // OnCreated, so a component whose object was never active gets neither.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c.CallDisabled, c, "OnDisabled");
        }
        if (c.Created) Guard(c.CallDestroyed, c, "OnDestroyed");
        c.Destroyed = true;
        // After the callbacks, so that routines started by OnDisabled or OnDestroyed are stopped
        // too.
        Routines.StopAll(c);
        Calls.Cancel(c, null);
        if (detach) c.SceneObject.RemoveComponent(c);
        _listsDirty = true;
    }

    internal SceneObject? FindObject(string nameOrPath)
    {
        // For "A/B/C", looks for an active object named A anywhere in the registry, not just among
        // the roots, then for "B/C" beneath it.
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var o in _objects)
        {
            if (o.Name != first || !o.ActiveInHierarchy || o.IsDestroyed) continue;
            if (slash < 0) return o;
            var found = o.Find(nameOrPath[(slash + 1)..]);
            // Several objects may share the first name, so a missing or inactive result moves the
            // search on to the next one.
            if (found != null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    internal List<SceneObject> FindWithTag(string tag) =>
        _objects.Where(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed).ToList();

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy))
                list.AddRange(o.GetComponents<T>());
        return list;
    }

    internal List<SceneObject> RootObjects() => _objects.Where(o => o.Transform.Parent == null && !o.IsDestroyed).ToList();

    internal IEnumerable<Component> LiveComponents()
    {
        // Callbacks run between the yields and may create or destroy objects, so both levels walk
        // copies, and each component's state is checked only when its turn comes.
        foreach (var o in _objects.ToArray())
            foreach (var c in o.Components.ToArray())
                if (c.Created && !c.Destroyed) yield return c;
    }

    // Application events

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        // Set before the callbacks, so a component that reads IsPaused in OnPause sees the new
        // value.
        IsPaused = paused;
        foreach (var c in LiveComponents())
            if (c.Kind.Pause) Guard(() => c.CallPause(paused), c, "OnPause");
    }

    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        foreach (var c in LiveComponents())
            if (c.Kind.Focus) Guard(() => c.CallFocus(focused), c, "OnFocus");
    }

    /// <summary>The application is closing: tell every component, then the subsystems.</summary>
    public void Shutdown()
    {
        foreach (var c in LiveComponents())
            if (c.Kind.Quit) Guard(c.CallQuit, c, "OnQuit");
        // Systems shut down before the scene is destroyed, so OnDisabled and OnDestroyed calls
        // made below must cope with systems that have already closed.
        EachSystem(static s => s.Shutdown());
        DestroyScene(keepKept: false);
        // Another application may have become current in the meantime, and it must stay so.
        if (s_current == this) s_current = null;
    }
}
