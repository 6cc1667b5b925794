/*
 * Sets up a headless world for tests. The constructor writes the static world settings and worker
 * hooks before it creates the engine object, then steps one frame. Make creates chunks on demand,
 * Link joins them, and RunUntilReal waits for work on other threads. Much of the state is static,
 * so fixtures must not overlap in time, and each has to be disposed.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.World;

/// <summary>A headless host with the engine object; chunks are made on demand and linked by hand.</summary>
public sealed class WorldFixture : IDisposable
{
    public const int EmptyTerrain = 99;

    public HeadlessHost Host { get; }
    public Engine Engine { get; }
    public ChunkManager Manager { get; }
    public LogCapture Log { get; } = new();

    public WorldFixture(int terrainType = EmptyTerrain, Action<Engine>? configure = null, bool threadedMeshes = false, int worldSizeIndex = 2)
    {
        Host = new HeadlessHost();
        Host.App.RethrowExceptions = true;
        global::Brickwild.Shell.Global.loadType = global::Brickwild.Shell.Global.LoadType.New;
        global::Brickwild.Shell.Global.WorldSizeIndex = worldSizeIndex;
        Brickwild.World.Engine.ChunkStorage = null;
        Brickwild.World.Engine.GivenSeed = 1234;
        Brickwild.World.Engine.TerrainType = terrainType;
        Brickwild.World.Engine.ChunkScale = Vector3.One;
        // By default the work runs at once on the calling thread, which makes tests repeatable;
        // with threadedMeshes both hooks use the worker pool and callers have to wait for the
        // results.
        ChunkMeshCreator.RunWorker = threadedMeshes ? WorldWork.Run : a => a();
        ChunkManager.RunGenerator = threadedMeshes ? WorldWork.Run : a => a();
        // The caller's configure runs after saving is switched off, so it can override that
        // setting too.
        Engine = WorldContent.Shipped.CreateEngineObject(e => { e.lSaveVoxelData = false; configure?.Invoke(e); });
        Manager = Engine.GetComponent<ChunkManager>()!;
        Host.Step();
    }

    public Chunk Make(int x, int y, int z)
    {
        // The position is a chunk index, not a voxel position: with a side of 16, Make(2, 0, 0)
        // covers x 32 to 47.
        SceneObject o = SceneObject.Instantiate(Manager.ChunkObject!, new Vector3(x, y, z), Quaternion.Identity);
        return o.GetComponent<Chunk>()!;
    }

    /// <summary>Links a chunk with all its registered neighbours, both ways.</summary>
    public static void Link(params Chunk[] chunks)
    {
        foreach (Chunk c in chunks)
            for (int d = 0; d < 6; d++)
            {
                Chunk? n = ChunkManager.GetChunkComponent(c.ChunkIndex.GetAdjacentIndex((Direction)d)!);
                c.m_NeighborChunks[d] = n;
                // Opposite directions are numbered in pairs, 0 and 1, 2 and 3, 4 and 5, so
                // flipping the lowest bit gives the way back: 2 becomes 3 and 3 becomes 2.
                if (n != null) n.m_NeighborChunks[d ^ 1] = c;
            }
    }

    /// <summary>Steps frames until the condition holds, giving thread-pool work real time to finish.</summary>
    public bool RunUntilReal(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        // One last look after the time is up, since the final step may have met the condition.
        return condition();
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        global::Brickwild.Shell.GameState.Reset();
    }
}
