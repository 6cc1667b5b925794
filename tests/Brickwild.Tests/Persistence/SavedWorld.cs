/*
 * Builds a saveable world on a headless host and lets a test close and reopen it over the same
 * folder. Open disposes the previous host, sets the static world state before the engine object is
 * created, and steps once so that the scene starts. Make then adds single chunks by hand, without
 * the spawn sequence. The world state is static, so two instances cannot be used side by side.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.World;

namespace Brickwild.Tests.Persistence;

/// <summary>A world named "Alpha" in a throw-away data folder, opened on the headless host with saving on.</summary>
public sealed class SavedWorld : IDisposable
{
    readonly WorldFolderFixture _folder = new();
    public HeadlessHost? Host { get; private set; }
    public Engine? Engine { get; private set; }
    public LogCapture Log { get; } = new();

    public string World => _folder.World;

    /// <summary>Leaves the running scene (as closing the game does) and opens the world again.</summary>
    public Engine Open(bool newWorld, int terrainType = 1, int maxChunkSaves = 4, Action<Engine>? configure = null)
    {
        Close();
        Host = new HeadlessHost();
        Host.App.RethrowExceptions = true;
        global::Brickwild.Shell.Global.loadType = (newWorld) ? global::Brickwild.Shell.Global.LoadType.New : global::Brickwild.Shell.Global.LoadType.Existed;
        global::Brickwild.Shell.Global.WorldSizeIndex = 2;
        Brickwild.World.Engine.ChunkStorage = RegionChunkStorage.Instance;
        // With both seeds at zero the engine has to read the stored seed or draw one, instead of
        // keeping that of the previous scene.
        Brickwild.World.Engine.GivenSeed = 0;
        Brickwild.World.Engine.WorldSeed = 0;
        Brickwild.World.Engine.TerrainType = terrainType;
        Brickwild.World.Engine.ChunkScale = Vector3.One;
        // Jobs run inline on the calling thread. A test that wants to hold them back must replace
        // RunGenerator after Open, which sets it anew.
        ChunkMeshCreator.RunWorker = a => a();
        ChunkManager.RunGenerator = a => a();
        Engine = WorldContent.Shipped.CreateEngineObject(e =>
        {
            e.lSaveVoxelData = true;
            e.lMaxChunkSaves = maxChunkSaves;
            configure?.Invoke(e);
        });
        Engine.SceneObject.AddComponent<ChunkDataFiles>();
        Host.Step();
        return Engine;
    }

    public void Close()
    {
        Host?.Dispose();
        Host = null;
    }

    public Chunk Make(int x, int y, int z)
    {
        var manager = Engine!.GetComponent<ChunkManager>()!;
        Chunk c = SceneObject.Instantiate(manager.ChunkObject!, new Vector3(x, y, z), Quaternion.Identity).GetComponent<Chunk>()!;
        for (int d = 0; d < 6; d++)
        {
            Chunk? n = ChunkManager.GetChunkComponent(c.ChunkIndex.GetAdjacentIndex((Direction)d)!);
            c.m_NeighborChunks[d] = n;
            // Directions form opposite pairs (0/1, 2/3, 4/5), so d ^ 1 is the way back: a
            // neighbour at 2 stores this chunk at 3.
            if (n != null) n.m_NeighborChunks[d ^ 1] = c;
        }
        return c;
    }

    public void Dispose()
    {
        // Closing can still save, so it comes before the folder is deleted and its path is
        // cleared.
        Close();
        Log.Dispose();
        _folder.Dispose();
        global::Brickwild.Shell.GameState.Reset();
    }
}
