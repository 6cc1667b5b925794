/*
 * Answers ray and box queries through a uniform grid, where _cellStart[cell] to _cellStart[cell +
 * 1] bounds the cell's run of triangle numbers in _cellItems. Raycast clips the ray to the mesh
 * bounds, then steps from cell to cell with its progress in locals. QueryTriangles scans a block
 * of cells and writes the shared _stamp and _stampValue to skip repeats, so calls to it on one
 * instance must not overlap.
 */
using System.Numerics;

namespace Brickwild.Platform.Physics;

public sealed partial class TriangleMeshShape
{
    /// <summary>
    /// Nearest front-face hit of a ray (unit direction) in the shape's own space. Walks the grid cells along
    /// the ray (3D DDA) and stops at the first cell whose far side lies beyond the best hit so far.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out int triangle)
    {
        distance = 0;
        triangle = -1;
        if (TriangleCount == 0) return false;

        // The small margin gives a flat mesh some thickness and keeps hits on the boundary from
        // being lost to rounding.
        var box = Bounds.Expanded(_cellSize * 1e-3f + RayTests.SurfaceEpsilon);
        if (!ClipToBox(origin, dir, box, out float tEnter, out float tExit)) return false;
        // A ray starting inside the box has a negative entry, so it starts at 0. A box wholly
        // behind the origin, say -5 to -2, then gives 0 > -2 and is rejected.
        tEnter = MathF.Max(tEnter, 0);
        tExit = MathF.Min(tExit, maxDistance);
        if (tEnter > tExit) return false;

        var (cx, cy, cz) = Cell(origin + dir * tEnter);
        int sx = Math.Sign(dir.X), sy = Math.Sign(dir.Y), sz = Math.Sign(dir.Z);
        // Boundary distances are measured from the ray's origin, not the entry point, so they
        // compare directly with best and tExit.
        float nextX = NextBoundary(origin.X, dir.X, _gridOrigin.X, cx);
        float nextY = NextBoundary(origin.Y, dir.Y, _gridOrigin.Y, cy);
        float nextZ = NextBoundary(origin.Z, dir.Z, _gridOrigin.Z, cz);
        // Ray distance between two boundaries of one axis: cell size 2 and dir.X 0.5 give 4. An
        // axis the ray does not move along gets infinity.
        float deltaX = sx == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(dir.X);
        float deltaY = sy == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(dir.Y);
        float deltaZ = sz == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(dir.Z);

        float best = maxDistance;
        int bestTri = -1;
        while (true)
        {
            int cell = CellIndex(cx, cy, cz);
            for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
            {
                int i = _cellItems[k];
                // Cheap rejections with the stored unit normal before the full test: back faces and
                // faces whose plane the ray starts on or behind.
                var n = NormalOf(i);
                if (Vector3.Dot(dir, n) >= 0) continue;
                int i3 = i * 3;
                var a = _vertices[_indices[i3]];
                if (Vector3.Dot(origin - a, n) < RayTests.SurfaceEpsilon) continue;
                // best is also the length limit, so farther triangles drop out. The bestTri < 0
                // case admits a first hit at exactly maxDistance, which t < best alone would
                // refuse.
                if (RayTests.Triangle(origin, dir, a, _vertices[_indices[i3 + 1]], _vertices[_indices[i3 + 2]], best, out float t)
                    && (t < best || bestTri < 0))
                {
                    best = t;
                    bestTri = i;
                }
            }
            float cellExit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            // A triangle listed here may be hit beyond this cell: with best 7 and cellExit 5, a
            // later cell could still hold a nearer hit, so the walk goes on.
            if (bestTri >= 0 && best <= cellExit) break;
            if (cellExit > tExit) break;
            // Step over whichever boundary comes first; ties go to x, then y.
            if (nextX <= nextY && nextX <= nextZ)
            {
                cx += sx;
                // The unsigned cast turns -1 into a huge value, so one comparison catches leaving
                // the grid on either side.
                if ((uint)cx >= (uint)_nx) break;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                cy += sy;
                if ((uint)cy >= (uint)_ny) break;
                nextY += deltaY;
            }
            else
            {
                cz += sz;
                if ((uint)cz >= (uint)_nz) break;
                nextZ += deltaZ;
            }
        }
        if (bestTri < 0) return false;
        distance = best;
        triangle = bestTri;
        return true;
    }

    /// <summary>Adds each usable triangle whose cell overlaps the box to result (once per call).</summary>
    public void QueryTriangles(in Aabb box, List<int> result)
    {
        // Matches are appended; result is not cleared here.
        if (TriangleCount == 0 || !box.Overlaps(Bounds)) return;
        _stamp ??= new int[TriangleCount];
        // A new stamp value makes all earlier marks stale without clearing the array. Before the
        // counter can overflow, the marks are zeroed and counting restarts at 1, because 0 means
        // unmarked.
        if (++_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampValue = 1;
        }
        var lo = Cell(box.Min);
        var hi = Cell(box.Max);
        for (int z = lo.z; z <= hi.z; z++)
        for (int y = lo.y; y <= hi.y; y++)
        for (int x = lo.x; x <= hi.x; x++)
        {
            int cell = CellIndex(x, y, z);
            for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
            {
                int i = _cellItems[k];
                if (_stamp[i] == _stampValue) continue;
                // Marked before the bounds test, so a rejected triangle is not tested again from
                // another cell.
                _stamp[i] = _stampValue;
                GetTriangle(i, out var a, out var b, out var c, out _);
                // Sharing a cell is only a coarse match; this compares bounding boxes, so a
                // reported triangle may still miss the box itself.
                if (Aabb.Of(a, b, c).Overlaps(box)) result.Add(i);
            }
        }
    }

    /// <summary>
    /// Ray distance to the cell's far side on one axis. With gridMin 0, cell size 2, cell 2 and o =
    /// 5, d = 0.5 gives (6 - 5) / 0.5 = 2 and d = -0.5 gives (4 - 5) / -0.5 = 2.
    /// </summary>
    float NextBoundary(float o, float d, float gridMin, int cell)
    {
        if (d > 0) return (gridMin + (cell + 1) * _cellSize - o) / d;
        if (d < 0) return (gridMin + cell * _cellSize - o) / d;
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Intersects the ray's ranges within the three pairs of box planes. It treats the ray as a
    /// full line, so tEnter can be negative and the caller must clamp it; the out values mean
    /// nothing when it returns false.
    /// </summary>
    internal static bool ClipToBox(Vector3 origin, Vector3 dir, in Aabb box, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i];
            // Parallel to these planes: there is no crossing to compute, so the origin must
            // already lie between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < box.Min[i] || o > box.Max[i]) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (box.Min[i] - o) * inv, t1 = (box.Max[i] - o) * inv;
            // A negative direction meets the max plane first, so the two are put in order.
            if (t0 > t1) (t0, t1) = (t1, t0);
            tEnter = MathF.Max(tEnter, t0);
            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        return true;
    }
}
