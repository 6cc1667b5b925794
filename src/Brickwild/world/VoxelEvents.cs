using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>The behaviour of a block type, shared by all its voxels; per-voxel state lives in the voxel and the address.</summary>
public class VoxelEvents : Component
{
    public virtual void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo) { }
    public virtual void OnMouseDown(int mouseButton, VoxelInfo voxelInfo) { }
    public virtual void OnMouseUp(int mouseButton, VoxelInfo voxelInfo) { }
    public virtual void OnMouseHold(int mouseButton, VoxelInfo voxelInfo) { }
    public virtual void OnLook(VoxelInfo voxelInfo) { }
    public virtual void OnLook(VoxelInfo voxelInfo, SceneObject Selector) { }
    public virtual void OnBlockPlace(VoxelInfo voxelInfo) { }
    public virtual void OnBlockDestroy(VoxelInfo voxelInfo, bool detonate) { }
    public virtual void OnBlockChange(VoxelInfo voxelInfo, bool changed) { }
    public virtual void OnBlockEnter(SceneObject enteringObject, VoxelInfo voxelInfo) { }
    public virtual void OnBlockStay(SceneObject stayingObject, VoxelInfo voxelInfo) { }
    public virtual void OnBlockSetSimple(Chunk chunk, Index voxelIndex, ushort dir) { }
    public virtual int GetSideIndex(VoxelInfo voxelInfo) => -1;
    public virtual ushort GetDiraction(VoxelInfo voxelInfo) => 0;
    public virtual bool CanPlace(VoxelInfo voxelInfo) => true;

    /// <summary>
    /// False when <see cref="OnBlockSetSimple"/> does nothing for this block type, so loading may skip it per voxel.
    /// A behaviour that overrides <see cref="OnBlockSetSimple"/> overrides this too.
    /// </summary>
    public virtual bool HandlesBlockSetSimple => true;
}
