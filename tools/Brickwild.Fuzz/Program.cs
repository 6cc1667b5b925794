/*
 * Runs one chosen decoder over raw bytes, either in the fuzzer's loop or once on a given file, and
 * can write starting inputs. Main picks the target from s_targets and calls Setup before the first
 * input is decoded. Setup points the storage code at a scratch world folder, whose path the
 * file-based targets share through s_world. A target returns quietly when the decoder properly
 * rejects its input and calls Fail when a rule is broken.
 */
using System.Numerics;
using System.Text;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using SharpFuzz;
using Index = Brickwild.World.Index;

namespace Brickwild.Fuzz;

/// <summary>
/// Coverage-guided fuzzing of every decoder of a stored file, one per run: the input is the file's bytes.
/// A decoder that throws, or whose decode → encode → decode is not stable, ends the run with an exception,
/// which the fuzzer records as a finding.
/// </summary>
public static class Program
{
    /// <summary>
    /// The keys are the command line names and also the list printed in the usage text, so a new
    /// target needs an entry here and seeds in WriteSeeds.
    /// </summary>
    static readonly Dictionary<string, Action<byte[]>> s_targets = new()
    {
        ["region"] = Region,
        ["chunk"] = Chunk,
        ["seed"] = Seed,
        ["worlddata"] = WorldData,
        ["player"] = PlayerRecord,
        ["prefs"] = PreferencesFile,
        ["banner"] = Banner,
    };

