using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Bench.Player;

/// <summary>
/// The player in the game scene on hilly terrain at spawn distance 6, headless (no drawing): main-thread time per
/// frame while walking a circle and straight out and back (all frames, and the frames in which chunks stream), against standing still in the same loaded world. With --soak MINUTES it walks,
/// jumps and flies over hills and shaped blocks for that long and counts falls through the world.
/// </summary>
public static class PlayerBench
{
    public static object Run(string[] args)
    {
        float soakMinutes = new BenchOptions(args, "--soak").Float("--soak", 0);
        Log.ToConsole = false;
        using var host = NewGame(out var player);
        if (soakMinutes > 0) return Soak(host, player, soakMinutes);

        var standing = Measure(host, player, frames: 600, walk: false);
        var walking = Measure(host, player, frames: 3600, walk: true, out var streaming);
        var straight = Measure(host, player, frames: 4800, walk: true, out var straightStreaming, straight: true);
        var standingAfter = Measure(host, player, frames: 600, walk: false);
        return new
        {
            benchmark = "player",
            spawnDistance = Engine.ChunkSpawnDistance,
            walking,
            walkingStreamingFrames = streaming,
            walkingStraightOutAndBack = straight,
            walkingStraightStreamingFrames = straightStreaming,
            baselineStanding = standing,
            standingAfterWalk = standingAfter,
            chunks = ChunkManager.Chunks.Count,
        };
    }

    static HeadlessHost NewGame(out PlayerController player)
    {
        Global.ResetToStartValues();
        var host = new HeadlessHost(1f / 60f, Path.Combine(Path.GetTempPath(), "brickwild-player-bench-" + Environment.ProcessId));
        Global.TouchMode = true;
        Global.WorldSizeIndex = 2;
        WorldLauncher.Prepare("Bench" + DateTime.UtcNow.Ticks);
        Engine.TerrainType = 0;
        Engine.GivenSeed = 4242;
        GameScene.Build();
        player = PlayerController.Current!;
        var p = player;
        host.RunUntil(() => p.bLoaded && p.Controller!.IsGrounded, 60 * 60);
        // Let the first rings of chunks settle before measuring.
        host.RunFor(10);
        return host;
    }

    sealed record Figures(int Frames, double MeanMs, double P95Ms, double MaxMs, double Distance);

    /// <summary>Main-thread frame times of the frames in which chunks were streaming (a spawn sequence ran or a mesh was waiting to be applied).</summary>
    sealed record StreamingFigures(int Frames, double MeanMs, double P95Ms, double P99Ms, double MaxMs, int FramesOver4Ms, int FramesWithCollection, double LongestGcPauseMs);

    static Figures Measure(HeadlessHost host, PlayerController player, int frames, bool walk) => Measure(host, player, frames, walk, out _);

    static Figures Measure(HeadlessHost host, PlayerController player, int frames, bool walk, out StreamingFigures streaming, bool straight = false)
    {
        var times = new double[frames];
        var busy = new List<double>();
        int collections = 0;
        double gcPause = 0;
        var start = player.Transform.Position;
        player.bMoveArrowUp = walk;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Straight out and back crosses a chunk border every four seconds and comes back over stored chunks.
            if (walk && !straight) Turn(player, 0.15f);
            if (straight && i == frames / 2) Turn(player, 180);
            if (straight)
            {
                // Hopping keeps the walk going over hills and trees.
                bool jump = i % 60 < 20;
                if (jump && !player.canJump) player.Jump(true);
                else if (!jump && player.canJump) player.Jump(false);
            }
            bool wasStreaming = IsStreaming();
            int gc = GC.CollectionCount(0);
            var pause = GC.GetTotalPauseDuration();
            sw.Restart();
            host.Step(1);
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (wasStreaming || IsStreaming())
            {
                busy.Add(times[i]);
                if (GC.CollectionCount(0) != gc) collections++;
                gcPause = Math.Max(gcPause, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
            }
        }
        player.bMoveArrowUp = false;
        if (straight && player.canJump) player.Jump(false);
        Array.Sort(times);
        var b = busy.Order().ToArray();
        streaming = b.Length == 0
            ? new StreamingFigures(0, 0, 0, 0, 0, 0, 0, 0)
            : new StreamingFigures(b.Length, Math.Round(b.Average(), 3), Math.Round(b[(int)(b.Length * 0.95)], 3), Math.Round(b[(int)(b.Length * 0.99)], 3),
                Math.Round(b[^1], 3), b.Count(t => t > 4), collections, Math.Round(gcPause, 2));
        return new Figures(frames, Math.Round(times.Average(), 3), Math.Round(times[(int)(frames * 0.95)], 3), Math.Round(times[^1], 3),
            Math.Round(Vector3.Distance(start, player.Transform.Position), 1));
    }

