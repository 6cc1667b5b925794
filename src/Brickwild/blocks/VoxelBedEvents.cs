/*
 * Passes the click to the toggle behaviour, then puts the player into the Lie condition at the
 * bed's position.
 */
using System.Numerics;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>A bed lays the player down on it, turned along the bed.</summary>
public class VoxelBedEvents : VoxelToggleEvents
{
    public override void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo)
    {
        base.OnButtonClick(buttonType, voxelInfo);
        if (buttonType != ButtonTypes.toggle || PlayerController.Current is not { } player) return;
        // Read after the base call, which keeps the direction when it switches the block.
        // Direction 1 gives 270.
        float y = voxelInfo.GetVoxel().dir switch { 0 => 90, 1 => 270, 2 => 0, 3 => 180, _ => 90 };
        player.ChangeCondition(PlayerController.Condition.Lie, Engine.VoxelInfoToPosition(voxelInfo), new Vector3(270, y, 0));
    }
}
