using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Player;

/// <summary>The count shown next to the held block: a short text with a colour, scaled by its transform.</summary>
public sealed class InventoryCountText : Component
{
    public string text = "∞";
    public Color color = Color.White;
    /// <summary>Bumped whenever the outline must be redrawn around new text.</summary>
    public int outlineVersion;
}
