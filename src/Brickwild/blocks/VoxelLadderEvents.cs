using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>A ladder hangs on the side of a block that is not see-through.</summary>
public class VoxelLadderEvents : DefaultVoxelEvents
{
    public override bool CanPlace(VoxelInfo voxelInfo) => PlacementRules.Hangs(voxelInfo);
}
