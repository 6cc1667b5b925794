using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>Ray intersection tests. Directions are unit length; t is the distance along the ray.</summary>
public static class RayTests
{
    /// <summary>
    /// Hits closer than this to the ray's origin belong to the surface the ray starts on and are never
    /// reported, so a re-cast from a hit point moves on to what lies behind.
    /// </summary>
    public const float SurfaceEpsilon = 1e-4f;

    // Barycentric slack so a ray along the shared edge of two triangles hits at least one of them.
    const float EdgeSlack = 1e-6f;

    /// <summary>
    /// Front-face ray/triangle test. Front face: seen from the front, a→b→c runs clockwise (left-handed,
    /// y up), which is the side Vector3.Cross(b - a, c - a) points to. Rays whose origin lies on the
    /// triangle's plane never hit it.
    /// </summary>
    public static bool Triangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float dn = Vector3.Dot(dir, n);
        if (dn >= 0) return false; // back face or parallel
        float nLen = n.Length();
        if (nLen < 1e-12f) return false;
        // Signed distance of the origin in front of the plane; on or behind it there is nothing to hit.
        if (Vector3.Dot(origin - a, n) < SurfaceEpsilon * nLen) return false;

        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p); // = -dn > 0
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1 + EdgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -EdgeSlack || u + v > 1 + EdgeSlack) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= SurfaceEpsilon && t <= maxT;
    }

    /// <summary>
    /// Ray against an axis-aligned box. A ray that starts inside the box or on its surface does not hit it.
    /// </summary>
    public static bool Box(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var eps = new Vector3(SurfaceEpsilon);
        if (new Aabb(min - eps, max + eps).Contains(origin)) return false;

        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i], lo = min[i], hi = max[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (lo - o) * inv, t1 = (hi - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tNear) { tNear = t0; axis = i; }
            if (t1 < tFar) tFar = t1;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tNear < SurfaceEpsilon || tNear > maxT) return false;
        t = tNear;
        var nrm = Vector3.Zero;
        nrm[axis] = dir[axis] > 0 ? -1 : 1;
        normal = nrm;
        return true;
    }

    /// <summary>
    /// Ray against a capsule (segment p0-p1, radius r). A ray starting inside or on the capsule does not hit it.
    /// </summary>
    public static bool Capsule(Vector3 origin, Vector3 dir, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var closest = ClosestPoints.OnSegment(origin, p0, p1);
        if (Vector3.DistanceSquared(origin, closest) <= (r + SurfaceEpsilon) * (r + SurfaceEpsilon)) return false;

        float best = float.PositiveInfinity;
        var ba = p1 - p0;
        var oa = origin - p0;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
        float a = baba - bard * bard;
        if (a > 1e-10f)
        {
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (h >= 0)
            {
                float tc = (-b - MathF.Sqrt(h)) / a;
                float y = baoa + tc * bard;
                if (tc >= 0 && y > 0 && y < baba) best = tc;
            }
        }
        best = MathF.Min(best, SphereEntry(origin, dir, p0, r));
        best = MathF.Min(best, SphereEntry(origin, dir, p1, r));
        if (best < SurfaceEpsilon || best > maxT) return false;
        t = best;
        var point = origin + dir * t;
        normal = Vector3.Normalize(point - ClosestPoints.OnSegment(point, p0, p1));
        return true;
    }

    static float SphereEntry(Vector3 origin, Vector3 dir, Vector3 center, float r)
    {
        var oc = origin - center;
        float b = Vector3.Dot(dir, oc);
        float c = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - c;
        if (h < 0) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(h);
        return t >= 0 ? t : float.PositiveInfinity;
    }
}
