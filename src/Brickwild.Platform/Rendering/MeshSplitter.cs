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

    /// <summary>
    /// A submesh of a mesh with at most <see cref="MaxVertices"/> vertices is always one piece: this writes that
    /// piece straight into the caller's buffers (the renderer's upload memory), without the piece's own arrays.
    /// Not thread-safe; one per renderer.
    /// </summary>
    public sealed class OnePiece
    {
        int[] _slot = [];   // vertex -> its number in the piece, valid where _stamp matches
        int[] _stamp = [];
        int[] _used = [];
        int _stampValue, _count, _submesh;
        Mesh? _mesh;

        /// <summary>The vertices the submesh's triangles use, in order of first use; false when it needs several pieces or has no triangle.</summary>
        public bool Gather(Mesh mesh, int submesh, out int vertices, out int indices)
        {
            vertices = indices = 0;
            _mesh = null;
            var tris = mesh.GetTriangles(submesh);
            if (mesh.VertexCount > MaxVertices || tris.Length < 3) return false;
            int n = mesh.VertexCount;
            if (_slot.Length < n)
            {
                _slot = new int[n];
                _stamp = new int[n];
                _used = new int[n];
                _stampValue = 0;
            }
            if (++_stampValue == int.MaxValue)
            {
                Array.Clear(_stamp);
                _stampValue = 1;
            }
            int count = 0, whole = tris.Length / 3 * 3;
            for (int t = 0; t < whole; t++)
            {
                int v = tris[t];
                if (_stamp[v] == _stampValue) continue;
                _stamp[v] = _stampValue;
                _slot[v] = count;
                _used[count++] = v;
            }
            _count = count;
            _mesh = mesh;
            _submesh = submesh;
            vertices = count;
            indices = whole;
            return true;
        }

        /// <summary>Writes the gathered piece: what <see cref="Split"/> would give as its only piece.</summary>
        public void Write(Span<Vector3> vertices, Span<Vector2> uv, Span<Vector3> normals, Span<Color32> colors, Span<ushort> indices)
        {
            Mesh mesh = _mesh ?? throw new InvalidOperationException("nothing gathered");
            var verts = mesh.Vertices; var uvs = mesh.UV; var nrm = mesh.Normals; var col = mesh.Colors;
            for (int i = 0; i < _count; i++)
            {
                int v = _used[i];
                vertices[i] = verts[v];
                uv[i] = v < uvs.Length ? uvs[v] : default;
                normals[i] = v < nrm.Length ? nrm[v] : Vector3.UnitY;
                colors[i] = v < col.Length ? col[v] : new Color32(255, 255, 255);
            }
            var tris = mesh.GetTriangles(_submesh);
            for (int t = 0; t < indices.Length; t++) indices[t] = (ushort)_slot[tris[t]];
        }
    }
}
