using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>A part of one submesh small enough for 16-bit indices: its own vertex arrays and triangle list.</summary>
public sealed class MeshPiece
{
    public Vector3[] Vertices = [];
    public Vector2[] UV = [];
    public Vector3[] Normals = [];
    public Color32[] Colors = [];
    public ushort[] Indices = [];
}

/// <summary>
/// Cuts a submesh into pieces of at most <see cref="MaxVertices"/> vertices each, keeping whole triangles, so
/// large meshes are drawn complete with 16-bit indices instead of being truncated.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65535;

    public static List<MeshPiece> Split(Mesh mesh, int submesh, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var pieces = new List<MeshPiece>();
        var tris = mesh.GetTriangles(submesh);
        if (tris.Length == 0) return pieces;
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new List<ushort>();

        void Flush()
        {
            if (indices.Count == 0) return;
            var verts = mesh.Vertices; var uv = mesh.UV; var nrm = mesh.Normals; var col = mesh.Colors;
            var p = new MeshPiece
            {
                Vertices = new Vector3[used.Count], UV = new Vector2[used.Count],
                Normals = new Vector3[used.Count], Colors = new Color32[used.Count],
                Indices = indices.ToArray(),
            };
            for (int i = 0; i < used.Count; i++)
            {
                int v = used[i];
                p.Vertices[i] = verts[v];
                p.UV[i] = v < uv.Length ? uv[v] : default;
                p.Normals[i] = v < nrm.Length ? nrm[v] : Vector3.UnitY;
                p.Colors[i] = v < col.Length ? col[v] : new Color32(255, 255, 255);
                remap[v] = -1;
            }
            pieces.Add(p);
            used.Clear();
            indices.Clear();
        }

        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[tris[t + k]] < 0) fresh++;
            if (used.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                indices.Add((ushort)remap[v]);
            }
        }
        Flush();
        return pieces;
    }
}
