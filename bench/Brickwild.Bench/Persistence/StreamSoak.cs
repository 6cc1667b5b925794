/*
 * Drives a viewer along a seeded random path through a new world, so that chunks unload behind it
 * and load again when it returns, writing random voxels on the way. Run does it all in one pass:
 * it sets the engine globals, creates the engine object, steps the host frame by frame, then saves
 * and checks. Each edit is remembered in a dictionary by its world position and finally compared
 * with the stored chunk record, not with the live chunk. Owner maps a position to its chunk for
 * both the writing and the checking, so the two must agree.
 */
using System.Diagnostics;
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Bench.Persistence;

/// <summary>
/// A long walk and flight through a saved world, with edits, leaving chunks behind and coming back to them:
/// it must end with no "already registered" warning, as many chunk objects as registered chunks, and every edit
/// readable where it was made. Usage: streamsoak [MINUTES of game time]
/// </summary>
public static class StreamSoak
{
    // The chunk that holds a voxel: floor division.
    static Index Owner(Vector3 p) => new((int)MathF.Floor(p.X / 16), (int)MathF.Floor(p.Y / 16), (int)MathF.Floor(p.Z / 16));

    public static object Run(string[] args)
    {
        float minutes = new BenchOptions(args).Float(0, "the soak's minutes", 13);
        var sw = Stopwatch.StartNew();
        var warnings = new List<string>();
        Log.ToConsole = false;
        // Info messages are dropped. The lock lets messages raised on different threads enter the
        // list one at a time.
        Log.Message += (level, text) => { if (level != LogLevel.Info) lock (warnings) warnings.Add(text); };
        using var host = new HeadlessHost();
        Brickwild.Shell.Global.WorldName = "StreamSoak";
        Brickwild.Shell.Global.loadType = Brickwild.Shell.Global.LoadType.New;
        Brickwild.Shell.Global.WorldSizeIndex = 2;
        Engine.TerrainType = 0;
        Engine.ChunkStorage = RegionChunkStorage.Instance;
        ChunkMeshCreator.RunWorker = WorldWork.Run;
        WorldContent.Shipped.CreateEngineObject(e => { e.lSaveVoxelData = true; e.lChunkSpawnDistance = 4; e.lGenerateMeshes = true; });
        host.Step();
        var viewer = new SceneObject("Viewer");
        viewer.AddComponent<ChunkLoader>();
        var rng = new Random(1213);
        var edits = new Dictionary<Vector3, ushort>();
        // Game minutes become frames at 60 a second: the default 13 gives 13 * 60 * 60 = 46,800.
        int frames = (int)(minutes * 60 * 60), mostObjects = 0;
        Vector3 at = new(0, 30, 0), heading = new(1, 0, 0);
        for (int f = 0; f < frames; f++)
        {
            // Walk and fly: a wandering heading that turns back now and then over ground already seen.
            if (f % 120 == 0) heading = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, (rng.NextSingle() - 0.5f) * 0.3f, rng.NextSingle() * 2 - 1));
            at += heading * 0.6f;
            // Clamping leaves the heading alone, so at a border the viewer slides along it until
            // the next heading is drawn.
            at = new Vector3(Math.Clamp(at.X, -120, 120), Math.Clamp(at.Y, 10, 60), Math.Clamp(at.Z, -120, 120));
            viewer.Transform.Position = at;
            Vector3 p = new(MathF.Floor(at.X), MathF.Floor(at.Y), MathF.Floor(at.Z));
            // Twice per game second, but only where the chunk exists and its voxels are done.
            // Other attempts are skipped, so the number of edits can be below frames / 30.
            if (f % 30 == 0 && ChunkManager.GetChunkComponent(Owner(p)) is { VoxelsDone: true } c)
            {
                ushort id = (ushort)rng.Next(30, 60);
                Index o = Owner(p);
                // Subtracting the chunk's corner gives a local index from 0 to 15, below zero too:
                // X = -5 lies in chunk -1, and -5 + 16 = 11.
                c.SetVoxel((int)p.X - o.x * 16, (int)p.Y - o.y * 16, (int)p.Z - o.z * 16, id, 0, true);
                // A second edit of the same voxel replaces the first, as only the last id can be
                // read back.
                edits[p] = id;
            }
            if (f % 3600 == 1800) Engine.SaveWorld();
            host.Step();
            mostObjects = Math.Max(mostObjects, Chunk.ObjectCount);
        }
        host.Step(10);
        int objects = Chunk.ObjectCount, registered = ChunkManager.Chunks.Count;
        Engine.SaveWorldInstant();
        int lost = 0;
        foreach (var (p, id) in edits)
        {
            Index ci = Owner(p);
            string record = ChunkDataFiles.GetChunkData(ci);
            var voxels = new CustomVoxelData[4096];
            // The record holds runs: each callback fills n voxels from index s with one value,
            // until the 16 * 16 * 16 = 4096 cells are unpacked.
            ChunkRecord.Decompress(record, 4096, 1 << 16, (s, n, d, r) => voxels.AsSpan(s, n).Fill(new CustomVoxelData(d, r)));
            int x = (int)p.X - ci.x * 16, y = (int)p.Y - ci.y * 16, z = (int)p.Z - ci.z * 16;
            // X runs fastest, then Y, then Z: local (11, 14, 3) is 11 + 224 + 768 = 1003.
            if (voxels[x + y * 16 + z * 256].data != id) lost++;
        }
        int ghosts = warnings.Count(w => w.Contains("already registered"));
        return new
        {
            @case = "streamsoak",
            gameMinutes = minutes,
            seconds = sw.Elapsed.TotalSeconds,
            alreadyRegisteredWarnings = ghosts,
            chunkObjects = objects,
            registeredChunks = registered,
            mostChunkObjects = mostObjects,
            edits = edits.Count,
            editsLost = lost,
            otherWarnings = warnings.Where(w => !w.Contains("already registered")).Distinct().Take(5).ToArray(),
        };
    }
}
