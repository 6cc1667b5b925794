using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Scenes;

/// <summary>
/// Keeps a top-anchored panel clear of the buttons of the page it sits on, whatever the window's shape: it
/// keeps its own place while that is free, else shrinks, else moves up to the page's top edge. Where no place
/// is free even at its smallest, its window is hidden rather than lie over a button.
/// </summary>
public sealed class ClearOfButtons : Component
{
    /// <summary>Free room kept around each button, in canvas units.</summary>
    public float Gap = 8;
    public float NearTop = 8;
    /// <summary>Its own place is kept down to this scale before the top edge is tried.</summary>
    public float KeepPlaceFrom = 0.75f;
    public float MinScale = 0.4f;
    public SceneObject? m_Window;

    Vector2 _size;
    float _top;
    bool _measured;

    /// <summary>The scale in use; 0 while no place is free and the window is hidden.</summary>
    public float Scale { get; private set; } = 1;

    protected override void OnEnabled() => Place();
    protected override void OnLateUpdate() => Place();

    public void Place()
    {
        var page = Transform.Parent?.SceneObject;
        var rt = GetComponent<RectTransform>();
        if (page == null || rt == null) return;
        // The place and size the layout gave it are its first choice.
        if (!_measured)
        {
            (_size, _top, _measured) = (rt.SizeDelta, -rt.AnchoredPosition.Y, true);
        }
        var node = UILayout.Compute(page);
        float k = node.UnitScale.X;
        if (!(k > 0)) return;
        var buttons = Buttons(page, node.Screen, k);

        float own = Fit(_top, node.LocalSize, buttons), edge = Fit(NearTop, node.LocalSize, buttons);
        var (scale, top) = own >= KeepPlaceFrom || own >= edge ? (own, _top) : (edge, NearTop);
        Scale = scale;
        m_Window?.SetActive(scale > 0);
        if (scale <= 0) return;
        rt.AnchoredPosition = new Vector2(0, -top);
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    // The shown buttons of the page with their gap, in page units from its bottom-left corner.
    List<ScreenRect> Buttons(SceneObject page, ScreenRect pageRect, float k)
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < page.Transform.ChildCount; i++)
        {
            var child = page.Transform.GetChild(i).SceneObject;
            if (child == SceneObject || !child.ActiveInHierarchy || child.GetComponent<Button>() == null) continue;
            if (child.GetComponent<RectTransform>() is not { } r) continue;
            var s = r.ScreenRect;
            list.Add(new ScreenRect((s.X - pageRect.X) / k - Gap, (s.Y - pageRect.Y) / k - Gap, s.Width / k + 2 * Gap, s.Height / k + 2 * Gap));
        }
        return list;
    }

    /// <summary>The largest scale, 1 down to <see cref="MinScale"/>, at which the panel centred <paramref name="top"/> below the page's top edge touches no button; 0 for none.</summary>
    float Fit(float top, Vector2 page, List<ScreenRect> buttons)
    {
        for (int step = 0; 1 - step * 0.05f >= MinScale - 1e-4f; step++)
        {
            float s = 1 - step * 0.05f, w = _size.X * s, h = _size.Y * s;
            var rect = new ScreenRect(page.X / 2 - w / 2, page.Y - top - h, w, h);
            if (rect.Y < 0 || rect.X < 0) continue;
            if (!buttons.Exists(b => rect.X < b.XMax && b.X < rect.XMax && rect.Y < b.YMax && b.Y < rect.YMax)) return s;
        }
        return 0;
    }
}
