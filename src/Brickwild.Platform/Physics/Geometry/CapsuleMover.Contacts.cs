using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>A surface a capsule touched during a move.</summary>
public readonly record struct ContactRecord(int Source, Vector3 Point, Vector3 Normal, Vector3 MoveDirection);

public sealed partial class CapsuleMover
{
    /// <summary>Pushes the capsule out of the triangles, deepest contact first, and clips the sub-step against them.</summary>
    Vector3 Resolve(Vector3 p, ref Vector3 step, ref CollisionFlags flags)
    {
        float r = SafeRadius;
        float cosSlope = CosSlope;
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            if (!Deepest(p, r, 0, out float depth, out var normal, out var point, out int source, out var face) || depth <= ContactSlop)
                break;

            Vector3 pushDir;
            float pushLen;
            // An edge or corner (not a face) low enough to step onto carries the capsule while stepping.
            bool edge = Vector3.Dot(normal, face) < 0.999f;
            bool stepEdge = edge && point.Y <= _supportBelowY;
            bool walkable = (normal.Y >= cosSlope - 1e-4f && !(edge && point.Y > _edgeLimitY)) || stepEdge;
            if (walkable && normal.Y > 1e-3f)
            {
                // Walkable: lift straight up, so standing and walking on slopes never drift sideways.
                pushDir = Vector3.UnitY;
                pushLen = depth / MathF.Max(normal.Y, 0.1f);
                flags |= CollisionFlags.Below;
            }
            else if (normal.Y > -0.05f)
            {
                // Wall or too steep: push out horizontally only, so steep ground cannot be climbed.
                var h = new Vector3(normal.X, 0, normal.Z);
                float hl = h.Length();
                if (hl < 1e-4f)
                {
                    pushDir = normal;
                    pushLen = depth;
                }
                else
                {
                    pushDir = h / hl;
                    pushLen = depth / MathF.Max(hl, 0.25f);
                }
                flags |= CollisionFlags.Sides;
            }
            else
            {
                pushDir = normal;
                pushLen = depth;
                flags |= CollisionFlags.Above;
            }
            var moving = step;
            p += pushDir * pushLen;
            float into = Vector3.Dot(step, pushDir);
            if (into < 0) step -= pushDir * into;
            Record(source, point, normal, moving);
        }
        return p;
    }

    bool TouchesGround(Vector3 p)
    {
        float r = SafeRadius;
        float reach = r + MathF.Max(SkinWidth, 1e-3f);
        float cosSlope = CosSlope;
        SegmentAt(p, out var s0, out var s1);
        var box = BoundsAt(p).Expanded(reach - r);
        foreach (ref readonly var tri in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles))
        {
            if (!tri.Bounds.Overlaps(box) || !NearPlane(tri, s0, s1, reach)) continue;
            float d2 = ClosestPoints.SegmentTriangle(s0, s1, tri.A, tri.B, tri.C, out var ps, out var pt);
            if (d2 >= reach * reach || Vector3.Dot(ps - tri.A, tri.Normal) < -1e-5f) continue;
            float dist = MathF.Sqrt(d2);
            var n = dist > 1e-6f ? (ps - pt) / dist : tri.Normal;
            if (n.Y >= cosSlope - 1e-4f && n.Y > 1e-3f) return true;
        }
        return false;
    }

    /// <summary>The triangle the capsule penetrates most, by depth along the contact normal.</summary>
    bool Deepest(Vector3 p, float r, float extra, out float depth, out Vector3 normal, out Vector3 point, out int source, out Vector3 face)
    {
        face = default;
        depth = 0;
        normal = default;
        point = default;
        source = -1;
        bool found = false;
        float reach = r + extra;
        SegmentAt(p, out var s0, out var s1);
        var box = BoundsAt(p).Expanded(extra + ContactSlop);
        foreach (ref readonly var tri in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_passTriangles))
        {
            if (!tri.Bounds.Overlaps(box) || !NearPlane(tri, s0, s1, reach)) continue;
            float d2 = ClosestPoints.SegmentTriangle(s0, s1, tri.A, tri.B, tri.C, out var ps, out var pt);
            if (d2 >= reach * reach) continue;
            // Front sides only: an axis point behind the surface is inside the solid the surface belongs to
            // the other side of (for example the shared wall of two neighbouring cubes).
            if (Vector3.Dot(ps - tri.A, tri.Normal) < -1e-5f) continue;
            float dist = MathF.Sqrt(d2);
            float d;
            Vector3 n;
            if (dist > 1e-6f)
            {
                n = (ps - pt) / dist;
                d = reach - dist;
            }
            else
            {
                n = tri.Normal;
                float behind = -MathF.Min(Vector3.Dot(s0 - tri.A, n), Vector3.Dot(s1 - tri.A, n));
                d = reach + MathF.Max(0, behind);
            }
            if (!found || d > depth)
            {
                found = true;
                depth = d;
                normal = n;
                point = pt;
                source = tri.Source;
                face = tri.Normal;
            }
        }
        return found;
    }

    /// <summary>
    /// Cheap rejection before the closest-point test: the axis lies wholly beyond reach in front of the
    /// plane, or wholly behind it (inside the solid the face bounds).
    /// </summary>
    static bool NearPlane(in CollisionTriangle tri, Vector3 s0, Vector3 s1, float reach)
    {
        float d0 = Vector3.Dot(s0 - tri.A, tri.Normal), d1 = Vector3.Dot(s1 - tri.A, tri.Normal);
        if (d0 >= reach && d1 >= reach) return false;
        return !(d0 < -1e-5f && d1 < -1e-5f);
    }

    void Record(int source, Vector3 point, Vector3 normal, Vector3 step)
    {
        foreach (var c in _contacts)
            if (c.Source == source) return;
        float len = step.Length();
        _contacts.Add(new ContactRecord(source, point, normal, len > 1e-9f ? step / len : Vector3.Zero));
    }
}
