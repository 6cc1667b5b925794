using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>
/// Editing aid of the world viewer, which has no player: the left mouse button (or Delete) removes the looked-at block, the right
/// one (or Return) places block <see cref="m_BlockId"/> against the hit face; the wheel or Page Up and Page Down
/// choose the id.
/// Works through the block behaviours, as the player's look events do.
/// </summary>
public sealed class DebugBlockEditor : Component
{
    public ushort m_BlockId = 30;
    public float m_Range = 60;

    /// <summary>The enabled editor; block placing reads the held block, the camera and the heading from it while there is no player.</summary>
    public static DebugBlockEditor? Current { get; internal set; }

    protected override void OnEnabled() => Current = this;

    protected override void OnDisabled()
    {
        if (Current == this) Current = null;
    }

    protected override void OnUpdate()
    {
        int step = Input.WheelDelta > 0 || Input.GetKeyDown(Key.PageUp) ? 1
            : Input.WheelDelta < 0 || Input.GetKeyDown(Key.PageDown) ? -1 : 0;
        if (step != 0 && Engine.Blocks.Length > 1)
        {
            int id = (m_BlockId - 1 + step + Engine.Blocks.Length - 1) % (Engine.Blocks.Length - 1) + 1;
            m_BlockId = (ushort)id;
            Log.Info("Debug block: " + id + " " + Engine.GetVoxelType(m_BlockId)?.VName);
        }
        ButtonTypes button = Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Delete) ? ButtonTypes.delete
            : Input.GetMouseButtonDown(1) || Input.GetKeyDown(Key.Return) ? ButtonTypes.add : ButtonTypes.none;
        if (button != ButtonTypes.none) Click(button);
    }

    public void Click(ButtonTypes button)
    {
        if (Engine.EngineInstance == null) return;
        Engine.EngineInstance.m_RayCastCallCount = 0;
        VoxelInfo? hit = Engine.VoxelRaycast(Transform.Position, Transform.Forward, m_Range, false);
        if (hit == null)
        {
            Log.Info("Debug " + button + ": no block within " + m_Range + " units ahead");
            return;
        }
        Log.Info("Debug " + button + " at " + Engine.VoxelInfoToPosition(hit) + " on block " + hit.GetVoxel().data);
        Engine.GetVoxelObject(hit.GetVoxel().data).GetComponent<VoxelEvents>()?.OnButtonClick(button, hit);
    }
}
