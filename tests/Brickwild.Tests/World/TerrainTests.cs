/*
 * Pins down what the terrain generator writes for flat worlds, for hills and for single trees. The
 * tests make chunks through WorldFixture with a chosen terrain type and chunk side, then read the
 * voxel ids back per column or over the whole array. Tree tests use the fixture's default terrain
 * type and call the TerrainGenerator component directly. Since they make chunks at y index 0, the
 * local y of a voxel there equals its world height.
 */
using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class TerrainTests
{
    /// <summary>
    /// Gives the ids from y = 0 upwards, so an index into the array is a height.
    /// </summary>
    static ushort[] Column(Chunk c, int x, int z) => Enumerable.Range(0, c.SideLength).Select(y => c.GetVoxelSimple(x, y, z).data).ToArray();

    [Theory]
    [InlineData(16)]
    [InlineData(4)]
    public void FlatWorldHasDirtThenGrassAndPlantsOnlyOnTop(int side)
    {
        using var w = new WorldFixture(terrainType: 1, configure: e => e.lChunkSideLength = side);
        Chunk c = w.Make(0, 0, 0);
        // The grass layer is y 7 for a side of 16 and y 2 for a side of 4. Taking side - 2 leaves
        // one layer above the grass for plants.
        int top = side > 8 ? 7 : side - 2;
        foreach (int x in new[] { 0, side - 1 })
        {
            ushort[] col = Column(c, x, 1);
            Assert.All(col.Take(top), id => Assert.Equal(TerrainGenerator.Dirt, id));
            Assert.Equal(TerrainGenerator.Grass, col[top]);
            // For a side of 4 this skips all four cells and checks nothing; for 16 it covers y 9
            // to 15.
            Assert.All(col.Skip(top + 2), id => Assert.Equal(0, id));
            Assert.Contains(col[top + 1], new ushort[] { 0, TerrainGenerator.FlatPlant });
        }
        Assert.True(c.VoxelsDone);
        Assert.False(c.Empty);
        Chunk above = w.Make(0, 1, 0);
        Assert.True(above.Empty && above.VoxelsDone);
    }

    [Fact]
    public void FlatPlantsSurviveOnlyAboveTheTopLayer()
    {
        // Plants drawn above lower layers are overwritten by the next layer up.
        UniformRandom.Seed(5);
        using var w = new WorldFixture(terrainType: 1, configure: e => e.lChunkSideLength = 4);
        var plantLayers = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            Chunk c = w.Make(i, 0, 0);
            for (int r = 0; r < c.m_CustomVoxelData.Length; r++)
                if (c.m_CustomVoxelData[r].data == TerrainGenerator.FlatPlant) plantLayers.Add(c.GetVoxelIndex(r).y);
        }
        // With a side of 4 the grass is at y 2, so a surviving plant stands at y 3. The set must
        // equal { 3 }, so the test also fails if the 20 chunks hold no plant.
        Assert.Equal(new[] { 3 }, plantLayers);
    }

    [Fact]
    public void TheWorldEndsInAVerticalCutAtTheLengthLimit()
    {
        // Size index 0: world size 128, limit 32; chunk 2 covers x 32 to 47.
        using var w = new WorldFixture(terrainType: 1, worldSizeIndex: 0);
        Chunk c = w.Make(2, 0, 0);
        Assert.NotEqual(0, c.GetVoxelSimple(0, 0, 0).data);
        // Local x 0 is world x 32, which is still on the limit and filled. Local x 1 to 15 is
        // world x 33 to 47, beyond it.
        Assert.All(Enumerable.Range(1, 15), x => Assert.Equal(0, c.GetVoxelSimple(x, 0, 0).data));
        Chunk outside = w.Make(3, 0, 0);
        Assert.True(outside.Empty);
    }

    [Fact]
    public void HillsUseSandAtTheShoreWaterBelowSeaLevelAndTheFloorBelowTheLowLimit()
    {
        UniformRandom.Seed(1);
        using var w = new WorldFixture(terrainType: 0, configure: e => e.lLowLimit = 4);
        // The engine has several ids for surface and deep water; this test expects the generator
        // to use the ones at index 5.
        ushort top = w.Engine.m_SourceTopWaters[5], bottom = w.Engine.m_SourceBottomWaters[5];
        var seen = new HashSet<ushort>();
        for (int cx = -2; cx <= 2; cx++)
            for (int cz = -2; cz <= 2; cz++)
            {
                Chunk c = w.Make(cx, 0, cz);
                for (int r = 0; r < c.m_CustomVoxelData.Length; r++)
                {
                    ushort id = c.m_CustomVoxelData[r].data;
                    int y = c.GetVoxelIndex(r).y;
                    seen.Add(id);
                    // Surface water lies at y 14 with deep water from 13 down to 4. The low limit
                    // of 4 leaves y 0 to 3 to the floor, and grass starts at 15.
                    if (id == top) Assert.Equal(14, y);
                    if (id == bottom) Assert.InRange(y, 4, 13);
                    if (id == TerrainGenerator.Floor) Assert.InRange(y, 0, 3);
                    if (id == TerrainGenerator.Sand) Assert.InRange(y, 4, 14);
                    if (id == TerrainGenerator.Grass) Assert.True(y > 14);
                }
            }
        // The height checks above pass when an id never occurs, so these two prove that dirt and
        // floor were really generated.
        Assert.Contains(TerrainGenerator.Dirt, seen);
        Assert.Contains(TerrainGenerator.Floor, seen);
    }

    /// <summary>
    /// The leaves reach one cell out from the trunk, so x and z must be 1 to 14 in a chunk of 16. A
    /// base at y 10 puts the top leaf at 14 and fits; a base at 11 is refused.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 1, true)]
    [InlineData(14, 10, 14, true)]
    [InlineData(0, 3, 5, false)]
    [InlineData(15, 3, 5, false)]
    [InlineData(5, 3, 0, false)]
    [InlineData(5, 3, 15, false)]
    [InlineData(5, 11, 5, false)]
    public void TreeFit(int x, int y, int z, bool fits)
    {
        using var w = new WorldFixture();
        var g = w.Make(0, 0, 0).GetComponent<TerrainGenerator>()!;
        Assert.Equal(fits, g.TreeCanFit(x, y, z));
    }

    [Fact]
    public void ATreeIsATrunkOfFourWithTwoLeafRingsAndATop()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        var g = c.GetComponent<TerrainGenerator>()!;
        // AddTree takes no chunk, so the generator must be given its target before the call.
        g.chunk = c;
        g.AddTree(5, 3, 5);
        ushort trunk = c.GetVoxelSimple(5, 3, 5).data;
        Assert.Contains(trunk, new ushort[] { TerrainGenerator.TrunkA, TerrainGenerator.TrunkB });
        // From a base at y 3 the trunk fills y 3 to 6 with one id, and the top leaf sits at y 7.
        Assert.All(Enumerable.Range(3, 4), y => Assert.Equal(trunk, c.GetVoxelSimple(5, y, 5).data));
        Assert.Equal(TerrainGenerator.Leaves, c.GetVoxelSimple(5, 7, 5).data);
        // Two rings of 8 leaves plus the top make 17.
        Assert.Equal(8 * 2 + 1, c.m_CustomVoxelData.Count(v => v.data == TerrainGenerator.Leaves));
        // Placing a tree writes voxels without asking for a mesh update.
        Assert.False(c.FlaggedToUpdate);
    }
}
