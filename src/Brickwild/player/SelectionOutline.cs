/*
 * Builds an unlit scene object whose mesh outlines a unit block. Create fixes its size and look,
 * EdgeMesh turns the cube's edges into bars, and AddBox appends each bar's faces to the shared
 * vertex and index lists. The mesh is centred on its own origin, so the caller positions the
 * object at the block's centre.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Player;

/// <summary>The thin box drawn around the block under the crosshair: its twelve edges as slim bars.</summary>
public static class SelectionOutline
{
    public const string ObjectName = "selected block graphics";

    public static SceneObject Create()
    {
        var o = new SceneObject(ObjectName);
        var renderer = o.AddComponent<MeshRenderer>();
        // Side 1.01 puts the bar centres 0.505 from the middle, just outside a unit block's faces
        // at 0.5.
        renderer.Mesh = EdgeMesh(1.01f, 0.012f);
        renderer.Material = new Material("selection outline") { Tint = new Color(0.05f, 0.05f, 0.05f), Unlit = true, DoubleSided = true };
        return o;
    }

    /// <summary>Twelve bars of thickness <paramref name="t"/> along the edges of a cube of side <paramref name="size"/> around the origin.</summary>
    public static Mesh EdgeMesh(float size, float t)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float h = size / 2;
        for (int axis = 0; axis < 3; axis++)
        for (int a = -1; a <= 1; a += 2)
        for (int b = -1; b <= 1; b += 2)
        {
            var center = axis switch
            {
                0 => new Vector3(0, a * h, b * h),
                1 => new Vector3(a * h, 0, b * h),
                _ => new Vector3(a * h, b * h, 0),
            };
            // These are half sizes, so a bar is 2t wide; the extra t of length fills the corners
            // where three bars meet.
            var extent = axis switch
            {
                0 => new Vector3(h + t, t, t),
                1 => new Vector3(t, h + t, t),
                _ => new Vector3(t, t, h + t),
            };
            AddBox(vertices, triangles, center, extent);
        }
        var mesh = new Mesh("selection outline");
        mesh.SetVertices(vertices);
        mesh.SetSubMeshCount(1);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static void AddBox(List<Vector3> v, List<int> tri, Vector3 c, Vector3 e)
    {
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // n, u and w are perpendicular with u x w = n, so the six faces share one winding seen
            // from outside.
            var w = Vector3.Cross(n, u);
            int i = v.Count;
            Vector3 P(float su, float sw) => c + (n + u * su + w * sw) * e;
            // Each face has its own four vertices, so RecalculateNormals does not blend normals
            // across the box's edges.
            v.Add(P(-1, -1)); v.Add(P(1, -1)); v.Add(P(1, 1)); v.Add(P(-1, 1));
            tri.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
    }
}
