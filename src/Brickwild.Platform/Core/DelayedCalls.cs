/*
 * Keeps a list of pending calls, each bound to a component's parameterless void method found by
 * reflection. Add resolves the name and queues a delegate with its due time; Run then fires
 * whatever is due on the game clock. Cancelling only marks an entry, and Run drops marked entries
 * at its end, so an action may add or cancel calls while the list is being walked.
 */
using System.Reflection;

namespace Brickwild.Platform;

/// <summary>Calls of a component's method by name after a delay, optionally repeated, on game time.</summary>
internal sealed class DelayedCalls
{
    sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        /// <summary>
        /// Negative fires once, zero fires on every Run, positive is the repeat period in seconds.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are cached too, as null.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();
    readonly Application _app;
    readonly List<Call> _calls = new();

    public DelayedCalls(Application app) => _app = app;

    public int Count => _calls.Count;

    public void Add(Component owner, string name, float delay, float interval)
    {
        var method = Resolve(owner.GetType(), name);
        if (method == null)
        {
            Log.Error($"{owner}: no method '{name}' without parameters to call");
            return;
        }
        var action = (Action)method.CreateDelegate(typeof(Action), owner);
        _calls.Add(new Call
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _app.Time.GameTime + Math.Max(0, delay),
            Interval = interval,
        });
    }

    static MethodInfo? Resolve(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var m)) return m;
            // Walks up the base types because reflection on a derived type does not return a base
            // class's private methods.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType != typeof(void)) m = null;
            s_methods[(type, name)] = m;
            return m;
        }
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    public void Run()
    {
        double now = _app.Time.GameTime;
        // Calls added by an action land past this count and wait for the next Run.
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.Destroyed) { c.Cancelled = true; continue; }
            if (now < c.Due - 1e-9) continue;
            // Rescheduled before the action runs, so the action can cancel its own repeat.
            // Stepping from Due avoids drift: due 2.0, interval 0.5, run at 2.1 gives 2.5.
            if (c.Interval > 0) c.Due += Math.Max(c.Interval, 1e-4);
            else if (c.Interval == 0) c.Due = now; // repeat every frame
            else c.Cancelled = true;
            // The log line's text is made only when the call fails: repeats run every frame.
            try { c.Action(); }
            catch (Exception e) { _app.ReportException(e, $"Delayed call {c.Name} of {c.Owner}"); }
            // A repeat that fell far behind (a long pause) catches up once, not in a burst.
            if (!c.Cancelled && c.Interval > 0 && c.Due < now) c.Due = now + c.Interval;
        }
        _calls.RemoveAll(c => c.Cancelled);
    }
}
