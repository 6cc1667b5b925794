using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>A screen rectangle in pixels, origin at the bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return new ScreenRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>Measures text for layout; the window backend supplies the real font's metrics.</summary>
public interface IFontMetrics
{
    Vector2 Measure(string text, float size);
}

/// <summary>Headless metrics: a fixed advance per character, close to the default font's.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public Vector2 Measure(string text, float size) => new(text.Length * size * 0.55f, size);
}

/// <summary>
/// What the user interface draws this frame, in order: coloured or textured quads (with optional triangle
/// fans for fills) and text runs, each clipped to a rectangle. The renderer draws it after the 3D scene.
/// </summary>
public sealed class DrawList2D
{
    /// <summary>Something to draw, clipped to <paramref name="Clip"/>; a default (all-zero) clip means the whole screen.</summary>
    public abstract record Item(ScreenRect Clip);
    /// <summary>A quad; UV is (u0, v0, u1, v1) on the texture with v0 at the top.</summary>
    public sealed record Quad(ScreenRect Rect, Color Color, Texture2D? Texture, Vector4 UV, ScreenRect Clip) : Item(Clip);
    /// <summary>Triangles in screen pixels (for radial and partial fills); UVs count v from the top, as for quads.</summary>
    public sealed record Triangles(Vector2[] Points, Vector2[] UVs, Color Color, Texture2D? Texture, ScreenRect Clip) : Item(Clip);
    /// <summary>Text whose first line's top-left corner is at <paramref name="Position"/>; lines run downwards; Size is the line height in pixels.</summary>
    public sealed record Text(string Value, Vector2 Position, float Size, Color Color, ScreenRect Clip) : Item(Clip);

    readonly List<Item> _items = new();

    public IFontMetrics Font { get; set; } = new FixedFontMetrics();
    public IReadOnlyList<Item> Items => _items;

    public void Clear() => _items.Clear();
    public void Add(Item item) => _items.Add(item);
}
