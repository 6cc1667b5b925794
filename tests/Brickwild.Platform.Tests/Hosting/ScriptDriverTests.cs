/*
 * Plays small text scripts against a headless host and checks what the game sees of them, then
 * checks when a window is refused and which links are opened. A script test parses a ScriptDriver
 * from text, and Run gives it one BeforeFrame call ahead of each host step, so that its input
 * counts for the frame about to run. The host's frame time turns waits and timeouts into a known
 * number of frames. ScriptTargets.Resolve and ExternalLinks.Start are static, so the tests that
 * replace them put them back in a finally block.
 */
using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Platform.UI;
using InputApi = Brickwild.Platform.Input.Input;

namespace Brickwild.Platform.Tests.Hosting;

public class ScriptDriverTests
{
    /// <summary>Steps the host with the script before each frame, as the window host does.</summary>
    static void Run(HeadlessHost host, ScriptDriver script, int frames, Action? eachFrame = null)
    {
        // Ends early once the script has failed or quit, so callers can pass more frames than they
        // need. The condition is read before a frame, so a frame in which BeforeFrame requests the
        // quit is still stepped and shown to eachFrame.
        for (int i = 0; i < frames && !script.Failed && !script.QuitRequested; i++)
        {
            script.BeforeFrame(host.App, host.FrameTime);
            host.Step();
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void StepsReachTheGameAsPlayerInput()
    {
        using var host = new HeadlessHost(0.1f);
        using var script = ScriptDriver.Parse("""
            # comments and blank lines are skipped

            key down W
            wait 0.25
            key up 119
            press E
            mouse to 100 50
            mouse move 40 -10
            mouse down 0
            mouse up 0
            type "Hello world"
            quit
            """);
        var seen = new List<string>();
        // The checks run after the step, while the frame's down and up states can still be read;
        // the limit of 20 frames only matters if the script hangs.
        Run(host, script, 20, () =>
        {
            if (InputApi.GetKeyDown(Key.W)) seen.Add($"W down@{Time.FrameCount}");
            if (InputApi.GetKeyUp(Key.W)) seen.Add($"W up@{Time.FrameCount}");
            if (InputApi.GetKeyDown(Key.E)) seen.Add($"E down@{Time.FrameCount}");
            if (InputApi.GetKeyUp(Key.E)) seen.Add($"E up@{Time.FrameCount}");
            if (InputApi.GetMouseButtonDown(0)) seen.Add($"click at {InputApi.MousePosition}");
            if (InputApi.TypedText.Length > 0) seen.Add(InputApi.TypedText);
        });
        Assert.True(script.QuitRequested);
        // The wait of 0.25 s takes three frames of 0.1 s, so W goes down in frame 1 and up in
        // frame 4, with 119 read as the key code of W. E is pressed in frame 4 and released one
        // frame later. The relative mouse move adds to the absolute one: (100 + 40, 50 - 10) =
        // (140, 40).
        Assert.Equal(["W down@1", "W up@4", "E down@4", "E up@5", $"click at {new Vector2(140, 40)}", "Hello world"], seen);
    }

    [Fact]
    public void ClickFindsTheTargetThroughTheHook()
    {
        using var host = new HeadlessHost();
        // The hook answers for one path and returns null for others, so the click can only land at
        // (300, 200) by way of it.
        ScriptTargets.Resolve = path => path == "Menu/Btn_Play" ? new Vector2(300, 200) : null;
        try
        {
            using var script = ScriptDriver.Parse("click Menu/Btn_Play\nquit");
            Vector2? at = null;
            Run(host, script, 5, () => { if (InputApi.GetMouseButtonDown(0)) at = InputApi.MousePosition; });
            Assert.Equal(new Vector2(300, 200), at);
        }
        finally { ScriptTargets.Resolve = null; }
    }

    [Fact]
    public void WithoutTheHookClicksLandOnUiElementsOrWhereTheCameraSeesAnObject()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1280; Screen.Height = 720;
        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        cam.AddComponent<Brickwild.Platform.Rendering.Camera>();
        new SceneObject("Ahead").Transform.Position = new Vector3(0, 0, 10);
        new SceneObject("Behind").Transform.Position = new Vector3(0, 0, -10);
        var canvas = Brickwild.Platform.UI.UIFactory.Canvas();
        Brickwild.Platform.UI.UIFactory.Button("Btn_Play", canvas.Transform, "Play").Place(new Vector2(0, 0), new Vector2(100, 50), new Vector2(160, 40));
        host.Step();

        // The camera stands at the origin and looks along +z, so an object straight ahead falls on
        // the middle of the 1280 by 720 screen. The one at z = -10 is behind the camera and has no
        // screen point.
        Assert.Equal(new Vector2(640, 360), ScriptTargets.Find("Ahead"));
        Assert.Null(ScriptTargets.Find("Behind"));
        Assert.Null(ScriptTargets.Find("Nowhere"));
        // Anchored and pivoted at the bottom-left corner: the centre is half the size further in.
        Assert.Equal(new Vector2(180, 70), ScriptTargets.Find("Canvas/Btn_Play"));
    }

    [Fact]
    public void ExpectLogWaitsForTheLineAndFailsAfterItsTimeout()
    {
        using var host = new HeadlessHost(0.1f);
        using var ok = ScriptDriver.Parse("expect-log \"Player Saved\" 2\nquit");
        // Five frames of 0.1 s are well inside the 2 s timeout, so the script must still be
        // waiting, neither done nor failed.
        Run(host, ok, 5);
        Assert.False(ok.QuitRequested || ok.Failed);
        Log.Info("Player Saved");
        Run(host, ok, 2);
        Assert.True(ok.QuitRequested);

        using var late = ScriptDriver.Parse("expect-log \"never said\" 0.5\nquit");
        // Up to 2 s of frames against a timeout of 0.5 s. The failure has to name the script line
        // that gave up.
        Run(host, late, 20);
        Assert.True(late.Failed);
        Assert.Contains("line 1", late.FailureMessage);
    }

    [Fact]
    public void ExpectNewLogIgnoresLinesFromBeforeTheStep()
    {
        using var host = new HeadlessHost(0.1f);
        using var script = ScriptDriver.Parse("expect-log \"World ready\" 2\nexpect-new-log \"World ready\" 2\nquit");
        // Logged before the first frame, so expect-log accepts this line but expect-new-log must
        // not. Both match on part of a line, which is why "World ready" fits either message.
        Log.Info("World ready after 3 s");
        Run(host, script, 5);
        Assert.False(script.QuitRequested || script.Failed);
        Log.Info("World ready after 9 s");
        Run(host, script, 2);
        Assert.True(script.QuitRequested);
    }

    [Fact]
    public void LogTextWritesWhatALabelShowsOnceItIsThere()
    {
        using var host = new HeadlessHost(0.5f);
        using var log = new LogCapture();
        using var script = ScriptDriver.Parse("log-text Canvas/Balance\nlog-text Canvas/Nothing\nquit");
        // The label does not exist for these three frames (1.5 s), and the script has to keep
        // waiting instead of failing.
        Run(host, script, 3);
        // A label that comes later (a panel still being built) is waited for.
        var canvas = UIFactory.Canvas();
        UIFactory.Label("Balance", canvas.Transform, "208 coins");
        // Forty frames are 20 s, enough to read the label and then run out of time on
        // Canvas/Nothing, which is never created.
        Run(host, script, 40);
        Assert.True(log.Contains("Script: Canvas/Balance reads \"208 coins\""));
        Assert.True(script.Failed);
        Assert.Contains("line 2", script.FailureMessage);
    }

    [Fact]
    public void ExpectMovedWaitsUntilTheObjectHasGoneFarEnoughAcrossTheGround()
    {
        using var host = new HeadlessHost(0.1f);
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(5, 0, 5);
        using var script = ScriptDriver.Parse("wait 0.1\nexpect-moved Walker 10 3\nexpect-moved Walker 1 0.5\nquit");
        // The wait and these frames let the expect-moved step begin while the walker is still at
        // (5, 0, 5), the point it measures from.
        Run(host, script, 3);
        // Going up does not count.
        walker.Transform.Position = new Vector3(5, 50, 13);
        // Across the ground the walker is 8 units from its start, short of the 10 asked for,
        // although it is 50 units higher.
        Run(host, script, 3);
        Assert.False(script.QuitRequested || script.Failed);
        // Now 6 along x and 8 along z, which is exactly 10 across the ground, so the first
        // expect-moved is met.
        walker.Transform.Position = new Vector3(11, 0, 13);
        Run(host, script, 2);
        Assert.False(script.QuitRequested);
        // The next step measures from where this one ended, and gives up after its timeout.
        Run(host, script, 10);
        Assert.True(script.Failed);
        Assert.Contains("line 3", script.FailureMessage);
    }

    [Theory]
    [InlineData("jump 3", "line 1")]
    [InlineData("wait\n", "line 1")]
    [InlineData("# ok\nkey down Wibble", "line 2")]
    [InlineData("mouse down 7", "line 1")]
    [InlineData("expect-log", "line 1")]
    [InlineData("log-text", "line 1")]
    [InlineData("expect-moved Player", "line 1")]
    public void ABadLineIsAnErrorNamingIt(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => ScriptDriver.Parse(text, "t.txt"));
        Assert.Contains(where, e.Message);
    }

