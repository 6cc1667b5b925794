/*
 * Pins down when components get their lifecycle calls and how objects are activated, found and
 * destroyed. Most tests put a Recorder on an object, step the host and compare its trace, where
 * the number after @ is the frame count at the time of the call. Calls made between steps carry
 * the number of the last finished frame, starting at 0. Throwing and AppEvents cover what Recorder
 * doesn't: a failing update, and the pause, focus and quit calls.
 */
using Brickwild.Platform;
using Brickwild.Platform.Hosting;

namespace Brickwild.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FirstFramesRunInOrder()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Both calls ran inside AddComponent, before any step, hence frame 0.
        Assert.Equal("c.created@0 c.enabled@0", r.Trace.ToString());
        host.Step(2);
        // A 0.02 s frame is as long as the fixed step, so each frame has one; the first-frame call
        // comes ahead of it.
        Assert.Equal("c.created@0 c.enabled@0 c.first@1 c.fixed@1 c.update@1 c.late@1 c.fixed@2 c.update@2 c.late@2", r.Trace.ToString());
    }

    [Fact]
    public void DisabledComponentGetsNoFrameCallsUntilEnabled()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("a");
        // Disabled before it is added: the created call still comes at once, but the enabled call
        // has to wait.
        var r = new Recorder { Enabled = false };
        o.AddComponent(r);
        host.Step(2);
        Assert.Equal("c.created@0", r.Trace.ToString());
        r.Enabled = true;
        host.Step(1);
        // Enabling calls back at once, still in frame 2, while the first-frame call waits for
        // frame 3. The second 0.02 s fixed step falls in that frame too, as it ends at 0.05 s.
        Assert.Equal("c.created@0 c.enabled@2 c.first@3 c.fixed@3 c.update@3 c.late@3", r.Trace.ToString());
    }

    [Fact]
    public void ParentActivationReachesChildrenAndDefersCreation()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step(1);
        // Under an inactive parent even the created call is held back; it comes at frame 1, when
        // the parent is switched on.
        Assert.Empty(r.Trace.Events);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        host.Step(1);
        parent.SetActive(false);
        Assert.Equal("c.created@1 c.enabled@1 c.first@2 c.fixed@2 c.update@2 c.late@2 c.disabled@2", r.Trace.ToString());
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameWithChildren()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step(1);
        SceneObject.Destroy(parent);
        Assert.True(SceneObject.Exists(child)); // still there during this frame
        host.Step(1);
        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        // Only the end of the trace is compared: the dying object still gets its full second
        // frame, then is disabled before it is destroyed.
        Assert.EndsWith("c.update@2 c.late@2 c.disabled@2 c.destroyed@2", r.Trace.ToString());
        Assert.Null(SceneObject.FindInScene("child"));
        Assert.Equal(0, host.App.ObjectCount);
    }

    [Fact]
    public void DelayedDestroyWaitsForItsGameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var o = new SceneObject("burst");
        SceneObject.Destroy(o, 0.25f);
        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s.
        host.Step(2);
        Assert.True(SceneObject.Exists(o));
        host.Step(1);
        Assert.False(SceneObject.Exists(o));
    }

    [Fact]
    public void FindsObjectsAndComponentsByNamePathAndTree()
    {
        using var host = new HeadlessHost();
        var window = new SceneObject("Window");
        var btn = new SceneObject("Btn_Buy", window.Transform);
        var text = new SceneObject("Text", btn.Transform);
        var rec = text.AddComponent<Recorder>();
        // Find takes a path below the object it is called on, whereas FindInScene takes one that
        // starts with the root's name.
        Assert.Same(text, window.Find("Btn_Buy/Text"));
        Assert.Same(text, SceneObject.FindInScene("Window/Btn_Buy/Text"));
        Assert.Same(text, window.FindDescendant("Text"));
        Assert.Null(window.Find("Btn_Buy/Missing"));
        Assert.Same(rec, window.GetComponentInChildren<Recorder>());
        // LifecycleTests is no component, so nothing up the tree can match and the search must end
        // in null.
        Assert.Null(text.GetComponentInParent<LifecycleTests>());
        btn.SetActive(false);
        // Text is still active itself; its inactive parent is enough to hide it from the default
        // search.
        Assert.Null(window.GetComponentInChildren<Recorder>());
        Assert.Same(rec, window.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(SceneObject.FindInScene("Text"));
        var second = new SceneObject("Second", window.Transform);
        // Moves Second ahead of Btn_Buy without adding an entry, so the count below is 2.
        second.Transform.SiblingIndex = 0;
        Assert.Same(second.Transform, window.Transform.GetChild(0));
        Assert.Equal(2, window.Transform.ChildCount);
    }

    [Fact]
    public void ExceptionsInComponentsAreLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        new SceneObject("bad").AddComponent<Throwing>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        host.Step(1);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        // The good recorder's update is in the same frame as the throw, so the error didn't cut
        // the frame short.
        Assert.Contains("c.update@1", r.Trace.Events);
    }

    sealed class Throwing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void PauseFocusAndQuitReachComponents()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("a").AddComponent<AppEvents>();
        host.Step(1);
        host.App.SetPaused(true);
        host.App.SetPaused(true); // no repeat for the same state
        host.App.SetPaused(false);
        host.App.SetFocus(false);
        host.Quit();
        // The order matters as well as the content; the capitals in True and False come from how
        // .NET writes a bool.
        Assert.Equal(["pause True", "pause False", "focus False", "quit"], c.Calls);
    }

    sealed class AppEvents : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnPause(bool paused) => Calls.Add("pause " + paused);
        protected override void OnFocus(bool focused) => Calls.Add("focus " + focused);
        protected override void OnQuit() => Calls.Add("quit");
    }
}
