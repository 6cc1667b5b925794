/*
 * Pins how a chunk index maps to a region and to a slot in its file. Regions are ten chunks wide
 * on each axis and round down, so -1 lies in region -1.
 */
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

public class RegionAddressTests
{
    /// <summary>
    /// The slots follow (x + 10y + 100z) mod 1000, with a negative n first turned into -n - 1. For
    /// (12, 3, -4) that is 12 + 30 + 300 = 342. Changing this mapping would make existing files
    /// read wrongly.
    /// </summary>
    [Theory]
    [InlineData(12, 3, -4, "1,0,-1", 342)]
    [InlineData(95, 99, 9, "9,9,0", 985)]
    [InlineData(-1, 0, 0, "-1,0,0", 0)]
    [InlineData(-10, 0, 0, "-1,0,0", 9)]
    [InlineData(-11, 0, 0, "-2,0,0", 10)]
    [InlineData(9, -20, 10, "0,-2,1", 199)]
    public void Chunk_lives_in_its_region_and_slot(int x, int y, int z, string region, int slot)
    {
        var index = new Index(x, y, z);
        Assert.Equal(region, ChunkDataFiles.GetParentRegion(index).ToString());
        Assert.Equal(slot, ChunkDataFiles.GetChunkRegionIndex(index));
    }

    [Fact]
    public void Slots_of_one_region_are_one_to_one()
    {
        foreach (int r in new[] { 0, -1, 3 })
        {
            var slots = new HashSet<int>();
            for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
            for (int z = 0; z < 10; z++)
            {
                var index = new Index(10 * r + x, 10 * r + y, 10 * r + z);
                Assert.Equal(new Index(r, r, r).ToString(), ChunkDataFiles.GetParentRegion(index).ToString());
                slots.Add(ChunkDataFiles.GetChunkRegionIndex(index));
            }
            // A thousand distinct slots for a thousand chunks means that no two overwrite each
            // other.
            Assert.Equal(1000, slots.Count);
        }
    }
}
