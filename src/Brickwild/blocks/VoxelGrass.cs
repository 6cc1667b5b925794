namespace Brickwild.Blocks;

/// <summary>Not built yet: acts as the default block behaviour.</summary>
public class VoxelGrass : DefaultVoxelEvents
{
}
