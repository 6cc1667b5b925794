/*
 * Pins down the text form of a chunk's voxels, written by ChunkRecord.Compress and read by
 * Decompress. A current record is a marker followed by runs of three units: count, id and
 * rotation. A legacy record has no marker and uses pairs of count and id. Fixed tables fix the
 * exact units and the handling of bad records, and the later tests make round trips at full chunk
 * size and beyond.
 */
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

public class ChunkRecordTests
{
    static CustomVoxelData[] Voxels(params (ushort id, ushort dir)[] v) => v.Select(p => new CustomVoxelData(p.id, p.dir)).ToArray();

    static CustomVoxelData[] Ids(params ushort[] ids) => ids.Select(id => new CustomVoxelData(id, 0)).ToArray();

    static string Units(params int[] units) => new(units.Select(u => (char)u).ToArray());

    /// <summary>
    /// In "runs", 5 5 5 0 0 0 0 7 becomes 3,5,0 then 4,0,0 then 1,7,0 after the marker. In the last
    /// case id 0xD900 is written as 25 and rotation 0xFFFF as 0. That second voxel then looks like
    /// the six after it but keeps a run of its own, because runs are formed from the values before
    /// replacement.
    /// </summary>
    public static TheoryData<string, CustomVoxelData[], string> Encodings => new()
    {
        { "runs", Ids(5, 5, 5, 0, 0, 0, 0, 7), Units(0xFDE8, 3, 5, 0, 4, 0, 0, 1, 7, 0) },
        { "air", Ids(0, 0, 0, 0, 0, 0, 0, 0), Units(0xFDE8, 8, 0, 0) },
        { "rotation splits a run", Voxels((4, 0), (4, 0), (4, 1), (4, 1), (4, 3), (0, 0), (0, 0), (0, 0)), Units(0xFDE8, 2, 4, 0, 2, 4, 1, 1, 4, 3, 3, 0, 0) },
        { "unstorable values are replaced", Voxels((0xD900, 0), (1, 0xFFFF), (1, 0), (1, 0), (1, 0), (1, 0), (1, 0), (1, 0)), Units(0xFDE8, 1, 25, 0, 1, 1, 0, 6, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Compress_writes_maximal_runs(string name, CustomVoxelData[] voxels, string expected)
    {
        Assert.True(expected == ChunkRecord.Compress(voxels), name);
    }

    [Fact]
    public void An_air_chunk_of_side_16_is_eight_bytes_of_utf8()
    {
        string record = ChunkRecord.Compress(new CustomVoxelData[4096]);
        // The marker and the count 4096 take three bytes each in UTF-8, id 0 and rotation 0 one
        // byte each.
        Assert.Equal(new byte[] { 0xEF, 0xB7, 0xA8, 0xE1, 0x80, 0x80, 0x00, 0x00 }, Brickwild.Platform.Storage.AtomicFile.Utf8NoBom.GetBytes(record));
    }

    /// <summary>
    /// Decompress hands over runs and not an array, so the callback spreads each one over its
    /// voxels. Voxels that no run reaches would show as 0/0.
    /// </summary>
    static (CustomVoxelData[] voxels, ChunkRecord.DecodeResult result) Decode(string record, int count, int registryLength = 100)
    {
        var voxels = new CustomVoxelData[count];
        var result = ChunkRecord.Decompress(record, count, registryLength, (start, n, id, dir) =>
        {
            for (int i = 0; i < n; i++) voxels[start + i] = new CustomVoxelData(id, dir);
        });
        return (voxels, result);
    }

    static string Show(CustomVoxelData[] v) => string.Join(" ", v.Select(x => x.data + "/" + x.dir));

    /// <summary>
    /// The two flags are Overflow and Empty. A record that ends early raises Overflow too, and the
    /// voxels it lacks are filled with id 25. An id equal to the registry length, here 100, is
    /// already out of range and becomes 25 with its rotation kept. Runs of 6 and 6 in a chunk of 8
    /// are clipped to 6 and 2.
    /// </summary>
    public static TheoryData<string, string, int, string, bool, bool> Decodings => new()
    {
        { "runs", Units(0xFDE8, 3, 5, 0, 4, 0, 0, 1, 7, 2), 8, "5/0 5/0 5/0 0/0 0/0 0/0 0/0 7/2", false, false },
        { "short by one voxel", Units(0xFDE8, 3, 5, 0, 4, 0, 0), 8, "5/0 5/0 5/0 0/0 0/0 0/0 0/0 25/65535", true, false },
        { "legacy empty", Units(8, 0), 8, "0/0 0/0 0/0 0/0 0/0 0/0 0/0 0/0", false, true },
        { "legacy runs", Units(3, 5, 5, 9), 8, "5/0 5/0 5/0 9/0 9/0 9/0 9/0 9/0", false, false },
        { "id beyond the registry", Units(0xFDE8, 8, 100, 1), 8, "25/1 25/1 25/1 25/1 25/1 25/1 25/1 25/1", false, false },
        { "more runs than voxels", Units(0xFDE8, 6, 1, 0, 6, 2, 0), 8, "1/0 1/0 1/0 1/0 1/0 1/0 2/0 2/0", true, false },
        { "empty text", "", 8, "25/0 25/0 25/0 25/0 25/0 25/0 25/0 25/0", true, false },
    };

    [Theory]
    [MemberData(nameof(Decodings))]
    public void Decompress_follows_the_record(string name, string record, int count, string expected, bool overflow, bool empty)
    {
        var (voxels, result) = Decode(record, count);
        Assert.True(expected == Show(voxels), name + ": " + Show(voxels));
        Assert.Equal(overflow, result.Overflow);
        Assert.Equal(empty, result.Empty);
    }

    [Fact]
    public void A_side_16_record_read_with_side_8_overflows()
    {
        var source = new CustomVoxelData[4096];
        // The first run is 4000 voxels of air, which covers all 512 voxels asked for, so the block
        // at 4000 must not appear.
        source[4000] = new CustomVoxelData(3, 1);
        var (voxels, result) = Decode(ChunkRecord.Compress(source), 512);
        Assert.True(result.Overflow);
        Assert.All(voxels, v => Assert.Equal(0, v.data));
    }

    [Fact]
    public void Round_trip_keeps_ids_and_rotation_codes()
    {
        // The fixed seed repeats the same chunk on each run. Ids stay below 90, inside the
        // registry length of 100, so none is replaced on reading.
        var rng = new Random(7);
        var source = new CustomVoxelData[4096];
        for (int i = 0; i < source.Length; i++)
            source[i] = rng.Next(4) == 0 ? new CustomVoxelData((ushort)rng.Next(1, 90), (ushort)rng.Next(4)) : default;
        var (voxels, result) = Decode(ChunkRecord.Compress(source), 4096);
        Assert.False(result.Overflow);
        Assert.Equal(source, voxels);
    }

    [Fact]
    public void Runs_longer_than_a_storable_count_are_split()
    {
        // All 60000 voxels are alike and would form one run. The check on each unit shows that the
        // counts were kept within what can be stored.
        var source = new CustomVoxelData[60000];
        string record = ChunkRecord.Compress(source);
        Assert.All(record, c => Assert.True(ChunkRecord.IsStorable(c) || c == ChunkRecord.CurrentMarker));
        var (voxels, result) = Decode(record, 60000);
        Assert.False(result.Overflow);
        Assert.Equal(source, voxels);
    }
}
