using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Bench.Persistence;

/// <summary>
/// Test-only child process: opens a world and saves it over and over, each save a new generation of
/// voxels that can be recognised, until it is killed. The kill test reopens the world after each kill.
/// </summary>
public static class SaveSoak
{
    public const string WorldName = "Soak";

    /// <summary>Chunks spread over several regions, so one save writes several region files.</summary>
    public static readonly Index[] Chunks =
    [
        new(0, 0, 0), new(9, 0, 0), new(10, 0, 0), new(-1, 0, 0), new(0, 0, -1), new(3, 11, 4), new(-12, -3, 7),
    ];

    public const int Side = 16;

    /// <summary>The voxels chunk <paramref name="chunk"/> holds in save generation <paramref name="g"/> (g ≥ 1).</summary>
    public static CustomVoxelData[] Expected(Index chunk, int g)
    {
        var voxels = new CustomVoxelData[Side * Side * Side];
        int salt = chunk.x * 73 + chunk.y * 31 + chunk.z * 7;
        for (int i = 0; i < voxels.Length; i++)
        {
            int run = (i / (17 + (g + salt & 15))) + g + salt;
            voxels[i] = (run & 3) == 0 ? default : new CustomVoxelData((ushort)(1 + (run & 0xFFFF) % 700), (ushort)(run % 4 & 3));
        }
        // The generation itself, so a reader knows which state it sees.
        voxels[0] = new CustomVoxelData((ushort)(1 + g % 800), (ushort)(g / 800));
        return voxels;
    }

    public static int GenerationOf(CustomVoxelData first) => first.data == 0 ? 0 : first.dir * 800 + first.data - 1;

    public static object Run(string[] args)
    {
        string dataDir = args.Length > 0 ? args[0] : throw new ArgumentException("usage: savesoak DATA_DIR");
        Log.ToConsole = false;
        Log.Message += (level, text) => { if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text); };
        Paths.PersistentDataPath = dataDir;
        using var host = new HeadlessHost(1f / 60f, dataDir);
        Brickwild.Shell.Global.WorldName = WorldName;
        global::Brickwild.Shell.Global.loadType = (!Directory.Exists(WorldFiles.WorldPath) ? global::Brickwild.Shell.Global.LoadType.New : global::Brickwild.Shell.Global.LoadType.Existed);
        Brickwild.Shell.Global.WorldSizeIndex = 2;
        Engine.TerrainType = 1;
        Engine.ChunkStorage = RegionChunkStorage.Instance;
        ChunkMeshCreator.RunWorker = a => a();
        Engine engine = WorldContent.Shipped.CreateEngineObject(e =>
        {
            e.lSaveVoxelData = true;
            e.lGenerateMeshes = false;
        });
        host.Step();
        var chunks = Chunks.Select(i => SceneObject.Instantiate(engine.GetComponent<ChunkManager>()!.ChunkObject!,
            new Vector3(i.x, i.y, i.z), Quaternion.Identity).GetComponent<Chunk>()!).ToArray();
        int g = chunks.Max(c => GenerationOf(c.m_CustomVoxelData[0]));
        while (true)
        {
            g++;
            foreach (Chunk c in chunks) Expected(c.ChunkIndex, g).CopyTo(c.m_CustomVoxelData, 0);
            Engine.SaveWorldInstant();
            Console.Out.WriteLine(g);
            Console.Out.Flush();
        }
    }
}
