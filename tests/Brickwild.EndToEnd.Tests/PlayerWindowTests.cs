/*
 * Plays one scripted session in a flat world and judges it from the screenshots alone. The script
 * runs to its end before any check starts, so each check decodes the picture it needs from the
 * run's shots folder. Count supplies the pixel totals for the hand and the block outline, while
 * the standing-still check compares two pictures directly. The thresholds are pixel counts or
 * averages for a 1280 by 720 window.
 */
using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The player in the game's own window, driven by keys and mouse: walk, jump onto a block, turn, place three
/// blocks, remove one, fly up and land, with a screenshot at each step.
/// </summary>
public sealed class PlayerWindowTests
{
    /// <summary>
    /// Mouse moves are relative and add up: 220 down then 220 back gives a level view for the
    /// run-up, while 260 down then 150 back leaves the last shots looking 110 below level. No input
    /// comes between the last two screenshots, which the standing-still check depends on.
    /// </summary>
    const string Script = """
        # A flat world from the menu, so every run meets the same ground.
        expect-log "Main menu ready" 20
        click MainMenu/MenuPanel/Btn_Play
        wait 0.3
        click MainMenu/CreatePanel/Dropdown_Terrain
        wait 0.3
        click "MainMenu/Dropdown List/Items/Item 1"
        wait 0.3
        click MainMenu/CreatePanel/InputField_WorldName
        type Walkway
        wait 0.3
        click MainMenu/CreatePanel/Btn_CreateWorld
        expect-log "chunks within reach" 120
        wait 0.5
        screenshot shots/01-start.png
        key down W
        wait 1.5
        key up W
        wait 0.3
        screenshot shots/02-walked.png
        # A block on the ground ahead, then a run-up and a jump onto it.
        mouse move 0 -220
        wait 0.3
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.3
        wait 0.5
        screenshot shots/03-block-ahead.png
        mouse move 0 220
        wait 0.2
        key down W
        key down Space
        wait 0.25
        key up Space
        wait 0.2
        key up W
        wait 1
        screenshot shots/04-on-the-block.png
        mouse move 300 0
        wait 0.5
        screenshot shots/05-turned.png
        mouse move 0 -260
        wait 0.3
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.3
        wait 0.3
        mouse move 70 0
        wait 0.2
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.3
        wait 0.3
        mouse move 70 0
        wait 0.2
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.3
        wait 0.5
        screenshot shots/06-three-placed.png
        mouse down 1
        wait 0.3
        mouse up 1
        wait 0.5
        screenshot shots/07-one-removed.png
        press F
        key down Space
        wait 2.5
        key up Space
        mouse move 0 150
        wait 0.3
        screenshot shots/08-flying.png
        press F
        wait 5
        screenshot shots/09-landed.png
        # Standing still, the view does not move.
        wait 1
        screenshot shots/10-still.png
        wait 1
        screenshot shots/11-still-later.png
        quit
        """;

    [WindowFact]
    public void Walk_jump_build_and_fly_in_the_window()
    {
        // PlayScript has already failed the test on a non-zero exit code or a logged error, so
        // only the pictures remain to be checked.
        var (r, dir, where, log) = GameProcess.PlayScript("walk.txt", Script, timeoutSeconds: 300);

        // The first-person hand is in the lower right of every view of the world.
        foreach (var name in new[] { "01-start", "03-block-ahead", "06-three-placed", "09-landed" })
        {
            var (w, h, px) = PngFile.Decode(File.ReadAllBytes(Path.Combine(dir, "shots", name + ".png")));
            Assert.Equal((1280, 720), (w, h));
            // The box starts at 768, 432 and runs to the lower right corner. A colour such as 220,
            // 180, 140 counts as skin; white fails on green and a light grey of 210 fails on blue.
            int skin = Count(px, w, w * 3 / 5, h * 3 / 5, w, h, c => c.R > 200 && c.G > 150 && c.G < 225 && c.B > 110 && c.B < 190 && c.R > c.B + 40);
            Assert.True(skin > 2000, $"no hand in {name} ({skin} skin pixels) {where}");
        }
        // Looking down at a placed block: the outline's dark edges are around the crosshair.
        var (bw, _, ahead) = PngFile.Decode(File.ReadAllBytes(Path.Combine(dir, "shots", "03-block-ahead.png")));
        // A 400 by 400 box centred on the crosshair at 640, 360. The width bw is known to be 1280
        // here, as the loop above checked this same picture.
        int outline = Count(ahead, bw, 440, 160, 840, 560, c => c.R < 30 && c.G < 30 && c.B < 30);
        Assert.True(outline > 300, $"no outline around the looked-at block ({outline} dark pixels) {where}");

        // Between two pictures of a player standing still the world in view is the same (the hand may breathe).
        var (_, _, a) = PngFile.Decode(File.ReadAllBytes(Path.Combine(dir, "shots", "10-still.png")));
        var (_, _, b) = PngFile.Decode(File.ReadAllBytes(Path.Combine(dir, "shots", "11-still-later.png")));
        double moved = 0;
        int n = 0;
        // The area ends at row 330, above row 432 where the hand's box begins, so the hand's
        // motion stays out of the average. It covers 710 by 240 pixels, 170,400 in all, counted by
        // n.
        for (int y = 90; y < 330; y++)
            for (int x = 130; x < 840; x++, n++)
            {
                Color32 p = a[y * bw + x], q = b[y * bw + x];
                moved += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        // The average is over the sum of three channel differences: half a step in each channel
        // gives 1.5 and passes, a full step in each gives 3 and fails.
        Assert.True(moved / n < 2, $"the view moved while the player stood still ({moved / n:0.00}) {where}");
        // Reached only when every check has passed, so a failed run's folder stays on disk; the
        // shots must be copied before it is deleted.
        GameProcess.KeepShots(dir, "player");
        GameProcess.TryDelete(dir);
    }

    /// <summary>
    /// Counts matches with x0 and y0 included, x1 and y1 excluded. Pixels lie row by row, so w must
    /// be the picture's full width, and the box must fit inside the picture because nothing is
    /// clipped.
    /// </summary>
    static int Count(Color32[] px, int w, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(px[y * w + x])) n++;
        return n;
    }
}
