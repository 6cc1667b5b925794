using Brickwild.Blocks;
using Brickwild.World;

namespace Brickwild.Player;

/// <summary>The checkpoint block: placing it records a bought slot, removing or replacing it frees the slot.</summary>
public class VoxelSavePoint : DefaultVoxelEvents
{
    public const ushort m_VoxelID = 816;

    // Without a bought slot waiting for its block there is nothing to record, so the block does not go down.
    public override bool CanPlace(VoxelInfo voxelInfo) => SavePointController.m_Instance?.IsPlacing == true;

    public override void OnBlockPlace(VoxelInfo voxelInfo)
    {
        base.OnBlockPlace(voxelInfo);
        SavePointController.m_Instance?.OnPlaceSavePoint(voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index));
    }

    public override void OnBlockChange(VoxelInfo voxelInfo, bool changed)
    {
        base.OnBlockChange(voxelInfo, changed);
        // Heard as the block that was there before: another block replaced the checkpoint.
        var point = voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index);
        if (changed) SavePointController.m_Instance?.OnPlaceSavePoint(point);
        else SavePointController.m_Instance?.OnRemoveSavePoint(point);
    }

    public override void OnBlockDestroy(VoxelInfo voxelInfo, bool detonate)
    {
        base.OnBlockDestroy(voxelInfo, false);
        SavePointController.m_Instance?.OnRemoveSavePoint(voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index));
    }
}
