using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>
/// A scroll view: the content moves inside the viewport (which clips it) by dragging and by the wheel, and
/// stays within it. Normalised positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Component, IDragTarget, IScrollTarget
{
    public RectTransform? Content;
    RectTransform? _viewport;
    public bool Horizontal = true, Vertical = true;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity = 30;
    readonly List<Action<Vector2>> _onValueChanged = new();

    public UIEvent<Vector2> OnValueChanged => new(_onValueChanged, $"{Name}.OnValueChanged");

    public bool IsDragging { get; private set; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set { _viewport = value; if (IsActiveAndEnabled) EnsureMask(); }
    }

    SceneObject ViewObject => _viewport?.SceneObject ?? SceneObject;

    void EnsureMask()
    {
        if (ViewObject.GetComponent<RectMask>() == null) ViewObject.AddComponent<RectMask>();
    }

    protected override void OnFirstFrame()
    {
        EnsureMask();
        Clamp(notify: false);
    }

    protected override void OnLateUpdate()
    {
        if (!IsDragging) Clamp(notify: true);
    }

    (ScreenRect View, ScreenRect Content, Vector2 Unit)? Rects()
    {
        if (Content == null || !SceneObject.Exists(Content.SceneObject)) return null;
        UISystem.LayoutSubtree(Content.SceneObject);
        var view = UILayout.Compute(ViewObject).Screen;
        var content = UILayout.Compute(Content.SceneObject);
        var parent = Content.Transform.Parent?.SceneObject;
        var unit = parent == null ? Vector2.One : UILayout.Compute(parent).UnitScale;
        return (view, content.Screen, unit);
    }

    float GetNormalized(int axis)
    {
        if (Rects() is not var (view, content, _)) return 0;
        float viewMin = axis == 0 ? view.X : view.Y, viewSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? content.X : content.Y, cSize = axis == 0 ? content.Width : content.Height;
        float hidden = cSize - viewSize;
        if (hidden <= 0.001f) return viewMin > cMin ? 1 : 0;
        return (viewMin - cMin) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Rects() is not var (view, content, unit)) return;
        value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
        float viewMin = axis == 0 ? view.X : view.Y, viewSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? content.X : content.Y, cSize = axis == 0 ? content.Width : content.Height;
        float hidden = Math.Max(0, cSize - viewSize);
        float wanted = viewMin - value * hidden;
        var delta = Vector2.Zero;
        delta[axis] = (wanted - cMin) / unit[axis];
        MoveContent(delta, notify: true);
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    void MoveContent(Vector2 deltaUnits, bool notify)
    {
        if (Content == null || deltaUnits == Vector2.Zero) return;
        Content.AnchoredPosition += deltaUnits;
        Clamp(notify: false);
        if (notify) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Pulls the content back so it covers the viewport (or sits at its top-left when smaller).</summary>
    void Clamp(bool notify)
    {
        if (Rects() is not var (view, content, unit)) return;
        var fix = Vector2.Zero;
        // Horizontal: a short content sits at the left; a long one may not leave a gap at either side.
        if (content.Width <= view.Width) fix.X = view.X - content.X;
        else if (content.X > view.X) fix.X = view.X - content.X;
        else if (content.XMax < view.XMax) fix.X = view.XMax - content.XMax;
        // Vertical: a short content sits at the top.
        if (content.Height <= view.Height) fix.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) fix.Y = view.YMax - content.YMax;
        else if (content.Y > view.Y) fix.Y = view.Y - content.Y;
        if (MathF.Abs(fix.X) < 0.01f && MathF.Abs(fix.Y) < 0.01f) return;
        Content!.AnchoredPosition += new Vector2(fix.X / unit.X, fix.Y / unit.Y);
        if (notify) OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnBeginDrag(PointerEvent e) => IsDragging = true;

    public void OnDrag(PointerEvent e)
    {
        if (Rects() is not var (_, _, unit)) return;
        var d = new Vector2(Horizontal ? e.Delta.X / unit.X : 0, Vertical ? e.Delta.Y / unit.Y : 0);
        MoveContent(d, notify: true);
    }

    public void OnEndDrag(PointerEvent e)
    {
        IsDragging = false;
        Clamp(notify: true);
    }

    public void OnScroll(PointerEvent e)
    {
        // Wheel up shows what lies above (or, in a sideways list, to the left).
        float step = e.ScrollDelta * ScrollSensitivity;
        var d = Vertical ? new Vector2(0, -step) : Horizontal ? new Vector2(step, 0) : Vector2.Zero;
        MoveContent(d, notify: true);
    }
}
