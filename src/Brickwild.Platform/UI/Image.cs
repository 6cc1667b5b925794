/*
 * Turns a sprite or plain colour into quads or triangles for the draw list, whole or partly
 * filled. Populate settles colour, rectangle and texture first, then adds a full quad, a shortened
 * bar, or a radial fan kept between frames. The fill geometry consists of static functions without
 * state, working with y upwards and v downwards, so texture coordinates are flipped vertically.
 * Grey drawing replaces both the tint and the texture, the latter through a cache shared by all
 * images.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left 0, Right 1. Vertical: Bottom 0, Top 1.
/// Radial 90: BottomLeft 0, TopLeft 1, TopRight 2, BottomRight 3. Radial 180 and 360: Bottom 0, Left/Right 1, Top 2, Right/Left 3.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>A sprite or a plain colour over the element's rectangle, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type;
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>
    /// Its meaning depends on FillMethod, so the same number names another side or corner when the
    /// method changes.
    /// </summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Drawn in shades of grey (a switched-off icon).</summary>
    public bool Grayscale;

    float _fillAmount = 1;
    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp lets NaN through, and NaN would slip past both the >= 1 and the <= 0 test in
        // Populate and reach the geometry.
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    // Radial fills mostly stand still (icons): their triangles are made again only when something changes.
    readonly record struct RadialKey(ScreenRect Rect, FillMethod Method, int Origin, bool Clockwise, float Amount, Vector4 UV);
    /// <summary>
    /// Null until the first radial fill. Colour, texture and clip are not part of the key because
    /// they are passed anew with each draw. A value that changes the shape or its UVs must be added
    /// to the key, or stale triangles are drawn.
    /// </summary>
    RadialKey? _radialKey;
    Vector2[] _radialPoints = [], _radialUVs = [];

    protected internal override void Populate(UIDrawContext ctx, ScreenRect rect, float unitScale)
    {
        var color = DrawColor;
        if (color.A <= 0) return;
        if (Grayscale) color = GrayscaleTextures.Grey(color);
        // Fitting comes before filling, so the fill amount is a share of the fitted rectangle and
        // not of the whole element.
        if (PreserveAspect && Sprite != null) rect = FitAspect(rect, Sprite.Aspect);
        var uv = Sprite?.UV ?? new Vector4(0, 0, 1, 1);
        var tex = Sprite?.Texture;
        if (Grayscale && tex != null) tex = GrayscaleTextures.Of(tex);
        // A full fill takes the plain quad path, which skips the fill geometry whatever the method
        // is.
        if (Type != ImageType.Filled || FillAmount >= 1)
        {
            ctx.List.Add(new DrawList2D.Quad(rect, color, tex, uv, ctx.Clip));
            return;
        }
        if (FillAmount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
                var (r, sub) = FillGeometry.Bar(rect, uv, FillMethod == FillMethod.Horizontal, FillOrigin, FillAmount);
                ctx.List.Add(new DrawList2D.Quad(r, color, tex, sub, ctx.Clip));
                break;
            default:
                var key = new RadialKey(rect, FillMethod, FillOrigin, FillClockwise, FillAmount, uv);
                if (_radialKey != key)
                {
                    // Both arrays are replaced, not rewritten, so arrays handed to the draw list
                    // earlier keep their contents. The points come first because the UVs are
                    // derived from them.
                    _radialPoints = FillGeometry.Radial(rect, FillMethod, FillOrigin, FillClockwise, FillAmount);
                    _radialUVs = FillGeometry.MapUVs(_radialPoints, rect, uv);
                    _radialKey = key;
                }
                if (_radialPoints.Length > 0)
                    ctx.List.Add(new DrawList2D.Triangles(_radialPoints, _radialUVs, color, tex, ctx.Clip));
                break;
        }
    }

    /// <summary>The largest rectangle of the given aspect centred in the rectangle.</summary>
    public static ScreenRect FitAspect(ScreenRect r, float aspect)
    {
        // Empty rectangles and non-positive aspects come back unchanged, which also keeps the
        // divisions below away from zero.
        if (r.Width <= 0 || r.Height <= 0 || aspect <= 0) return r;
        // Too wide: the height stays and the width shrinks. 200 × 100 with aspect 1 becomes 100 ×
        // 100, moved right by 50.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new ScreenRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new ScreenRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }
}

/// <summary>The geometry of partly filled images: bars as a shorter quad, radial fills as triangles.</summary>
public static class FillGeometry
{
    /// <summary>
    /// Cuts the UVs by the same share as the rectangle, so the picture is uncovered rather than
    /// squeezed. With width 200, amount 0.25, origin Right and u from 0 to 1, the bar is the last
    /// 50 wide and shows u 0.75 to 1. An origin other than 1 counts as Left or Bottom.
    /// </summary>
    public static (ScreenRect Rect, Vector4 UV) Bar(ScreenRect r, Vector4 uv, bool horizontal, int origin, float amount)
    {
        if (horizontal)
        {
            float w = r.Width * amount, du = (uv.Z - uv.X) * amount;
            return origin == FillOrigin.Right
                ? (new ScreenRect(r.XMax - w, r.Y, w, r.Height), uv with { X = uv.Z - du })
                : (new ScreenRect(r.X, r.Y, w, r.Height), uv with { Z = uv.X + du });
        }
        float h = r.Height * amount, dv = (uv.W - uv.Y) * amount;
        // v runs downwards: the bottom of the image is at v1 (W).
        return origin == FillOrigin.Top
            ? (new ScreenRect(r.X, r.YMax - h, r.Width, h), uv with { W = uv.Y + dv })
            : (new ScreenRect(r.X, r.Y, r.Width, h), uv with { Y = uv.W - dv });
    }

    /// <summary>
    /// Triangles (three points each) covering the part of the rectangle swept from the origin's edge by
    /// amount × the method's angle. Clockwise is as seen on screen.
    /// </summary>
    public static Vector2[] Radial(ScreenRect r, FillMethod method, int origin, bool clockwise, float amount)
    {
        var (centre, lo, range) = RadialFrame(r, method, origin);
        // Angles grow counter-clockwise, so a clockwise fill starts at the high end and sweeps
        // downwards. Radial360 from the bottom, clockwise, amount 0.25: start 630, sweep -90,
        // which covers 540 to 630, the lower left quarter.
        float start = clockwise ? lo + range : lo;
        float sweep = (clockwise ? -1 : 1) * range * Math.Clamp(amount, 0, 1);
        var rectPoly = new List<Vector2> { new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax) };
        var tris = new List<Vector2>();
        // Two half planes cut out a wedge only below 180 degrees, so the sweep is split into
        // pieces of about 90 at most: 100 degrees gives two of 50. The small subtraction stops a
        // rounding error just above a multiple of 90 from adding a piece.
        int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 90f - 1e-4f));
        for (int i = 0; i < pieces; i++)
        {
            float a = start + sweep * i / pieces, b = start + sweep * (i + 1) / pieces;
            // The clipping needs the lower angle as the right-hand edge and the higher as the
            // left-hand one; a clockwise sweep delivers them the other way round.
            float a0 = Math.Min(a, b), a1 = Math.Max(a, b);
            // With no angle between them both cuts lie on one line, so a zero fill ends here with
            // an empty array.
            if (a1 - a0 < 1e-4f) continue;
            var poly = ClipHalfPlane(rectPoly, centre, Dir(a0), leftSide: true);
            poly = ClipHalfPlane(poly, centre, Dir(a1), leftSide: false);
            // A fan from the first point is enough because a rectangle cut by straight lines stays
            // convex. Five points give three triangles, fewer than three give none.
            for (int k = 1; k + 1 < poly.Count; k++)
            {
                tris.Add(poly[0]); tris.Add(poly[k]); tris.Add(poly[k + 1]);
            }
        }
        return tris.ToArray();
    }

    /// <summary>The centre and the angle range (degrees, counter-clockwise from +x) that the rectangle spans around it.</summary>
    static (Vector2 Centre, float Lo, float Range) RadialFrame(ScreenRect r, FillMethod method, int origin)
    {
        // Masking with 3 maps any origin onto 0 to 3, for example 5 onto 1. The ranges may run
        // past 360, as 270 + 180 does, because the angles only go into sine and cosine.
        switch (method)
        {
            case FillMethod.Radial90:
                return (origin & 3) switch
                {
                    FillOrigin.BottomLeft => (new Vector2(r.X, r.Y), 0f, 90f),
                    FillOrigin.TopLeft => (new Vector2(r.X, r.YMax), 270f, 90f),
                    FillOrigin.TopRight => (new Vector2(r.XMax, r.YMax), 180f, 90f),
                    _ => (new Vector2(r.XMax, r.Y), 90f, 90f),
                };
            case FillMethod.Radial180:
                return (origin & 3) switch
                {
                    0 => (new Vector2(r.Center.X, r.Y), 0f, 180f),
                    1 => (new Vector2(r.X, r.Center.Y), 270f, 180f),
                    2 => (new Vector2(r.Center.X, r.YMax), 180f, 180f),
                    _ => (new Vector2(r.XMax, r.Center.Y), 90f, 180f),
                };
            default:
                // The full turn starts at the origin's side and comes back to it.
                float side = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                return (r.Center, side, 360f);
        }
    }

    static Vector2 Dir(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    /// <summary>
    /// Positive when b points counter-clockwise of a; its size is twice the area of the triangle
    /// they span. The clipping uses the sign, Area the size.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Keeps the part of a convex polygon on one side of the line through c along d.</summary>
    static List<Vector2> ClipHalfPlane(List<Vector2> poly, Vector2 c, Vector2 d, bool leftSide)
    {
        float Side(Vector2 p) => (leftSide ? 1 : -1) * Cross(d, p - c);
        var result = new List<Vector2>();
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            float sp = Side(p), sq = Side(q);
            if (sp >= 0) result.Add(p);
            // The edge crosses the line, so exactly one end is negative and the divisor cannot be
            // zero. Distances 3 and -1 give t = 0.75. A corner lying on the line can be added
            // twice, which only yields a triangle without area.
            if ((sp >= 0) != (sq >= 0))
            {
                float t = sp / (sp - sq);
                result.Add(p + (q - p) * t);
            }
        }
        return result;
    }

    public static Vector2[] MapUVs(Vector2[] points, ScreenRect r, Vector4 uv)
    {
        var uvs = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // A rectangle without width or height maps to 0 instead of dividing by zero. Since v
            // runs downwards, a point on the top edge (ty = 1) gets uv.Y.
            float tx = r.Width > 0 ? (points[i].X - r.X) / r.Width : 0;
            float ty = r.Height > 0 ? (points[i].Y - r.Y) / r.Height : 0;
            uvs[i] = new Vector2(uv.X + (uv.Z - uv.X) * tx, uv.W - (uv.W - uv.Y) * ty);
        }
        return uvs;
    }

    /// <summary>Total area of a triangle list.</summary>
    public static float Area(Vector2[] tris)
    {
        float a = 0;
        // Taking absolute values makes the winding irrelevant; one or two leftover points at the
        // end are ignored.
        for (int i = 0; i + 2 < tris.Length; i += 3)
            a += MathF.Abs(Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i])) / 2;
        return a;
    }
}

/// <summary>Grey copies of textures for grey images, made once per texture version.</summary>
internal static class GrayscaleTextures
{
    /// <summary>
    /// Keys are held weakly, so the cache does not keep a source texture alive.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Entry> s_cache = new();

    sealed class Entry(int version, Texture2D grey)
    {
        public int Version = version;
        public Texture2D Grey = grey;
    }

    public static Color Grey(Color c)
    {
        // The weights add up to 1, so white stays white; alpha is kept.
        float l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(l, l, l, c.A);
    }

    public static Texture2D Of(Texture2D source)
    {
        // A changed Version makes the cached copy stale; a new one is then built and replaces the
        // entry. Pure red of 255 becomes 76.
        if (s_cache.TryGetValue(source, out var e) && e.Version == source.Version) return e.Grey;
        var grey = new Texture2D(source.Width, source.Height, source.Name + " (grey)") { PointFilter = source.PointFilter };
        for (int i = 0; i < source.Pixels.Length; i++)
        {
            var p = source.Pixels[i];
            byte l = (byte)Math.Clamp((int)MathF.Round(0.299f * p.R + 0.587f * p.G + 0.114f * p.B), 0, 255);
            grey.Pixels[i] = new Color32(l, l, l, p.A);
        }
        s_cache.AddOrUpdate(source, new Entry(source.Version, grey));
        return grey;
    }
}
