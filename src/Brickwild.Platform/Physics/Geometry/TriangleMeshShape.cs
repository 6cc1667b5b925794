using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>
/// An immutable triangle soup with a uniform grid index, built once when the shape is made. The grid
/// cell follows the typical triangle size, so a chunk mesh of unit cubes gets one cell per voxel and a
/// ray's cost grows with the cells it crosses, not with the triangle count.
/// </summary>
public sealed partial class TriangleMeshShape
{
    const int MaxCellsPerAxis = 128;

    // With pooled arrays an array may be longer than what is used: the counts below bound every read.
    Vector3[] _vertices;
    Numbers _indices;   // three per kept triangle
    // Kept triangle -> triangle number in the caller's list; null while no triangle was dropped (then it is i).
    int[]? _sourceIndex;
    int _triangleCount;

    Vector3 _gridOrigin;
    float _cellSize, _invCell;
    int _nx, _ny, _nz;
    int[] _cellStart = [];
    Numbers _cellItems;
    int _cellItemCount;

    // Made on the first box query: most chunk shapes are only ever cast at.
    int[]? _stamp;
    int _stampValue;

    public TriangleMeshShape(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
        : this(AsSpan(vertices), AsSpan(triangles))
    {
    }

    /// <summary>Builds from spans: one pass sorts out the usable triangles, the grid reuses their boxes.</summary>
    public TriangleMeshShape(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles) : this(vertices, triangles, pooledArrays: false)
    {
    }

    /// <summary>
    /// With <paramref name="pooledArrays"/> the shape's arrays come from shared pools and go back through
    /// <see cref="ReturnArrays"/> once the shape is no longer used, so a shape rebuilt again and again allocates nothing.
    /// </summary>
    public TriangleMeshShape(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, bool pooledArrays)
    {
        PooledArrays = pooledArrays;
        int vertexCount = vertices.Length;
        // Corners shared by several triangles (a chunk's cubes give every corner several times) are kept once.
        int[] remap = Scratch.Remap(vertexCount);
        Vector3[] distinct = Scratch.Distinct(vertexCount);
        int unique = Merge(vertices, remap, distinct);
        _vertices = Take<Vector3>(unique);
        distinct.AsSpan(0, unique).CopyTo(_vertices);

        int given = triangles.Length / 3;
        if (triangles.Length % 3 != 0)
            Warning = $"triangle index count {triangles.Length} is not a multiple of 3; the last {triangles.Length % 3} ignored";

        int[] idx = Scratch.Indices(given * 3);
        // The unit normals are worked out again when asked for (the same operations give the same bits), not
        // stored: they would take more memory than the grid.
        int[]? src = null;
        Aabb[] boxes = Scratch.Boxes(given);
        int kept = 0, bad = 0;
        var bounds = Aabb.Empty;
        for (int t = 0; t < given; t++)
        {
            int i0 = triangles[t * 3], i1 = triangles[t * 3 + 1], i2 = triangles[t * 3 + 2];
            if ((uint)i0 >= (uint)vertexCount || (uint)i1 >= (uint)vertexCount || (uint)i2 >= (uint)vertexCount)
            {
                bad++;
                continue;
            }
            i0 = remap[i0]; i1 = remap[i1]; i2 = remap[i2];
            var a = _vertices[i0];
            var n = Vector3.Cross(_vertices[i1] - a, _vertices[i2] - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue; // degenerate: nothing to hit or touch
            idx[kept * 3] = i0; idx[kept * 3 + 1] = i1; idx[kept * 3 + 2] = i2;
            if (kept != t && src == null)
            {
                src = Take<int>(given);
                for (int k = 0; k < kept; k++) src[k] = k;
            }
            if (src != null) src[kept] = t;
            var box = Aabb.Of(a, _vertices[i1], _vertices[i2]);
            boxes[kept++] = box;
            bounds = bounds.Encapsulate(box);
        }
        if (bad > 0)
            Warning = (Warning == null ? "" : Warning + "; ") + $"{bad} triangles with vertex indices out of range ignored";

        if (kept < given && !PooledArrays && src != null) Array.Resize(ref src, kept);
        _triangleCount = kept;
        _indices = Keep(idx.AsSpan(0, kept * 3), unique - 1);
        _sourceIndex = src;
        Bounds = bounds;
        BuildGrid(boxes);
    }

    /// <summary>
    /// Writes each distinct position (bit for bit) once into <paramref name="distinct"/>, in order of first use,
    /// and where each input vertex went into <paramref name="remap"/>; answers the number of distinct positions.
    /// </summary>
    static int Merge(ReadOnlySpan<Vector3> vertices, int[] remap, Vector3[] distinct)
    {
        int[] slots = Scratch.Slots(vertices.Length, out int mask);
        int unique = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            uint x = BitConverter.SingleToUInt32Bits(v.X), y = BitConverter.SingleToUInt32Bits(v.Y), z = BitConverter.SingleToUInt32Bits(v.Z);
            uint h = x * 0x9E3779B1u ^ y * 0x85EBCA77u ^ z * 0xC2B2AE3Du;
            int slot = (int)(h ^ (h >> 15)) & mask;
            while (true)
            {
                int held = slots[slot] - 1;
                if (held < 0)
                {
                    slots[slot] = unique + 1;
                    distinct[unique] = v;
                    remap[i] = unique++;
                    break;
                }
                Vector3 d = distinct[held];
                if (BitConverter.SingleToUInt32Bits(d.X) == x && BitConverter.SingleToUInt32Bits(d.Y) == y && BitConverter.SingleToUInt32Bits(d.Z) == z)
                {
                    remap[i] = held;
                    break;
                }
                slot = (slot + 1) & mask;
            }
        }
        return unique;
    }

    static ReadOnlySpan<T> AsSpan<T>(IReadOnlyList<T> list) => list switch
    {
        T[] array => array,
        List<T> l => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l),
        _ => list.ToArray(),
    };

