/*
 * Plays a fixed script against the game in a real window, saves its screenshots and writes a
 * summary of frame times. The test redirects the working directory and the data path to the chosen
 * folder, registers the game scene with a status line added, loads it and then steps the host
 * until the script ends. While W is held it records each frame's total time and the share spent in
 * the graphics driver. The finally block restores the paths and the game state, as these are
 * shared by the whole process.
 */
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Hosting.Raylib;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Player;

/// <summary>
/// The player in a real window, driven by a script that takes screenshots. It needs a display, so it runs only
/// when BRICKWILD_PLAYER_WINDOW names a folder for the screenshots (under xvfb-run).
/// </summary>
public class PlayerWindowRun
{
    [Fact]
    public void WalkBuildAndFlyInAWindow()
    {
        string? folder = Environment.GetEnvironmentVariable("BRICKWILD_PLAYER_WINDOW");
        // Without the variable or a display the test returns at once and counts as passed.
        if (string.IsNullOrEmpty(folder) || HostEnvironment.MissingDisplayReason() != null) return;
        Directory.CreateDirectory(folder);
        string previous = Directory.GetCurrentDirectory();
        // The script names its screenshots without a folder, so they land in the working
        // directory.
        Directory.SetCurrentDirectory(folder);
        GameState.Reset();
        string dataPath = Brickwild.Platform.Storage.Paths.PersistentDataPath;
        Brickwild.Platform.Storage.Paths.PersistentDataPath = Path.Combine(folder, "data");
        try
        {
            using var driver = ScriptDriver.Parse(Script, "walk-build-fly");
            var app = new Application();
            using var host = new RaylibHost(app, new WindowOptions { Script = driver, Seconds = 120 });
            Assert.True(host.Open());
            // Registered before LoadSceneNow(1), which needs the builder; the status canvas is
            // created after the game scene, inside the same build.
            SceneManager.Register(1, () =>
            {
                GameScene.Build();
                // A line of the player's state in each screenshot.
                var canvas = UIFactory.Canvas("Status");
                canvas.GetComponent<Canvas>()!.SortOrder = 50;
                var label = UIFactory.Label("Status", canvas.Transform, "", 18, Brickwild.Platform.Rendering.TextAnchor.UpperLeft, Brickwild.Platform.Rendering.Color.White);
                label.Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(12, 40), new System.Numerics.Vector2(1000, 28));
                // Keeps the label from catching the script's mouse clicks.
                label.GetComponent<Text>()!.RaycastTarget = false;
                canvas.AddComponent<PlayerStatusOverlay>().label = label.GetComponent<Text>();
            });
            Assert.True(WorldLauncher.Prepare("Window Run"));
            // Set after the world is prepared and before the scene loads, so that generation finds
            // flat land.
            Engine.TerrainType = 1;
            SceneManager.LoadSceneNow(1);
            // Frame by frame, to tell the main thread's own work from the time spent in the graphics driver.
            var frames = new List<(double Wall, double Driver)>();
            var clock = new System.Diagnostics.Stopwatch();
            while (true)
            {
                // Restarted before every step, so the elapsed time covers one whole frame,
                // including the driver's part.
                clock.Restart();
                if (!host.Step()) break;
                var player = PlayerController.Current;
                // Counts frames in which a loaded player is walked by the W key; the pattern is
                // false while there is no player, and frames moved by the arrow button are left
                // out.
                if (player is { bLoaded: true } && player.bMoveArrowUp is false && Brickwild.Platform.Input.Input.GetKey(Brickwild.Platform.Input.Key.W))
                    frames.Add((clock.Elapsed.TotalMilliseconds, host.DriverTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
            }
            host.Close();
            Assert.False(driver.Failed);
            // Guards the averages and the percentile index below, which need at least one frame.
            Assert.NotEmpty(frames);
            // The difference is the main thread's own time. It is sorted because the percentile is
            // picked by index: with 200 frames, entry 190.
            var own = frames.Select(f => f.Wall - f.Driver).Order().ToList();
            // The invariant culture keeps a decimal point in the numbers whatever the machine's
            // language.
            File.WriteAllText(Path.Combine(folder, "walking-frames.txt"), string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"walking frames {frames.Count}: total {frames.Average(f => f.Wall):0.00} ms, graphics driver {frames.Average(f => f.Driver):0.00} ms, " +
                $"main thread's own work {own.Average():0.00} ms (95th percentile {own[(int)(own.Count * 0.95)]:0.00} ms)\n"));
        }
        finally
        {
            Brickwild.Platform.Storage.Paths.PersistentDataPath = dataPath;
            Directory.SetCurrentDirectory(previous);
            GameState.Reset();
        }
    }
    /// <summary>
    /// The waits give the game frames to react before the next input or screenshot, so shortening
    /// them can make a picture show the state before the action. The look moved by -2200 is undone
    /// by 2200 before the second walk. F is pressed twice, to start flying and to stop, with five
    /// seconds for the fall before the landing picture. The two stretches with W held supply the
    /// measured walking frames, and quit ends the loop in the test.
    /// </summary>
    const string Script = """
        # Walk, jump onto a block, turn, place three blocks, remove one, fly up and land.
        expect-log "Player Saved" 30
        wait 1.5
        mouse down 0
        mouse up 0
        wait 0.2
        screenshot 01_start.png
        key down W
        wait 1.5
        key up W
        wait 0.3
        screenshot 02_walked.png
        mouse move 0 -2200
        wait 0.3
        mouse down 0
        wait 0.72
        mouse up 0
        wait 0.5
        screenshot 03_block_ahead.png
        mouse move 0 2200
        wait 0.2
        key down W
        key down Space
        wait 0.25
        key up Space
        wait 0.2
        key up W
        wait 1
        screenshot 04_on_block.png
        mouse move 3000 0
        wait 0.5
        screenshot 05_turned.png
        mouse move 0 -2600
        wait 0.3
        mouse down 0
        wait 0.72
        mouse up 0
        wait 0.3
        mouse move 700 0
        wait 0.2
        mouse down 0
        wait 0.72
        mouse up 0
        wait 0.3
        mouse move 700 0
        wait 0.2
        mouse down 0
        wait 0.72
        mouse up 0
        wait 0.5
        screenshot 06_three_placed.png
        mouse down 1
        wait 0.2
        mouse up 1
        wait 0.5
        screenshot 07_one_removed.png
        press F
        key down Space
        wait 2.5
        key up Space
        mouse move 0 1500
        wait 0.3
        screenshot 08_flying.png
        press F
        wait 5
        screenshot 09_landed.png
        press I
        wait 0.6
        screenshot 10_catalogue.png
        click Tab_Shapes
        wait 0.4
        screenshot 11_shaped_blocks.png
        press I
        wait 0.3
        quit
        """;
}