    static bool IsStreaming()
    {
        if (ChunkManager.SpawningChunks || ChunkManager.ChunkUpdateQueue.Count > 0) return true;
        foreach (Chunk c in ChunkManager.Chunks.Values)
            if (c.MeshCreator is { Enabled: true }) return true;
        return false;
    }

    static void Turn(PlayerController player, float degrees)
    {
        var e = player.Transform.LocalEulerAngles;
        player.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + degrees, 0);
    }

    static object Soak(HeadlessHost host, PlayerController player, float minutes)
    {
        int frames = (int)(minutes * 60 * 60), falls = 0, offEdge = 0, belowGround = 0, recoveries = 0, placed = 0, jumps = 0, flights = 0;
        float lowest = float.MaxValue, path = 0, highest = float.MinValue;
        var sw = Stopwatch.StartNew();
        ushort[] shaped = ShapedBlocks();
        var state = host.Input;
        for (int i = 0; i < frames; i++)
        {
            float t = i / 60f;
            player.bMoveArrowUp = true;
            // A wobbling circle of about 20 units' radius keeps the walk inside the world.
            Turn(player, 0.19f + MathF.Sin(t * 0.3f) * 0.15f);
            int second = (int)t;
            bool flying = second % 90 is >= 60 and < 66;
            player.bCanFly = flying;
            if (i % 60 == 0 && flying) flights++;
            // Jump every three seconds, or rise while flying.
            bool jump = flying ? second % 90 < 63 : i % 180 < 20;
            if (jump && !player.canJump) { player.Jump(true); if (!flying) jumps++; }
            else if (!jump && player.canJump) player.Jump(false);
            if (i % 120 == 60 && PlaceAhead(player, shaped[(i / 120) % shaped.Length])) placed++;

            var was = player.Transform.Position;
            float before = was.Y;
            host.Step(1);
            var p = player.Transform.Position;
            path += Vector2.Distance(new Vector2(was.X, was.Z), new Vector2(p.X, p.Z));
            highest = MathF.Max(highest, p.Y);
            if (p.Y > before + 20)
            {
                // The out-of-world rule put the player back on top: inside the world's edges that is a fall through it.
                if (MathF.Abs(p.X) < Engine.lengthLimit && MathF.Abs(p.Z) < Engine.lengthLimit) recoveries++;
                else offEdge++;
            }
            lowest = MathF.Min(lowest, p.Y);
            if (i % 30 == 0 && IsInsideGround(p)) belowGround++;
            if (p.Y < Engine.lowLimit - 5) falls++;
        }
        state.ReleaseAll();
        return new
        {
            benchmark = "player-soak",
            minutes,
            frames,
            fallsThroughTheWorld = recoveries,
            fallsOffTheEdge = offEdge,
            worldHalfExtent = Engine.lengthLimit,
            framesBelowWorld = falls,
            samplesInsideGround = belowGround,
            lowestY = Math.Round(lowest, 2),
            highestY = Math.Round(highest, 2),
            pathLength = Math.Round(path, 0),
            jumps,
            flights,
            shapedBlocksPlaced = placed,
            distanceFromStart = Math.Round(Vector3.Distance(Vector3.Zero, player.Transform.Position with { Y = 0 }), 1),
            wallSeconds = Math.Round(sw.Elapsed.TotalSeconds, 1),
        };
    }

    static ushort[] ShapedBlocks()
    {
        var ids = new List<ushort>();
        var data = Brickwild.Content.WorldContent.Shipped.Data;
        foreach (var b in data.Blocks)
            if (b.Model is "slab" or "stair" or "slope" && ids.Count < 24) ids.Add((ushort)b.Id);
        return ids.ToArray();
    }

    /// <summary>Puts a shaped block on the ground three units ahead, turned at random, so the walk goes over it.</summary>
    static bool PlaceAhead(PlayerController player, ushort id)
    {
        var ahead = player.Transform.Position + player.Transform.Forward * 3;
        var info = Engine.PositionToVoxelInfo(ahead);
        if (info == null) return false;
        for (int dy = 3; dy >= -4; dy--)
        {
            var cell = Engine.PositionToVoxelInfo(ahead + new Vector3(0, dy, 0));
            var below = Engine.PositionToVoxelInfo(ahead + new Vector3(0, dy - 1, 0));
            if (cell == null || below == null) continue;
            if (cell.GetVoxel().data == 0 && Engine.GetVoxelType(below.GetVoxel().data) is { VColliderType: ColliderType.cube })
            {
                cell.chunk.SetVoxel(cell.index, id, (ushort)UniformRandom.Range(0, 4), true);
                return true;
            }
        }
        return false;
    }

    /// <summary>The body's centre inside a solid cube block: fallen into the ground.</summary>
    static bool IsInsideGround(Vector3 p)
    {
        var info = Engine.PositionToVoxelInfo(p);
        return info != null && Engine.GetVoxelType(info.GetVoxel().data) is { VColliderType: ColliderType.cube, VTransparency: Transparency.solid };
    }
}
