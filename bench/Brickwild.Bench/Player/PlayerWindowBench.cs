/*
 * Measures what a frame costs in a real window while the player stands still and while it walks,
 * splitting each frame into driver time and the rest. Run opens the window, builds a seeded game
 * scene and steps it until the player is grounded and ten more seconds have passed. Measure then
 * drives the player through its input flags and times each host step, and Stats condenses the
 * samples. Standing is measured first, before the walk makes further chunks load.
 */
using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Hosting.Raylib;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Bench.Player;

/// <summary>
/// The player walking straight out and back at spawn distance 6 in a real window (under Xvfb when there is no
/// display): per frame, the time in the graphics driver (draw calls and the swap; rasterising on a software
/// renderer) and the main thread's own time (everything else, mesh uploads included), against standing still.
/// </summary>
internal static class PlayerWindowBench
{
    public static object Run(string[] args)
    {
        // In this case the child run supplies the result and nothing below executes in this
        // process.
        if (XvfbChild.Needed) return XvfbChild.Run("player-window", args);
        Log.ToConsole = false;
        Global.ResetToStartValues();
        var app = new Application();
        WindowSettings.TargetFrameRate = 0;
        using var host = new RaylibHost(app, new WindowOptions { Width = 1280, Height = 720, VSync = false });
        if (!host.Open()) throw new InvalidOperationException("no window could be opened");
        Global.TouchMode = true;
        Global.WorldSizeIndex = 2;
        // The clock ticks give each run its own world name, so it does not pick up an earlier
        // run's world.
        WorldLauncher.Prepare("BenchWindow" + DateTime.UtcNow.Ticks);
        Engine.TerrainType = 0;
        Engine.GivenSeed = 4242;
        GameScene.Build();
        var player = PlayerController.Current!;
        // Real time, not frames, limits this wait, since frame length varies here: it ends after
        // 120 seconds at the latest.
        var wait = Stopwatch.StartNew();
        while (!(player.bLoaded && player.Controller!.IsGrounded) && wait.Elapsed.TotalSeconds < 120) host.Step();
        // Let the first rings settle.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 10) host.Step();

        var standing = Measure(host, player, 300, walk: false);
        var walking = Measure(host, player, 1200, walk: true);
        return new { benchmark = "player-window", spawnDistance = Engine.ChunkSpawnDistance, walking, baselineStanding = standing, chunks = ChunkManager.Chunks.Count };
    }

    sealed record Side(double MeanMs, double P95Ms, double MaxMs);
    sealed record Figures(int Frames, double WalkedUnits, Side OwnCpu, Side Driver, Side Frame, int OwnCpuFramesOver4Ms);

    static Figures Measure(RaylibHost host, PlayerController player, int frames, bool walk)
    {
        var own = new double[frames];
        var driver = new double[frames];
        var total = new double[frames];
        // Milliseconds per timestamp tick: at a frequency of 10,000,000 this is 0.0001.
        double tick = 1000.0 / Stopwatch.Frequency;
        float walked = 0;
        player.bMoveArrowUp = walk;
        for (int i = 0; i < frames; i++)
        {
            if (walk && i == frames / 2)
            {
                var e = player.Transform.LocalEulerAngles;
                player.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + 180, 0);
            }
            if (walk)
            {
                // Hops for 10 of every 30 frames. Jump is called only when the wanted state
                // differs from canJump, not on every frame.
                bool jump = i % 30 < 10;
                if (jump && !player.canJump) player.Jump(true);
                else if (!jump && player.canJump) player.Jump(false);
            }
            var was = player.Transform.Position;
            long t = Stopwatch.GetTimestamp();
            host.Step();
            total[i] = (Stopwatch.GetTimestamp() - t) * tick;
            driver[i] = host.DriverTicks * tick;
            own[i] = total[i] - driver[i];
            // Summed frame by frame and without height, because the walk turns back halfway and
            // the distance between its ends would say little.
            walked += Vector2.Distance(new Vector2(was.X, was.Z), new Vector2(player.Transform.Position.X, player.Transform.Position.Z));
        }
        player.bMoveArrowUp = false;
        if (player.canJump) player.Jump(false);
        return new Figures(frames, Math.Round(walked, 1), Stats(own), Stats(driver), Stats(total), own.Count(x => x > 4));
    }

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their frame order. The 95th percentile is the
    /// element at 95% of the length: index 285 of 300, or 1140 of 1200. Needs at least one sample.
    /// </summary>
    static Side Stats(double[] xs)
    {
        var s = xs.Order().ToArray();
        return new Side(Math.Round(s.Average(), 3), Math.Round(s[(int)(s.Length * 0.95)], 3), Math.Round(s[^1], 3));
    }
}
