/*
 * Tests the Animator frame by frame in a HeadlessHost with a fixed frame time, so clip times can
 * be worked out exactly. Build and Flyer assemble small object trees with a controller, states and
 * clips. Each test steps the host, or advances the animator directly, and reads the outcome from
 * transforms, colours and components that count or record the events they receive. The helpers
 * create scene objects, so a host is made before they are called.
 */
using System.Numerics;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Receives clip events by method name. One handler is public without a parameter and the other
    /// private with one, and both must be found.
    /// </summary>
    public sealed class Hands : Component
    {
        public readonly List<string> Calls = new();
        public void AddBlock() => Calls.Add($"add@{Platform.Time.GameTime:0.00}");
        void RemoveBlock(object? arg) => Calls.Add($"remove:{arg}");
    }

    /// <summary>
    /// A second receiver of the same event name, which shows that an event reaches more than one
    /// component of the object.
    /// </summary>
    public sealed class Listener : Component
    {
        public int Adds;
        public void AddBlock() => Adds++;
    }

    /// <summary>
    /// The target of AnimateAlpha: the animated value ends up in the alpha of AnimatedColor.
    /// </summary>
    public sealed class Tinted : Component, IAnimatedColor
    {
        public Color AnimatedColor { get; set; } = Color.White;
    }

    /// <summary>
    /// Builds an object with a child "Arm" and a grandchild "Panel", which the clips address by
    /// path, and three states. The tests find FPS_Idle running without a call to Play, as it is the
    /// first state added.
    /// </summary>
    static Animator Build(out Hands hands, out SceneObject arm)
    {
        var o = new SceneObject("FirstPerson");
        arm = new SceneObject("Arm", o.Transform);
        new SceneObject("Panel", arm.Transform).AddComponent<Tinted>();
        var idle = new AnimationClip("Idle", loop: true).AnimatePosition("Arm", (0, Vector3.Zero), (1, Vector3.Zero));
        var add = new AnimationClip("AddBlock")
            .AnimatePosition("Arm", (0, Vector3.Zero), (0.5f, new Vector3(0, 0, 1)))
            .AnimateAlpha("Arm/Panel", (0, 1f), (0.5f, 0f))
            .AddEvent(0.25f, "AddBlock");
        var remove = new AnimationClip("RemoveBlock").AddEvent(0.1f, "RemoveBlock", "dirt");
        // The clip holds only an event at 0.1 s, so its length is set by hand.
        remove.Length = 0.4f;
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("FPS_Idle", idle);
        layer.AddState("AddBlock", add);
        layer.AddState("RemoveBlock", remove);
        // An exit time of 1 means one whole pass of the clip, here 0.5 s, and no condition is
        // needed.
        layer.AddTransition("AddBlock", "FPS_Idle", exitTime: 1f);
        // The null source ties this transition to no single state, so the trigger can take the
        // animator out of FPS_Idle. Without an exit time, the condition alone decides.
        layer.AddTransition(null, "RemoveBlock", null, new TransitionCondition("TR_Remove", ConditionMode.Trigger));
        layer.AddTransition("RemoveBlock", "FPS_Idle", null, new TransitionCondition("Index", ConditionMode.Equals, 2));
        hands = o.AddComponent<Hands>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void PlayingAStateDrivesChildrenCallsItsEventAtItsTimeAndReturnsOnExitTime()
    {
        using var host = new HeadlessHost(0.05f);
        var animator = Build(out var hands, out var arm);
        var listener = animator.SceneObject.AddComponent<Listener>();
        host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("FPS_Idle"));

        animator.Play("AddBlock", 0, 0);
        host.Step(4); // 0.2 s into the clip
        Assert.Empty(hands.Calls);
        // 0.2 s of 0.5 s is 0.4 of the way, so the arm is at 0.4 and the alpha has dropped from 1
        // to 0.6.
        Assert.Equal(0.4f, arm.Transform.LocalPosition.Z, 3);
        Assert.Equal(0.6f, arm.Find("Panel")!.GetComponent<Tinted>()!.AnimatedColor.A, 3);
        host.Step();
        // The fifth step reaches the event at 0.25 s. One step ran before Play, so game time is 6
        // * 0.05 = 0.30.
        Assert.Equal(["add@0.30"], hands.Calls);
        Assert.Equal(1, listener.Adds);
        // Five more steps complete the clip's 0.5 s, which is its exit time, and the event is not
        // called again.
        host.Step(5);
        Assert.Equal(1, listener.Adds);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("FPS_Idle"));

        // Playing the running state again without a time carries on; with a time it restarts.
        host.Step();
        animator.Play("FPS_Idle");
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime > 0);
        animator.Play("FPS_Idle", 0, 0);
        Assert.Equal(0, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void TriggersAreConsumedAndIntegersGateTransitions()
    {
        using var host = new HeadlessHost(0.05f);
        var animator = Build(out var hands, out _);
        animator.SetTrigger("TR_Remove");
        // Three steps are 0.15 s, enough to enter the state and pass its event at 0.1 s. Taking
        // the transition also clears the trigger.
        host.Step(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("RemoveBlock"));
        Assert.False(animator.IsTriggerSet("TR_Remove"));
        Assert.Equal(["remove:dirt"], hands.Calls);
        // A whole second is well past the clip's 0.4 s, yet the state stays, because its only way
        // out waits for Index to be 2.
        host.Step(20);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("RemoveBlock"));
        animator.SetInteger("Index", 2);
        host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("FPS_Idle"));
    }

    [Fact]
    public void LoopingEventsFireOncePerPassAndASwitchedOffAnimatorStands()
    {
        using var host = new HeadlessHost(0.1f);
        var o = new SceneObject("Bird");
        var listener = o.AddComponent<Listener>();
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Fly", new AnimationClip("Fly", loop: true) { Length = 0.5f }.AddEvent(0, "AddBlock"));
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        host.Step(10); // 1 s: passes start at 0, 0.5 and 1.0
        Assert.Equal(3, listener.Adds);
        // Another second would hold two more passes, so an unchanged count shows that the animator
        // stands still.
        animator.Enabled = false;
        host.Step(10);
        Assert.Equal(3, listener.Adds);
    }

    public sealed class PassCounter : Component
    {
        public int Starts, Middles, Ends;
        public void Start() => Starts++;
        public void Middle() => Middles++;
        public void End() => Ends++;
    }

    /// <summary>
    /// The wing moves from 0 to 1 over a clip of one second, so its X position reads directly as
    /// the time within the current pass.
    /// </summary>
    static (Animator, PassCounter, SceneObject Wing) Flyer()
    {
        var o = new SceneObject("Bird");
        var wing = new SceneObject("Wing", o.Transform);
        var clip = new AnimationClip("Flap", loop: true)
            .AnimatePosition("Wing", (0, Vector3.Zero), (1, new Vector3(1, 0, 0)))
            .AddEvent(0, "Start").AddEvent(0.5f, "Middle").AddEvent(1, "End");
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Flap", clip);
        var counter = o.AddComponent<PassCounter>();
        o.AddComponent<Animator>().Controller = controller;
        return (o.GetComponent<Animator>()!, counter, wing);
    }

    [Theory]
    [InlineData(1 / 60f, 601)]
    [InlineData(0.125f, 81)]
    [InlineData(0.3f, 34)]
    [InlineData(1f, 10)]   // every frame ends exactly on the clip's end
    [InlineData(2.5f, 4)]  // several passes in one frame
    public void EventsAtTheStartMiddleAndEndOfALoopingClipFireOncePerPass(float frameTime, int frames)
    {
        using var host = new HeadlessHost(frameTime);
        var (_, counter, _) = Flyer();
        host.Step(frames);
        // A start counts at 0 and at each whole second, a middle at each half, an end at each
        // whole second from 1. For 0.3 * 34 = 10.2 s that gives 11 starts, 10 middles and 10 ends.
        // At exactly 10 s the numbers are the same: the end of one pass and the start of the next
        // fall in one frame.
        double t = (double)frameTime * frames;
        Assert.Equal((Math.Floor(t) + 1, Math.Floor(t - 0.5) + 1, Math.Floor(t)), ((double)counter.Starts, (double)counter.Middles, (double)counter.Ends));
    }

    [Fact]
    public void ALoopingClipStillMovesAndCallsItsEventsAfterLongPlay()
    {
        using var host = new HeadlessHost(1 / 60f);
        var (animator, counter, wing) = Flyer();
        // 20 * 100,000 s are whole passes of a one-second clip, so the next 0.25 s leave the wing
        // at 0.25. Near 2,000,000 a float moves in steps of 0.125, so a running total kept in one
        // would lose frames of 1/60 s entirely.
        for (int i = 0; i < 20; i++) animator.Advance(100_000f); // weeks of play
        animator.Advance(0.25f);
        int middles = counter.Middles;
        Assert.Equal(0.25f, wing.Transform.LocalPosition.X, 2);

        host.Step(30); // half a second more, in frames of 1/60 s
        Assert.Equal(0.75f, wing.Transform.LocalPosition.X, 2);
        // Going from 0.25 to 0.75 crosses the middle at 0.5 exactly once. The count was taken
        // after the long jumps, so they do not matter here.
        Assert.Equal(middles + 1, counter.Middles);
        var info = animator.GetCurrentStateInfo(0);
        // The tolerance of 0.3 allows for the coarse steps of a float this large.
        Assert.Equal(2_000_000.75f, info.NormalizedTime, 0.3f); // whole passes still count
    }
}
