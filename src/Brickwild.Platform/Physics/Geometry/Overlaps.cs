/*
 * Yes/no overlap tests that keep no state and count exact touching as overlap. TriangleBox runs
 * its cheapest axes first and returns at the first one that separates the shapes, while the
 * capsule tests reduce to a squared distance between axes from ClosestPoints.
 */
using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>Overlap tests used by the trigger pass.</summary>
public static class Overlaps
{
    /// <summary>Triangle against an axis-aligned box, by separating axes (box normals, triangle normal, 9 edge crosses).</summary>
    public static bool TriangleBox(Vector3 a, Vector3 b, Vector3 c, in Aabb box)
    {
        // With the box centred on the origin, its projection onto an axis is symmetric, so one
        // half-extent per axis is enough.
        var center = box.Center;
        var h = box.Size * 0.5f;
        var v0 = a - center;
        var v1 = b - center;
        var v2 = c - center;
        if (!Overlap1D(v0.X, v1.X, v2.X, h.X) || !Overlap1D(v0.Y, v1.Y, v2.Y, h.Y) || !Overlap1D(v0.Z, v1.Z, v2.Z, h.Z))
            return false;

        var e0 = v1 - v0;
        var e1 = v2 - v1;
        var e2 = v0 - v2;
        var n = Vector3.Cross(e0, e1);
        // r is the box's reach along n. Both sides of the comparison scale with the length of n,
        // so it need not be unit length, and one vertex suffices because all three project to the
        // same value.
        float r = h.X * MathF.Abs(n.X) + h.Y * MathF.Abs(n.Y) + h.Z * MathF.Abs(n.Z);
        if (MathF.Abs(Vector3.Dot(n, v0)) > r) return false;

        Span<Vector3> edges = [e0, e1, e2];
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        foreach (var e in edges)
        foreach (var u in axes)
        {
            var axis = Vector3.Cross(u, e);
            // An edge parallel to a box axis gives a near-zero cross product, which has no usable
            // direction to separate along.
            if (axis.LengthSquared() < 1e-12f) continue;
            float p0 = Vector3.Dot(v0, axis), p1 = Vector3.Dot(v1, axis), p2 = Vector3.Dot(v2, axis);
            float rad = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
            if (MathF.Min(p0, MathF.Min(p1, p2)) > rad || MathF.Max(p0, MathF.Max(p1, p2)) < -rad) return false;
        }
        return true;
    }

    /// <summary>
    /// With half = 1, vertices at 1.5, 2 and 3 are separated, while a smallest value of exactly 1
    /// still overlaps.
    /// </summary>
    static bool Overlap1D(float a, float b, float c, float half) =>
        !(MathF.Min(a, MathF.Min(b, c)) > half || MathF.Max(a, MathF.Max(b, c)) < -half);

    /// <summary>Whether a capsule (segment p-q, radius r) touches a triangle.</summary>
    public static bool CapsuleTriangle(Vector3 p, Vector3 q, float r, Vector3 a, Vector3 b, Vector3 c) =>
        ClosestPoints.SegmentTriangle(p, q, a, b, c, out _, out _) <= r * r;

    /// <summary>
    /// Two capsules touch when their axes come within the sum of the radii: radii 0.5 and 0.3 allow
    /// a squared distance up to 0.64.
    /// </summary>
    public static bool CapsuleCapsule(Vector3 p1, Vector3 q1, float r1, Vector3 p2, Vector3 q2, float r2)
    {
        ClosestPoints.SegmentSegment(p1, q1, p2, q2, out var c1, out var c2);
        return Vector3.DistanceSquared(c1, c2) <= (r1 + r2) * (r1 + r2);
    }
}
