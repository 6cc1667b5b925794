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

    /// <summary>False when <see cref="OnBlockSetSimple"/> does nothing for this block type, so loading may skip it per voxel.</summary>
    public virtual bool HandlesBlockSetSimple => true;

    public const string CharacterBehaviour = "VoxelCharacterEvents";
    public const string DoorBehaviour = "VoxelDoorEvents";
    public const string WaterBehaviour = "VoxelWaterEvents";

    /// <summary>
    /// Whether the block template carries a behaviour of the named class or one derived from it.
    /// By name, so the rules hold for behaviours written later without this code knowing their types.
    /// </summary>
    public static bool Carries(SceneObject? template, string behaviourClass)
    {
        if (template == null) return false;
        foreach (VoxelEvents events in template.GetComponents<VoxelEvents>())
            for (Type? t = events.GetType(); t != null && t != typeof(VoxelEvents); t = t.BaseType)
                if (t.Name == behaviourClass) return true;
        return false;
    }
}
