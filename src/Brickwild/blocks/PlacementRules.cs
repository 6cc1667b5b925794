using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>Where standing and hanging blocks may go, judged from the placement ray's hit.</summary>
static class PlacementRules
{
    /// <summary>A plant was hit (it is replaced), or the block goes onto the hit block's top face.</summary>
    public static bool Stands(VoxelInfo hit) =>
        hit.GetVoxelType()?.VPlant == true || IsNeighbour(hit, Direction.up);

    /// <summary>The block goes onto a side face of a block that is not see-through.</summary>
    public static bool Hangs(VoxelInfo hit)
    {
        if (hit.GetVoxelType() is not { } type || type.VTransparency == Transparency.transparent) return false;
        return IsNeighbour(hit, Direction.back) || IsNeighbour(hit, Direction.forward)
            || IsNeighbour(hit, Direction.left) || IsNeighbour(hit, Direction.right);
    }

    static bool IsNeighbour(VoxelInfo hit, Direction side) =>
        Index.Compare(hit.adjacentIndex, hit.chunk.GetAdjacentIndex(hit.index, side));
}
