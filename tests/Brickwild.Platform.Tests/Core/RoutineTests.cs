/*
 * Checks routines: where in a frame each kind of wait resumes, how routines nest, stop and fail,
 * and how delayed calls by name behave. Run and Start put the routine on a RoutineHost, which
 * starts it in its first-frame call, so nothing runs until the host is stepped. The routines write
 * to a trace, a list or counters that the test reads between steps. Frame times are chosen so that
 * deadlines fall between frames or on known ones.
 */
using System.Collections;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;

namespace Brickwild.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Setting Body after AddComponent is in time, because RoutineHost reads it in its first-frame
    /// call, which comes with the next step.
    /// </summary>
    static RoutineHost Run(HeadlessHost host, Func<RoutineHost, IEnumerator> body)
    {
        var h = new SceneObject("host").AddComponent<RoutineHost>();
        h.Body = body;
        return h;
    }

    [Fact]
    public void EachWaitResumesInItsPlaceInTheFrame()
    {
        // 0.015 s frames against the 0.02 s fixed step: frames 2, 3 and 4 have a fixed step, 1 and 5 none.
        using var host = new HeadlessHost(frameTime: 0.015f);
        var h = Run(host, self => Body(self.Trace));
        host.Step(6);

        static IEnumerator Body(Trace t)
        {
            t.Add("start");           // runs inside the first-frame call, before the update
            yield return null;
            t.Add("next");            // the next frame, after its update, before its late update
            yield return Wait.EndOfFrame;
            t.Add("end");             // the same frame, after the late update
            yield return Wait.FixedStep;
            t.Add("fixed-resume");    // after the next fixed step
            // Counted from frame 3 at 0.045 s this is due at 0.065 s; frame 4 is at 0.06 s, so it
            // resumes in frame 5 at 0.075 s.
            yield return Wait.Seconds(0.02f);
            t.Add("seconds");
        }

        Assert.Equal(
            "start@1 update@1 late@1 fixed@2 update@2 next@2 late@2 end@2 fixed@3 fixed-resume@3 update@3 late@3 fixed@4 update@4 late@4 update@5 seconds@5 late@5",
            string.Join(" ", h.Trace.Events.Take(18)));
    }

    [Fact]
    public void UntilNestedAndAwaitedRoutines()
    {
        using var host = new HeadlessHost();
        bool flag = false;
        var log = new List<string>();
        var h = Run(host, self => Outer(self));
        host.Step(3);
        // Inner has used up its one-frame wait and Child is held by the flag, which in turn holds
        // Outer.
        Assert.Equal(["inner", "child-started"], log);
        flag = true;
        host.Step(1);
        // The end of Child wakes Outer within the same frame. Its own wait on the flag is new
        // then, so "until" is missing although the flag is already true.
        Assert.Equal(["inner", "child-started", "child-done", "after-child"], log);
        host.Step(1); // a wait set this frame is checked from the next frame on
        Assert.Equal(["inner", "child-started", "child-done", "after-child", "until"], log);

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }

        IEnumerator Child()
        {
            log.Add("child-started");
            yield return Wait.Until(() => flag);
            log.Add("child-done");
        }

        IEnumerator Outer(RoutineHost self)
        {
            yield return Inner();                       // nested enumerator runs in place
            yield return self.StartRoutine(Child());   // waits for the other routine to end
            log.Add("after-child");
            yield return Wait.Until(() => flag);
            log.Add("until");
        }
    }

    [Fact]
    public void RealSecondsIgnoreTheTimeScale()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // With scale 0 game time stands still, so the 0.25 s game wait can't run out however many
        // frames pass, while five frames give 0.5 s of real time.
        Time.TimeScale = 0;
        bool game = false, real = false;
        Run(host, _ => Waiter(Wait.Seconds(0.25f), () => game = true));
        Run(host, _ => Waiter(Wait.RealSeconds(0.25f), () => real = true));
        host.Step(5);
        Assert.True(real);
        Assert.False(game);

        static IEnumerator Waiter(WaitInstruction w, Action done)
        {
            yield return w;
            done();
        }
    }

    [Fact]
    public void StoppedAndOwnerlessRoutinesEnd()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        var h = Run(host, _ => Forever());
        host.Step(3);
        int before = ticks;
        h.StopAllRoutines();
        host.Step(3);
        Assert.Equal(before, ticks);

        // Both hosts count in the same ticks variable, so this part relies on the first routine
        // having been stopped above.
        var h2 = Run(host, _ => Forever());
        host.Step(2);
        h2.SceneObject.SetActive(false); // deactivation ends the object's routines
        int at = ticks;
        h2.SceneObject.SetActive(true);
        host.Step(2);
        // Switching the object on again doesn't bring its routine back.
        Assert.Equal(at, ticks);
        // Covers both ways of ending: neither the stopped routine nor the deactivated one is still
        // held by the app.
        Assert.Equal(0, host.App.RoutineCount);

        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void DelayedAndRepeatedCallsAndCancel()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var c = new SceneObject("c").AddComponent<Calls>();
        c.Invoke("Once", 0.25f);
        c.InvokeRepeating("Tick", 0.1f, 0.2f);
        Assert.True(c.IsInvoking("Once"));
        host.Step(3); // t = 0.3
        // Due at 0.25 s, so it runs in the frame at 0.3 s.
        Assert.Equal(1, c.OnceCount);
        Assert.False(c.IsInvoking("Once"));
        Assert.Equal(2, c.TickCount); // at 0.1 and 0.3
        c.CancelInvoke("Tick");
        host.Step(5);
        Assert.Equal(2, c.TickCount);
        c.InvokeRepeating("Tick", 0, 0.1f);
        c.Invoke("Once", 1);
        // Without a name it cancels everything pending. The repeat had a delay of 0 but hadn't run
        // yet, as such a call waits for a frame; the 20 steps then pass the 1 s of the other call
        // too.
        c.CancelInvoke();
        host.Step(20);
        Assert.Equal(2, c.TickCount);
        Assert.Equal(1, c.OnceCount);
    }

    /// <summary>
    /// The tests reach these methods by the strings "Once" and "Tick", so renaming one compiles but
    /// breaks the calls.
    /// </summary>
    sealed class Calls : Component
    {
        public int OnceCount, TickCount;
        // Called by name through the engine.
        void Once() => OnceCount++;
        void Tick() => TickCount++;
    }
}

