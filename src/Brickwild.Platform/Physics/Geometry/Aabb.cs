/*
 * Stores a box as two corners and never changes it: growing, merging and transforming return new
 * boxes. Min above Max on any axis means empty. The constructor does not sort its corners, so
 * swapped ones give an empty box.
 */
using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>An axis-aligned box given by its corners; the working box of the physics code.</summary>
public readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Inverted infinities make this the neutral start for Encapsulate: the first point or box
    /// added becomes the result. A default Aabb is instead a single point at the origin.
    /// </summary>
    public static readonly Aabb Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public static Aabb FromCenterSize(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new Aabb(center - half, center + half);
    }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    /// <summary>
    /// Comparisons are inclusive, so boxes that only touch overlap.
    /// </summary>
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Aabb Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Aabb Encapsulate(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    /// <summary>The box around this box after an affine transform (row-vector convention).</summary>
    public Aabb Transformed(in Matrix4x4 m)
    {
        // An Empty box would otherwise give NaN, since its centre adds opposite infinities.
        if (IsEmpty) return this;
        var c = Vector3.Transform(Center, m);
        var e = (Max - Min) * 0.5f;
        // Absolute matrix terms give the largest reach on each axis: half extents (1, 1, 1) turned
        // 45° about Z become about (1.41, 1.41, 1).
        var w = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Aabb(c - w, c + w);
    }

    public static Aabb Of(Vector3 a, Vector3 b, Vector3 c) =>
        new(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));

    public override string ToString() => $"[{Min} .. {Max}]";
}
