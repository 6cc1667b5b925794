using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>
/// Vertices, texture coordinates, normals and one triangle list per submesh (each drawn with its own material).
/// Built on any thread as plain data; the renderer uploads it on the main thread and splits it when it holds
/// more vertices than 16-bit indices can address.
/// </summary>
public sealed class Mesh
{
    // With pooled arrays an array may be longer than its contents; the counts say how much is used.
    Vector3[] _vertices = [];
    int _vertexCount;
    Vector2[] _uv = [];
    int _uvCount;
    Vector3[] _normals = [];
    int _normalCount;
    Color32[]? _colors;
    int _colorCount;
    readonly List<int[]> _submeshes = new();
    readonly List<int> _submeshCounts = new();

    public Mesh(string name = "mesh") => Name = name;

    /// <summary>
    /// A mesh rebuilt over and over (a chunk's) takes its arrays from shared pools and hands them back when they
    /// are replaced, taken over or released, so warm rebuilds allocate nothing. Set before the first edit.
    /// </summary>
    public bool PooledArrays { get; init; }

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

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector2> UV => _uv.AsSpan(0, _uvCount);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _normalCount);
    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, _colorCount);
    public int VertexCount => _vertexCount;
    public int SubMeshCount => _submeshes.Count;

    public ReadOnlySpan<int> GetTriangles(int submesh) => _submeshes[submesh].AsSpan(0, _submeshCounts[submesh]);

    public int TriangleIndexCount
    {
        get { int n = 0; foreach (int c in _submeshCounts) n += c; return n; }
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices) { Store(ref _vertices, ref _vertexCount, vertices); Touch(); }
    public void SetVertices(List<Vector3> vertices) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
    public void SetUVs(ReadOnlySpan<Vector2> uv) { Store(ref _uv, ref _uvCount, uv); Touch(); }
    public void SetUVs(List<Vector2> uv) => SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uv));
    public void SetNormals(ReadOnlySpan<Vector3> normals) { Store(ref _normals, ref _normalCount, normals); Touch(); }
    public void SetNormals(List<Vector3> normals) => SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        Color32[] colorArray = _colors ?? [];
        Store(ref colorArray, ref _colorCount, colors);
        _colors = colorArray;
        Touch();
    }

    public void SetTriangles(ReadOnlySpan<int> triangles, int submesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle list length must be a multiple of 3");
        foreach (int i in triangles)
            if ((uint)i >= (uint)_vertexCount) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {i} outside {_vertexCount} vertices");
        while (_submeshes.Count <= submesh) AddSubMesh();
        int[] array = _submeshes[submesh];
        int count = 0;
        Store(ref array, ref count, triangles);
        _submeshes[submesh] = array;
        _submeshCounts[submesh] = count;
        Touch();
    }

    public void SetTriangles(List<int> triangles, int submesh) => SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), submesh);

    public void SetSubMeshCount(int count)
    {
        while (_submeshes.Count < count) AddSubMesh();
        for (int i = count; i < _submeshes.Count; i++) Give(_submeshes[i]);
        if (_submeshes.Count > count)
        {
            _submeshes.RemoveRange(count, _submeshes.Count - count);
            _submeshCounts.RemoveRange(count, _submeshCounts.Count - count);
        }
        Touch();
    }

    void AddSubMesh()
    {
        _submeshes.Add([]);
        _submeshCounts.Add(0);
    }

    public void Clear()
    {
        GiveAll();
        _submeshes.Clear();
        _submeshCounts.Clear();
        Bounds = default;
        Touch();
    }

    /// <summary>Copies the items in: an exact new array, or with pooled arrays one of the pool's size for that count.</summary>
    void Store<T>(ref T[] array, ref int count, ReadOnlySpan<T> items)
    {
        if (!PooledArrays) array = items.ToArray();
        else
        {
            if (array.Length != SizedArrayPool<T>.SizeFor(items.Length))
            {
                Give(array);
                array = items.Length == 0 ? [] : SizedArrayPool<T>.Shared.Rent(items.Length);
            }
            items.CopyTo(array);
        }
        count = items.Length;
    }

    void Give<T>(T[]? array)
    {
        if (PooledArrays) SizedArrayPool<T>.Shared.Return(array);
    }

    /// <summary>Hands every array back (with pooled arrays) and leaves the mesh without data.</summary>
    void GiveAll()
    {
        Give(_vertices); Give(_uv); Give(_normals); Give(_colors);
        foreach (int[] t in _submeshes) Give(t);
        _vertices = [];
        _uv = [];
        _normals = [];
        _colors = null;
        _vertexCount = _uvCount = _normalCount = _colorCount = 0;
        for (int i = 0; i < _submeshes.Count; i++)
        {
            _submeshes[i] = [];
            _submeshCounts[i] = 0;
        }
    }

    /// <summary>
    /// Takes over the other mesh's arrays without copying them and leaves the other mesh empty: a mesh
    /// built on a worker thread is handed to the one the renderer draws in constant time.
    /// </summary>
    public void TakeDataOf(Mesh other)
    {
        if (ReferenceEquals(other, this)) return;
        // The other mesh lets go of its arrays, so whichever pool sizes they have they may go back to a pool later.
        GiveAll();
        _vertices = other._vertices; _vertexCount = other._vertexCount;
        _uv = other._uv; _uvCount = other._uvCount;
        _normals = other._normals; _normalCount = other._normalCount;
        _colors = other._colors; _colorCount = other._colorCount;
        _submeshes.Clear();
        _submeshes.AddRange(other._submeshes);
        _submeshCounts.Clear();
        _submeshCounts.AddRange(other._submeshCounts);
        _bounds = other._bounds;
        _boundsStale = other._boundsStale;
        Version++;
        other._vertices = [];
        other._uv = [];
        other._normals = [];
        other._colors = null;
        other._vertexCount = other._uvCount = other._normalCount = other._colorCount = 0;
        other._submeshes.Clear();
        other._submeshCounts.Clear();
        other.Bounds = default;
        other.Version++;
    }

    /// <summary>Smooth normals from the triangles (face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        int count = _vertexCount;
        Vector3[] n;
        if (!PooledArrays) n = new Vector3[count];
        else
        {
            n = _normals.Length == SizedArrayPool<Vector3>.SizeFor(count) ? _normals : Swap(ref _normals, count);
            Array.Clear(n, 0, count);
        }
        ReadOnlySpan<Vector3> v = Vertices;
        Span<Vector3> sums = n.AsSpan(0, count);
        for (int s = 0; s < _submeshes.Count; s++)
        {
            ReadOnlySpan<int> tris = GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
                var a = v[i0];
                var f = Vector3.Cross(v[i1] - a, v[i2] - a);
                sums[i0] += f; sums[i1] += f; sums[i2] += f;
            }
        }
        for (int i = 0; i < sums.Length; i++)
            sums[i] = sums[i].LengthSquared() > 0 ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        _normals = n;
        _normalCount = count;
        Touch();
    }

    Vector3[] Swap(ref Vector3[] held, int count)
    {
        Give(held);
        held = count == 0 ? [] : SizedArrayPool<Vector3>.Shared.Rent(count);
        return held;
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { Bounds = default; return; }
        ReadOnlySpan<Vector3> vertices = Vertices;
        var min = vertices[0]; var max = min;
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Frees the GPU copy; the renderer does it on the main thread. Pooled arrays go back now.</summary>
    public void Release()
    {
        IsReleased = true;
        if (PooledArrays)
        {
            GiveAll();
            Touch();
        }
        Released?.Invoke(this);
    }

    public static event Action<Mesh>? Released;

    void Touch()
    {
        Version++;
        // An edit that leaves no vertices keeps the last bounds, as measuring at every edit did.
        if (_vertexCount > 0) _boundsStale = true;
    }
}
