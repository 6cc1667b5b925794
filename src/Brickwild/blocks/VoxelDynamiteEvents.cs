using System.Numerics;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>
/// Dynamite: the toggle button lights it. The block gives way to a burning charge (its SpawnableItem is
/// the charge template, not a companion), which blasts the 3 x 3 x 3 cube around it when its fuse is done.
/// </summary>
public class VoxelDynamiteEvents : VoxelToggleEvents
{
    public override void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo)
    {
        base.OnButtonClick(buttonType, voxelInfo);
        if (buttonType == ButtonTypes.toggle) Detonate(voxelInfo, false);
    }

    /// <summary>Lights the voxel: a charge takes its place and the voxel becomes air without block events.</summary>
    public void Detonate(VoxelInfo voxelInfo, bool instantly)
    {
        if (SpawnableItem != null)
        {
            Vector3 position = voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index);
            float turn = voxelInfo.GetVoxel().dir switch { 0 => 0, 1 => 180, 2 => 270, 3 => 90, _ => 0 };
            SceneObject charge = SceneObject.Instantiate(SpawnableItem, position, EulerMath.FromEuler(0, turn, 0));
            charge.Transform.SetParent(null);
            if (charge.GetComponent<Dynamite>() is { } dynamite)
            {
                dynamite.voxelInfo = new VoxelInfo(voxelInfo.index, voxelInfo.chunk);
                if (instantly) dynamite.explosionTime = Time.FixedDeltaTime;
            }
        }
        voxelInfo.chunk.SetVoxel(voxelInfo.index, 0, 0, true);
    }

    public override void OnBlockPlace(VoxelInfo voxelInfo)
    {
        Engine.AddAdjacentWatersToUpdate(voxelInfo.chunk, voxelInfo.index);
        if (voxelInfo.bPlaySound) PlayPlacementSound(voxelInfo);
    }

    public override void OnBlockChange(VoxelInfo voxelInfo, bool changed)
    {
        Engine.AddAdjacentWatersToUpdate(voxelInfo.chunk, voxelInfo.index);
        if (changed)
        {
            if (voxelInfo.bPlaySound) PlayPlacementSound(voxelInfo);
            return;
        }
        ClearPlantAbove(voxelInfo);
        DestroyCompanion(voxelInfo);
    }

    // A stored or generated dynamite voxel has no charge.
    public override void OnBlockSetSimple(Chunk chunk, Index voxelIndex, ushort dir) { }

    public override bool HandlesBlockSetSimple => false;
}
