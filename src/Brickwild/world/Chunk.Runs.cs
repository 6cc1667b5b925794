using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Chunk
{
    /// <summary>
    /// The bulk write with hooks for a run of equal voxels, as stored data is loaded: the same as
    /// <see cref="SetVoxelSimple(int, ushort, ushort)"/> for each voxel, with the block lookup made once.
    /// </summary>
    public void SetVoxelRunSimple(int start, int count, ushort data, ushort dir)
    {
        m_CustomVoxelData.AsSpan(start, count).Fill(new CustomVoxelData(data, dir));
        VoxelEvents? events = Engine.GetVoxelObject(data).GetComponent<VoxelEvents>();
        if (events == null || !events.HandlesBlockSetSimple) return;
        for (int i = start; i < start + count; i++) events.OnBlockSetSimple(this, GetVoxelIndex(i), dir);
    }
}
