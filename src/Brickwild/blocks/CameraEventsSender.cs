/*
 * Turns where the player looks or points into calls on the behaviour of the block that was hit. A
 * button press is only stored when it arrives; the next look pass delivers it and clears it. The
 * look pass casts from this object along its forward direction, and the cursor pass casts through
 * the mouse position. Engine switches turn each pass on separately, so both can run in one frame.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>Casts the look ray each frame, shows the selection outline and delivers the pressed editing button.</summary>
public sealed class CameraEventsSender : Component
{
    public float Range = 5;
    public SceneObject? SelectedBlockGraphics;
    /// <summary>
    /// Holds one press at a time: a second click before the next look pass replaces the first.
    /// </summary>
    public ButtonTypes lastClickedButton = ButtonTypes.none;

    protected override void OnCreated()
    {
        // Checked only on creation, so a Range assigned later is used as it is.
        if (Range <= 0)
        {
            Log.Warning("Cubeloom: CameraEventSender.Range must be greater than 0. Setting Range to 5.");
            Range = 5;
        }
        SelectedBlockGraphics = SceneObject.FindInScene("selected block graphics");
    }

    public void OnClickButton(ButtonTypes btnType) => lastClickedButton = btnType;

    public bool IsSelectedBlockVisible() => SelectedBlockGraphics != null && SelectedBlockGraphics.ActiveSelf;

    protected override void OnUpdate()
    {
        if (Engine.SendCameraLookEvents) LookPass();
        if (Engine.SendCursorEvents) CursorPass();
    }

    void ShowSelection(bool show)
    {
        // SetActive is called only when the state changes, since the passes ask for this every
        // frame.
        if (SelectedBlockGraphics != null && SelectedBlockGraphics.ActiveSelf != show) SelectedBlockGraphics.SetActive(show);
    }

    void LookPass()
    {
        var player = PlayerController.Current;
        var hud = UI_Controller.Current;
        // While the player is in another condition than Stand, no ray is cast and blocks get no
        // events; the toggle button then only makes the player stand up. Without a player, the ray
        // is cast as usual.
        if (player != null && player.currentCondition != PlayerController.Condition.Stand)
        {
            ShowSelection(false);
            hud?.EnableToggle(true);
            hud?.TurnOnToggle(false);
            if (lastClickedButton == ButtonTypes.toggle)
                player.ChangeCondition(PlayerController.Condition.Stand, Vector3.Zero, Vector3.Zero);
        }
        else
        {
            ResetRaycastCount();
            var info = Engine.VoxelRaycast(Transform.Position, Transform.Forward, Range, false);
            if (info == null)
            {
                ShowSelection(false);
                hud?.EnableToggle(false);
            }
            else
            {
                var template = Engine.GetVoxelObject(info.GetVoxel().data);
                var events = template.GetComponent<VoxelEvents>();
                if (events != null)
                {
                    events.OnLook(info, SelectedBlockGraphics!);
                    if (events is VoxelToggleEvents toggle)
                    {
                        hud?.EnableToggle(true);
                        hud?.TurnOnToggle(!toggle.m_ToggleOn);
                    }
                    else hud?.EnableToggle(false);
                    // Called on each frame with a block in view, with ButtonTypes.none when
                    // nothing was pressed, so handlers must accept that value.
                    events.OnButtonClick(lastClickedButton, info);
                }
            }
        }
        // Cleared even when the ray hit nothing, so a press made at empty air is dropped and does
        // not act on the next block looked at.
        lastClickedButton = ButtonTypes.none;
    }

    void CursorPass()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        ResetRaycastCount();
        var info = Engine.VoxelRaycast(ray.Origin, ray.Direction, 9999.9f, false);
        if (info == null)
        {
            ShowSelection(false);
            return;
        }
        var events = Engine.GetVoxelObject(info.GetVoxel().data).GetComponent<VoxelEvents>();
        if (events == null) return;
        events.OnLook(info);
        for (int button = 0; button < 3; button++)
        {
            // On the frame a button goes down, the block gets OnMouseDown and then OnMouseHold,
            // both with the voxel found before either ran.
            if (Input.GetMouseButtonDown(button)) events.OnMouseDown(button, info);
            if (Input.GetMouseButtonUp(button)) events.OnMouseUp(button, info);
            if (Input.GetMouseButton(button)) events.OnMouseHold(button, info);
        }
    }

    static void ResetRaycastCount()
    {
        if (Engine.EngineInstance != null) Engine.EngineInstance.m_RayCastCallCount = 0;
    }
}
