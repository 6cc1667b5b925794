namespace Brickwild.Blocks;

/// <summary>Water voxels: sources, middle pieces and ends. Flowing is not built yet.</summary>
public class VoxelWaterEvents : DefaultVoxelEvents
{
    public enum Type { Source = 0, Middle = 1, End = 2 }

    public Type m_type = Type.Source;
}
