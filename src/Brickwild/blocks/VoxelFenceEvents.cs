using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>A fence stands on top of a block.</summary>
public class VoxelFenceEvents : DefaultVoxelEvents
{
    public override bool CanPlace(VoxelInfo voxelInfo) => PlacementRules.Stands(voxelInfo);
}
