using System.Diagnostics;
using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Bench.Blocks;

/// <summary>
/// The interactive blocks, each against a baseline from the same run: one water burst against as many plain
/// voxel writes, filling stored chunks with and without banner texts to look up, and the worst frame of a
/// ten-charge dynamite chain against plain frames.
/// </summary>
public static class BlocksBench
{
    const ushort Stone = 16, Banner = 800, Dynamite = 817;

    public static object Run(string[] args)
    {
        Log.ToConsole = false;
        UniformRandom.Seed(7);
        return new
        {
            benchmark = "blocks",
            cores = Environment.ProcessorCount,
            water = MeasureWaterBurst(),
            bannerLoading = MeasureBannerLoading(),
            dynamiteChain = MeasureChain(),
        };
    }

    static HeadlessHost NewWorld(bool meshes)
    {
        var host = new HeadlessHost();
        Brickwild.Shell.Global.loadType = Brickwild.Shell.Global.LoadType.New;
        Brickwild.Shell.Global.WorldSizeIndex = 2;
        Engine.TerrainType = 99;
        Engine.ChunkStorage = null;
        Engine.GivenSeed = 4242;
        ChunkMeshCreator.RunWorker = WorldWork.Run;
        WorldContent.Shipped.CreateEngineObject(e =>
        {
            e.lSaveVoxelData = false;
            e.lGenerateMeshes = meshes;
            e.lChunkSpawnDistance = 1;
        });
        host.Step();
        return host;
    }

    static Chunk Make(int x, int y, int z)
    {
        Chunk c = SceneObject.Instantiate(Engine.ChunkManagerInstance!.ChunkObject!, new Vector3(x, y, z), Quaternion.Identity).GetComponent<Chunk>()!;
        for (int d = 0; d < 6; d++)
        {
            Chunk? n = ChunkManager.GetChunkComponent(c.ChunkIndex.GetAdjacentIndex((Direction)d)!);
            c.m_NeighborChunks[d] = n;
            if (n != null) n.m_NeighborChunks[d ^ 1] = c;
        }
        return c;
    }

    /// <summary>A resting 16 x 16 sea surface, all of it queued: one burst examines every voxel and changes none.</summary>
    static object MeasureWaterBurst()
    {
        using HeadlessHost host = NewWorld(meshes: false);
        Engine e = Engine.EngineInstance!;
        Chunk c = Make(0, 0, 0);
        for (int x = 0; x < 16; x++)
            for (int z = 0; z < 16; z++)
            {
                c.SetVoxelSimple(x, 3, z, Stone, 0);
                c.SetVoxelSimple(x, 4, z, e.m_SourceTopWaters[5], 0);
            }
        var cells = new List<Index>();
        for (int x = 0; x < 16; x++)
            for (int z = 0; z < 16; z++) cells.Add(new Index(x, 4, z));

        const int runs = 300;
        double burst = 0, writes = 0;
        for (int r = -20; r < runs; r++)
        {
            foreach (Index i in cells) e.AddWaterVoxelToUpdate(new VoxelInfo(i, c));
            var sw = Stopwatch.StartNew();
            host.Step();
            host.Step();
            double t = sw.Elapsed.TotalMilliseconds;
            if (e.updateWaterVoxels.Count != 0) throw new InvalidOperationException("the burst did not run");
            // Queueing is part of the water's cost: measure it together with the burst.
            sw.Restart();
            foreach (Index i in cells)
            {
                CustomVoxelData v = c.GetVoxel(i);
                c.SetVoxel(i, v.data, v.dir, true);
            }
            double w = sw.Elapsed.TotalMilliseconds;
            // Two empty frames cost time too; take them off as a frame pair without water.
            sw.Restart();
            host.Step();
            host.Step();
            double empty = sw.Elapsed.TotalMilliseconds;
            if (r < 0) continue;
            burst += Math.Max(0, t - empty);
            writes += w;
        }
        return new
        {
            voxels = cells.Count,
            burstMicroseconds = Math.Round(burst * 1000 / runs, 1),
            plainWritesMicroseconds = Math.Round(writes * 1000 / runs, 1),
            ratio = Math.Round(burst / Math.Max(1e-9, writes), 1),
        };
    }

    /// <summary>
    /// The hooked bulk write that loading uses, over a spawn area's worth of chunks holding one banner each: with
    /// an empty record, and with a record holding every banner's text (so each banner's look-up hits).
    /// </summary>
    static object MeasureBannerLoading()
    {
        using HeadlessHost host = NewWorld(meshes: false);
        Engine e = Engine.EngineInstance!;
        const int chunks = 13 * 13 * 3;
        Chunk c = Make(0, 0, 0);
        int size = c.m_CustomVoxelData.Length;
        var plain = new CustomVoxelData[size];
        for (int i = 0; i < size; i++) plain[i] = new CustomVoxelData(c.GetVoxelIndex(i).y < 8 ? Stone : (ushort)0, 0);
        var withBanner = (CustomVoxelData[])plain.Clone();
        int bannerAt = c.RawIndex(new Index(5, 8, 5));
        withBanner[bannerAt] = new CustomVoxelData(Banner, 0);

