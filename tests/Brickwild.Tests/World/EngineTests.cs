/*
 * Checks the engine's static settings and its conversions between world positions, chunks and
 * voxels. WorldFixture starts the engine after its configure callback has run, so settings or
 * files that startup should see are prepared there. The conversion tests matter most for negative
 * positions, where truncation puts a point in a chunk that does not hold its voxel. Log lines are
 * part of the expected result where input is bad.
 */
using System.Numerics;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class EngineTests
{
    /// <summary>
    /// The size is a quarter of the default, doubled with each index step, and the limit is a
    /// quarter of the size. The divisions are whole: 6 / 4 gives 1, and 1 / 4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(512, 0, 128, 32)]
    [InlineData(512, 1, 256, 64)]
    [InlineData(512, 2, 512, 128)]
    [InlineData(512, 3, 1024, 256)]
    [InlineData(6, 0, 1, 0)]
    public void WorldSizeAndLengthLimit(int defaultSize, int index, int size, int limit)
    {
        using var w = new WorldFixture(configure: e => e.lDefaultWorldSize = defaultSize, worldSizeIndex: index);
        Assert.Equal(size, Engine.m_CurrentWorldSize);
        Assert.Equal(limit, Engine.lengthLimit);
    }

    [Fact]
    public void AnExistingWorldTakesItsRecordOrFallsBack()
    {
        // Used as the configure callback, so the record is in place or gone before startup looks
        // for it. The folder is made first, because writing or deleting a file in a missing folder
        // would throw.
        static void Existing(string? record)
        {
            Brickwild.Shell.Global.loadType = Brickwild.Shell.Global.LoadType.Existed;
            Directory.CreateDirectory(WorldFiles.WorldPath);
            string path = WorldFiles.WorldPath + WorldRecord.WorldDataFile;
            if (record != null) File.WriteAllText(path, record);
            else File.Delete(path);
        }
        using (new WorldFixture(configure: _ => Existing(WorldRecord.EncodeWorldData(1, 256))))
            Assert.Equal((1, 256), (Engine.TerrainType, Engine.m_CurrentWorldSize));
        // Without a record an existing world gets terrain 0 and size 512.
        using (new WorldFixture(configure: _ => Existing(null)))
            Assert.Equal((0, 512), (Engine.TerrainType, Engine.m_CurrentWorldSize));
    }

    [Fact]
    public void LookupsTreatNoDataAsAirAndLogBadIds()
    {
        using var w = new WorldFixture();
        // 65535 marks missing data and is expected in normal reads, so it maps to air without a
        // log line.
        Assert.Same(Engine.Blocks[0], Engine.GetVoxelType(65535));
        Assert.Empty(w.Log.Lines);
        // The table length is the first id past the end, the closest invalid one.
        ushort n = (ushort)Engine.Blocks.Length;
        Assert.Null(Engine.GetVoxelType(n));
        Assert.Equal(new[] { "Invalid voxel id: " + n }, w.Log.Errors);
        // For the same bad id the type lookup returns null, but the object lookup falls back to
        // block 0.
        Assert.Same(Engine.GetVoxelObject(0), Engine.GetVoxelObject(n));
        Assert.Equal(Transparency.semiTransparent, Engine.Blocks[0]!.VTransparency);
        Assert.Null(Engine.Blocks[0]!.M_VertexPos);
        Assert.NotNull(Engine.Blocks[1]!.M_VertexPos);
    }

    /// <summary>
    /// The position is rounded to a voxel, then divided by 16 towards zero. 15.6 becomes 16 and
    /// falls in chunk 1, while -3 stays in chunk 0 and -17 gives -1 instead of -2.
    /// </summary>
    [Theory]
    [InlineData(15.4f, 0)]
    [InlineData(15.6f, 1)]
    [InlineData(-3f, 0)]
    [InlineData(-20f, -1)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 0)]
    [InlineData(-16f, -1)]
    [InlineData(-17f, -1)]
    [InlineData(-32f, -2)]
    public void PositionToChunkIndexRoundsThenTruncates(float x, int chunkX)
    {
        Engine.ChunkSideLength = 16;
        Engine.ChunkScale = Vector3.One;
        Assert.Equal(chunkX, Engine.PositionToChunkIndex(new Vector3(x, 0, 0)).x);
        Assert.Equal(chunkX, Engine.PositionToChunkIndex(new Vector3(0, 0, x)).z);
    }

    [Fact]
    public void NegativePositionsStillReachTheirVoxelThroughNeighbours()
    {
        using var w = new WorldFixture();
        Chunk origin = w.Make(0, 0, 0), left = w.Make(-1, 0, 0);
        WorldFixture.Link(origin, left);
        left.SetVoxelSimple(13, 4, 4, 16, 0);
        // Position -3 belongs to chunk 0 by truncation, so the index stays negative. Reading it
        // passes to the left chunk at -3 + 16 = 13, where the voxel was stored.
        VoxelInfo info = Engine.PositionToVoxelInfo(new Vector3(-3, 4, 4))!;
        Assert.Same(origin, info.chunk);
        Assert.Equal("-3,4,4", info.index.ToString());
        Assert.Equal(16, info.GetVoxel().data);
        Assert.Equal(new Vector3(-3, 4, 4), Engine.VoxelInfoToPosition(info));
    }

    [Fact]
    public void ConfigurationProblemsAreLoggedAndMended()
    {
        // A spawn distance of 0 is only reported, while a negative height range is also raised to
        // 0. Neither counts as an error, and startup still completes.
        using var w = new WorldFixture(configure: e => { e.lChunkSpawnDistance = 0; e.lHeightRange = -1; });
        Assert.Equal(0, Engine.ChunkSpawnDistance);
        Assert.Equal(0, Engine.HeightRange);
        Assert.True(w.Log.Contains("Chunk spawn distance is 0. No chunks will spawn!"));
        Assert.True(w.Log.Contains("Chunk height range can't be a negative number! Setting chunk height range to 0."));
        Assert.Empty(w.Log.Errors);
        Assert.True(Engine.Initialized);
    }

    [Fact]
    public void ScaledChunksPlaceAndFindTheirVoxels()
    {
        using var w = new WorldFixture();
        // The chunk template's scale becomes the world size of one voxel when the manager starts.
        w.Manager.ChunkObject!.Transform.LocalScale = new Vector3(0.5f);
        Engine.ChunkScale = new Vector3(0.5f);
        Chunk c = w.Make(1, 0, 0);
        // A chunk is 16 voxels of 0.5 wide, so chunk 1 starts at 8, and voxel 2 in it lies at 8 +
        // 2 * 0.5 = 9.
        Assert.Equal(new Vector3(8, 0, 0), c.Transform.Position);
        Assert.Equal(new Vector3(9, 0.5f, 0), c.VoxelIndexToPosition(2, 1, 0));
        // (9.2 - 8) / 0.5 = 2.4 goes to cell 2, and 0.6 / 0.5 = 1.2 to cell 1.
        Assert.Equal("2,1,0", c.PositionToVoxelIndex(new Vector3(9.2f, 0.6f, 0.1f)).ToString());
        Assert.Equal("1,0,0", Engine.PositionToChunkIndex(new Vector3(9, 0, 0)).ToString());
        Assert.Same(c, Engine.PositionToChunk(new Vector3(9, 0, 0)));
    }
}
