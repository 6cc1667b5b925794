using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Shell;

// The hotbar on a computer: keys 1-9, the wheel and the middle button's pick.
public sealed partial class UI_Controller
{
    /// <summary>The hint line, from the keys as bound now.</summary>
    public void ShowKeyHints()
    {
        if (m_KeyHints == null) return;
        string K(KeyBindings.Action a) => KeyBindings.KeyName(KeyBindings.Get(a));
        string move = K(KeyBindings.Action.Forward) + K(KeyBindings.Action.Left) + K(KeyBindings.Action.Back) + K(KeyBindings.Action.Right);
        m_KeyHints.Value = $"{move} move   {K(KeyBindings.Action.Jump)} jump   {(DesktopSettings.HoldToPlace ? "hold left button place" : "click place")}   right click remove\n" +
            $"1-9 or wheel choose   middle click pick   {K(KeyBindings.Action.Catalogue)} blocks   {K(KeyBindings.Action.Season)} season   Esc menu";
    }

    void HotbarKeys()
    {
        var bar = Hotbar.Current;
        if (bar == null) return;
        for (int i = 0; i < Hotbar.SlotCount; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) bar.Select(i);
    }

    void HotbarMouse()
    {
        var bar = Hotbar.Current;
        if (bar == null) return;
        if (Input.WheelDelta != 0) bar.Scroll(Input.WheelDelta);
        if (Input.GetMouseButtonDown(2)) PickBlock();
    }

    /// <summary>The middle button: the block under the crosshair becomes the held block when it may be held.</summary>
    public void PickBlock()
    {
        var camera = PlayerController.Current?.cameraEventsSender;
        var bar = Hotbar.Current;
        if (camera == null || bar == null) return;
        var hit = Engine.VoxelRaycast(camera.Transform.Position, camera.Transform.Forward, camera.Range, false);
        if (hit == null) return;
        ushort id = hit.GetVoxel().data;
        if (!bar.Pick(id)) Log.Info($"Block {id} cannot be picked: the catalogue does not give it");
    }
}
