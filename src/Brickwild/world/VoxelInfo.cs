/*
 * Pairs a voxel index with its chunk, so block operations can read and write through one object.
 * The optional adjacent index is resolved against the same chunk, and type lookups go through the
 * voxel's id.
 */
namespace Brickwild.World;

/// <summary>The address of one voxel (and the cell in front of a hit face) for every block operation.</summary>
public sealed class VoxelInfo
{
    public Index index;
    public Index? adjacentIndex;
    public bool bPlaySound;
    public Chunk chunk;

    public VoxelInfo(Index index, Chunk chunk)
    {
        this.index = index;
        this.chunk = chunk;
    }

    public VoxelInfo(Index index, Index? adjacentIndex, Chunk chunk)
    {
        this.index = index;
        this.adjacentIndex = adjacentIndex;
        this.chunk = chunk;
    }

    /// <summary>
    /// Returns a reference, so assigning through it changes the record directly and bypasses
    /// Chunk.SetVoxel.
    /// </summary>
    public ref CustomVoxelData GetVoxel() => ref chunk.GetVoxel(index);

    public Voxel? GetVoxelType() => Engine.GetVoxelType(GetVoxel().data);

    /// <summary>Without an adjacent index this reads the no-data record.</summary>
    public ref CustomVoxelData GetAdjacentVoxel() => ref adjacentIndex == null ? ref Chunk.NoDataRecord() : ref chunk.GetVoxel(adjacentIndex);

    public Voxel? GetAdjacentVoxelType() => Engine.GetVoxelType(GetAdjacentVoxel().data);

    public void SetVoxel(ushort data, ushort dir, bool updateMesh) => chunk.SetVoxel(index, data, dir, updateMesh);

    public Direction GetAdjancentDirection()
    {
        ReadOnlySpan<Direction> order = [Direction.down, Direction.up, Direction.back, Direction.forward, Direction.left, Direction.right];
        // Finds the side by comparing each neighbour's index with the adjacent one; down is also
        // the answer when none matches, so it alone does not prove a match.
        foreach (Direction d in order)
            if (Index.Compare(adjacentIndex, chunk.GetAdjacentIndex(index, d))) return d;
        return Direction.down;
    }
}
