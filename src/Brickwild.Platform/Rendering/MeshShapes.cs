using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>Small meshes made by code.</summary>
public static class MeshShapes
{
    /// <summary>A cube centred on the origin, each face showing the texture region (u0, v0, u1, v1); faces wind clockwise seen from outside.</summary>
    public static Mesh Cube(float size, Vector4 uv)
    {
        float h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var verts = new List<Vector3>(24); var uvs = new List<Vector2>(24); var nrm = new List<Vector3>(24); var tris = new List<int>(36);
        foreach (var n in normals)
        {
            // Face basis seen from outside: right and up, so corners go bottom-left, top-left, top-right, bottom-right.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(n, up);
            int b = verts.Count;
            verts.Add((n - right - up) * h); verts.Add((n - right + up) * h); verts.Add((n + right + up) * h); verts.Add((n + right - up) * h);
            uvs.Add(new(uv.X, uv.Y)); uvs.Add(new(uv.X, uv.W)); uvs.Add(new(uv.Z, uv.W)); uvs.Add(new(uv.Z, uv.Y));
            for (int i = 0; i < 4; i++) nrm.Add(n);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var m = new Mesh("cube");
        m.SetVertices(verts); m.SetUVs(uvs); m.SetNormals(nrm); m.SetTriangles(tris, 0);
        return m;
    }

    public static Mesh Cube(float size = 1f) => Cube(size, new Vector4(0, 0, 1, 1));
}