    public static int Main(string[] args)
    {
        // Matches exactly two arguments. The word seeds without a folder is no target, so it falls
        // through to the usage text and exit code 2.
        if (args is ["seeds", string dir])
        {
            WriteSeeds(dir);
            return 0;
        }
        if (args.Length < 1 || !s_targets.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine("usage: Brickwild.Fuzz " + string.Join("|", s_targets.Keys) + " [FILE to run once]");
            return 2;
        }
        // Runs one saved input without the fuzzer, for example to replay a finding; an exception
        // then leaves Main with its stack trace.
        if (args.Length > 1)
        {
            Setup();
            target(File.ReadAllBytes(args[1]));
            return 0;
        }
        // Instrumented code may run only inside the fuzzing loop, so the set-up happens in its first turn.
        bool ready = false;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            if (!ready) { Setup(); ready = true; }
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            target(ms.ToArray());
        });
        return 0;
    }

    /// <summary>A few sound files per target for the fuzzer to start from.</summary>
    static void WriteSeeds(string dir)
    {
        var utf8 = new UTF8Encoding(false);
        var voxels = new CustomVoxelData[Voxels];
        // Gives runs of unequal length: cells 0 to 19 hold id 0, 20 to 39 id 1, 40 to 59 id 2 and
        // 60 to 63 id 3, while the second value is 1 from cell 30 to 59. A run therefore also
        // breaks in the middle of an id, at cell 30.
        for (int i = 0; i < Voxels; i++) voxels[i] = new CustomVoxelData((ushort)(i / 20 % 5), (ushort)(i / 30 % 2));
        string record = ChunkRecord.Compress(voxels);
        // Both region seeds have 1000 fields: three plus 997 empty ones in the first, and 999
        // separators with nothing between them in the second.
        var seeds = new Dictionary<string, string[]>
        {
            ["chunk"] = [record, ChunkRecord.Compress(new CustomVoxelData[Voxels]), "\u0040\u0000"],
            ["region"] = [string.Join(ChunkDataFiles.FieldSeparator, new[] { record, "", record }.Concat(Enumerable.Repeat("", 997))), new string(ChunkDataFiles.FieldSeparator, 999)],
            ["seed"] = ["40213", "1", "65534"],
            ["worlddata"] = [WorldRecord.EncodeWorldData(0, 256)!, WorldRecord.EncodeWorldData(1, 128)!],
            ["player"] = [PlayerController.EncodeRecord(new Vector3(12.3f, 40, -7.2f), new Vector3(0, 270, 0))],
            ["prefs"] = ["""{ "Sensitivity": { "type": "float", "value": 1.25 }, "Quality": { "type": "int", "value": 2 }, "Name": { "type": "string", "value": "x" }, "On": { "type": "bool", "value": true } }"""],
            ["banner"] = ["""{"ChunkOfBanners":[{"chunkIndex":{"x":1,"y":2,"z":3},"listBannerData":[{"voxelIndex":{"x":4,"y":5,"z":6},"text":"Hello"}]}]}"""],
        };
        foreach (var (target, files) in seeds)
        {
            Directory.CreateDirectory(Path.Combine(dir, target));
            for (int i = 0; i < files.Length; i++) File.WriteAllBytes(Path.Combine(dir, target, $"seed{i}"), utf8.GetBytes(files[i]));
        }
    }

    /// <summary>
    /// Set by Setup before a target runs. File names are appended to it directly, so it has to end
    /// with a directory separator.
    /// </summary>
    static string s_world = "";

    static void Setup()
    {
        Log.ToConsole = false;
        // Every save flushes to disk; in memory that costs nothing, and the fuzzer runs thousands of them a second.
        string temp = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        // The process id keeps fuzzers that run side by side out of each other's files.
        string root = Path.Combine(temp, "brickwild-fuzz-" + Environment.ProcessId);
        Paths.PersistentDataPath = root;
        Global.WorldName = "Fuzz";
        // Read after the data path and the world name are set, so that it points into the scratch
        // folder.
        s_world = WorldFiles.WorldPath;
        Directory.CreateDirectory(s_world);
        // Must agree with Side, or the checker would expect a different number of voxels per chunk
        // than the targets use.
        WorldCheck.ChunkSide = 4;
    }

    static void Fail(string what) => throw new InvalidOperationException(what);

    const int Side = 4, Voxels = Side * Side * Side, Registry = 60;

    /// <summary>
    /// Cells that no run covers keep the default voxel. A run outside the 64 cells makes AsSpan
    /// throw, which ends the turn as a finding.
    /// </summary>
    static CustomVoxelData[] Decode(string record, out ChunkRecord.DecodeResult result)
    {
        var voxels = new CustomVoxelData[Voxels];
        result = ChunkRecord.Decompress(record, Voxels, Registry, (start, count, id, dir) => voxels.AsSpan(start, count).Fill(new CustomVoxelData(id, dir)));
        return voxels;
    }

    static void Chunk(byte[] bytes)
    {
        // A record as it reaches the decoder: text from a region file, so no separator and no lone surrogate.
        string record = ChunkRecord.DecodeUtf8Prefix(bytes, out _).Split(ChunkDataFiles.FieldSeparator)[0];
        var first = Decode(record, out var result);
        // Damaged input is a valid answer from the decoder. Only a record it accepts has to
        // survive the round trip.
        if (result.Damaged) return;
        var again = Decode(ChunkRecord.Compress(first), out var second);
        if (second.Damaged || !first.AsSpan().SequenceEqual(again)) Fail("a chunk record does not survive a round trip");
    }

    static void Region(byte[] bytes)
    {
        // The folder outlives a turn, so files from the previous input must go first or they would
        // affect this one.
        foreach (string f in Directory.GetFiles(s_world)) File.Delete(f);
        string path = s_world + "0,0,0" + ChunkDataFiles.RegionSuffix;
        File.WriteAllBytes(path, bytes);
        ChunkDataFiles.ResetWorldData();
        // ToArray makes the reads happen now. Left lazy, they would run during the comparison,
        // after the file has been rewritten.
        string[] seen = Enumerable.Range(0, 4).Select(x => ChunkDataFiles.GetChunkData(new Index(x, 0, 0))).ToArray();
        ChunkDataFiles.WriteLoadedChunks();
        if (File.ReadAllText(path).Split(ChunkDataFiles.FieldSeparator).Length != ChunkDataFiles.FieldsPerRegion) Fail("a region is written back without 1000 fields");
        // Drops what is loaded, so that the second round of reads tests the file just written and
        // not memory.
        ChunkDataFiles.ResetWorldData();
        if (!seen.SequenceEqual(Enumerable.Range(0, 4).Select(x => ChunkDataFiles.GetChunkData(new Index(x, 0, 0))))) Fail("a region reads differently after it is written back");
        // The write above replaced the input, so the raw bytes are put back to let the repair work
        // on the damage itself.
        File.WriteAllBytes(path, bytes);
        WorldCheck.Repair(s_world);
        if (!WorldCheck.Check(s_world).Sound) Fail("a repaired region is not sound");
    }

    static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    static void Seed(byte[] bytes)
    {
        int seed = WorldRecord.ParseSeed(Text(bytes));
        // Zero passes without further checks. Any other result must lie in 1 to 65534 and parse
        // back to itself: 40213 passes, while -5 or 65535 fails.
        if (seed != 0 && (seed is < 1 or > 65534 || WorldRecord.ParseSeed(WorldRecord.FormatSeed(seed)) != seed)) Fail("seed " + seed);
    }

    static void WorldData(byte[] bytes)
    {
        string text = Text(bytes);
        // A null problem means the text is sound. Then the comparison is on the exact text, so a
        // sound record may have just one spelling.
        if (WorldRecord.WorldDataProblem(text, 512) != null) return;
        var (terrain, size) = WorldRecord.DecodeWorldData(text);
        if (WorldRecord.EncodeWorldData(terrain, size) != text) Fail("a sound world record writes back differently");
    }

    static void PlayerRecord(byte[] bytes)
    {
        string text = Text(bytes);
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        bool whole = PlayerController.DecompressData(text, ref pos, ref rot);
        // One NaN or infinite component makes the whole sum non-finite, so a single test covers
        // all six. It also runs when decoding fails, because the ref values may have been partly
        // written by then.
        if (!float.IsFinite(pos.X + pos.Y + pos.Z + rot.X + rot.Y + rot.Z)) Fail("a player record decodes to a pose that is no number");
        if (!whole || text.Length != 12) return;
        Vector3 pos2 = Vector3.Zero, rot2 = Vector3.Zero;
        // The comparison is exact: the pose has already been through the decoder once, so encoding
        // it again must lose nothing more.
        if (!PlayerController.DecompressData(PlayerController.EncodeRecord(pos, rot), ref pos2, ref rot2) || pos != pos2 || rot != rot2)
            Fail("a player record does not survive a round trip");
    }

    static void PreferencesFile(byte[] bytes)
    {
        string path = Path.Combine(s_world, "prefs.json");
        foreach (string f in Directory.GetFiles(s_world)) File.Delete(f);
        File.WriteAllBytes(path, bytes);
        var first = new Preferences(path);
        // Adding a key and removing it again means the preferences have been modified before
        // Flush, without leaving an extra entry behind.
        first.SetInt("\u0001", 1);
        first.DeleteKey("\u0001");
        if (!first.Flush()) Fail("preferences could not be written");
        // Sorted by ordinal value, so two files with the same entries in a different order count
        // as equal.
        static string[] Entries(Preferences p) => p.ToString().Split(", ").Order(StringComparer.Ordinal).ToArray();
        if (!Entries(first).SequenceEqual(Entries(new Preferences(path)))) Fail("preferences read differently after a save");
    }

    static void Banner(byte[] bytes)
    {
        Brickwild.Blocks.BannerInfo first;
        // A JsonException is the accepted way to refuse input; any other exception type escapes
        // and becomes a finding.
        try { first = Brickwild.Blocks.BannerInfo.FromJson(Text(bytes)); }
        catch (System.Text.Json.JsonException) { return; }
        string json = first.ToJson();
        // Compares the text of two encodings rather than the input, which may differ in spacing or
        // hold fields the record does not keep.
        if (Brickwild.Blocks.BannerInfo.FromJson(json).ToJson() != json) Fail("a banner record does not survive a round trip");
    }
}
