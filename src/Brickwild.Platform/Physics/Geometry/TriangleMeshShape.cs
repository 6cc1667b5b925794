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
    Numbers _cellStart;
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
        int[] first = Scratch.First(vertexCount);
        int unique = Merge(vertices, remap, first);
        _vertices = Take<Vector3>(unique);
        for (int u = 0; u < unique; u++) _vertices[u] = vertices[first[u]];

        int given = triangles.Length / 3;
        if (triangles.Length % 3 != 0)
            Warning = $"triangle index count {triangles.Length} is not a multiple of 3; the last {triangles.Length % 3} ignored";

        // Written straight into the kept array; the unit normals are worked out again when asked for (the same
        // operations give the same bits), not stored: they would take more memory than the grid.
        Numbers idx = NewNumbers(given * 3, unique - 1);
        int[]? src = null;
        int kept = 0, bad = 0;
        var bounds = Aabb.Empty;
        // The grid's cell follows the typical triangle size: summed here, in the order the triangles are kept.
        float typical = 0;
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
            idx.Set(kept * 3, i0); idx.Set(kept * 3 + 1, i1); idx.Set(kept * 3 + 2, i2);
            if (kept != t && src == null)
            {
                src = Take<int>(given);
                for (int k = 0; k < kept; k++) src[k] = k;
            }
            if (src != null) src[kept] = t;
            var box = Aabb.Of(a, _vertices[i1], _vertices[i2]);
            var size = box.Size;
            typical += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            bounds = bounds.Encapsulate(box);
            kept++;
        }
        if (bad > 0)
            Warning = (Warning == null ? "" : Warning + "; ") + $"{bad} triangles with vertex indices out of range ignored";

        if (kept < given && !PooledArrays && src != null) Array.Resize(ref src, kept);
        _triangleCount = kept;
        _indices = Fitted(idx, kept * 3);
        _sourceIndex = src;
        Bounds = bounds;
        BuildGrid(kept > 0 ? typical / kept : 0);
    }

    /// <summary>
    /// Writes where each input vertex went into <paramref name="remap"/> and, for each distinct position (bit for
    /// bit) in order of first use, the input vertex that first had it into <paramref name="first"/>; answers the
    /// number of distinct positions.
    /// </summary>
    static int Merge(ReadOnlySpan<Vector3> vertices, int[] remap, int[] first)
    {
        int[] slots = Scratch.Slots(vertices.Length, out int mask);
        int unique = 0;
        try
        {
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            uint x = BitConverter.SingleToUInt32Bits(v.X), y = BitConverter.SingleToUInt32Bits(v.Y), z = BitConverter.SingleToUInt32Bits(v.Z);
            int slot = Hash(v, mask);
            while (true)
            {
                int held = slots[slot] - 1;
                if (held < 0)
                {
                    slots[slot] = unique + 1;
                    first[unique] = i;
                    remap[i] = unique++;
                    break;
                }
                Vector3 d = vertices[first[held]];
                if (BitConverter.SingleToUInt32Bits(d.X) == x && BitConverter.SingleToUInt32Bits(d.Y) == y && BitConverter.SingleToUInt32Bits(d.Z) == z)
                {
                    remap[i] = held;
                    break;
                }
                slot = (slot + 1) & mask;
            }
        }
        }
        finally
        {
            // Only the slots of the distinct positions were filled: emptying those is cheaper than the table.
            for (int u = 0; u < unique; u++) slots[SlotOf(vertices[first[u]], slots, mask, u + 1)] = 0;
        }
        return unique;
    }

    static int Hash(Vector3 v, int mask)
    {
        uint x = BitConverter.SingleToUInt32Bits(v.X), y = BitConverter.SingleToUInt32Bits(v.Y), z = BitConverter.SingleToUInt32Bits(v.Z);
        uint h = x * 0x9E3779B1u ^ y * 0x85EBCA77u ^ z * 0xC2B2AE3Du;
        return (int)(h ^ (h >> 15)) & mask;
    }

    /// <summary>The slot holding <paramref name="value"/>, found along the probe sequence of the position.</summary>
    static int SlotOf(Vector3 v, int[] slots, int mask, int value)
    {
        int slot = Hash(v, mask);
        while (slots[slot] != value) slot = (slot + 1) & mask;
        return slot;
    }

    static ReadOnlySpan<T> AsSpan<T>(IReadOnlyList<T> list) => list switch
    {
        T[] array => array,
        List<T> l => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l),
        _ => list.ToArray(),
    };

    /// <summary>
    /// Working arrays of a build, kept per thread so shapes built on workers allocate only their own arrays. Every
    /// mesh worker keeps a set, so they hold no more than a build needs: 4 bytes per input vertex twice, the hash
    /// table, 6 bytes per triangle and 4 per grid cell.
    /// </summary>
    static class Scratch
    {
        [ThreadStatic] static int[]? t_remap;
        [ThreadStatic] static int[]? t_first;
        [ThreadStatic] static int[]? t_slots;
        [ThreadStatic] static byte[]? t_ranges;
        [ThreadStatic] static int[]? t_starts;

        public static int[] Remap(int n) => Fit(ref t_remap, n);
        public static int[] First(int n) => Fit(ref t_first, n);
        /// <summary>
        /// An empty open-addressing table of a power-of-two length at least 1.5 n (filled to two thirds at most).
        /// It is handed back empty: the caller clears the slots it filled.
        /// </summary>
        public static int[] Slots(int n, out int mask)
        {
            int size = (int)Math.Min(1 << 30, BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, n + n / 2 + 1)));
            int[] slots = t_slots is { } held && held.Length >= size ? held : t_slots = new int[size];
            mask = size - 1;
            return slots;
        }
        public static byte[] Ranges(int n) => Fit(ref t_ranges, n);
        /// <summary>Cleared to zero for n items.</summary>
        public static int[] Starts(int n)
        {
            int[] f = Fit(ref t_starts, n);
            Array.Clear(f, 0, n);
            return f;
        }

        static T[] Fit<T>(ref T[]? held, int n)
        {
            // An eighth above the request, so a thread whose builds slowly grow does not reallocate at each.
            if (held == null || held.Length < n) held = new T[n + n / 8];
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
        public int Length => Short?.Length ?? Wide?.Length ?? 0;

        public void Set(int k, int value)
        {
            if (Short != null) Short[k] = (ushort)value;
            else Wide![k] = value;
        }
    }

    /// <summary>Room for n numbers none above <paramref name="largest"/>: 16 bits each when that fits.</summary>
    Numbers NewNumbers(int n, int largest) => largest <= ushort.MaxValue ? new Numbers(Take<ushort>(n)) : new Numbers(Take<int>(n));

    /// <summary>The numbers cut to their first n: a plain array of that length, or a pooled one of that size class.</summary>
    Numbers Fitted(Numbers numbers, int n)
    {
        int want = !PooledArrays ? n : n == 0 ? 0 : SizedArrayPool<int>.SizeFor(n);
        if (numbers.Length == want) return numbers;
        Numbers cut = numbers.Short != null ? new Numbers(Take<ushort>(n)) : new Numbers(Take<int>(n));
        if (numbers.Short != null) numbers.Short.AsSpan(0, n).CopyTo(cut.Short);
        else numbers.Wide.AsSpan(0, n).CopyTo(cut.Wide);
        Give(numbers);
        return cut;
    }

    Numbers Keep(ReadOnlySpan<int> values, int largest)
    {
        Numbers kept = NewNumbers(values.Length, largest);
        if (kept.Short != null)
            for (int k = 0; k < values.Length; k++) kept.Short[k] = (ushort)values[k];
        else values.CopyTo(kept.Wide);
        return kept;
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
        _indices = _cellItems = _cellStart = default;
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

    void BuildGrid(float typical)
    {
        int count = TriangleCount;
        if (count == 0)
        {
            _nx = _ny = _nz = 0;
            return;
        }
        var size = Bounds.Size;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        _cellSize = MathF.Max(MathF.Max(typical, longest / MaxCellsPerAxis), 1e-3f);
        _invCell = 1f / _cellSize;
        _gridOrigin = Bounds.Min;
        _nx = Dim(size.X);
        _ny = Dim(size.Y);
        _nz = Dim(size.Z);

        // Each triangle's cell range is worked out once (a byte per bound: an axis has at most 128 cells) and
        // reused by the fill. starts[c] counts up to the end of cell c; the fill, last triangle first, counts it
        // back down to the cell's beginning, leaving each cell's triangles in rising order.
        int cells = CellCount;
        byte[] ranges = Scratch.Ranges(count * 6);
        int[] starts = Scratch.Starts(cells + 1);
        float eps = _cellSize * 1e-3f;
        Vector3 o = _gridOrigin;
        int nx = _nx, nxy = _nx * _ny;
        for (int i = 0; i < count; i++)
        {
            int i3 = i * 3;
            var box = Aabb.Of(_vertices[_indices[i3]], _vertices[_indices[i3 + 1]], _vertices[_indices[i3 + 2]]);
            AxisRange(box.Min.X, box.Max.X, eps, o.X, _nx, out int x0, out int x1);
            AxisRange(box.Min.Y, box.Max.Y, eps, o.Y, _ny, out int y0, out int y1);
            AxisRange(box.Min.Z, box.Max.Z, eps, o.Z, _nz, out int z0, out int z1);
            int r = i * 6;
            ranges[r] = (byte)x0; ranges[r + 1] = (byte)y0; ranges[r + 2] = (byte)z0;
            ranges[r + 3] = (byte)x1; ranges[r + 4] = (byte)y1; ranges[r + 5] = (byte)z1;
            for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
            {
                int row = y * nx + z * nxy;
                for (int x = x0; x <= x1; x++) starts[row + x]++;
            }
        }
        for (int c = 1; c < cells; c++) starts[c] += starts[c - 1];
        _cellItemCount = starts[cells - 1];
        starts[cells] = _cellItemCount;
        _cellItems = NewNumbers(_cellItemCount, count - 1);
        if (_cellItems.Short is { } narrow) Fill(narrow, ranges, starts, count, nx, nxy);
        else Fill(_cellItems.Wide!, ranges, starts, count, nx, nxy);
        _cellStart = Keep(starts.AsSpan(0, cells + 1), _cellItemCount);
    }

    /// <summary>Bytes held in the shape's arrays (vertices, triangles, normals and grid).</summary>
    public long ArrayBytes => _vertices.Length * 12L + _indices.Bytes + (_sourceIndex?.Length ?? 0) * 4L
        + _cellStart.Bytes + _cellItems.Bytes + (_stamp?.Length ?? 0) * 4L;

    /// <summary>The cell start table and the triangles of each cell, in order; for comparing grids.</summary>
    internal int[] CellStarts
    {
        get
        {
            var starts = new int[CellCount == 0 ? 0 : CellCount + 1];
            for (int k = 0; k < starts.Length; k++) starts[k] = _cellStart[k];
            return starts;
        }
    }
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

    /// <summary>Each triangle into its cells, last first, counting each cell's start down (see <see cref="BuildGrid"/>).</summary>
    static void Fill<T>(T[] items, byte[] ranges, int[] starts, int count, int nx, int nxy) where T : struct, IBinaryInteger<T>
    {
        for (int i = count - 1; i >= 0; i--)
        {
            int r = i * 6;
            T item = T.CreateTruncating(i);
            for (int z = ranges[r + 2]; z <= ranges[r + 5]; z++)
            for (int y = ranges[r + 1]; y <= ranges[r + 4]; y++)
            {
                int row = y * nx + z * nxy;
                for (int x = ranges[r]; x <= ranges[r + 3]; x++) items[--starts[row + x]] = item;
            }
        }
    }

    /// <summary>
    /// The cells a box spans along one axis, as <see cref="CellRange"/> works them out, written out per axis: a
    /// face lying on a cell boundary belongs to the cells on both sides, one that ends on it stays out of the next.
    /// </summary>
    void AxisRange(float min, float max, float eps, float origin, int cells, out int lo, out int hi)
    {
        if (max - min < 2 * eps)
        {
            min -= eps;
            max += eps;
        }
        else
        {
            min += eps;
            max -= eps;
        }
        lo = Math.Clamp((int)MathF.Floor((min - origin) * _invCell), 0, cells - 1);
        hi = Math.Clamp((int)MathF.Floor((max - origin) * _invCell), 0, cells - 1);
    }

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
