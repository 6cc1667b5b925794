using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>A door stands on a block and needs the cell above it free for its upper half.</summary>
public class VoxelDoorEvents : VoxelToggleEvents
{
    /// <summary>Played where the door is when it opens or closes.</summary>
    public Template? m_ToggleSound;

    public override bool CanPlace(VoxelInfo voxelInfo)
    {
        if (!PlacementRules.Stands(voxelInfo) || voxelInfo.adjacentIndex is not { } target) return false;
        return voxelInfo.chunk.GetVoxel(target.x, target.y + 1, target.z).data == 0;
    }

    public override void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo)
    {
        base.OnButtonClick(buttonType, voxelInfo);
        if (buttonType == ButtonTypes.toggle && ToggleBlockIndex != 0 && m_ToggleSound != null)
            SceneObject.Instantiate(m_ToggleSound, Engine.VoxelInfoToPosition(voxelInfo), m_ToggleSound.Transform.Rotation);
    }
}
