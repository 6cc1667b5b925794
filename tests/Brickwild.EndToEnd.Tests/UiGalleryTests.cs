using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>The widget gallery in a real window, driven like a player: click, type, drag, pick, scroll.</summary>
public sealed class UiGalleryTests
{
    [WindowFact]
    public void Script_works_every_widget_and_the_screenshot_shows_them()
    {
        var why = GameProcess.NoWindowReason();
        if (why != null) Assert.Fail(why + " (CI=true: the end-to-end tests must run)");
        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "gallery.png");
        // Positions are those of the gallery's layout in a 1280x720 window (origin bottom-left).
        File.WriteAllText(Path.Combine(dir, "gallery.txt"), $"""
            expect-log "Gallery: ready"
            wait 0.2
            click "Btn_Click"
            expect-log "Gallery: clicked 1"
            click "Btn_Hold"
            expect-log "Gallery: hold released"
            click "Inp_Name"
            type "Brick/land"
            wait 0.1
            press Return
            expect-log "Gallery: submitted 'Brickland'"
            # the slider's handle sits at 50 (x 175); drag it past the right end
            mouse to 175 329
            mouse down 0
            wait 0.1
            mouse to 240 329
            wait 0.1
            mouse to 320 329
            wait 0.1
            mouse up 0
            expect-log "Gallery: slider 100"
            click "Dropdown_Quality"
            wait 0.2
            click "Dropdown List/Items/Item 2"
            expect-log "Gallery: picked High"
            # drag the grid up by 200 of its 310 hidden units
            mouse to 1060 300
            mouse down 0
            wait 0.1
            mouse to 1060 400
            wait 0.1
            mouse to 1060 500
            wait 0.1
            mouse up 0
            expect-log "Gallery: list at 0.35"
            click "Btn_Center"
            expect-log "Gallery: levels at 0.50"
            # the message box takes the click meant for the button behind it
            click "Btn_Open"
            expect-log "Gallery: box opened"
            click "Btn_Click"
            wait 0.2
            click "Btn_OK"
            expect-log "Gallery: box closed"
            click "Dropdown_Quality"
            wait 0.3
            screenshot "{shot}"
            quit
            """);
        var r = GameProcess.Run(dir, ["--scene", "gallery", "--script", "gallery.txt"]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var log = File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("Gallery: clicked 2", log);
        Assert.Contains("Gallery: hold pressed", log);

        var (w, h, px) = PngFile.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (w, h));
        bool Brick(Color32 c) => c.R > 120 && c.G < 90 && c.B < 80;
        // Radial fills are triangles; a renderer that drops their texture still shows their shape in white.
        bool Filled(Color32 c) => Brick(c) || (c.R > 251 && c.G > 251 && c.B > 251);
        // The title's colour runs: orange and lime text along the top.
        Assert.True(Count(px, w, 250, 10, 1030, 50, c => c.R > 230 && c.G is > 130 and < 190 && c.B < 40) > 50, "no orange title text");
        Assert.True(Count(px, w, 250, 10, 1030, 50, c => c.G > 230 && c.R < 40 && c.B < 40) > 50, "no lime title text");
        // The slope icon (715..815 × 120..220 from the top): bricks in the lower-left corner, none in the upper-right.
        Assert.True(Count(px, w, 718, 185, 750, 217, Filled) > 400, "the slope icon's lower-left corner is empty");
        Assert.True(Count(px, w, 780, 123, 812, 155, Filled) < 20, "the slope icon's upper-right corner is filled");
        // The L icon (590..690): its upper-right quarter is empty, the other three are bricks.
        Assert.True(Count(px, w, 645, 125, 685, 165, Filled) < 20, "the L icon's upper-right quarter is filled");
        Assert.True(Count(px, w, 595, 175, 635, 215, Filled) > 500, "the L icon's lower-left quarter is empty");
        // The half icon is a plain quad: bricks in its lower half only.
        Assert.True(Count(px, w, 470, 175, 560, 215, Brick) > 1500, "the half icon's lower half is empty");
        Assert.True(Count(px, w, 470, 125, 560, 165, Filled) < 20, "the half icon's upper half is filled");
        // The open drop-down shows its chosen row highlighted over the page.
        Assert.True(Count(px, w, 40, 500, 280, 640, c => c.R is > 180 and < 200 && c.G is > 205 and < 225 && c.B > 245) > 1000, "no highlighted drop-down row");
        GameProcess.TryDelete(dir);
    }

    static int Count(Color32[] px, int w, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(px[y * w + x])) n++;
        return n;
    }
}
