using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Physics;

/// <summary>
/// A triangle-mesh shape in its object's local space. Setting a shape copies it and builds its grid index
/// once; rays hit front faces only (see <see cref="RayTests.Triangle"/> for the winding).
/// </summary>
public sealed class MeshCollider : Collider
{
    readonly List<int> _scratch = new();

    /// <summary>The current shape; null when none is set.</summary>
    public TriangleMeshShape? Shape { get; private set; }

    public void SetShape(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles) => SetShape(new TriangleMeshShape(vertices, triangles));

    /// <summary>Uses a shape built elsewhere, e.g. on a worker thread; from now on only the main thread may query it.</summary>
    public void SetShape(TriangleMeshShape shape)
    {
        if (shape.Warning != null)
            Log.Warning($"MeshCollider on '{SceneObject.Name}': {shape.Warning}");
        if (!ReferenceEquals(Shape, shape)) Shape?.ReturnArrays();
        Shape = shape;
        ShapeChanged();
    }

    /// <summary>Takes a copy of all submeshes of a mesh; null removes the shape.</summary>
    public void SetShape(Mesh? mesh)
    {
        if (mesh == null)
        {
            ClearShape();
            return;
        }
        var tris = new List<int>(mesh.TriangleIndexCount);
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (var i in mesh.GetTriangles(s))
                tris.Add(i);
        SetShape(mesh.Vertices.ToArray(), tris);
    }

    /// <summary>A shape with pooled arrays hands them back here: the collider is its only user.</summary>
    public void ClearShape()
    {
        Shape?.ReturnArrays();
        Shape = null;
        ShapeChanged();
    }

    internal override Aabb ComputeWorldBounds() => Shape == null || Shape.TriangleCount == 0 ? Aabb.Empty : Shape.Bounds.Transformed(LocalToWorld);

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        distance = 0;
        normal = default;
        triangle = -1;
        if (Shape == null || !LocalRay(origin, dir, out var lo, out var ld)) return false;
        if (!Shape.Raycast(lo, ld, maxDistance, out distance, out int local)) return false;
        Shape.GetTriangle(local, out _, out _, out _, out var ln);
        normal = WorldNormal(ln);
        triangle = Shape.SourceTriangle(local);
        return true;
    }

    internal override void AddTriangles(in Aabb region, List<CollisionTriangle> into, int source)
    {
        if (Shape == null) return;
        _scratch.Clear();
        Shape.QueryTriangles(region.Transformed(WorldToLocal), _scratch);
        bool mirrored = LocalToWorld.GetDeterminant() < 0;
        var m = LocalToWorld;
        foreach (int i in _scratch)
        {
            Shape.GetTriangle(i, out var a, out var b, out var c, out _);
            a = Vector3.Transform(a, m);
            b = Vector3.Transform(b, m);
            c = Vector3.Transform(c, m);
            into.Add(mirrored ? new CollisionTriangle(a, c, b, source) : new CollisionTriangle(a, b, c, source));
        }
    }
}
