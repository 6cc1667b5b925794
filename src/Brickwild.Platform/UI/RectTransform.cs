using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>
/// Where a user-interface element sits inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own size), the pivot's offset from the anchors and the size beyond the anchors.
/// Units are the canvas's reference units; the anchored position is the transform's local x and y, so moving
/// or scaling the transform moves or scales the element.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Anchors and pivot at one point of the parent, e.g. (0, 1) for the top-left corner.</summary>
    public void SetAnchors(Vector2 point, bool movePivot = true)
    {
        AnchorMin = AnchorMax = point;
        if (movePivot) Pivot = point;
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>The element's size in its own units (anchor span plus size delta).</summary>
    public Vector2 Size => Layout().LocalSize;

    /// <summary>The element's rectangle relative to its pivot, in its own units.</summary>
    public ScreenRect Rect
    {
        get
        {
            var s = Size;
            return new ScreenRect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left).</summary>
    public ScreenRect ScreenRect => Layout().Screen;

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentLocalSize();
        if (axis == 0) SizeDelta.X = size - (AnchorMax.X - AnchorMin.X) * parentSize.X;
        else SizeDelta.Y = size - (AnchorMax.Y - AnchorMin.Y) * parentSize.Y;
    }

    Vector2 ParentLocalSize()
    {
        var parent = Transform.Parent?.SceneObject;
        return parent == null ? new Vector2(Screen.Width, Screen.Height) : UILayout.Compute(parent).LocalSize;
    }

    internal UILayout.Node Layout() => UILayout.Compute(SceneObject);
}

/// <summary>Turns rect transforms into screen rectangles.</summary>
public static class UILayout
{
    /// <summary>A laid-out element: its screen rectangle and the pixels per unit of its children.</summary>
    public readonly record struct Node(ScreenRect Screen, Vector2 UnitScale)
    {
        public Vector2 LocalSize => new(Screen.Width / UnitScale.X, Screen.Height / UnitScale.Y);
    }

    /// <summary>A child's node from its parent's; objects without a rect transform fill their parent.</summary>
    public static Node Child(in Node parent, SceneObject child)
    {
        var rt = child.GetComponent<RectTransform>();
        var canvas = child.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return canvas.RootNode();
        if (rt == null) return parent;
        var p = parent.Screen;
        var k = parent.UnitScale;
        var ls = child.Transform.LocalScale;
        var scale = new Vector2(ls.X, ls.Y);
        float ax0 = p.X + rt.AnchorMin.X * p.Width, ay0 = p.Y + rt.AnchorMin.Y * p.Height;
        float ax1 = p.X + rt.AnchorMax.X * p.Width, ay1 = p.Y + rt.AnchorMax.Y * p.Height;
        var size = new Vector2(ax1 - ax0 + rt.SizeDelta.X * k.X, ay1 - ay0 + rt.SizeDelta.Y * k.Y);
        var anchorRef = new Vector2(ax0 + (ax1 - ax0) * rt.Pivot.X, ay0 + (ay1 - ay0) * rt.Pivot.Y);
        var lp = child.Transform.LocalPosition;
        var pivotPos = anchorRef + new Vector2(lp.X * k.X, lp.Y * k.Y);
        var scaled = size * scale;
        var min = pivotPos - rt.Pivot * scaled;
        // Nonsense values (NaN from a division by zero) place the element nowhere rather than poison the frame.
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(scaled.X) || !float.IsFinite(scaled.Y))
            return new Node(new ScreenRect(0, 0, 0, 0), k);
        // A negative size (insets larger than the parent) shows as nothing rather than inside out.
        var screen = new ScreenRect(min.X, min.Y, Math.Max(0, scaled.X), Math.Max(0, scaled.Y));
        var unit = k * new Vector2(scale.X == 0 ? 1e-6f : scale.X, scale.Y == 0 ? 1e-6f : scale.Y);
        return new Node(screen, unit);
    }

    /// <summary>Lays out an object from its root canvas down, using the current layout values.</summary>
    public static Node Compute(SceneObject o)
    {
        var chain = new List<SceneObject>();
        for (var t = o.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        var node = new Node(new ScreenRect(0, 0, Screen.Width, Screen.Height), Vector2.One);
        for (int i = chain.Count - 1; i >= 0; i--)
            node = Child(node, chain[i]);
        return node;
    }
}
