namespace Brickwild.Blocks;

/// <summary>Not built yet: acts as a plain toggle block.</summary>
public class VoxelDynamiteEvents : VoxelToggleEvents
{
}
