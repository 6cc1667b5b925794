/*
 * Reads and writes the voxels of a chunk and converts between raw indices, cell indices and world
 * positions. The routed GetVoxel and SetVoxel accept indices outside the chunk and follow the
 * neighbour links through Route, while the Simple methods go straight to this chunk's array. Cells
 * are stored with x running fastest, then y, then z. A write that asks for a mesh update only sets
 * FlaggedToUpdate, here and on chunks the cell borders. The methods that return a VoxelInfo or
 * take one cross into one neighbour and record the chunk reached.
 */
using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Chunk
{
    /// <summary>
    /// One record per thread, so threads reading missing cells at the same time do not overwrite
    /// each other's.
    /// </summary>
    [ThreadStatic] static CustomVoxelData t_noData;

    /// <summary>A fresh no-data record for this thread; writing to it stores nothing.</summary>
    public static ref CustomVoxelData NoDataRecord()
    {
        // Refilled at each call, which wipes whatever was written through an earlier reference.
        // References from two calls on one thread point at the same record.
        t_noData = new CustomVoxelData(CustomVoxelData.NoData, 0);
        return ref t_noData;
    }

    /// <summary>
    /// The neighbour in a slot, or nothing when the slot is empty or its chunk is gone, or has since been placed
    /// elsewhere from the pool.
    /// </summary>
    public Chunk? Neighbor(int direction)
    {
        Chunk? n = m_NeighborChunks[direction];
        if (n == null || n._gone) return null;
        Index at = n.ChunkIndex, me = ChunkIndex;
        int dx = at.x - me.x, dy = at.y - me.y, dz = at.z - me.z;
        // The link is trusted only if the chunk still sits one step away in that direction. From
        // (2, 0, 5) the right neighbour must be at (3, 0, 5); one reused at (9, 0, 5) gives dx = 7
        // and is refused. Values not listed are treated as back.
        bool adjacent = direction switch
        {
            (int)Direction.up => dx == 0 && dy == 1 && dz == 0,
            (int)Direction.down => dx == 0 && dy == -1 && dz == 0,
            (int)Direction.right => dx == 1 && dy == 0 && dz == 0,
            (int)Direction.left => dx == -1 && dy == 0 && dz == 0,
            (int)Direction.forward => dx == 0 && dy == 0 && dz == 1,
            _ => dx == 0 && dy == 0 && dz == -1,
        };
        return adjacent ? n : null;
    }

    public ref CustomVoxelData GetVoxel(Index index) => ref GetVoxel(index.x, index.y, index.z);

    /// <summary>Routed read: indices outside the chunk are passed on to the neighbours, x first, then y, then z.</summary>
    public ref CustomVoxelData GetVoxel(int x, int y, int z)
    {
        Chunk? c = Route(ref x, ref y, ref z);
        if (c == null) return ref NoDataRecord();
        return ref c.m_CustomVoxelData[x + y * c.SideLength + z * c.SquaredSideLength];
    }

    /// <summary>Walks the neighbour links until the index lies inside a chunk; nothing when a link is missing.</summary>
    Chunk? Route(ref int x, ref int y, ref int z)
    {
        // With a side of 16, (-1, 16, 3) goes left and becomes (15, 16, 3), then up and becomes
        // (15, 0, 3). The x link is followed first, so a missing left chunk ends the walk even if
        // the upper one exists. The caller's coordinates are changed along the way and are local
        // to the returned chunk.
        Chunk? c = this;
        while (c != null)
        {
            int s = c.SideLength;
            if (x < 0) { c = c.Neighbor((int)Direction.left); x += s; }
            else if (x >= s) { c = c.Neighbor((int)Direction.right); x -= s; }
            else if (y < 0) { c = c.Neighbor((int)Direction.down); y += s; }
            else if (y >= s) { c = c.Neighbor((int)Direction.up); y -= s; }
            else if (z < 0) { c = c.Neighbor((int)Direction.back); z += s; }
            else if (z >= s) { c = c.Neighbor((int)Direction.forward); z -= s; }
            else return c;
        }
        return null;
    }

    /// <summary>
    /// The Simple accessors need indices inside the chunk, as nothing is routed. With a side of 16,
    /// x = -1 and y = 1 would compute 15, which is the last cell of row 0.
    /// </summary>
    public ref CustomVoxelData GetVoxelSimple(int rawIndex) => ref m_CustomVoxelData[rawIndex];
    public ref CustomVoxelData GetVoxelSimple(int x, int y, int z) => ref m_CustomVoxelData[x + y * SideLength + z * SquaredSideLength];
    public ref CustomVoxelData GetVoxelSimple(Index index) => ref GetVoxelSimple(index.x, index.y, index.z);

    public void SetVoxel(Index index, ushort data, ushort dir, bool updateMesh) => SetVoxel(index.x, index.y, index.z, data, dir, updateMesh);

    /// <summary>Routed write; unreachable cells are silently not written.</summary>
    public void SetVoxel(int x, int y, int z, ushort data, ushort dir, bool updateMesh)
    {
        Chunk? c = Route(ref x, ref y, ref z);
        c?.WriteLocal(x, y, z, data, dir, updateMesh);
    }

    void WriteLocal(int x, int y, int z, ushort data, ushort dir, bool updateMesh)
    {
        // Coordinates must already be local to this chunk; callers route or check them first.
        ref CustomVoxelData v = ref m_CustomVoxelData[x + y * SideLength + z * SquaredSideLength];
        v.data = data;
        v.dir = dir;
        if (!updateMesh) return;
        int last = SideLength - 1;
        // A cell on the border touches the next chunk, so that one is flagged as well. A corner
        // cell such as (0, 0, 0) flags left, down and back.
        if (x == 0) Flag(Direction.left); else if (x == last) Flag(Direction.right);
        if (y == 0) Flag(Direction.down); else if (y == last) Flag(Direction.up);
        if (z == 0) Flag(Direction.back); else if (z == last) Flag(Direction.forward);
        FlaggedToUpdate = true;
    }

    void Flag(Direction d)
    {
        Chunk? n = Neighbor((int)d);
        if (n != null) n.FlaggedToUpdate = true;
    }

    /// <summary>
    /// The placing write: moves at most one axis into a neighbour, then points the address at the chunk and
    /// index actually written.
    /// </summary>
    public void SetVoxel(int x, int y, int z, ushort data, ushort dir, bool updateMesh, VoxelInfo? voxelInfo)
    {
        // Without an address to update nothing is written, even for a cell inside this chunk.
        if (voxelInfo == null) return;
        int s = SideLength;
        int axis = x < 0 || x >= s ? 0 : y < 0 || y >= s ? 1 : z < 0 || z >= s ? 2 : -1;
        if (axis < 0)
        {
            // The address is left as it was, so the caller's VoxelInfo must already name this
            // chunk and cell.
            WriteLocal(x, y, z, data, dir, updateMesh);
            return;
        }
        int value = axis == 0 ? x : axis == 1 ? y : z;
        bool negative = value < 0;
        int moved = negative ? value + s : value - s;
        // With a side of 16, x = 16 becomes 0 and x = -1 becomes 15, but x = 40 becomes 24 and is
        // dropped, as it lies more than one chunk away.
        if (moved < 0 || moved >= s) return;
        Direction side = axis switch
        {
            0 => negative ? Direction.left : Direction.right,
            1 => negative ? Direction.down : Direction.up,
            _ => negative ? Direction.back : Direction.forward,
        };
        Chunk? n = Neighbor((int)side);
        if (n == null) return;
        if (axis == 0) x = moved; else if (axis == 1) y = moved; else z = moved;
        n.SetVoxel(x, y, z, data, dir, updateMesh);
        voxelInfo.chunk = n;
        voxelInfo.index = new Index(x, y, z);
    }

    /// <summary>Bulk write for stored data: also lets the block type set up its companion object.</summary>
    public void SetVoxelSimple(int rawIndex, ushort data, ushort dir)
    {
        ref CustomVoxelData v = ref m_CustomVoxelData[rawIndex];
        v.data = data;
        v.dir = dir;
        Index index = GetVoxelIndex(rawIndex);
        // Runs after the cell is stored, so the hook finds the new data in place. No mesh update
        // is flagged, which leaves that to the caller.
        Engine.GetVoxelObject(data).GetComponent<VoxelEvents>()?.OnBlockSetSimple(this, index, dir);
    }

    /// <summary>Bulk write for the terrain generator: stores only.</summary>
    public void SetVoxelSimple(int x, int y, int z, ushort data, ushort dir)
    {
        ref CustomVoxelData v = ref m_CustomVoxelData[x + y * SideLength + z * SquaredSideLength];
        v.data = data;
        v.dir = dir;
    }

    public void SetVoxelSimple(Index index, ushort data, ushort dir) => SetVoxelSimple(index.x, index.y, index.z, data, dir);

    /// <summary>
    /// Undoes x + y * side + z * side². With a side of 16, raw index 291 gives x = 291 % 16 = 3, y
    /// = 35 / 16 = 2 and z = 291 / 256 = 1.
    /// </summary>
    public Index GetVoxelIndex(int rawIndex) => new(rawIndex % SideLength, rawIndex % SquaredSideLength / SideLength, rawIndex / SquaredSideLength);

    public Index GetAdjacentIndex(Index index, Direction direction) => GetAdjacentIndex(index.x, index.y, index.z, direction);

    public Index GetAdjacentIndex(int x, int y, int z, Direction direction)
    {
        // The result is not wrapped, so a border cell can yield -1 or SideLength; pass it to a
        // routed method or GetVoxelInfo.
        switch (direction)
        {
            case Direction.up: return new Index(x, y + 1, z);
            case Direction.down: return new Index(x, y - 1, z);
            case Direction.right: return new Index(x + 1, y, z);
            case Direction.left: return new Index(x - 1, y, z);
            case Direction.forward: return new Index(x, y, z + 1);
            case Direction.back: return new Index(x, y, z - 1);
            default:
                Log.Error("Chunk.GetAdjacentIndex failed! Returning default index.");
                return new Index(x, y, z);
        }
    }

    public VoxelInfo GetVoxelInfo(Index voxelIndex) => GetVoxelInfo(voxelIndex.x, voxelIndex.y, voxelIndex.z);

    /// <summary>Moves the address one step into a neighbour along the first axis that lies outside.</summary>
    public VoxelInfo GetVoxelInfo(int x, int y, int z)
    {
        var info = new VoxelInfo(new Index(x, y, z), this);
        int s = SideLength;
        int axis = x < 0 || x >= s ? 0 : y < 0 || y >= s ? 1 : z < 0 || z >= s ? 2 : -1;
        if (axis < 0) return info;
        int value = axis == 0 ? x : axis == 1 ? y : z;
        bool negative = value < 0;
        Direction side = axis switch
        {
            0 => negative ? Direction.left : Direction.right,
            1 => negative ? Direction.down : Direction.up,
            _ => negative ? Direction.back : Direction.forward,
        };
        Chunk? n = Neighbor((int)side);
        // With no neighbour the address keeps this chunk and the outside index, so callers cannot
        // assume the index is in range.
        if (n == null) return info;
        // Brings the index into range only if it lay at most one side length outside.
        int moved = negative ? value + s : value - s;
        info.chunk = n;
        info.index = axis == 0 ? new Index(moved, y, z) : axis == 1 ? new Index(x, moved, z) : new Index(x, y, moved);
        return info;
    }

    public Index PositionToVoxelIndex(Vector3 position)
    {
        // Whole numbers are cell centres, so rounding picks the cell, and the chunk's rotation
        // plays no part. A face lies halfway, where rounding is ambiguous; the overload with a
        // normal therefore steps a quarter first. At scale 1, a hit at 2.5 facing +x gives 2.75,
        // cell 3, in front and 2.25, cell 2, behind. The result may lie outside the chunk.
        Vector3 local = (position - Transform.Position) / Transform.LocalScale;
        return new Index((int)MathF.Round(local.X), (int)MathF.Round(local.Y), (int)MathF.Round(local.Z));
    }

    /// <summary>The cell in front of (returnAdjacent) or behind a hit face.</summary>
    public Index PositionToVoxelIndex(Vector3 position, Vector3 normal, bool returnAdjacent) =>
        PositionToVoxelIndex(position + normal * (returnAdjacent ? 0.25f : -0.25f));

    public Vector3 VoxelIndexToPosition(Index index) => VoxelIndexToPosition(index.x, index.y, index.z);

    /// <summary>
    /// Gives the centre of the cell, not a corner, and also works for indices outside the chunk.
    /// </summary>
    public Vector3 VoxelIndexToPosition(int x, int y, int z) => Transform.Position + Transform.LocalScale * new Vector3(x, y, z);
}
