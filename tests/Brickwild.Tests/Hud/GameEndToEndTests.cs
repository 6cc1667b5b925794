using System.Diagnostics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Tests.Hud;

/// <summary>
/// The whole game in a real window under Xvfb, played only through the interface and input: a world is
/// created from the menu, edited, left, opened again and deleted.
/// </summary>
public class GameEndToEndTests
{
    /// <summary>Where the screenshots of a run are kept, for a person to look at.</summary>
    static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "brickwild-hud-e2e-" + Environment.UserName + "-" + Environment.ProcessId);

    const string Menu = "MainMenu";
    const string LookDown = "mouse move 0 -250";
    const string TurnRight = "mouse move 300 0";

    static string Script(string shots) => $"""
        wait 1
        screenshot {shots}/01-menu.png
        click {Menu}/MenuPanel/Btn_Play
        wait 0.5
        click {Menu}/CreatePanel/InputField_WorldName
        type Meadow
        wait 0.3
        screenshot {shots}/02-create.png
        click {Menu}/CreatePanel/Btn_CreateWorld
        wait 1.5
        screenshot {shots}/03-loading.png
        expect-log "World 'Meadow' (New) ready" 40
        wait 0.5
        screenshot {shots}/04-world.png
        key down W
        wait 1
        key up W
        wait 0.5
        {LookDown}
        wait 0.3
        mouse down 1
        wait 0.4
        mouse up 1
        wait 0.5
        {TurnRight}
        wait 0.3
        mouse down 0
        wait 0.8
        mouse up 0
        wait 1
        screenshot {shots}/05-edited.png
        press Escape
        wait 0.5
        screenshot {shots}/06-paused.png
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        expect-log "back to the main menu" 5
        wait 4
        screenshot {shots}/07-menu-again.png
        click {Menu}/MenuPanel/Btn_Play
        wait 0.5
        click {Menu}/LoadPanel/ScrollView_Worlds/Viewport/Content/WorldName_0
        wait 0.3
        screenshot {shots}/08-load.png
        click {Menu}/LoadPanel/Btn_LoadWorld
        expect-log "World 'Meadow' (Existed) ready" 40
        wait 0.5
        {LookDown}
        wait 1
        screenshot {shots}/09-reopened.png
        press Escape
        wait 0.3
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        wait 4
        click {Menu}/MenuPanel/Btn_Play
        wait 0.5
        click {Menu}/LoadPanel/ScrollView_Worlds/Viewport/Content/WorldName_0
        wait 0.3
        click {Menu}/LoadPanel/Btn_DeleteWorld
        wait 0.3
        screenshot {shots}/10-delete.png
        click {Menu}/LoadPanel/DeleteConfirm/Btn_ConfirmDelete
        wait 1
        screenshot {shots}/11-deleted.png
        quit
        """;

    [Fact]
    public async Task AWorldIsCreatedEditedLeftReopenedAndDeleted()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brickwild-hud-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        if (Directory.Exists(ShotFolder)) Directory.Delete(ShotFolder, true);
        Directory.CreateDirectory(ShotFolder);
        string script = Path.Combine(dir, "play.script");
        File.WriteAllText(script, Script(ShotFolder));
        try
        {
            string output = await RunGame(dir, script);
            string log = File.ReadAllText(Path.Combine(dir, "brickwild.log"));
            string world = Path.Combine(dir, "Tumbleford", "Worlds", "Meadow");

            Assert.Contains("Game scene ready: world 'Meadow' (New)", log);
            Assert.Contains("Game scene ready: world 'Meadow' (Existed)", log);
            Assert.DoesNotContain("[error]", log);
            // The world is gone with its folder once deleted.
            Assert.False(Directory.Exists(world), "the world folder is still there\n" + output);

            // Seen from the same place and angle, the reopened world shows what was left: the player stood
            // where they left, with the removed and the placed block.
            var edited = Load("05-edited.png");
            var reopened = Load("09-reopened.png");
            var before = Load("04-world.png");
            double same = Difference(edited, reopened), moved = Difference(before, edited);
            // The selection outline and the hand's sway differ a little; another place or angle differs a lot.
            Assert.True(same < 25 && same < moved * 0.6, $"the reopened world looks different from the one left: {same:0.0} against {moved:0.0} for the walk");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static async Task<string> RunGame(string dataDir, string script)
    {
        // Test assemblies run side by side and xvfb-run -a can lose the race for a display number: try again.
        for (int attempt = 0; ; attempt++)
        {
            var (code, output) = await RunGameOnce(dataDir, script);
            bool lostDisplay = output.Contains("Failed to open display") || output.Contains("Xvfb failed to start");
            if (lostDisplay && attempt < 3) continue;
            Assert.True(code == 0, output);
            return output;
        }
    }

    static async Task<(int Code, string Output)> RunGameOnce(string dataDir, string script)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Brickwild.dll");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--data-dir", dataDir, "--script", script })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await p.WaitForExitAsync(timeout.Token);
        string output = await stdout + await stderr;
        return (p.ExitCode, output);
    }

    static (int W, int H, Color32[] Px) Load(string name)
    {
        string path = Path.Combine(ShotFolder, name);
        Assert.True(File.Exists(path), "no screenshot " + name);
        return PngFile.Decode(File.ReadAllBytes(path));
    }

    /// <summary>Mean difference per colour channel (0-255) over the middle of the screen, where the world shows.</summary>
    static double Difference((int W, int H, Color32[] Px) a, (int W, int H, Color32[] Px) b)
    {
        Assert.Equal((a.W, a.H), (b.W, b.H));
        long sum = 0, n = 0;
        for (int y = a.H / 6; y < a.H * 5 / 6; y += 2)
            for (int x = a.W / 6; x < a.W * 5 / 6; x += 2)
            {
                Color32 p = a.Px[y * a.W + x], q = b.Px[y * a.W + x];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        return (double)sum / n;
    }
}
