using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>
/// Vertices, texture coordinates, normals and one triangle list per submesh (each drawn with its own material).
/// Built on any thread as plain data; the renderer uploads it on the main thread and splits it when it holds
/// more vertices than 16-bit indices can address.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Vector3[] _normals = [];
    Color32[]? _colors;
    readonly List<int[]> _submeshes = new();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    /// <summary>Changes with every edit, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Worked out on first use after an edit, so a mesh filled by several calls is measured once.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsStale) RecalculateBounds();
            return _bounds;
        }
        private set
        {
            _bounds = value;
            _boundsStale = false;
        }
    }

    Bounds _bounds;
    bool _boundsStale;
    /// <summary>Set by the renderer: the GPU copy it owns; freed when the mesh is released.</summary>
    public object? GpuHandle { get; set; }
    public bool IsReleased { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector2> UV => _uv;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Color32> Colors => _colors;
    public int VertexCount => _vertices.Length;
    public int SubMeshCount => _submeshes.Count;

    public ReadOnlySpan<int> GetTriangles(int submesh) => _submeshes[submesh];

    public int TriangleIndexCount
    {
        get { int n = 0; foreach (var s in _submeshes) n += s.Length; return n; }
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices) { _vertices = vertices.ToArray(); Touch(); }
    public void SetVertices(List<Vector3> vertices) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
    public void SetUVs(ReadOnlySpan<Vector2> uv) { _uv = uv.ToArray(); Touch(); }
    public void SetUVs(List<Vector2> uv) => SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uv));
    public void SetNormals(ReadOnlySpan<Vector3> normals) { _normals = normals.ToArray(); Touch(); }
    public void SetNormals(List<Vector3> normals) => SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
    public void SetColors(ReadOnlySpan<Color32> colors) { _colors = colors.ToArray(); Touch(); }

    public void SetTriangles(ReadOnlySpan<int> triangles, int submesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle list length must be a multiple of 3");
        foreach (int i in triangles)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {i} outside {_vertices.Length} vertices");
        while (_submeshes.Count <= submesh) _submeshes.Add([]);
        _submeshes[submesh] = triangles.ToArray();
        Touch();
    }

    public void SetTriangles(List<int> triangles, int submesh) => SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), submesh);

    public void SetSubMeshCount(int count)
    {
        while (_submeshes.Count < count) _submeshes.Add([]);
        if (_submeshes.Count > count) _submeshes.RemoveRange(count, _submeshes.Count - count);
        Touch();
    }

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _normals = [];
        _colors = null;
        _submeshes.Clear();
        Bounds = default;
        Touch();
    }

    /// <summary>
    /// Takes over the other mesh's arrays without copying them and leaves the other mesh empty: a mesh
    /// built on a worker thread is handed to the one the renderer draws in constant time.
    /// </summary>
    public void TakeDataOf(Mesh other)
    {
        if (ReferenceEquals(other, this)) return;
        _vertices = other._vertices;
        _uv = other._uv;
        _normals = other._normals;
        _colors = other._colors;
        _submeshes.Clear();
        _submeshes.AddRange(other._submeshes);
        _bounds = other._bounds;
        _boundsStale = other._boundsStale;
        Version++;
        other._vertices = [];
        other._uv = [];
        other._normals = [];
        other._colors = null;
        other._submeshes.Clear();
        other.Bounds = default;
        other.Version++;
    }

    /// <summary>Smooth normals from the triangles (face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _submeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]]; var b = _vertices[tris[i + 1]]; var c = _vertices[tris[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0]; var max = min;
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Frees the GPU copy; the renderer does it on the main thread.</summary>
    public void Release()
    {
        IsReleased = true;
        Released?.Invoke(this);
    }

    public static event Action<Mesh>? Released;

    void Touch()
    {
        Version++;
        // An edit that leaves no vertices keeps the last bounds, as measuring at every edit did.
        if (_vertices.Length > 0) _boundsStale = true;
    }
}
