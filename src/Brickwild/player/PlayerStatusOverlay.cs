using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Player;

/// <summary>A line of the player's state in a corner of the HUD: position, ground contact, flight, the held block.</summary>
public sealed class PlayerStatusOverlay : Component
{
    public Text? label;
    float _next;
    float _frame = 1f / 60;

    protected override void OnUpdate()
    {
        _frame += (Time.UnscaledDeltaTime - _frame) * 0.1f;
        if (label == null || Time.RealTime < _next) return;
        _next = Time.RealTime + 0.1f;
        var p = PlayerController.Current;
        if (p == null) return;
        var pos = p.Transform.Position;
        label.Value = string.Create(CultureInfo.InvariantCulture,
            $"pos {pos.X:0.0} {pos.Y:0.0} {pos.Z:0.0}  {(p.Controller?.IsGrounded == true ? "ground" : "air")}  {(p.IsFlying ? "flying" : "walking")}  held {Inventory.HeldBlock}  frame {_frame * 1000:0} ms  {(p.bLoaded ? "" : "loading")}");
    }
}
