/*
 * Runs the game as a separate process on its small test scene and judges it from outside, by exit
 * code, console output, log file and the pixels of saved screenshots. Each test takes a fresh
 * temporary folder, writes a script there if it needs one, starts the game through GameProcess.Run
 * and then checks what was left behind. The folder is deleted as the last step, so a failed
 * assertion leaves it in place for inspection. Exit codes carry the verdict: 0 for a good run, 1
 * for a failed script step, 3 when no usable window can be had.
 */
using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

public sealed class TestSceneTests
{
    /// <summary>
    /// Turns a missing window into a failure that states the reason; a null reason means a window
    /// can be opened.
    /// </summary>
    static void RequireWindow()
    {
        var why = GameProcess.NoWindowReason();
        if (why != null) Assert.Fail(why + " (CI=true: the end-to-end tests must run)");
    }

    [WindowFact]
    public void Script_drives_the_test_scene_and_the_screenshot_shows_it()
    {
        RequireWindow();
        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "shots", "scene.png");
        File.WriteAllText(Path.Combine(dir, "play.txt"), $"""
            # walk through the test scene like a player
            expect-log "Test scene ready"
            wait 1
            expect-log "animation event reached" 5
            expect-log "burst and sound played"
            key down W
            wait 0.2
            key up W
            press E
            mouse move 40 -10
            mouse to 640 360
            click "Marker +X"
            click Canvas/Btn_Burst
            expect-log "button clicked" 2
            type Hello
            screenshot "{shot}"
            quit
            """);
        var r = GameProcess.Run(dir, ["--scene", "test", "--script", "play.txt"]);
        // The exit code comes first, so a run that broke off shows its own output instead of an
        // error about a missing picture.
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");

        var (w, h, px) = PngFile.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (w, h));
        Assert.True(px.Distinct().Count() > 100, "the screenshot is nearly a single colour");
        // The red marker stands at +x, the blue one at -x: looking down +z, +x must be on the right.
        var red = Centroid(px, w, c => c.R > 180 && c.G < 60 && c.B < 60);
        // Blue tolerates more green than red does: (50, 80, 200) still counts as the blue marker.
        var blue = Centroid(px, w, c => c.B > 180 && c.R < 60 && c.G < 90);
        Assert.True(red > w / 2f, $"red marker at x={red}");
        Assert.True(blue < w / 2f, $"blue marker at x={blue}");

        // The ground is one mesh beyond 16-bit indices; the near part, at the bottom of the picture, is its last piece.
        var below = px[(h - 20) * w + w / 2];
        // In the 1280x720 picture this is column 640 of row 700; green must lead both other
        // channels by more than 30, so a grey pixel fails.
        Assert.True(below.G > below.R + 30 && below.G > below.B + 30, $"no ground at the bottom of the screen: {below}");

        var log = File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log"));
        Assert.Contains("Window open: 1280x720", log);
        Assert.DoesNotContain("[error]", log);
        GameProcess.TryDelete(dir);
    }

    /// <summary>
    /// Mean column of the matching pixels. Pixels are stored row by row, so i % w is the column:
    /// with w = 1280, index 1290 is column 10 of the second row.
    /// </summary>
    static float Centroid(Color32[] px, int w, Func<Color32, bool> match)
    {
        long sum = 0, n = 0;
        for (int i = 0; i < px.Length; i++)
            if (match(px[i])) { sum += i % w; n++; }
        // More than 200 matches are required, which rules out stray pixels and also a division by
        // zero below.
        Assert.True(n > 200, "marker not found in the screenshot");
        return (float)sum / n;
    }

    [WindowFact]
    public void Screenshot_option_saves_the_last_frame_and_quits()
    {
        RequireWindow();
        var dir = GameProcess.NewTempDir();
        // The size differs from the 1280x720 of the scripted run, so the check below shows that
        // --window took effect.
        var r = GameProcess.Run(dir, ["--scene", "test", "--screenshot", "end.png", "--frames", "20", "--window", "640x360"]);
        Assert.True(r.ExitCode == 0, r.Output);
        var (w, h, _) = PngFile.Decode(File.ReadAllBytes(Path.Combine(dir, "end.png")));
        Assert.Equal((640, 360), (w, h));
        GameProcess.TryDelete(dir);
    }

    [Theory]
    [InlineData(null, "DISPLAY")]
    [InlineData(":12345", "':12345'")]
    public void Without_a_display_the_game_names_the_cause_and_exits_non_zero(string? display, string cause)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.NewTempDir();
        var r = GameProcess.Run(dir, ["--frames", "1"], withDisplay: false, fakeDisplay: display);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains(cause, r.Output);
        GameProcess.TryDelete(dir);
    }

    [WindowFact]
    public void A_display_without_OpenGL_is_reported_instead_of_crashing()
    {
        RequireWindow();
        if (GameProcess.HasDisplay) return; // only a display of our own can be started without OpenGL
        var dir = GameProcess.NewTempDir();
        // Xvfb's "-extension GLX" switches that extension off, leaving a display that works but
        // offers no OpenGL.
        var r = GameProcess.Run(dir, ["--frames", "1"], xvfbScreen: "-screen 0 640x360x24 -extension GLX");
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("GLX", r.Output);
        GameProcess.TryDelete(dir);
    }

    [WindowFact]
    public void A_window_the_display_refuses_ends_with_the_no_display_code_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Must stay alive until the game has exited; it is disposed when the method ends.
        using var display = RefusingDisplay.Start();
        var dir = GameProcess.NewTempDir();
        var r = GameProcess.Run(dir, ["--frames", "5"], withDisplay: false, fakeDisplay: display.Display);
        Assert.True(r.ExitCode == 3, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.Output.Contains("cannot open the game window: the window system refused the window"), r.Output);
        Assert.Contains("refused the window", File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log")));
        GameProcess.TryDelete(dir);
    }

    [WindowFact]
    public void Without_a_sound_card_the_run_says_so_once_and_keeps_the_terminal_quiet()
    {
        RequireWindow();
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return; // a machine with sound
        var dir = GameProcess.NewTempDir();
        var r = GameProcess.Run(dir, ["--scene", "test", "--frames", "5", "--window", "320x240"]);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("ALSA lib", r.Output);
        // The one permitted message is cut out first, so AUDIO anywhere else in the output fails
        // the test.
        Assert.DoesNotContain("AUDIO", r.Output.Replace("Sound is off: no audio device could be opened (AUDIO:", ""));
        var log = File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("Sound is off"));
        Assert.DoesNotContain("[warn] raylib: AUDIO", log);
        GameProcess.TryDelete(dir);
    }

    [Fact]
    public void A_failing_script_step_fails_the_run()
    {
        var dir = GameProcess.NewTempDir();
        // The text never appears, so the step gives up after half a second. The quit after it
        // would end the run normally if the failure were ignored, and exit code 1 rules that out.
        File.WriteAllText(Path.Combine(dir, "fail.txt"), "expect-log \"never said\" 0.5\nquit\n");
        var r = GameProcess.Run(dir, ["--scene", "test", "--headless", "--script", "fail.txt"], withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("never said", r.Output);
        GameProcess.TryDelete(dir);
    }
}
