using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>Insets in canvas units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Settings of one child for the layout groups.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    /// <summary>Size along the group's axis; below 0 the child's own size is used.</summary>
    public float PreferredWidth = -1, PreferredHeight = -1;
}

/// <summary>Places the active children of its object; runs before every hit test and every draw.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    internal abstract void Arrange(Vector2 size);

    // Layout runs twice a frame: the children are listed into the same list each time.
    readonly List<RectTransform> _children = new();

    /// <summary>The size the children need, for a content-size fitter; width first, as height may follow from it.</summary>
    public abstract Vector2 PreferredSize(Vector2 current);

    /// <summary>The children placed, in a list that the next call fills again.</summary>
    protected List<RectTransform> LaidOutChildren()
    {
        var list = _children;
        list.Clear();
        foreach (var t in Transform.Children)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            if (o.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            if (o.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        }
        return list;
    }

    /// <summary>Puts a child's top-left corner at (x, y) below the parent's top-left, with the given size.</summary>
    protected static void Place(RectTransform rt, float x, float y, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x + rt.Pivot.X * size.X, -(y + (1 - rt.Pivot.Y) * size.Y));
    }

    protected float AlignX(float free) => free * ((int)ChildAlignment % 3) / 2f;
    protected float AlignY(float free) => free * ((int)ChildAlignment / 3) / 2f;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Cells of one size in rows from the top-left: as many columns as fit (or a fixed count).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;

    public int ColumnsFor(float width, int count)
    {
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount))),
            _ => CellSize.X + Spacing.X <= 0 ? 1 : (int)Math.Floor((width - Padding.Horizontal + Spacing.X) / (CellSize.X + Spacing.X)),
        };
        return Math.Max(1, cols);
    }

    internal override void Arrange(Vector2 size)
    {
        var children = LaidOutChildren();
        if (children.Count == 0) return;
        int cols = ColumnsFor(size.X, children.Count);
        int usedCols = Math.Min(cols, children.Count);
        int rows = (children.Count + cols - 1) / cols;
        float usedW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + AlignX(size.X - Padding.Horizontal - usedW);
        float y0 = Padding.Top + AlignY(size.Y - Padding.Vertical - usedH);
        for (int i = 0; i < children.Count; i++)
        {
            int c = i % cols, r = i / cols;
            Place(children[i], x0 + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize);
        }
    }

    public override Vector2 PreferredSize(Vector2 current)
    {
        int n = LaidOutChildren().Count;
        int cols = ColumnsFor(current.X, Math.Max(1, n));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        return new Vector2(
            Padding.Horizontal + usedCols * CellSize.X + (usedCols - 1) * Spacing.X,
            Padding.Vertical + (rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y));
    }
}

/// <summary>Children one after another along an axis, each keeping its own size along it.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing;
    /// <summary>Stretch children across the other axis (inside the padding).</summary>
    public bool ChildControlCrossSize;

    protected abstract bool Horizontal { get; }

    readonly List<float> _sizes = new();

    float MainSize(RectTransform rt)
    {
        var el = rt.GetComponent<LayoutElement>();
        float pref = Horizontal ? el?.PreferredWidth ?? -1 : el?.PreferredHeight ?? -1;
        if (pref >= 0) return pref;
        var s = rt.Size;
        return Horizontal ? s.X : s.Y;
    }

    internal override void Arrange(Vector2 size)
    {
        var children = LaidOutChildren();
        if (children.Count == 0) return;
        var sizes = _sizes;
        sizes.Clear();
        double total = 0;
        foreach (var child in children)
        {
            float main = MainSize(child);
            sizes.Add(main);
            total += main;
        }
        float used = (float)total + Spacing * (children.Count - 1);
        float pos = Horizontal ? Padding.Left + AlignX(size.X - Padding.Horizontal - used) : Padding.Top + AlignY(size.Y - Padding.Vertical - used);
        float crossAvail = Horizontal ? size.Y - Padding.Vertical : size.X - Padding.Horizontal;
        for (int i = 0; i < children.Count; i++)
        {
            var rt = children[i];
            var own = rt.Size;
            float cross = ChildControlCrossSize ? crossAvail : Horizontal ? own.Y : own.X;
            if (Horizontal)
                Place(rt, pos, Padding.Top + AlignY(crossAvail - cross), new Vector2(sizes[i], cross));
            else
                Place(rt, Padding.Left + AlignX(crossAvail - cross), pos, new Vector2(cross, sizes[i]));
            pos += sizes[i] + Spacing;
        }
    }

    public override Vector2 PreferredSize(Vector2 current)
    {
        var children = LaidOutChildren();
        float main = children.Sum(MainSize) + Spacing * Math.Max(0, children.Count - 1);
        float cross = children.Count == 0 ? 0 : children.Max(c => Horizontal ? c.Size.Y : c.Size.X);
        return Horizontal
            ? new Vector2(Padding.Horizontal + main, Padding.Vertical + cross)
            : new Vector2(Padding.Horizontal + cross, Padding.Vertical + main);
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => false;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its object to what its layout group or text label needs (a scroll view's content).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit, VerticalFit;

    internal void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)) return;
        if (HorizontalFit == FitMode.PreferredSize)
        {
            float w = GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g ? g.PreferredSize(rt.Size).X
                : GetComponent<Text>()?.PreferredWidth ?? rt.Size.X;
            rt.SetSizeWithCurrentAnchors(0, w);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            float h = GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g ? g.PreferredSize(rt.Size).Y
                : GetComponent<Text>()?.PreferredHeight ?? rt.Size.Y;
            rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}
