using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The computer player's additions in a real window: the hotbar, the options page from the pause panel, the F3
/// overlay, corner shade switched off and on again, and the sea past the world's edge; and the reward screens:
/// the daily claim box of a streak's fourth day, the fortune wheel turning and stopped, the chest game.
/// </summary>
public sealed class DesktopWindowTests
{
    const string Script = """
        expect-log ") ready:" 120
        wait 1.5
        screenshot shots/00-daily-box.png
        press Return
        wait 0.5
        # The mouse is the view's: Escape frees it for the HUD's buttons.
        press Escape
        wait 0.3
        click HUD/SafeArea/MainPanel/Btn_SpinWOF
        wait 0.3
        press Return
        wait 1.2
        screenshot shots/00-wheel-turning.png
        expect-new-log "Wheel: stopped at" 10
        wait 0.3
        screenshot shots/00-wheel-stopped.png
        press Escape
        click HUD/SafeArea/MainPanel/Btn_ChestGame
        wait 0.3
        press 2
        wait 0.2
        press 6
        wait 0.3
        screenshot shots/00-chests.png
        press Escape
        wait 0.2
        press Escape
        wait 0.5
        mouse move 200 -60
        wait 1
        screenshot shots/01-shaded.png
        press 3
        wait 0.3
        screenshot shots/02-hotbar-slot-3.png
        press F3
        wait 0.6
        screenshot shots/03-debug-overlay.png
        press F3
        press Escape
        wait 0.3
        click HUD/SafeArea/LeavePanel/Btn_Options
        wait 0.3
        screenshot shots/04-options.png
        click HUD/SafeArea/DesktopOptions/Main/Btn_AmbientOcclusion
        wait 0.2
        press Escape
        wait 0.2
        press Escape
        wait 2
        screenshot shots/05-unshaded.png
        # Up high, looking out past the land: the sea goes on beyond the world's edge.
        press F
        key down Space
        wait 4
        key up Space
        mouse move 0 -40
        wait 1.5
        screenshot shots/06-world-edge.png
        quit
        """;

    [WindowFact]
    public void Hotbar_options_overlay_shade_and_edge_in_the_window()
    {
        // Day 3 of the streak was claimed yesterday: the fourth day's box opens in the world.
        var (r, dir, where, log) = GameProcess.PlayScript("desktop.txt", Script, timeoutSeconds: 300, data => File.WriteAllText(Path.Combine(data, "preferences.json"),
            $$"""{ "DailyBonusCount": { "type": "int", "value": 2 }, "LastPlayedDate": { "type": "string", "value": "{{DateTime.Now.AddHours(-25):s}}" } }"""),
            "--world", "Edge", "--size", "small");
        var shots = Path.Combine(dir, "shots");
        (int W, Color32[] Px) Load(string name)
        {
            var (w, _, px) = PngFile.Decode(File.ReadAllBytes(Path.Combine(shots, name + ".png")));
            return (w, px);
        }
        int Count((int W, Color32[] Px) shot, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (match(shot.Px[y * shot.W + x])) n++;
            return n;
        }
        static bool Gold(Color32 c) => c.R > 220 && c.G > 160 && c.G < 215 && c.B < 90;

        // The reward screens: day 4 paid by the claim, the wheel moved between its shots and paid, two chests open.
        Assert.Contains("Daily reward: day 4 claimed, 50 coins", log, StringComparison.Ordinal);
        Assert.Contains("Wheel: stopped at", log, StringComparison.Ordinal);
        var wheelBox = new ScreenBox(440, 130, 400, 400);
        int turned = wheelBox.Changed(Picture.Load(Path.Combine(shots, "00-wheel-turning.png")), Picture.Load(Path.Combine(shots, "00-wheel-stopped.png")));
        Assert.True(turned > 5000, $"the wheel did not move between its shots ({turned} pixels) {where}");
        var chests = Load("00-chests");
        Assert.True(Count(chests, 330, 150, 950, 650, Gold) > 2000, $"no open chest with its coins {where}");

        // The third slot's frame is the gold one now: slots are 64 px apart around the middle of the bottom edge.
        var hotbar = Load("02-hotbar-slot-3");
        int third = Count(hotbar, 483, 648, 543, 708, Gold), first = Count(hotbar, 355, 648, 415, 708, Gold);
        Assert.True(third > 150 && first < 20, $"hotbar frames: slot 3 {third}, slot 1 {first} gold pixels {where}");

        // F3's overlay: a dark box with lines of light text at the top left.
        var overlay = Load("03-debug-overlay");
        int light = Count(overlay, 190, 25, 770, 140, c => c.R > 220 && c.G > 220 && c.B > 220);
        Assert.True(light > 800, $"no overlay text ({light} light pixels) {where}");
        Assert.Contains("chunks", log, StringComparison.Ordinal); // the same figures the overlay reads

        // The options page from the pause panel: its panel fills the middle, its switches are gold or grey.
        var options = Load("04-options");
        int panel = Count(options, 300, 500, 980, 560, c => c.R < 50 && c.G < 50 && c.B < 60);
        Assert.True(panel > 20000, $"no options page ({panel} panel pixels) {where}");
        Assert.True(Count(options, 660, 140, 1080, 440, Gold) > 2000, $"no switches on the options page {where}");

        // Corner shade off: the creases in the view get lighter, the sky stays as it was.
        var shaded = Load("01-shaded");
        var plain = Load("05-unshaded");
        double Brightness((int W, Color32[] Px) s, int x0, int y0, int x1, int y1)
        {
            long sum = 0;
            for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) { var c = s.Px[y * s.W + x]; sum += c.R + c.G + c.B; }
            return sum / (3.0 * (x1 - x0) * (y1 - y0));
        }
        double ground = Brightness(plain, 0, 360, 1280, 640) - Brightness(shaded, 0, 360, 1280, 640);
        double sky = Math.Abs(Brightness(plain, 300, 100, 900, 130) - Brightness(shaded, 300, 100, 900, 130));
        Assert.True(ground > 1, $"the ground is no lighter without corner shade ({ground:0.00}) {where}");
        Assert.True(sky < 1, $"the sky changed with corner shade ({sky:0.00}) {where}");

        // Past the land, deep sea blue below the horizon rather than the light sky colour.
        var edge = Load("06-world-edge");
        int sea = Count(edge, 0, 300, 1280, 640, c => c.B > 190 && c.R < 90 && c.G < 150);
        Assert.True(sea > 10000, $"no sea past the world's edge ({sea} sea pixels) {where}");
        GameProcess.KeepShots(dir, "desktop");
        GameProcess.TryDelete(dir);
    }
}
