/*
 * Turns the command line into a single run and gives back the process exit code. Main first
 * settles the runs that need no game (help, season table, world check, reminder agent), then
 * checks the data folder and the display, and only after that sets the process-wide state: data
 * path, random seed, log and live server. The run then goes to a window or to a headless host;
 * either way RegisterScenes names the scene to load first. Main opens the script and the recorder,
 * lends them to the run and disposes them when it ends.
 */
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Hosting.Raylib;
using Brickwild.Platform.Storage;
using Brickwild.Scenes;

namespace Brickwild;

public static class Program
{
    /// <summary>
    /// Exit code 2 means a bad command line or a script or recording that cannot be opened, and 4 a
    /// data folder that cannot be written; other codes come from the chosen run. The first matching
    /// mode wins, so --check-world together with --notify-agent only checks the world.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Brickwild: {error}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        // Tested ahead of the other modes, so a bad address stops even a --check-world run.
        if (options.LiveServer != null && !Shell.LiveServer.IsValidChoice(options.LiveServer))
        {
            Console.Error.WriteLine($"Brickwild: --live-server needs an http or https address, or {Shell.LiveServer.NoServer}");
            return 2;
        }
        if (options.GenerateSeason != null) return GenerateSeason(options);
        string dataDir = Paths.Resolve(options.DataDir);
        if (options.CheckWorld != null || options.RepairWorld != null) return CheckWorld(dataDir, options);
        if (options.NotifyAgent) return Economy.ReminderAgentRun.Run(dataDir, options.ClockOffset);
        // Nothing the player makes could be saved: say so now rather than play and lose it.
        if (Paths.WritableProblem(dataDir) is { } badDataDir)
        {
            Console.Error.WriteLine($"Brickwild: cannot keep worlds and settings in the data folder {dataDir}: {badDataDir}");
            return 4;
        }
        // Opening a window without a display takes the whole process down, so check before anything else.
        if (!options.Headless && HostEnvironment.MissingDisplayReason() is { } noDisplay)
        {
            Console.Error.WriteLine($"Brickwild: cannot open the game window: {noDisplay}");
            return HostEnvironment.NoDisplayExitCode;
        }

