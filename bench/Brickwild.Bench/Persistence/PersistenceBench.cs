/*
 * Times saving and loading for one fixed area of chunks and returns the figures as one result
 * object. Each round of Run deletes the world folder, generates and saves the area in a new-world
 * host, rewrites the resulting files plainly as a baseline, then opens a second host on those
 * files to time loading. The steps depend on that order, because every later one uses what the
 * earlier ones left on disk. Settings travel through static state that Open fills, so each host is
 * disposed before the next one opens.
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
/// Saving a loaded area (spawn distance 6) with SaveWorldInstant against one plain write of the same bytes,
/// and loading that area from region files against generating it.
/// </summary>
public static class PersistenceBench
{
    /// <summary>
    /// Changing either range changes the chunk count, so figures compare only between runs with the
    /// same values.
    /// </summary>
    const int SpawnDistance = 6, HeightRange = 3, Runs = 5;

    public static object Run(string[] args)
    {
        Log.ToConsole = false;
        // Seeded once before the loop, so the rounds continue one random sequence instead of each
        // restarting it.
        UniformRandom.Seed(7);
        // The random suffix keeps benchmarks running at the same time out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "brickwild-bench-records-" + Guid.NewGuid().ToString("N")[..8]);
        WorldFiles.DataPath = root + "/Tumbleford/Worlds";
        Brickwild.Shell.Global.WorldName = "Bench";
        try
        {
            Index[] area = Area();
            var generate = new List<double>();
            var save = new List<double>();
            var plain = new List<double>();
            var plainSynced = new List<double>();
            var sameFilesSynced = new List<double>();
            var load = new List<double>();
            var compress = new List<double>();
            var writeRegions = new List<double>();
            var secondSave = new List<double>();
            var intoChunks = new List<double>();
            var decompress = new List<double>();
            // These three are overwritten each round, so the report shows the last round's files
            // beside times that are medians over the rounds.
            long bytes = 0;
            int regions = 0;
            string[] files = [];
            for (int run = 0; run < Runs; run++)
            {
                // Without this, from the second round on, the first save would find region files
                // already there and no longer differ from the later save.
                if (Directory.Exists(WorldFiles.WorldPath)) Directory.Delete(WorldFiles.WorldPath, true);
                using (var host = Open(newWorld: true))
                {
                    generate.Add(Time(() => MakeAll(area)));
                    Chunk[] loaded = ChunkManager.Chunks.Values.ToArray();
                    string[] records = Array.Empty<string>();
                    // The strings are kept outside the lambda because the decompression timing
                    // below needs them as input.
                    compress.Add(Time(() => records = loaded.Select(ChunkDataFiles.CompressData).ToArray()));
                    // One buffer, sized from the first chunk, takes every record in turn, so the
                    // timing holds decoding alone, without chunk creation or block hooks.
                    var sink = new CustomVoxelData[loaded[0].m_CustomVoxelData.Length];
                    decompress.Add(Time(() =>
                    {
                        foreach (string r in records)
                            ChunkRecord.Decompress(r, sink.Length, Engine.Blocks.Length, (start, n, id, dir) => sink.AsSpan(start, n).Fill(new CustomVoxelData(id, dir)));
                    }));
                    save.Add(Time(Engine.SaveWorldInstant));
                    // A later save of the same area: the region files exist and are read back first.
                    secondSave.Add(Time(Engine.SaveWorldInstant));
                    // Done outside the timer, so that the figure below covers only
                    // WriteLoadedChunks.
                    foreach (Chunk c in loaded) ChunkDataFiles.SaveData(c);
                    writeRegions.Add(Time(ChunkDataFiles.WriteLoadedChunks));
                }
                files = Directory.GetFiles(WorldFiles.WorldPath);
                // Joined in memory beforehand, so the plain writes below carry exactly as many
                // bytes as the save left on disk and their timing includes no reading.
                byte[] all = files.SelectMany(File.ReadAllBytes).ToArray();
                bytes = all.Length;
                regions = files.Count(f => f.EndsWith(ChunkDataFiles.RegionSuffix, StringComparison.Ordinal));
                string plainPath = Path.Combine(root, "plain.bin");
                plain.Add(Time(() => File.WriteAllBytes(plainPath, all)));
                // Flushing to disk makes this the baseline for the ratio; the unflushed write
                // above can return while the data is still in the system's cache. The stream is
                // closed inside the lambda, so closing counts too.
                plainSynced.Add(Time(() =>
                {
                    using var fs = new FileStream(plainPath, FileMode.Create, FileAccess.Write);
                    fs.Write(all);
                    fs.Flush(flushToDisk: true);
                }));
                // The floor of any save that keeps these files apart: each of them one flushed write, side by side.
                byte[][] each = files.Select(File.ReadAllBytes).ToArray();
                sameFilesSynced.Add(Time(() => Parallel.For(0, each.Length, k =>
                {
                    using var fs = new FileStream(plainPath + "." + k, FileMode.Create, FileAccess.Write);
                    fs.Write(each[k]);
                    fs.Flush(flushToDisk: true);
                })));
                using (var host = Open(newWorld: false))
                {
                    // The same call as in the generate timing; only the load type set by Open and
                    // the files on disk differ.
                    load.Add(Time(() => MakeAll(area)));
                    Chunk[] reloaded = ChunkManager.Chunks.Values.ToArray();
                    string[] again = reloaded.Select(ChunkDataFiles.CompressData).ToArray();
                    // Each chunk gets its own data back, compressed before the clock starts.
                    intoChunks.Add(Time(() =>
                    {
                        for (int k = 0; k < reloaded.Length; k++) ChunkDataFiles.DecompressData(reloaded[k], again[k]);
                    }));
                }
            }
            // plainMs is the flushed write, not the unflushed one.
            double saveMs = Median(save), plainMs = Median(plainSynced), loadMs = Median(load), generateMs = Median(generate);
            // Decimal megabytes: 5,000,000 bytes saved in 250 ms give 5 / 0.25 = 20 MB/s.
            double mb = bytes / 1e6;
            return new
            {
                benchmark = "persistence",
                cores = Environment.ProcessorCount,
                chunks = area.Length,
                regionFiles = regions,
                bytes,
                saveWorldInstant = new
                {
                    milliseconds = Math.Round(saveMs, 2),
                    megabytesPerSecond = Math.Round(mb / (saveMs / 1000), 1),
                    baselineFlushedWrite = new { milliseconds = Math.Round(plainMs, 2), megabytesPerSecond = Math.Round(mb / (plainMs / 1000), 1) },
                    unflushedWriteMilliseconds = Math.Round(Median(plain), 2),
                    ratio = Math.Round(saveMs / plainMs, 1),
                    filesWritten = files.Length,
                    sameFilesEachFlushedSideBySideMilliseconds = Math.Round(Median(sameFilesSynced), 2),
                    ratioToSameFilesEachFlushed = Math.Round(saveMs / Median(sameFilesSynced), 1),
                    ofWhichCompressingMilliseconds = Math.Round(Median(compress), 2),
                    laterSaveMilliseconds = Math.Round(Median(secondSave), 2),
                    laterSaveOfWhichRegionFilesMilliseconds = Math.Round(Median(writeRegions), 2),
                },
                loadArea = new
                {
                    fromRegionFilesMilliseconds = Math.Round(loadMs, 1),
                    baselineGenerateMilliseconds = Math.Round(generateMs, 1),
                    perChunkMicroseconds = Math.Round(loadMs * 1000 / area.Length, 1),
                    ratio = Math.Round(loadMs / generateMs, 2),
                    ofWhichDecodingMilliseconds = Math.Round(Median(decompress), 2),
                    ofWhichDecodingIntoChunksWithBlockHooksMilliseconds = Math.Round(Median(intoChunks), 2),
                },
                runs = Runs,
            };
        }
        finally
        {
            // Runs after a failed benchmark too; an IOException here leaves the folder behind
            // rather than replacing the result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>The chunks a spawn sequence around the origin keeps: the cut diamond of distance 6, height band ±3.</summary>
    internal static Index[] Area()
    {
        // The limit is 6 * 1.3 = 7.8, so column (6, 1) with sum 7 stays and (6, 2) with sum 8
        // drops out. That leaves 109 columns of 7 chunks, 763 in all.
        var list = new List<Index>();
        for (int x = -SpawnDistance; x <= SpawnDistance; x++)
            for (int z = -SpawnDistance; z <= SpawnDistance; z++)
                for (int y = -HeightRange; y <= HeightRange; y++)
                    if (SpawnDistance * 1.3f > Math.Abs(x) + Math.Abs(z)) list.Add(new Index(x, y, z));
        return list.ToArray();
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The fixed seed, size and terrain type give
    /// every new world the same settings, so rounds are comparable.
    /// </summary>
    internal static HeadlessHost Open(bool newWorld)
    {
        var host = new HeadlessHost();
        global::Brickwild.Shell.Global.loadType = (newWorld) ? global::Brickwild.Shell.Global.LoadType.New : global::Brickwild.Shell.Global.LoadType.Existed;
        global::Brickwild.Shell.Global.WorldSizeIndex = 2;
        Engine.TerrainType = 0;
        Engine.GivenSeed = 4242;
        Engine.ChunkStorage = RegionChunkStorage.Instance;
        WorldContent.Shipped.CreateEngineObject(e =>
        {
            e.lSaveVoxelData = true;
            e.lChunkSpawnDistance = SpawnDistance;
        });
        // One frame runs before the host is handed over, so callers start MakeAll on an engine
        // that has already stepped.
        host.Step();
        return host;
    }

    /// <summary>
    /// Needs an engine from Open, since it takes the chunk template from the current chunk manager.
    /// Positions are chunk indices, not voxel coordinates. Work put off to a later frame would not
    /// be in the measured time, as no step follows here.
    /// </summary>
    internal static void MakeAll(Index[] area)
    {
        Template chunk = Engine.ChunkManagerInstance!.ChunkObject!;
        foreach (Index i in area) SceneObject.Instantiate(chunk, new Vector3(i.x, i.y, i.z), Quaternion.Identity);
    }

    /// <summary>
    /// A single call with no warm-up; an exception passes through and adds no sample.
    /// </summary>
    static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Five values give index 2, the middle: 90, 40, 42, 41, 43 yields 42, so one slow round hardly
    /// matters. One or two values give the largest, and an empty list throws.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        // The first run warms the code up.
        return sorted.Length > 2 ? sorted[sorted.Length / 2] : sorted[^1];
    }
}
