using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>An element under a screen point: the object, the graphic that was hit and its screen rectangle.</summary>
public readonly record struct UIHit(SceneObject Object, Graphic Graphic, ScreenRect Rect);

/// <summary>
/// The user interface's part of each frame. Before the per-frame calls it lays out the canvases and hands the
/// pointer and keyboard to the widgets; after them it lays out again and fills the 2D draw list.
/// </summary>
public sealed partial class UISystem : FrameSystem
{
    readonly List<Canvas> _canvases = new();
    int _sequence;
    // Filled again on every pass, so the two passes of a frame allocate nothing.
    readonly List<Canvas> _roots = new();
    readonly List<Entry> _frameEntries = new();

    public static UISystem Current => Application.Current.Get<UISystem>();

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = _sequence++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    List<Canvas> RootCanvases()
    {
        _roots.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) _roots.Add(c);
        _roots.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        return _roots;
    }

    /// <summary>One drawn or hit-testable graphic in draw order.</summary>
    internal readonly record struct Entry(SceneObject Object, Graphic Graphic, ScreenRect Rect, ScreenRect Clip, float UnitScale);

    /// <summary>Lays out every canvas and lists its graphics back to front.</summary>
    internal List<Entry> Collect(Canvas? only = null) => Collect(new List<Entry>(), only);

    List<Entry> Collect(List<Entry> entries, Canvas? only)
    {
        entries.Clear();
        var screen = new ScreenRect(0, 0, Screen.Width, Screen.Height);
        foreach (var canvas in RootCanvases())
        {
            if (only != null && canvas != only) continue;
            Visit(canvas.SceneObject, canvas.RootNode(), screen, entries, isCanvas: true);
        }
        return entries;
    }

    static void Visit(SceneObject o, UILayout.Node parent, ScreenRect clip, List<Entry>? entries, bool isCanvas = false)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        int n = comps.Count;
        bool masks = false;
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c is ContentSizeFitter f && f.IsActiveAndEnabled) f.Apply();
            else if (c is RectMask m && m.IsActiveAndEnabled) masks = true;
        }
        var node = isCanvas ? parent : UILayout.Child(parent, o);
        for (int i = 0; i < n; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.Arrange(node.LocalSize);
        var t = o.Transform;
        if (entries == null)
        {
            for (int i = 0; i < t.ChildCount; i++)
                Visit(t.GetChild(i).SceneObject, node, clip, null);
            return;
        }
        float unit = (node.UnitScale.X + node.UnitScale.Y) / 2;
        // A modal backdrop lies under the panel's own look.
        for (int i = 0; i < n; i++)
            if (comps[i] is ModalPanel m && m.IsActiveAndEnabled) entries.Add(new Entry(o, m, new ScreenRect(0, 0, Screen.Width, Screen.Height), clip, unit));
        for (int i = 0; i < n; i++)
            if (comps[i] is Graphic g && g is not ModalPanel && g.IsActiveAndEnabled) entries.Add(new Entry(o, g, node.Screen, clip, unit));
        var childClip = masks ? clip.Intersect(node.Screen) : clip;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).SceneObject, node, childClip, entries);
        // The caret and selection of a text field lie over its text.
        if (o.GetComponent<InputField>() is { IsActiveAndEnabled: true, IsFocused: true } field)
            entries.Add(new Entry(o, field.Caret, node.Screen, clip, unit));
    }

    /// <summary>Runs the fitters and layout groups of one subtree (a scroll view's content) without drawing.</summary>
    internal static void LayoutSubtree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var parent = o.Transform.Parent?.SceneObject;
        var parentNode = parent == null ? new UILayout.Node(new ScreenRect(0, 0, Screen.Width, Screen.Height), Vector2.One) : UILayout.Compute(parent);
        Visit(o, parentNode, new ScreenRect(0, 0, Screen.Width, Screen.Height), null);
    }

    /// <summary>Every element under a screen point, front to back. Text labels are included; it is for the caller to skip them.</summary>
    public static List<UIHit> RaycastAll(Vector2 screenPoint, Canvas? canvas = null) => Current.Raycast(screenPoint, canvas);

    internal List<UIHit> Raycast(Vector2 p, Canvas? canvas = null)
    {
        var entries = Collect(canvas);
        var hits = new List<UIHit>();
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Takes(entries[i], p)) hits.Add(new UIHit(entries[i].Object, entries[i].Graphic, entries[i].Rect));
        return hits;
    }

    /// <summary>The front element under a screen point, as <see cref="Raycast"/> would list it first.</summary>
    SceneObject? FrontHit(Vector2 p)
    {
        var entries = Collect(_frameEntries, null);
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Takes(entries[i], p)) return entries[i].Object;
        return null;
    }

    static bool Takes(in Entry e, Vector2 p) =>
        e.Graphic.RaycastTarget && e.Rect.Width > 0 && e.Rect.Height > 0 && e.Rect.Contains(p) && e.Clip.Contains(p);

    /// <summary>The screen centre (pixels, origin bottom-left) of an element, or null when it is not shown or not an element.</summary>
    public static Vector2? ScreenCenterOf(SceneObject o)
    {
        if (!SceneObject.Exists(o) || !o.ActiveInHierarchy || o.GetComponent<RectTransform>() == null) return null;
        Current.Collect();
        return UILayout.Compute(o).Screen.Center;
    }

    /// <summary>By object path ("Canvas/Window/Btn_Buy"), as a script names it.</summary>
    public static Vector2? ScreenCenterOf(string path)
    {
        var o = SceneObject.FindInScene(path);
        return o == null ? null : ScreenCenterOf(o);
    }

    public override void BeforeUpdate()
    {
        if (_canvases.Count == 0 && _pressTarget == null && _selected == null) { PointerOverUIThisFrame = false; return; }
        HandlePointer();
        HandleKeyboard();
    }

    public override void LateUpdate()
    {
        var list = Application.Current.Get<DrawList2D>();
        list.Clear();
        if (_canvases.Count == 0) return;
        var ctx = new UIDrawContext(list, new ScreenRect(0, 0, Screen.Width, Screen.Height));
        foreach (var e in Collect(_frameEntries, null))
        {
            ctx.Clip = e.Clip;
            if (e.Clip.Width <= 0 || e.Clip.Height <= 0) continue;
            try { e.Graphic.Populate(ctx, e.Rect, e.UnitScale); }
            catch (Exception ex) { Log.Exception(ex, e.Graphic.ToString()); }
        }
    }
}
