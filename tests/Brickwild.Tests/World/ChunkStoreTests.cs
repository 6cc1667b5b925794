/*
 * Covers how a chunk stores its voxels and reaches those beyond its own 16 cells per side.
 * Coordinates outside the chunk are passed on to linked neighbours, so most tests make a few
 * chunks, join them with WorldFixture.Link and then read or write past an edge. Other tests follow
 * the side effects: rebuild flags, companion objects, and removal, which depends on the storage in
 * use. Destruction and removal are checked only after the host has stepped.
 */
using System.Numerics;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.World;

public class ChunkStoreTests
{
    [Fact]
    public void RoutedReadsFollowNeighboursXThenYThenZ()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        Assert.Equal(CustomVoxelData.NoData, c.GetVoxel(-1, 5, 5).data);
        // The no-data record belongs to nobody: writing through it stores nothing.
        c.GetVoxel(-1, 5, 5).data = 7;
        Assert.Equal(CustomVoxelData.NoData, c.GetVoxel(-1, 5, 5).data);

        // The read at (-1, 16, 5) goes first to the left chunk, where x becomes 15, and from there
        // up, where y becomes 0. It reaches leftUp although c is no direct neighbour of it.
        Chunk left = w.Make(-1, 0, 0), leftUp = w.Make(-1, 1, 0);
        WorldFixture.Link(c, left, leftUp);
        left.SetVoxelSimple(15, 5, 5, 16, 2);
        leftUp.SetVoxelSimple(15, 0, 5, 25, 0);
        Assert.Equal(new CustomVoxelData(16, 2), c.GetVoxel(-1, 5, 5));
        Assert.Equal(25, c.GetVoxel(-1, 16, 5).data);
        // Reads hand out the stored record itself.
        c.GetVoxel(-1, 5, 5).dir = 3;
        Assert.Equal(3, left.GetVoxelSimple(15, 5, 5).dir);
    }

    [Fact]
    public void AWriteFlagsOnlyTheChunksSharingTheVoxelsFaces()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        // The neighbours are listed in Direction order: +y, -y, +x, -x, +z, -z. The expected flags
        // below depend on that order.
        var around = Enumerable.Range(0, 6).Select(d => { Index i = c.ChunkIndex.GetAdjacentIndex((Direction)d)!; return w.Make(i.x, i.y, i.z); }).ToArray();
        WorldFixture.Link(c);
        // The cell (0, 3, 15) lies on the -x and +z faces, so entries 3 and 4 are flagged; y 3 is
        // inside and touches neither vertical neighbour.
        c.SetVoxel(0, 3, 15, 16, 0, true);
        Assert.True(c.FlaggedToUpdate);
        Assert.Equal(new[] { false, false, false, true, true, false }, around.Select(n => n.FlaggedToUpdate));
        Assert.Equal(16, c.GetVoxelSimple(0, 3, 15).data);

        c.FlaggedToUpdate = false;
        // The last argument decides whether a rebuild is asked for, so the flag is cleared first
        // to see that false leaves it down.
        c.SetVoxel(5, 5, 5, 16, 0, false);
        Assert.False(c.FlaggedToUpdate);
        // Unreachable cells are dropped without a trace.
        Chunk lonely = w.Make(5, 5, 5);
        lonely.SetVoxel(-1, 0, 0, 16, 0, true);
        Assert.False(lonely.FlaggedToUpdate);
    }

    /// <summary>
    /// Only one axis of the address is moved. For (17, -1, 3) it becomes (1, -1, 3) in the right
    /// chunk with y still outside, while the voxel itself lands one chunk lower at y 15. For x 40
    /// the right chunk would still see 24, so nothing is stored and the address stays as it was.
    /// </summary>
    [Theory]
    [InlineData(16, 3, 3, "right", 0, 3, 3, true)]
    [InlineData(17, -1, 3, "right", 1, -1, 3, true)]
    [InlineData(40, 3, 3, "self", 40, 3, 3, false)]
    [InlineData(2, 3, 3, "self", 2, 3, 3, true)]
    public void ThePlacingWriteMovesOneAxisAndTheAddress(int x, int y, int z, string where, int ix, int iy, int iz, bool written)
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0), right = w.Make(1, 0, 0), rightDown = w.Make(1, -1, 0);
        WorldFixture.Link(c, right, rightDown);
        var info = new VoxelInfo(new Index(x, y, z), c);
        // The VoxelInfo is changed in place, so the caller learns from it where the voxel went.
        c.SetVoxel(x, y, z, 19, 1, true, info);
        Assert.Same(where == "right" ? right : c, info.chunk);
        Assert.Equal((ix, iy, iz), (info.index.x, info.index.y, info.index.z));
        ushort found = where == "right" ? info.chunk.GetVoxel(info.index).data : (written ? c.GetVoxelSimple(ix, iy, iz).data : (ushort)0);
        Assert.Equal(written ? 19 : 0, found);
        if (iy == -1) Assert.Equal(19, rightDown.GetVoxelSimple(1, 15, 3).data);
        // Counts the placed id in all three chunks, to show that one write never leaves a second
        // copy.
        int stored = new[] { c, right, rightDown }.Sum(k => k.m_CustomVoxelData.Count(v => v.data == 19));
        Assert.Equal(written ? 1 : 0, stored);
    }

    [Fact]
    public void AddressHelpers()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0), right = w.Make(1, 0, 0);
        WorldFixture.Link(c, right);

        // A direction outside 0 to 5 gives the index back unchanged and logs an error.
        Assert.Equal("1,2,3", c.GetAdjacentIndex(new Index(1, 2, 3), (Direction)9).ToString());
        Assert.Contains("Chunk.GetAdjacentIndex failed! Returning default index.", w.Log.Errors);
        // A flat position is x + y * 16 + z * 256, so x runs fastest.
        Assert.Equal("5,3,2", c.GetVoxelIndex(5 + 3 * 16 + 2 * 256).ToString());

        // Here too just x is moved: 17 becomes 1 in the right chunk and y stays at 20. Towards -x
        // there is no neighbour, so the chunk itself is returned.
        VoxelInfo moved = c.GetVoxelInfo(17, 20, 3);
        Assert.Same(right, moved.chunk);
        Assert.Equal("1,20,3", moved.index.ToString());
        Assert.Same(c, c.GetVoxelInfo(-1, 0, 0).chunk);

        // A point on a face between cells (2,0,0) and (3,0,0) with its normal +x.
        Vector3 onFace = c.VoxelIndexToPosition(2, 0, 0) + new Vector3(0.5f, 0, 0);
        // The point is on the border of two cells, so the flag decides: false takes the cell
        // behind the face, true the one its normal points into.
        Assert.Equal("2,0,0", c.PositionToVoxelIndex(onFace, Vector3.UnitX, false).ToString());
        Assert.Equal("3,0,0", c.PositionToVoxelIndex(onFace, Vector3.UnitX, true).ToString());

        // With both indices equal there is no direction to find, and down is the answer.
        var info = new VoxelInfo(new Index(4, 4, 4), new Index(4, 4, 4), c);
        Assert.Equal(Direction.down, info.GetAdjancentDirection());
        info.adjacentIndex = new Index(4, 4, 5);
        Assert.Equal(Direction.forward, info.GetAdjancentDirection());
    }

    [Fact]
    public void AGoneNeighbourReadsAsAnEmptySlot()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0), left = w.Make(-1, 0, 0);
        WorldFixture.Link(c, left);
        left.SetVoxelSimple(15, 0, 0, 16, 0);
        // A neighbour that exists without finished voxels blocks the check. Once it is destroyed
        // its slot is empty, and an empty slot does not block.
        left.VoxelsDone = false;
        Assert.False(c.AllNeighborsHaveData());
        left.DestroySelf();
        w.Host.Step();
        Assert.Equal(CustomVoxelData.NoData, c.GetVoxel(-1, 0, 0).data);
        Assert.True(c.AllNeighborsHaveData());
        Assert.Null(ChunkManager.GetChunkComponent(-1, 0, 0));
    }

    [Fact]
    public void CompanionObjectsAreReplacedByVoxelIndex()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        var a = new Brickwild.Platform.SceneObject("a");
        var b = new Brickwild.Platform.SceneObject("b");
        c.SetSpawnedObject(new AdditionalInformation(a, new Index(1, 1, 1)));
        // The same voxel index replaces the earlier entry, so a voxel has one companion at most;
        // it is destroyed along with the chunk.
        c.SetSpawnedObject(new AdditionalInformation(b, new Index(1, 1, 1)));
        Assert.Single(c.spawnedObjectsInfo!);
        Assert.Same(b, c.GetSpawnedObject(new Index(1, 1, 1)));
        Assert.Equal(-1, c.GetSpawnedObjectID(null));
        c.DestroySelf();
        w.Host.Step();
        Assert.True(b.IsDestroyed);
    }

    /// <summary>
    /// Loads nothing and counts saves, so a test can tell a removal that saved from one still
    /// waiting.
    /// </summary>
    sealed class FakeStorage : IChunkStorage
    {
        public bool SavingChunks { get; set; }
        public int Saves;
        public void Reset() { }
        public bool TryLoad(Chunk chunk) => false;
        public void SaveData(Chunk chunk) => Saves++;
    }

    /// <summary>
    /// A flagged chunk goes only when the save budget is above 0 and no full save is running.
    /// </summary>
    [Theory]
    [InlineData(4, false, true)]
    [InlineData(4, true, false)]
    [InlineData(0, false, false)]
    public void RemovalWaitsForTheSaveBudgetAndARunningFullSave(int maxSaves, bool fullSaveRunning, bool gone)
    {
        var storage = new FakeStorage { SavingChunks = fullSaveRunning };
        using var w = new WorldFixture(configure: e => { e.lSaveVoxelData = true; e.lMaxChunkSaves = maxSaves; });
        Engine.ChunkStorage = storage;
        Chunk c = w.Make(0, 0, 0);
        c.FlaggedToRemove = true;
        w.Host.Step(3);
        Assert.Equal(gone, c.IsGone);
        Assert.Equal(gone ? 1 : 0, storage.Saves);
        // The removal flag outlasts the wait: when the full save ends the chunk goes without being
        // flagged again, and is saved exactly once.
        if (fullSaveRunning)
        {
            storage.SavingChunks = false;
            w.Host.Step(2);
            Assert.True(c.IsGone);
            Assert.Equal(1, storage.Saves);
        }
    }
}
