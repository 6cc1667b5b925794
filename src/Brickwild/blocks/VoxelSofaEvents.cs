/*
 * Passes the click to the toggle behaviour, then puts the player into the Sit condition at the
 * sofa's position.
 */
using System.Numerics;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>A sofa seats the player, facing out of it.</summary>
public class VoxelSofaEvents : VoxelToggleEvents
{
    public override void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo)
    {
        base.OnButtonClick(buttonType, voxelInfo);
        if (buttonType != ButtonTypes.toggle || PlayerController.Current is not { } player) return;
        // A switch in the base call keeps the direction, so it still holds here; direction 2 gives
        // 270.
        float y = voxelInfo.GetVoxel().dir switch { 0 => 0, 1 => 180, 2 => 270, 3 => 90, _ => 0 };
        player.ChangeCondition(PlayerController.Condition.Sit, Engine.VoxelInfoToPosition(voxelInfo), new Vector3(0, y, 0));
    }
}
