namespace Brickwild.World;

// The water update queue. Flowing water is not built yet: nothing is queued.
public sealed partial class Engine
{
    /// <summary>Queues the waters next to a voxel for a flow update; called after every edit next to a voxel.</summary>
    public static void AddAdjacentWatersToUpdate(Chunk chunk, Index voxelIndex)
    {
    }
}
