using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>Water voxels: sources, middle pieces and ends. Flowing is not built yet.</summary>
public class VoxelWaterEvents : DefaultVoxelEvents
{
    public enum Type { Source = 0, Middle = 1, End = 2 }

    public Type m_type = Type.Source;

    // Water never lifts what walks into it, as a solid block does; swimming comes with the flow.
    public override void OnBlockEnter(SceneObject enteringObject, VoxelInfo voxelInfo)
    {
    }

    public override void OnBlockStay(SceneObject stayingObject, VoxelInfo voxelInfo)
    {
    }
}