        BannerInfo filled = new();
        for (int x = -6; x <= 6; x++)
            for (int y = 0; y < 3; y++)
                for (int z = -6; z <= 6; z++)
                {
                    var fake = Make(x + 100, y, z);
                    filled.AddBannerToInfo(new VoxelInfo(new Index(5, 8, 5), fake), "Banner " + x + "," + z);
                    fake.DestroySelf();
                }
        host.Step();

        double Load(CustomVoxelData[] source, BannerInfo record)
        {
            e.m_BannerInfo = record;
            var sw = Stopwatch.StartNew();
            for (int n = 0; n < chunks; n++)
            {
                // The chunk stands in for each chunk of the area in turn; its index names the record entry.
                c.ChunkIndex = new Index(n % 13 + 94, n / 169, n / 13 % 13 - 6);
                for (int i = 0; i < size; i++) c.SetVoxelSimple(i, source[i].data, source[i].dir);
                if (c.spawnedObjectsInfo != null)
                {
                    foreach (var info in c.spawnedObjectsInfo) SceneObject.Destroy(info.spawnedObj);
                    c.spawnedObjectsInfo.Clear();
                }
            }
            double ms = sw.Elapsed.TotalMilliseconds;
            // The boards go at the end of the frame; each kind of load starts from the same scene.
            host.Step();
            return ms;
        }

        // The machine is shared: the fastest of several rounds is the steadiest figure of each kind.
        double none = double.MaxValue, empty = double.MaxValue, stored = double.MaxValue;
        const int runs = 9;
        for (int r = -1; r < runs; r++)
        {
            // Each round in another order, so no kind always runs after the same one.
            double a = 0, b = 0, d = 0;
            for (int k = 0; k < 3; k++)
                switch ((k + Math.Max(r, 0)) % 3)
                {
                    case 0: a = Load(plain, new BannerInfo()); break;
                    case 1: b = Load(withBanner, new BannerInfo()); break;
                    default: d = Load(withBanner, filled); break;
                }
            if (r < 0) continue;
            none = Math.Min(none, a); empty = Math.Min(empty, b); stored = Math.Min(stored, d);
        }
        return new
        {
            chunks,
            recordEntries = filled.ChunkOfBanners.Count,
            noBannersMilliseconds = Math.Round(none, 1),
            bannersWithoutTextsMilliseconds = Math.Round(empty, 1),
            bannersWithTextsMilliseconds = Math.Round(stored, 1),
            lookUpCostPercent = Math.Round((stored - empty) * 100 / Math.Max(1e-9, none), 1),
            bannersCostPercent = Math.Round((stored - none) * 100 / Math.Max(1e-9, none), 1),
        };
    }

    /// <summary>Ten charges in a row on a stone slab, meshes on: each frame's time while the chain goes off, against frames before.</summary>
    static object MeasureChain()
    {
        using HeadlessHost host = NewWorld(meshes: true);
        var chunks = new List<Chunk>();
        for (int x = -1; x <= 1; x++)
            for (int y = 0; y <= 1; y++)
                for (int z = -1; z <= 1; z++) chunks.Add(Make(x, y, z));
        Chunk c = ChunkManager.GetChunkComponent(0, 0, 0)!;
        foreach (Chunk k in chunks)
            for (int i = 0; i < k.m_CustomVoxelData.Length; i++)
                k.SetVoxelSimple(i, k.GetVoxelIndex(i).y < 8 && k.ChunkIndex.y == 0 ? Stone : (ushort)0, 0);
        for (int x = 3; x < 13; x++)
        {
            c.SetVoxelSimple(x, 8, 3, Dynamite, 0);
            c.SetVoxelSimple(x, 8, 11, Dynamite, 0);
        }
        foreach (Chunk k in chunks) k.FlaggedToUpdate = true;
        for (int i = 0; i < 120; i++) host.Step();
        var dynamite = Engine.GetVoxelObject(Dynamite).GetComponent<VoxelDynamiteEvents>()!;
        // A first chain compiles the code the blast runs, so the measured one shows the blast and not the compiler.
        dynamite.Detonate(new VoxelInfo(new Index(3, 8, 3), c), instantly: true);
        for (int i = 0; i < 240; i++) host.Step();

        var plain = new List<double>();
        for (int i = 0; i < 120; i++) plain.Add(TimeFrame(host));
        dynamite.Detonate(new VoxelInfo(new Index(3, 8, 11), c), instantly: true);
        var chain = new List<double>();
        for (int i = 0; i < 120; i++) chain.Add(TimeFrame(host));
        plain.Sort();
        return new
        {
            charges = 10,
            plainFrameMedianMilliseconds = Math.Round(plain[plain.Count / 2], 3),
            plainFrameWorstMilliseconds = Math.Round(plain[^1], 3),
            chainWorstFrameMilliseconds = Math.Round(chain.Max(), 3),
            ratio = Math.Round(chain.Max() / Math.Max(1e-9, plain[plain.Count / 2]), 1),
            craterCleared = c.GetVoxelSimple(12, 8, 11).data == 0 && c.GetVoxelSimple(8, 7, 11).data == 0,
        };
    }

    static double TimeFrame(HeadlessHost host)
    {
        var sw = Stopwatch.StartNew();
        host.Step();
        return sw.Elapsed.TotalMilliseconds;
    }
}
