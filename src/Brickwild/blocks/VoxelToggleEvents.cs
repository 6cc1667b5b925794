using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>A block the HUD's toggle button switches to its partner block, keeping its rotation.</summary>
public class VoxelToggleEvents : DefaultVoxelEvents
{
    /// <summary>The block id this block switches to; 0 = it does not switch.</summary>
    public int ToggleBlockIndex;

    /// <summary>Whether this block type is the switched-on state of its pair.</summary>
    public bool m_ToggleOn;

    public override void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo)
    {
        base.OnButtonClick(buttonType, voxelInfo);
        if (buttonType != ButtonTypes.toggle || ToggleBlockIndex == 0) return;
        if ((uint)ToggleBlockIndex >= (uint)Engine.Blocks.Length) return;
        Voxel.ChangeBlock(voxelInfo, (ushort)ToggleBlockIndex, voxelInfo.GetVoxel().dir);
    }
}
