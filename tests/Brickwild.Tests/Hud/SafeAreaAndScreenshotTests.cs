/*
 * Checks that a panel's anchors follow the screen's safe area and that screenshot files get unused
 * names, on a headless host without a window. The tests write static state, the safe-area source
 * and the screen size, so Dispose puts both back before the host goes. xUnit builds a new instance
 * for each test, which gives each one its own host.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Tests.Hud;

public class SafeAreaAndScreenshotTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Read when the instance is built, before a test body sets its own size, so Dispose can
    /// restore it.
    /// </summary>
    readonly (int W, int H) _screen = (Screen.Width, Screen.Height);

    public void Dispose()
    {
        UI_SafeArea.SafeAreaSource = () => Screen.SafeArea;
        (Screen.Width, Screen.Height) = _screen;
        _host.Dispose();
    }

    RectTransform Panel()
    {
        var canvas = UIFactory.Canvas();
        var panel = UIFactory.Element("Panel", canvas.Transform);
        panel.Rect().Stretch();
        panel.AddComponent<UI_SafeArea>();
        return panel.Rect();
    }

    [Fact]
    public void ASafeAreaAboveTheBottomEdgeSetsTheAnchors()
    {
        (Screen.Width, Screen.Height) = (1000, 500);
        // On a 1000 x 500 screen the minimum is 50/1000 and 25/500, both 0.05; the maximum is
        // (50+900)/1000 and (25+450)/500, both 0.95.
        UI_SafeArea.SafeAreaSource = () => new ScreenRect(50, 25, 900, 450);
        var rt = Panel();
        _host.Step();
        Assert.Equal(new Vector2(0.05f, 0.05f), rt.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0.95f), rt.AnchorMax);
    }

    [Fact]
    public void AnAreaAtTheBottomEdgeOrADegenerateOneChangesNothing()
    {
        (Screen.Width, Screen.Height) = (1000, 500);
        // The left inset of 80 would move the anchor to 0.08, but an area starting at y = 0 leaves
        // the panel stretched.
        UI_SafeArea.SafeAreaSource = () => new ScreenRect(80, 0, 840, 500);
        var rt = Panel();
        _host.Step();
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);

        var safe = rt.GetComponent<UI_SafeArea>()!;
        // A negative x, a NaN and then a zero screen width, which would be a divisor, must each
        // leave the anchors as they were.
        safe.ApplySafeArea(new ScreenRect(-10, 20, 500, 400));
        safe.ApplySafeArea(new ScreenRect(float.NaN, 20, 500, 400));
        Screen.Width = 0;
        safe.ApplySafeArea(new ScreenRect(10, 20, 500, 400));
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
    }

    [Fact]
    public void ScreenshotNamesNeverRepeatAnExistingFile()
    {
        var time = new DateTime(2026, 12, 23, 15, 4, 5);
        Directory.CreateDirectory(Screenshots.Folder);
        File.WriteAllText(Path.Combine(Screenshots.Folder, "Brickwild_2026-12-23_15-04-05.png"), "taken before");
        string first = Screenshots.NextPath(time);
        // No file was written for the first result, so the step from _2 to _3 shows that names
        // already handed out count as taken, not just files on disk.
        string second = Screenshots.NextPath(time);
        Assert.Equal("Brickwild_2026-12-23_15-04-05_2.png", Path.GetFileName(first));
        Assert.Equal("Brickwild_2026-12-23_15-04-05_3.png", Path.GetFileName(second));
        Assert.Equal(Screenshots.Folder, Path.GetDirectoryName(first));
        Assert.Equal("taken before", File.ReadAllText(Path.Combine(Screenshots.Folder, "Brickwild_2026-12-23_15-04-05.png")));
    }

    [Fact]
    public void WithoutAWindowAScreenshotIsSkippedWithAWarning()
    {
        using var logs = new LogCapture();
        Assert.Null(Screenshots.Save());
        Assert.True(logs.Contains("Screenshot skipped"));
        // Enumerating a missing folder throws, so its existence is tested first.
        Assert.False(Directory.Exists(Screenshots.Folder) && Directory.EnumerateFiles(Screenshots.Folder).Any());
    }
}
