using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>Clips what its children draw, and where they can be hit, to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component { }

/// <summary>
/// A message box's backdrop: while its object is shown it covers the whole window, under the panel's own
/// look, and takes every pointer hit that would reach what lies behind it.
/// </summary>
public sealed class ModalPanel : Graphic
{
    public ModalPanel() => Color = new Color(0, 0, 0, 0.45f);

    protected internal override void Populate(UIDrawContext ctx, ScreenRect rect, float unitScale)
    {
        if (DrawColor.A > 0)
            ctx.List.Add(new DrawList2D.Quad(rect, DrawColor, null, new Vector4(0, 0, 1, 1), ctx.Clip));
    }
}

/// <summary>Keeps its panel inside the screen's safe area (anchors follow the safe area as the window changes).</summary>
public sealed class SafeAreaFitter : Component
{
    ScreenRect _applied = new(-1, -1, -1, -1);

    protected override void OnFirstFrame() => Fit();
    protected override void OnLateUpdate() => Fit();

    void Fit()
    {
        var area = Screen.SafeArea;
        if (area == _applied) return;
        if (Apply(GetComponent<RectTransform>(), area, Screen.Width, Screen.Height)) _applied = area;
    }

    /// <summary>Sets the anchors to the area as fractions of the screen; refuses a degenerate screen or area.</summary>
    public static bool Apply(RectTransform? rt, ScreenRect area, float screenWidth, float screenHeight)
    {
        if (rt == null || screenWidth < 1 || screenHeight < 1) return false;
        var min = new Vector2(area.X / screenWidth, area.Y / screenHeight);
        var max = new Vector2(area.XMax / screenWidth, area.YMax / screenHeight);
        bool Bad(float v) => float.IsNaN(v) || float.IsInfinity(v) || v < 0;
        if (Bad(min.X) || Bad(min.Y) || Bad(max.X) || Bad(max.Y)) return false;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return true;
    }
}
