/*
 * Damages the files of a saved world and checks what the next opening makes of them. The world
 * record holds terrain type and size as two characters; if it is odd, the default world replaces
 * it. A region file holds 1000 chunk records joined by a separator, and a damaged one gives back
 * the chunks that can still be read. In both cases the damaged bytes are copied to a ".damaged-"
 * file before anything is written over them. The region tests start from SaveThreeEditedChunks and
 * spoil its bytes with Damage.
 */
using Brickwild.Platform.Storage;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

/// <summary>Worlds whose files were damaged outside the game: it opens them, says so, and keeps the evidence.</summary>
public class DamagedWorldTests
{
    const char Sep = ChunkDataFiles.FieldSeparator;

    [Fact]
    public void A_new_world_says_what_it_is_before_its_first_frame()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true, terrainType: 1, configure: _ => global::Brickwild.Shell.Global.WorldSizeIndex = 0);
        // Killed here, before any save: the folder already tells a flat world of size 128 and its seed.
        Assert.Equal((1, 128), WorldRecord.DecodeWorldData(File.ReadAllText(w.World + WorldRecord.WorldDataFile)));
        int seed = WorldRecord.ParseSeed(File.ReadAllText(w.World + WorldRecord.SeedFile));
        Assert.InRange(seed, 1, 65534);
        w.Close();

        // A different terrain type is passed on purpose: the saved record must win over the
        // argument.
        w.Open(newWorld: false, terrainType: 0);
        Assert.Equal((1, 128), (Engine.TerrainType, Engine.m_CurrentWorldSize));
        w.Make(0, 0, 0);
        Assert.Equal(seed, Engine.WorldSeed);
        Assert.Empty(w.Log.Warnings);
    }

    [Theory]
    [InlineData("", "0 characters")]
    [InlineData("\u0001", "1 characters")]
    [InlineData("\u0000\u0000", "world size 0")]
    [InlineData("\u0007\u0200", "terrain type 7")]
    [InlineData("\u0001\u0200\u0001", "3 characters")]
    [InlineData("\u0000\u0201", "world size 513")]
    public void An_odd_world_record_is_kept_aside_and_replaced_by_the_default_world(string record, string problem)
    {
        using var w = new SavedWorld();
        Directory.CreateDirectory(w.World);
        File.WriteAllText(w.World + WorldRecord.WorldDataFile, record);
        // Terrain type 1 is asked for, yet type 0 is expected below, so the replacement comes from
        // the default and not from the caller.
        w.Open(newWorld: false, terrainType: 1);

        Assert.Equal((0, 512), (Engine.TerrainType, Engine.m_CurrentWorldSize));
        Assert.Contains(w.Log.Warnings, l => l.Contains("world record") && l.Contains(problem));
        string aside = Assert.Single(Directory.GetFiles(w.World, WorldRecord.WorldDataFile + ".damaged-*"));
        Assert.Equal(record, File.ReadAllText(aside));
        Assert.Equal((0, 512), WorldRecord.DecodeWorldData(File.ReadAllText(w.World + WorldRecord.WorldDataFile)));
    }

    [Theory]
    [InlineData(0, 128)]
    [InlineData(1, 1024)]
    [InlineData(1, 512)]
    public void A_sound_world_record_opens_without_a_word(int terrain, int size)
    {
        using var w = new SavedWorld();
        Directory.CreateDirectory(w.World);
        File.WriteAllText(w.World + WorldRecord.WorldDataFile, WorldRecord.EncodeWorldData(terrain, size));
        w.Open(newWorld: false);
        Assert.Equal((terrain, size), (Engine.TerrainType, Engine.m_CurrentWorldSize));
        Assert.Empty(w.Log.Warnings);
        Assert.Empty(Directory.GetFiles(w.World, "*.damaged-*"));
    }

    /// <summary>Three edited chunks in region 0,0,0, in slots 0, 1 and 2, and the bytes of their saved region file.</summary>
    internal static byte[] SaveThreeEditedChunks(SavedWorld w)
    {
        w.Open(newWorld: true, terrainType: 1);
        // Chunk x gets block 40 + x with rotation 1 at the same place, so a record read into the
        // wrong chunk would show.
        for (int x = 0; x < 3; x++) w.Make(x, 0, 0).SetVoxel(5, 12, 5, (ushort)(40 + x), 1, true);
        Engine.SaveWorldInstant();
        w.Close();
        return File.ReadAllBytes(w.World + "0,0,0,.region");
    }

    /// <summary>
    /// Splits the saved text into its chunk records, lets the caller change them and joins them
    /// again, so a case can spoil one record and leave its neighbours intact.
    /// </summary>
    static byte[] Fields(Func<string[], string[]> change, byte[] saved) =>
        AtomicFile.Utf8NoBom.GetBytes(string.Join(Sep, change(AtomicFile.Utf8NoBom.GetString(saved).Split(Sep))));

    /// <summary>
    /// A bad record costs its own chunk alone. A byte that is not valid text costs everything from
    /// there on, so chunk 2 is lost as well as chunk 1. An extra separator at the start costs
    /// nothing, although it shifts each record by one field.
    /// </summary>
    public static TheoryData<string, string, bool[]> RegionDamage => new()
    {
        // case, what the log says, which of the three edits survive
        { "record overflows", "damaged record for chunk 1,0,0", [true, false, true] },
        { "record cut short", "damaged record for chunk 1,0,0", [true, false, true] },
        { "file cut in half", "fields instead of 1000", [true, true, false] },
        { "empty file", "1 fields instead of 1000", [false, false, false] },
        { "separator at the start", "1001 fields instead of 1000", [true, true, true] },
        { "not text", "not valid text", [true, false, false] },
    };

    /// <summary>
    /// The overflowing record promises 4096 and then 256 more voxels. The short one keeps the
    /// marker and a single run. The half file ends three characters after the second separator, so
    /// records 0 and 1 are whole. A string cannot carry an invalid byte, so "not text" plants
    /// U+FFFD and swaps its bytes after encoding; the "is var b" test always holds and just names
    /// the result.
    /// </summary>
    internal static byte[] Damage(string kind, byte[] saved) => kind switch
    {
        "record overflows" => Fields(f => { f[1] = ChunkRecord.CurrentMarker + "\u1000\u0001\u0000\u0100\u0002\u0000"; return f; }, saved),
        "record cut short" => Fields(f => { f[1] = f[1][..4]; return f; }, saved),
        "file cut in half" => Fields(f => { string t = string.Join(Sep, f); int cut = t.IndexOf(Sep, t.IndexOf(Sep) + 1) + 3; return t[..cut].Split(Sep); }, saved),
        "empty file" => [],
        "separator at the start" => [.. AtomicFile.Utf8NoBom.GetBytes(Sep.ToString()), .. saved],
        "not text" => Fields(f => { f[1] = "\uFFFD"; return f; }, saved) is var b ? ReplaceFirstReplacementChar(b) : [],
        _ => throw new ArgumentException(kind),
    };

    // U+FFFD written as EF BF BD becomes the invalid byte FF.
    static byte[] ReplaceFirstReplacementChar(byte[] b)
    {
        for (int i = 0; i + 2 < b.Length; i++)
            if (b[i] == 0xEF && b[i + 1] == 0xBF && b[i + 2] == 0xBD) return [.. b[..i], 0xFF, .. b[(i + 3)..]];
        // Without this, a case whose mark was not found would go on with undamaged bytes.
        throw new InvalidOperationException();
    }

    [Theory]
    [MemberData(nameof(RegionDamage))]
    public void A_damaged_region_file_is_reported_and_kept_aside_before_it_is_written_again(string kind, string logged, bool[] survives)
    {
        using var w = new SavedWorld();
        byte[] damaged = Damage(kind, SaveThreeEditedChunks(w));
        string path = w.World + "0,0,0,.region";
        File.WriteAllBytes(path, damaged);

        w.Open(newWorld: false);
        var chunks = Enumerable.Range(0, 3).Select(x => w.Make(x, 0, 0)).ToArray();
        // Checked after the chunks are made, since making them is what reads the region file.
        Assert.Contains(w.Log.Errors, e => e.Contains(path) && e.Contains(logged));
        // The comparison works both ways: an edit listed as lost must really be absent, not merely
        // allowed to be.
        for (int x = 0; x < 3; x++)
            Assert.True(survives[x] == chunks[x].GetVoxelSimple(5, 12, 5).Equals(new CustomVoxelData((ushort)(40 + x), 1)), $"edit in chunk {x}: expected {(survives[x] ? "kept" : "lost")}");

        // Playing on and saving twice never touches the copy.
        chunks[0].SetVoxel(6, 12, 6, 50, 0, true);
        Engine.SaveWorldInstant();
        // The file is sound after the first save, so a second copy, or a copy with new contents,
        // would mean that the evidence was touched.
        Engine.SaveWorldInstant();
        string aside = Assert.Single(Directory.GetFiles(w.World, "0,0,0,.region.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // What survived the damage, and the new edit, are there at the next visit, without a new complaint.
        w.Open(newWorld: false);
        // Drops the errors of the first visit. It has to come before the chunks are made, or a new
        // complaint about the region file would be dropped with them.
        w.Log.Clear();
        var again = Enumerable.Range(0, 3).Select(x => w.Make(x, 0, 0)).ToArray();
        for (int x = 0; x < 3; x++)
            if (survives[x]) Assert.Equal(new CustomVoxelData((ushort)(40 + x), 1), again[x].GetVoxelSimple(5, 12, 5));
        Assert.Equal(50, again[0].GetVoxelSimple(6, 12, 6).data);
        Assert.Empty(w.Log.Errors);
    }
}