    /// <summary>Working arrays of the grid build, kept per thread so shapes built on workers allocate only their own arrays.</summary>
    static class Scratch
    {
        [ThreadStatic] static Aabb[]? t_boxes;
        [ThreadStatic] static int[]? t_ranges;
        [ThreadStatic] static int[]? t_fill;

        [ThreadStatic] static int[]? t_remap;
        [ThreadStatic] static int[]? t_indices;
        [ThreadStatic] static int[]? t_items;
        [ThreadStatic] static int[]? t_slots;
        [ThreadStatic] static Vector3[]? t_distinct;

        public static Aabb[] Boxes(int n) => Fit(ref t_boxes, n);
        public static int[] Remap(int n) => Fit(ref t_remap, n);
        public static int[] Indices(int n) => Fit(ref t_indices, n);
        public static int[] Items(int n) => Fit(ref t_items, n);
        public static Vector3[] Distinct(int n) => Fit(ref t_distinct, n);
        /// <summary>An empty open-addressing table of a power-of-two length at least twice n.</summary>
        public static int[] Slots(int n, out int mask)
        {
            int size = (int)Math.Min(1 << 30, BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, n * 2)));
            int[] slots = t_slots is { } held && held.Length >= size ? held : t_slots = new int[size];
            Array.Clear(slots, 0, size);
            mask = size - 1;
            return slots;
        }
        public static int[] Ranges(int n) => Fit(ref t_ranges, n);
        public static int[] Fill(int n)
        {
            int[] f = Fit(ref t_fill, n);
            Array.Clear(f, 0, n);
            return f;
        }

        static T[] Fit<T>(ref T[]? held, int n)
        {
            if (held == null || held.Length < n) held = new T[Math.Max(n, (held?.Length ?? 0) * 2)];
            return held;
        }
    }

    /// <summary>Set when the input had problems that were skipped (bad indices, a ragged index list).</summary>
    public string? Warning { get; }

    /// <summary>Box around all usable triangles; empty when there are none.</summary>
    public Aabb Bounds { get; }

    /// <summary>Number of usable (non-degenerate, in-range) triangles.</summary>
    public int TriangleCount => _triangleCount;

    /// <summary>The arrays came from the shared pools (see <see cref="ReturnArrays"/>).</summary>
    public bool PooledArrays { get; }

    T[] Take<T>(int n) => !PooledArrays ? new T[n] : n == 0 ? [] : SizedArrayPool<T>.Shared.Rent(n);

    void Give<T>(T[]? array)
    {
        if (PooledArrays) SizedArrayPool<T>.Shared.Return(array);
    }

    void Give(Numbers numbers)
    {
        Give(numbers.Short);
        Give(numbers.Wide);
    }

    /// <summary>Vertex and triangle numbers, in 16 bits each when the largest fits (as it does for any chunk).</summary>
    readonly struct Numbers
    {
        public readonly ushort[]? Short;
        public readonly int[]? Wide;

        public Numbers(ushort[] values) { Short = values; Wide = null; }
        public Numbers(int[] values) { Short = null; Wide = values; }

        public int this[int k] => Short != null ? Short[k] : Wide![k];
        public long Bytes => (Short?.Length ?? 0) * 2L + (Wide?.Length ?? 0) * 4L;
    }

    Numbers Keep(ReadOnlySpan<int> values, int largest)
    {
        if (largest <= ushort.MaxValue)
        {
            ushort[] narrow = Take<ushort>(values.Length);
            for (int k = 0; k < values.Length; k++) narrow[k] = (ushort)values[k];
            return new Numbers(narrow);
        }
        int[] wide = Take<int>(values.Length);
        values.CopyTo(wide);
        return new Numbers(wide);
    }

    /// <summary>
    /// Hands pooled arrays back; the shape is empty from then on (hits nothing), so a holder that kept it by
    /// mistake reads no other shape's data. Does nothing for a shape without pooled arrays.
    /// </summary>
    public void ReturnArrays()
    {
        if (!PooledArrays || _vertices.Length == 0 && _cellStart.Length == 0) return;
        Give(_vertices); Give(_indices); Give(_sourceIndex); Give(_cellStart); Give(_cellItems);
        _vertices = [];
        _cellStart = [];
        _indices = _cellItems = default;
        _sourceIndex = null;
        _triangleCount = _cellItemCount = 0;
        _nx = _ny = _nz = 0;
        _stamp = null;
    }

    public int CellCount => _nx * _ny * _nz;

    /// <summary>Corners and unit front normal of usable triangle i.</summary>
    public void GetTriangle(int i, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 normal)
    {
        a = _vertices[_indices[i * 3]];
        b = _vertices[_indices[i * 3 + 1]];
        c = _vertices[_indices[i * 3 + 2]];
        normal = UnitNormal(a, b, c);
    }

    /// <summary>The caller's triangle number (index into its triangle list / 3) of usable triangle i.</summary>
    public int SourceTriangle(int i) => _sourceIndex?[i] ?? i;

    /// <summary>The unit front normal, made exactly as the build made it when it sorted out degenerate triangles.</summary>
    static Vector3 UnitNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n / n.Length();
    }

    Vector3 NormalOf(int i)
    {
        int i3 = i * 3;
        return UnitNormal(_vertices[_indices[i3]], _vertices[_indices[i3 + 1]], _vertices[_indices[i3 + 2]]);
    }

    void BuildGrid(Aabb[] boxes)
    {
        int count = TriangleCount;
        if (count == 0)
        {
            _nx = _ny = _nz = 0;
            return;
        }
        var size = Bounds.Size;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float typical = 0;
        for (int i = 0; i < count; i++)
        {
            var s = boxes[i].Size;
            typical += MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
        typical /= count;
        _cellSize = MathF.Max(MathF.Max(typical, longest / MaxCellsPerAxis), 1e-3f);
        _invCell = 1f / _cellSize;
        _gridOrigin = Bounds.Min;
        _nx = Dim(size.X);
        _ny = Dim(size.Y);
        _nz = Dim(size.Z);

        // Each triangle's cell range is worked out once; the counts and then the fill (compressed rows) reuse it.
        int[] ranges = Scratch.Ranges(count * 6);
        _cellStart = Take<int>(CellCount + 1);
        if (PooledArrays) Array.Clear(_cellStart, 0, CellCount + 1);
        for (int i = 0; i < count; i++)
        {
            CellRange(boxes[i], out var lo, out var hi);
            int r = i * 6;
            ranges[r] = lo.x; ranges[r + 1] = lo.y; ranges[r + 2] = lo.z;
            ranges[r + 3] = hi.x; ranges[r + 4] = hi.y; ranges[r + 5] = hi.z;
            for (int z = lo.z; z <= hi.z; z++)
            for (int y = lo.y; y <= hi.y; y++)
            for (int x = lo.x; x <= hi.x; x++)
                _cellStart[CellIndex(x, y, z) + 1]++;
        }
        for (int c = 0; c < CellCount; c++) _cellStart[c + 1] += _cellStart[c];
        _cellItemCount = _cellStart[CellCount];
        int[] items = Scratch.Items(_cellItemCount);
        int[] fill = Scratch.Fill(CellCount);
        for (int i = 0; i < count; i++)
        {
            int r = i * 6;
            for (int z = ranges[r + 2]; z <= ranges[r + 5]; z++)
            for (int y = ranges[r + 1]; y <= ranges[r + 4]; y++)
            for (int x = ranges[r]; x <= ranges[r + 3]; x++)
            {
                int cell = CellIndex(x, y, z);
                items[_cellStart[cell] + fill[cell]++] = i;
            }
        }
        _cellItems = Keep(items.AsSpan(0, _cellItemCount), count - 1);
    }

    /// <summary>Bytes held in the shape's arrays (vertices, triangles, normals and grid).</summary>
    public long ArrayBytes => _vertices.Length * 12L + _indices.Bytes + (_sourceIndex?.Length ?? 0) * 4L
        + _cellStart.Length * 4L + _cellItems.Bytes + (_stamp?.Length ?? 0) * 4L;

    /// <summary>The cell start table and the triangles of each cell, in order; for comparing grids.</summary>
    internal ReadOnlySpan<int> CellStarts => _cellStart.AsSpan(0, CellCount == 0 ? 0 : CellCount + 1);
    internal int[] CellItems
    {
        get
        {
            var items = new int[_cellItemCount];
            for (int k = 0; k < items.Length; k++) items[k] = _cellItems[k];
            return items;
        }
    }
    internal (Vector3 origin, float cellSize, int nx, int ny, int nz) GridFrame => (_gridOrigin, _cellSize, _nx, _ny, _nz);

    int Dim(float extent) => Math.Clamp((int)MathF.Ceiling(extent * _invCell), 1, MaxCellsPerAxis);

    int CellIndex(int x, int y, int z) => x + _nx * (y + _ny * z);

    void CellRange(in Aabb box, out (int x, int y, int z) lo, out (int x, int y, int z) hi)
    {
        // A face lying on a cell boundary belongs to the cells on both sides, so rays and boxes on either
        // side see it; a face that merely ends on a boundary stays out of the next cell.
        float eps = _cellSize * 1e-3f;
        var min = box.Min;
        var max = box.Max;
        for (int i = 0; i < 3; i++)
        {
            if (max[i] - min[i] < 2 * eps)
            {
                min[i] -= eps;
                max[i] += eps;
            }
            else
            {
                min[i] += eps;
                max[i] -= eps;
            }
        }
        lo = Cell(min);
        hi = Cell(max);
    }

    (int x, int y, int z) Cell(Vector3 p)
    {
        var g = (p - _gridOrigin) * _invCell;
        return (Math.Clamp((int)MathF.Floor(g.X), 0, _nx - 1),
                Math.Clamp((int)MathF.Floor(g.Y), 0, _ny - 1),
                Math.Clamp((int)MathF.Floor(g.Z), 0, _nz - 1));
    }
}
