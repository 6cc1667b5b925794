/*
 * Pins down the stored forms of the small world records: terrain and size, seed, comma-separated
 * vectors and plain text files. The parsing cases pass literals straight to WorldRecord and
 * WorldFiles; the round trip needs a WorldFolderFixture to give WorldPath a folder.
 */
using System.Numerics;
using Brickwild.Platform.Storage;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

public class WorldRecordTests
{
    /// <summary>
    /// Each value becomes the character with that code, written as UTF-8. Size 256 is U+0100, which
    /// takes the two bytes C4 80, so two characters give three bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 256, new byte[] { 0x00, 0xC4, 0x80 })]
    [InlineData(1, 128, new byte[] { 0x01, 0xC2, 0x80 })]
    [InlineData(0, 1024, new byte[] { 0x00, 0xD0, 0x80 })]
    public void World_data_is_two_characters(int terrain, int size, byte[] bytes)
    {
        string text = WorldRecord.EncodeWorldData(terrain, size)!;
        Assert.Equal(bytes, AtomicFile.Utf8NoBom.GetBytes(text));
        Assert.Equal((terrain, size), WorldRecord.DecodeWorldData(text));
    }

    [Fact]
    public void World_data_with_one_character_gives_size_minus_one_and_unstorable_values_are_refused()
    {
        Assert.Equal((1, -1), WorldRecord.DecodeWorldData("\u0001"));
        // 0xD800 is a surrogate, which has no UTF-8 form on its own, and -1 is no character code.
        Assert.Null(WorldRecord.EncodeWorldData(0, 0xD800));
        Assert.Null(WorldRecord.EncodeWorldData(-1, 256));
    }

    /// <summary>
    /// Zero doubles as the mark for a missing seed, so a stored 0 and unreadable text give the same
    /// result.
    /// </summary>
    [Theory]
    [InlineData("40213", 40213)]
    [InlineData("7", 7)]
    [InlineData("0", 0)]
    [InlineData("", 0)]
    [InlineData("seed", 0)]
    [InlineData("12x", 0)]
    public void Seed_text_that_is_not_a_number_or_zero_reads_as_missing(string text, int seed)
    {
        Assert.Equal(seed, WorldRecord.ParseSeed(text));
    }

    /// <summary>
    /// A part that does not parse becomes 0 on its own, but a wrong number of parts zeroes the
    /// whole vector: 1,x,3 gives (1, 0, 3) while 1,2 gives (0, 0, 0).
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData("1.5,-2.25,3e1", 1.5f, -2.25f, 30f)]
    [InlineData("1,x,3", 1f, 0f, 3f)]
    [InlineData("1,2", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData("1,2,3,4", 0f, 0f, 0f)]
    public void LineToVector3_reads_invariant_triples(string text, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), WorldFiles.LineToVector3(text));
    }

    [Fact]
    public void World_folder_and_files_round_trip()
    {
        using var world = new WorldFolderFixture("Alpha");
        Assert.Equal(world.Root + "/Tumbleford/Worlds/Alpha/", WorldFiles.WorldPath);
        Assert.Equal("", WorldFiles.ReadFile(world.World + "missing"));

        Directory.CreateDirectory(world.World);
        Assert.True(WorldFiles.WriteFile(world.World + "note", "h\u00e9"));
        Assert.Equal(new byte[] { 0x68, 0xC3, 0xA9 }, File.ReadAllBytes(world.World + "note"));
        // A leading byte order mark must be dropped on reading, or it would become part of the
        // text.
        File.WriteAllBytes(world.World + "bom", [0xEF, 0xBB, 0xBF, 0x41]);
        Assert.Equal("A", WorldFiles.ReadFile(world.World + "bom"));
    }
}
