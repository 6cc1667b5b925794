/*
 * Finds nearest points by projecting and clamping, with no state kept between calls.
 * SegmentTriangle is the composite query: it first looks for a crossing through the triangle's
 * face, and otherwise takes the least of the OnTriangle results for both segment ends and the
 * SegmentSegment results for the three edges. Distances stay squared, so callers compare them with
 * squared radii.
 */
using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>Closest-point queries between points, segments and triangles.</summary>
public static class ClosestPoints
{
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        // A segment shorter than about 1e-6 counts as a point, which also keeps the division below
        // away from zero.
        if (len2 < 1e-12f) return a;
        // With a = (0,0,0), b = (4,0,0) and p = (6,1,0), t is 24 / 16 = 1.5 and clamps to 1,
        // giving b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of triangle abc nearest to p (by Voronoi regions).</summary>
    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;

        // vc, vb and va are unscaled barycentric weights of c, b and a; a weight at or below zero
        // puts p on or beyond the opposite edge. The corner tests come in between because they
        // reuse the same dot products.
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));

        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));

        // Inside the face the weights are scaled to sum to one. For a = (0,0,0), b = (4,0,0), c =
        // (0,4,0) and p = (1,1,5), va, vb, vc are 128, 64, 64, so the result is a + ab / 4 + ac /
        // 4 = (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Closest points c1 on segment p1-q1 and c2 on segment p2-q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        // The first segment is a point, so only its projection onto the second one is needed.
        if (a <= tiny)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearest point of the two infinite lines, clamped to the first segment. Parallel
                // lines have no single answer (denom near zero), so s starts at 0 and t follows
                // from it.
                s = denom > tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t invalidates s, so s is solved again for the chosen end of segment 2.
                // With p1-q1 from (0,0,0) to (4,0,0) and p2-q2 from (1,1,0) to (1,3,0), t comes
                // out as -0.5, becomes 0, and s is 4 / 16 = 0.25.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Closest points between segment p-q and triangle abc: onSegment and onTriangle; returns the squared distance.
    /// </summary>
    public static float SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        // The normal is left unnormalised, since only signs and the ratio of dp to dq matter.
        var n = Vector3.Cross(b - a, c - a);
        float dp = Vector3.Dot(p - a, n), dq = Vector3.Dot(q - a, n);
        // dp != dq rules out a segment lying in the plane, where the ratio would be 0 / 0; the end
        // and edge checks below handle that case.
        if ((dp <= 0 && dq >= 0 || dp >= 0 && dq <= 0) && dp != dq)
        {
            // The segment crosses the plane: if the crossing is inside the triangle they touch.
            var x = p + (q - p) * (dp / (dp - dq));
            if (InsideTriangle(x, a, b, c, n))
            {
                onSegment = onTriangle = x;
                return 0;
            }
        }

        // Without a crossing inside the face, the shortest link touches a segment end or a
        // triangle edge, so these five candidates cover it.
        float best = float.PositiveInfinity;
        onSegment = p;
        onTriangle = a;
        Consider(p, OnTriangle(p, a, b, c), ref best, ref onSegment, ref onTriangle);
        Consider(q, OnTriangle(q, a, b, c), ref best, ref onSegment, ref onTriangle);
        SegmentSegment(p, q, a, b, out var s1, out var t1);
        Consider(s1, t1, ref best, ref onSegment, ref onTriangle);
        SegmentSegment(p, q, b, c, out s1, out t1);
        Consider(s1, t1, ref best, ref onSegment, ref onTriangle);
        SegmentSegment(p, q, c, a, out s1, out t1);
        Consider(s1, t1, ref best, ref onSegment, ref onTriangle);
        return best;
    }

    /// <summary>
    /// Strict comparison keeps the earlier candidate on a tie.
    /// </summary>
    static void Consider(Vector3 s, Vector3 t, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float d = Vector3.DistanceSquared(s, t);
        if (d < best)
        {
            best = d;
            onSegment = s;
            onTriangle = t;
        }
    }

    /// <summary>
    /// Expects x on the triangle's plane and n from the same winding of a, b, c. Points on an edge
    /// count as inside.
    /// </summary>
    static bool InsideTriangle(Vector3 x, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, x - a), n) >= 0 &&
        Vector3.Dot(Vector3.Cross(c - b, x - b), n) >= 0 &&
        Vector3.Dot(Vector3.Cross(a - c, x - c), n) >= 0;
}
