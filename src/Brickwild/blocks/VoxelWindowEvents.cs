using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>A window stands on top of a block.</summary>
public class VoxelWindowEvents : DefaultVoxelEvents
{
    public override bool CanPlace(VoxelInfo voxelInfo) => PlacementRules.Stands(voxelInfo);
}