    /// <summary>
    /// Names match in any case and "Esc" is accepted for Escape. A single digit means the digit
    /// key, so "7" is Alpha7 and not key code 7, while "273" is read as a code. An unknown name
    /// gives Key.None, not an exception.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("space", Key.Space)]
    [InlineData("F11", Key.F11)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("273", Key.UpArrow)]
    [InlineData("7", Key.Alpha7)]
    [InlineData("NoSuchKey", Key.None)]
    public void KeysByNameDigitOrCode(string text, Key key) => Assert.Equal(key, ScriptDriver.ParseKey(text));
}

/// <summary>
/// Checks decisions of the host that need no real display or browser, since the environment lookup,
/// the display probe and the process start are all passed in or replaced.
/// </summary>
public class HostTests
{
    /// <summary>
    /// An empty variable counts as unset. A Wayland display alone is not enough, and an X display
    /// that is named but does not answer is reported with its name. A null reason means a window
    /// can be opened.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":0", null, true, null)]
    [InlineData(":99", null, false, "':99'")]
    [InlineData(null, "wayland-0", true, "X11")]
    public void AWindowNeedsAnXDisplayThatAnswers(string? display, string? wayland, bool serverAnswers, string? why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var reason = HostEnvironment.MissingDisplayReason(
            n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null,
            d => serverAnswers ? null : $"cannot connect to the X display '{d}'");
        if (why == null) Assert.Null(reason);
        else Assert.Contains(why, reason);
    }

    /// <summary>
    /// A link needs an explicit http or https scheme, so a bare host name is refused just like file
    /// and javascript addresses.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=c&d=e", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData(null, false)]
    public void OnlyWebLinksOpenAndWithoutAShell(string? url, bool opens)
    {
        ProcessStartInfo? started = null;
        var saved = ExternalLinks.Start;
        // Records the start request instead of launching anything; returning true makes Open see a
        // successful start.
        ExternalLinks.Start = psi => { started = psi; return true; };
        try
        {
            Assert.Equal(opens, ExternalLinks.Open(url));
            if (!opens) { Assert.Null(started); return; }
            Assert.False(started!.UseShellExecute);
            // The link has to be the one and only argument, in its normalised form, so that
            // characters such as & and ? are never split or interpreted by a shell.
            Assert.Equal([new Uri(url!).AbsoluteUri], started.ArgumentList);
        }
        finally { ExternalLinks.Start = saved; }
    }
}