        // Has to be set before the log opens, since the log path, the live server and the headless
        // host all read it from here.
        Paths.PersistentDataPath = dataDir;
        Economy.LocalNotificationController.DesktopIntegration = true;
        Economy.LocalNotificationController.OpenedFrom = options.FromReminder;
        // Seeding comes before any scene is registered or loaded, so draws made while a scene
        // builds already follow the seed.
        if (options.RandomSeed is int seed) UniformRandom.Seed(seed);
        Log.OpenFile(Path.Combine(Paths.PersistentDataPath, "brickwild.log"));
        Log.Info($"Data folder: {Paths.PersistentDataPath}");
        ScriptDriver? script = null;
        try
        {
            if (options.Script != null) script = ScriptDriver.Load(options.Script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"Cannot read the script {options.Script}: {e.Message}");
            Log.CloseFile();
            return 2;
        }
        ScriptRecorder? record = null;
        try
        {
            if (options.Record != null) record = ScriptRecorder.Create(options.Record, WorldReadyPoint);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the recording {options.Record}: {e.Message}");
            // The finally block below is not in force yet, so the script opened above has to be
            // released by hand.
            script?.Dispose();
            Log.CloseFile();
            return 2;
        }
        Shell.LiveServer.Configure(options.LiveServer, Environment.GetEnvironmentVariable(Shell.LiveServer.EnvironmentVariable), Paths.PersistentDataPath);
        try
        {
            return options.Headless ? RunHeadless(options, script, record) : RunWindow(options, script, record);
        }
        finally
        {
            // Runs when the game throws as well. The log closes last, so the steps before it can
            // still write to it.
            Shell.LiveServer.Shutdown();
            record?.Dispose();
            script?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>A world opening at its own pace: a replay of a recording waits for it, as the player did.</summary>
    static string? WorldReadyPoint(string line)
    {
        // "World 'Home' (small) ready: 812 ms" gives "World 'Home' (small) ready:"; what follows
        // the colon is cut off, so it need not match on replay. Null means the line is no waiting
        // point.
        int ready = line.IndexOf(") ready: ", StringComparison.Ordinal);
        if (!line.StartsWith("World '", StringComparison.Ordinal) || ready < 0) return null;
        string point = line[..(ready + ") ready:".Length)];
        // A double quote in the world's name makes the point fall back to the bare ending, which
        // holds no quote.
        return point.Contains('"') ? ") ready:" : point;
    }

    /// <summary>--check-world and --repair-world: a report on the console, no window, no log file.</summary>
    static int CheckWorld(string dataDir, GameOptions options)
    {
        Paths.PersistentDataPath = dataDir;
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            bool repair = options.RepairWorld != null;
            // With both options given, the repair wins and its world is the one used.
            string folder = Shell.WorldCheck.ResolveFolder(options.RepairWorld ?? options.CheckWorld!);
            Console.WriteLine($"{(repair ? "Repairing" : "Checking")} the world in {folder}");
            var report = repair ? Shell.WorldCheck.Repair(folder) : Shell.WorldCheck.Check(folder);
            foreach (string line in report.Lines()) Console.WriteLine(line);
            if (!repair) return report.Sound ? 0 : 1;
            // The exit code of a repair rests on a fresh check of the folder, not on what the
            // repair reported.
            var after = Shell.WorldCheck.Check(folder);
            foreach (string problem in after.Problems) Console.WriteLine("still damaged: " + problem);
            return after.Sound ? 0 : 1;
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    /// <summary>--generate-season: the season gift table from the block data, no window, no log file.</summary>
    static int GenerateSeason(GameOptions options)
    {
        // Both values are required; the parser has already made sure that 0 <= from <= to.
        if (options.Seed is not int seed || options.PremiumRange is not (int from, int to))
        {
            Console.Error.WriteLine("Brickwild: --generate-season needs --seed N and --premium-range A B");
            return 2;
        }
        return Economy.SeasonGenerator.RunCommand(options.GenerateSeason!, seed, new System.Numerics.Vector2(from, to), Console.Out, Console.Error);
    }

    /// <summary>Registers the scenes and answers the one to open first: the main menu, or with --world that world.</summary>
    static int RegisterScenes(GameOptions options)
    {
        // Answers the number the scene was registered under, which the caller must load. No
        // --scene lands in the default case.
        switch (options.Scene)
        {
            case "test": SceneManager.Register(0, TestScene.Build); return 0;
            case "gallery": SceneManager.Register(0, UiGalleryScene.Build); return 0;
            case "viewer":
                // The free-flying world viewer: a developer's look at terrain and meshing without the player.
                SceneManager.Register(1, WorldViewerScene.Build);
                Shell.WorldLauncher.Prepare(options.World ?? "Viewer", options.TerrainType, options.WorldSizeIndex);
                return 1;
            default: return MainMenuScene.Register(options, GameScene.Build);
        }
    }

    static int RunWindow(GameOptions options, ScriptDriver? script, ScriptRecorder? record)
    {
        var app = new Application();
        int first = RegisterScenes(options);
        // Either --window or --fullscreen turns RememberWindow off.
        using var host = new RaylibHost(app, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            RememberWindow = !options.WindowGiven && !options.Fullscreen,
            Touch = options.Touch,
            Script = script,
            Record = record,
            Screenshot = options.Screenshot,
            Frames = options.Frames,
            Seconds = options.Seconds,
        });
        // Open logs the reason; only the display can refuse it.
        if (!host.Open()) return HostEnvironment.NoDisplayExitCode;
        // Loaded only once the window is open, so a refused display never builds a scene.
        SceneManager.LoadSceneNow(first);
        return host.Run();
    }

    const int HeadlessSpawnSteps = 64;

    static int RunHeadless(GameOptions options, ScriptDriver? script, ScriptRecorder? record)
    {
        if (options.Screenshot != null) Log.Warning("--screenshot is ignored with --headless: nothing is drawn");
        // The step of 1/60 second must agree with the 60 frames per second that RunFrames counts
        // for --seconds.
        using var host = new HeadlessHost(1f / 60f, Paths.PersistentDataPath);
        // Frames of fixed length are only the same every time when the world's work is too.
        World.WorldWork.InPlace = true;
        World.ChunkManager.StepsPerFrame = HeadlessSpawnSteps;
        host.Input.TouchMode = options.Touch;
        // Loading follows the two settings above, so work done while the scene builds runs under
        // them too.
        SceneManager.LoadSceneNow(RegisterScenes(options));
        try
        {
            return RunFrames(options, script, record, host);
        }
        finally
        {
            // These settings are static and outlast the host, so they are put back even when a
            // frame throws.
            World.WorldWork.InPlace = false;
            World.ChunkManager.StepsPerFrame = 0;
        }
    }

    static int RunFrames(GameOptions options, ScriptDriver? script, ScriptRecorder? record, HeadlessHost host)
    {
        // --frames beats --seconds, and part of a frame rounds up: 0.01 s is 0.6 frames, so 1. A
        // script alone runs until it ends; with nothing given the run lasts 60 frames, one second.
        int frames = options.Frames ?? (options.Seconds is float s ? (int)MathF.Ceiling(s * 60) : script != null ? int.MaxValue : 60);
        int code = 0;
        for (int i = 0; i < frames; i++)
        {
            record?.BeforeFrame(host.FrameTime);
            if (script != null)
            {
                script.BeforeFrame(host.App, host.FrameTime);
                if (script.Failed) { code = 1; break; }
                // A finished script ends the run only when no length was given: with --frames 600,
                // a script done after 100 frames leaves the other 500 to run.
                if (script.QuitRequested || (script.Finished && options.Frames == null && options.Seconds == null)) break;
            }
            host.Step();
            // Captured after the step and before the quit test, so the frame that asks to quit is
            // recorded too.
            record?.Capture(host.Input);
            if (host.App.QuitRequested) break;
        }
        // Every break leads here, so the host also quits properly after a failed script, with code
        // 1 kept.
        host.Quit();
        return code;
    }
}
