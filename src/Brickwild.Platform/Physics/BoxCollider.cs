/*
 * Answers a collider's shape questions for a box kept in local space as centre and size. Changing
 * either calls ShapeChanged, which makes the cached matrices and world bounds stale. Rays and
 * points are taken into local space through those matrices, so rotated boxes are tested exactly,
 * not by their world bounds.
 */
using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>A box in its object's local space, given by centre and size.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        // Abs keeps Min at or below Max: (-2, 1, 1) is stored as (2, 1, 1).
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal Aabb LocalBounds => Aabb.FromCenterSize(_center, _size);

    internal override Aabb ComputeWorldBounds() => LocalBounds.Transformed(LocalToWorld);

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        normal = default;
        distance = 0;
        if (!LocalRay(origin, dir, out var lo, out var ld)) return false;
        var box = LocalBounds;
        // ld keeps its scaled length, so distance needs no conversion back to world units.
        if (!RayTests.Box(lo, ld, box.Min, box.Max, maxDistance, out distance, out var ln)) return false;
        normal = WorldNormal(ln);
        return true;
    }

    internal override void AddTriangles(in Aabb region, List<CollisionTriangle> into, int source) =>
        CollisionTriangle.AddBox(_center, _size, LocalToWorld, source, into);

    internal override bool ContainsPoint(Vector3 p) => LocalBounds.Contains(Vector3.Transform(p, WorldToLocal));
}