/// <summary>
/// Checks that routines don't disturb each other, either through a wait that throws or through a
/// wait object they share.
/// </summary>
public class RoutineWaitFaultTests
{
    static void Start(Func<IEnumerator> body) => new SceneObject("r").AddComponent<RoutineHost>().Body = _ => body();

    [Fact]
    public void AThrowingWaitConditionEndsOnlyItsOwnRoutine()
    {
        using var host = new HeadlessHost(frameTime: 0.02f); // one fixed step per frame
        using var log = new LogCapture();
        int frames = 0, ends = 0, fixeds = 0, after = 0, thrower = 0;
        // Loop ticks before it yields, so its start counts as a tick. With a null wait that is the
        // tick of frame 1, and nine resumes make 10.
        Start(() => Loop(null, () => frames++));
        Start(() => Loop(Wait.EndOfFrame, () => ends++));
        Start(() => Loop(Wait.FixedStep, () => fixeds++));
        Start(Thrower);
        host.Step(10);

        Assert.Equal(1, thrower);                 // ended at its first readiness check
        Assert.Equal(0, after);
        Assert.Single(log.Errors, e => e.Contains("condition broke"));
        Assert.Equal(10, frames);
        Assert.Equal(11, ends);                   // frame 1 has its start and its end of frame
        // The start in frame 1 comes before that frame's fixed step, so both count: 1 + 10.
        Assert.Equal(11, fixeds);                 // its start and one per fixed step
        // The three loops are still running and the thrower has been removed.
        Assert.Equal(3, host.App.RoutineCount);

        IEnumerator Thrower()
        {
            thrower++;
            // The lambda throws when the wait is checked, not when it is created, so the failure
            // arises outside the routine's own code.
            yield return Wait.Until(() => throw new InvalidOperationException("condition broke"));
            after++;
        }

        static IEnumerator Loop(WaitInstruction? wait, Action tick)
        {
            while (true) { tick(); yield return wait; }
        }
    }

    [Fact]
    public void ASharedSecondsWaitKeepsEachRoutinesOwnDeadline()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var oneSecond = Wait.Seconds(1f);
        var realSecond = Wait.RealSeconds(1f);
        var ended = new Dictionary<string, double>();
        Start(() => Waiter("a", oneSecond));
        Start(() => Waiter("real-a", realSecond));
        host.Step(6);
        // If the deadline were kept in the wait object, this second use would move it for "a" and
        // "real-a", which are still waiting.
        Start(() => Waiter("b", oneSecond));       // yields the same wait objects 0.6 s later
        Start(() => Waiter("real-b", realSecond));
        host.Step(20);

        Assert.Equal(1.1, ended["a"], 3);          // the first frame after its second ran out
        Assert.Equal(1.1, ended["real-a"], 3);
        // Started at 0.6 s, "b" first runs in the frame at 0.7 s, and one second on gives 1.7; "a"
        // goes from 0.1 to 1.1 in the same way.
        Assert.Equal(1.7, ended["b"], 3);
        Assert.Equal(1.7, ended["real-b"], 3);

        IEnumerator Waiter(string name, WaitInstruction wait)
        {
            yield return wait;
            // Game time is recorded for the real-time waits too, which works because both clocks
            // run at the same rate here.
            ended[name] = Time.GameTime;
        }
    }
}
