using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>Grass is placed quietly: no water update, companion, sound or experience.</summary>
public class VoxelGrass : DefaultVoxelEvents
{
    public override void OnBlockPlace(VoxelInfo voxelInfo) { }
}
