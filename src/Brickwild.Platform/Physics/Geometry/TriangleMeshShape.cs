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

    readonly Vector3[] _vertices;
    readonly int[] _indices;     // three per kept triangle
    readonly int[] _sourceIndex; // kept triangle -> triangle number in the caller's list
    readonly Vector3[] _normals; // unit front normals

    Vector3 _gridOrigin;
    float _cellSize, _invCell;
    int _nx, _ny, _nz;
    int[] _cellStart = [];
    int[] _cellItems = [];

    int[] _stamp = [];
    int _stampValue;

    public TriangleMeshShape(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        _vertices = new Vector3[vertices.Count];
        for (int i = 0; i < _vertices.Length; i++) _vertices[i] = vertices[i];

        int given = triangles.Count / 3;
        if (triangles.Count % 3 != 0)
            Warning = $"triangle index count {triangles.Count} is not a multiple of 3; the last {triangles.Count % 3} ignored";

        var idx = new List<int>(given * 3);
        var src = new List<int>(given);
        var nrm = new List<Vector3>(given);
        int bad = 0;
        var bounds = Aabb.Empty;
        for (int t = 0; t < given; t++)
        {
            int i0 = triangles[t * 3], i1 = triangles[t * 3 + 1], i2 = triangles[t * 3 + 2];
            if ((uint)i0 >= (uint)_vertices.Length || (uint)i1 >= (uint)_vertices.Length || (uint)i2 >= (uint)_vertices.Length)
            {
                bad++;
                continue;
            }
            var a = _vertices[i0];
            var n = Vector3.Cross(_vertices[i1] - a, _vertices[i2] - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue; // degenerate: nothing to hit or touch
            idx.Add(i0); idx.Add(i1); idx.Add(i2);
            src.Add(t);
            nrm.Add(n / len);
            bounds = bounds.Encapsulate(Aabb.Of(a, _vertices[i1], _vertices[i2]));
        }
        if (bad > 0)
            Warning = (Warning == null ? "" : Warning + "; ") + $"{bad} triangles with vertex indices out of range ignored";

        _indices = idx.ToArray();
        _sourceIndex = src.ToArray();
        _normals = nrm.ToArray();
        Bounds = bounds;
        BuildGrid();
    }

    /// <summary>Set when the input had problems that were skipped (bad indices, a ragged index list).</summary>
    public string? Warning { get; }

    /// <summary>Box around all usable triangles; empty when there are none.</summary>
    public Aabb Bounds { get; }

    /// <summary>Number of usable (non-degenerate, in-range) triangles.</summary>
    public int TriangleCount => _sourceIndex.Length;

    public int CellCount => _nx * _ny * _nz;

    /// <summary>Corners and unit front normal of usable triangle i.</summary>
    public void GetTriangle(int i, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 normal)
    {
        a = _vertices[_indices[i * 3]];
        b = _vertices[_indices[i * 3 + 1]];
        c = _vertices[_indices[i * 3 + 2]];
        normal = _normals[i];
    }

    /// <summary>The caller's triangle number (index into its triangle list / 3) of usable triangle i.</summary>
    public int SourceTriangle(int i) => _sourceIndex[i];

    void BuildGrid()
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
            GetTriangle(i, out var a, out var b, out var c, out _);
            var s = Aabb.Of(a, b, c).Size;
            typical += MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
        typical /= count;
        _cellSize = MathF.Max(MathF.Max(typical, longest / MaxCellsPerAxis), 1e-3f);
        _invCell = 1f / _cellSize;
        _gridOrigin = Bounds.Min;
        _nx = Dim(size.X);
        _ny = Dim(size.Y);
        _nz = Dim(size.Z);

        // Two passes over the triangles: count per cell, then fill (compressed rows).
        _cellStart = new int[CellCount + 1];
        for (int i = 0; i < count; i++)
        {
            CellRange(i, out var lo, out var hi);
            for (int z = lo.z; z <= hi.z; z++)
            for (int y = lo.y; y <= hi.y; y++)
            for (int x = lo.x; x <= hi.x; x++)
                _cellStart[CellIndex(x, y, z) + 1]++;
        }
        for (int c = 0; c < CellCount; c++) _cellStart[c + 1] += _cellStart[c];
        _cellItems = new int[_cellStart[CellCount]];
        var fill = new int[CellCount];
        for (int i = 0; i < count; i++)
        {
            CellRange(i, out var lo, out var hi);
            for (int z = lo.z; z <= hi.z; z++)
            for (int y = lo.y; y <= hi.y; y++)
            for (int x = lo.x; x <= hi.x; x++)
            {
                int cell = CellIndex(x, y, z);
                _cellItems[_cellStart[cell] + fill[cell]++] = i;
            }
        }
        _stamp = new int[count];
    }

    int Dim(float extent) => Math.Clamp((int)MathF.Ceiling(extent * _invCell), 1, MaxCellsPerAxis);

    int CellIndex(int x, int y, int z) => x + _nx * (y + _ny * z);

    void CellRange(int tri, out (int x, int y, int z) lo, out (int x, int y, int z) hi)
    {
        GetTriangle(tri, out var a, out var b, out var c, out _);
        // A face lying on a cell boundary belongs to the cells on both sides, so rays and boxes on either
        // side see it; a face that merely ends on a boundary stays out of the next cell.
        var box = Aabb.Of(a, b, c);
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
