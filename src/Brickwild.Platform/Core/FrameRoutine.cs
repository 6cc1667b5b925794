using System.Collections;

namespace Brickwild.Platform;

/// <summary>
/// What a frame routine waits for: yield one of these (or null for the next frame, or another routine).
/// A wait holds no state of its own, so one object can be kept and yielded by any number of routines.
/// </summary>
public abstract class WaitInstruction
{
    internal abstract WaitSlot Slot { get; }
    /// <summary>The waiting routine's own mark (a deadline), kept by the routine and handed back to <see cref="Ready"/>.</summary>
    internal virtual double Begin(Application app) => 0;
    internal virtual bool Ready(Application app, double mark) => true;
}

internal enum WaitSlot { Frame, EndOfFrame, FixedStep }

public static class Wait
{
    /// <summary>Seconds of game time (scaled).</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, real: false);
    /// <summary>Seconds of real time, unaffected by the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);
    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(() => !condition());
    public static readonly WaitInstruction EndOfFrame = new WaitSlotOnly(WaitSlot.EndOfFrame);
    public static readonly WaitInstruction FixedStep = new WaitSlotOnly(WaitSlot.FixedStep);

    sealed class WaitSeconds(float seconds, bool real) : WaitInstruction
    {
        internal override WaitSlot Slot => WaitSlot.Frame;
        internal override double Begin(Application app) => Now(app) + seconds;
        internal override bool Ready(Application app, double until) => Now(app) >= until - 1e-9;
        double Now(Application app) => real ? app.Time.RealTime : app.Time.GameTime;
    }

    sealed class WaitUntil(Func<bool> condition) : WaitInstruction
    {
        internal override WaitSlot Slot => WaitSlot.Frame;
        internal override bool Ready(Application app, double mark) => condition();
    }

    sealed class WaitSlotOnly(WaitSlot slot) : WaitInstruction
    {
        internal override WaitSlot Slot => slot;
    }
}

/// <summary>A running frame routine. Yield it from another routine to wait until it ends.</summary>
public sealed class FrameRoutine
{
    readonly Stack<IEnumerator> _stack = new();
    internal WaitInstruction? Waiting;
    internal FrameRoutine? WaitingFor;
    double _waitMark;
    int _waitFrame;

    internal FrameRoutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Whether the wait is over; a wait condition that throws is reported and ends this routine.</summary>
    internal bool IsReady(Application app)
    {
        if (IsDone) return false;
        // A wait of the frame slot never ends in the frame it began.
        if (Slot == WaitSlot.Frame && _waitFrame == app.Time.FrameCount) return false;
        if (WaitingFor != null) return WaitingFor.IsDone;
        if (Waiting == null) return true;
        try { return Waiting.Ready(app, _waitMark); }
        catch (Exception e)
        {
            app.ReportException(e, $"Wait condition of a routine of {Owner}");
            IsDone = true;
            return false;
        }
    }

    internal WaitSlot Slot => WaitingFor != null ? WaitSlot.Frame : Waiting?.Slot ?? WaitSlot.Frame;

    /// <summary>Runs until the next wait; false when the routine has ended.</summary>
    internal bool Advance(Application app)
    {
        Waiting = null;
        WaitingFor = null;
        _waitFrame = app.Time.FrameCount;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                app.ReportException(e, $"Routine of {Owner}");
                IsDone = true;
                break;
            }
            if (IsDone) break;
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitInstruction w:
                    _waitMark = w.Begin(app);
                    Waiting = w;
                    return true;
                case FrameRoutine r:
                    if (r.IsDone) continue;
                    WaitingFor = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame, like null.
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}

internal sealed class RoutineScheduler
{
    readonly Application _app;
    List<FrameRoutine> _frame = new(), _endOfFrame = new(), _fixed = new();
    List<FrameRoutine> _spare = new();

    public RoutineScheduler(Application app) => _app = app;

    public int Count => _frame.Count + _endOfFrame.Count + _fixed.Count;

    public FrameRoutine Start(Component owner, IEnumerator body)
    {
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive or destroyed");
            var dead = new FrameRoutine(owner, body);
            dead.Stop();
            return dead;
        }
        var r = new FrameRoutine(owner, body);
        if (r.Advance(_app))
        {
            Enqueue(r);
            (owner.Routines ??= new()).Add(r);
        }
        return r;
    }

    void Enqueue(FrameRoutine r)
    {
        (r.Slot switch
        {
            WaitSlot.EndOfFrame => _endOfFrame,
            WaitSlot.FixedStep => _fixed,
            _ => _frame,
        }).Add(r);
    }

    /// <summary>Ends a component's routines; only its own are visited, so destroying many objects stays cheap.</summary>
    public void StopAll(Component owner)
    {
        var own = owner.Routines;
        if (own == null) return;
        foreach (var r in own) r.Stop();
        own.Clear();
    }

    public void RunFrame() => Run(ref _frame);
    public void RunEndOfFrame() => Run(ref _endOfFrame);
    public void RunFixed() => Run(ref _fixed);

    void Run(ref List<FrameRoutine> list)
    {
        // Routines that wait again land in fresh lists, so none runs twice in one pass.
        var current = list;
        list = _spare;
        foreach (var r in current)
        {
            if (!r.IsDone)
            {
                if (!r.IsReady(_app))
                {
                    // Not ready, or its wait condition failed and ended it.
                    if (!r.IsDone) { list.Add(r); continue; }
                }
                else if (r.Advance(_app)) { Enqueue(r); continue; }
            }
            r.Owner.Routines?.Remove(r);
        }
        current.Clear();
        _spare = current;
    }
}
