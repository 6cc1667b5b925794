using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>
/// A sparse grid of collider boxes (a dictionary of 16-unit cells), so a ray or a move only meets the
/// colliders near it. Colliders spanning very many cells sit in a short list that every query checks.
/// </summary>
internal sealed class BroadPhase
{
    public const float CellSize = 16f;
    const float InvCell = 1f / CellSize;
    const int MaxCellsPerCollider = 512;
    const int MaxCellsPerBoxQuery = 4096;
    const int MaxRaySteps = 1 << 16; // a ray across a million units; beyond that nothing is filed anyway

    readonly Dictionary<long, List<Collider>> _cells = new();
    readonly List<Collider> _oversized = new();

    /// <summary>Box around everything ever inserted; rays are clipped to it.</summary>
    public Aabb Extent { get; private set; } = Aabb.Empty;

    public IReadOnlyList<Collider> Oversized => _oversized;

    public void Insert(Collider c)
    {
        var b = c.WorldBounds;
        if (!b.IsEmpty && !(IsFinite(b.Min) && IsFinite(b.Max)))
        {
            Log.Warning($"Physics: collider on '{c.SceneObject.Name}' has no finite placement ({b}); left out until it has one");
            b = Aabb.Empty;
        }
        if (b.IsEmpty)
        {
            c.CellMin = (1, 1, 1);
            c.CellMax = (0, 0, 0);
            c.Oversized = false;
            return;
        }
        var lo = Cell(b.Min);
        var hi = Cell(b.Max);
        c.CellMin = lo;
        c.CellMax = hi;
        long count = (long)(hi.x - lo.x + 1) * (hi.y - lo.y + 1) * (hi.z - lo.z + 1);
        c.Oversized = count > MaxCellsPerCollider;
        if (c.Oversized)
        {
            _oversized.Add(c);
            return;
        }
        Extent = Extent.Encapsulate(b);
        for (int z = lo.z; z <= hi.z; z++)
        for (int y = lo.y; y <= hi.y; y++)
        for (int x = lo.x; x <= hi.x; x++)
        {
            long key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (c.Oversized)
        {
            _oversized.Remove(c);
            c.Oversized = false;
            return;
        }
        var lo = c.CellMin;
        var hi = c.CellMax;
        for (int z = lo.z; z <= hi.z; z++)
        for (int y = lo.y; y <= hi.y; y++)
        for (int x = lo.x; x <= hi.x; x++)
        {
            long key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list)) continue;
            list.Remove(c);
            if (list.Count == 0) _cells.Remove(key);
        }
        c.CellMin = (1, 1, 1);
        c.CellMax = (0, 0, 0);
    }

    /// <summary>Re-files a collider whose box changed; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        var b = c.WorldBounds;
        if (!b.IsEmpty && IsFinite(b.Min) && IsFinite(b.Max) && !c.Oversized && c.CellMin.x <= c.CellMax.x && Cell(b.Min) == c.CellMin && Cell(b.Max) == c.CellMax)
        {
            Extent = Extent.Encapsulate(b);
            return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>Colliders whose cells overlap the box, each once (stamp marks the ones already seen).</summary>
    public void Query(in Aabb box, int stamp, List<Collider> result, IReadOnlyList<Collider> all)
    {
        foreach (var c in _oversized)
            Take(c, stamp, result);
        if (box.IsEmpty) return;
        var lo = Cell(box.Min);
        var hi = Cell(box.Max);
        long count = (long)(hi.x - lo.x + 1) * (hi.y - lo.y + 1) * (hi.z - lo.z + 1);
        if (count > MaxCellsPerBoxQuery || count > _cells.Count * 4L)
        {
            foreach (var c in all)
                if (!c.Oversized) Take(c, stamp, result);
            return;
        }
        for (int z = lo.z; z <= hi.z; z++)
        for (int y = lo.y; y <= hi.y; y++)
        for (int x = lo.x; x <= hi.x; x++)
            if (_cells.TryGetValue(Key(x, y, z), out var list))
                foreach (var c in list)
                    Take(c, stamp, result);
    }

    static void Take(Collider c, int stamp, List<Collider> result)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        result.Add(c);
    }

    /// <summary>Starts a walk over the cells along a ray, in order from the origin.</summary>
    public RayWalker WalkRay(Vector3 origin, Vector3 dir, float maxDistance) => new(this, origin, dir, maxDistance);

    /// <summary>3D DDA over the occupied cells a ray crosses.</summary>
    public struct RayWalker
    {
        readonly BroadPhase _owner;
        readonly int _sx, _sy, _sz;
        readonly float _dX, _dY, _dZ, _tExit;
        int _cx, _cy, _cz;
        float _nextX, _nextY, _nextZ;
        int _steps;
        bool _done;

        internal RayWalker(BroadPhase owner, Vector3 origin, Vector3 dir, float maxDistance)
        {
            this = default;
            _owner = owner;
            _done = true;
            if (owner.Extent.IsEmpty) return;
            if (!TriangleMeshShape.ClipToBox(origin, dir, owner.Extent.Expanded(0.01f), out float tEnter, out float tExit)) return;
            tEnter = MathF.Max(tEnter, 0);
            _tExit = MathF.Min(tExit, maxDistance);
            if (tEnter > _tExit) return;
            _done = false;
            (_cx, _cy, _cz) = Cell(origin + dir * tEnter);
            _sx = Math.Sign(dir.X);
            _sy = Math.Sign(dir.Y);
            _sz = Math.Sign(dir.Z);
            _nextX = Boundary(origin.X, dir.X, _cx);
            _nextY = Boundary(origin.Y, dir.Y, _cy);
            _nextZ = Boundary(origin.Z, dir.Z, _cz);
            _dX = _sx == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
            _dY = _sy == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Y);
            _dZ = _sz == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Z);
        }

        /// <summary>The next occupied cell's colliders and the distance at which the ray leaves that cell.</summary>
        public bool Next(out List<Collider> list, out float cellExit)
        {
            while (!_done)
            {
                if (++_steps > MaxRaySteps) break;
                cellExit = MathF.Min(_nextX, MathF.Min(_nextY, _nextZ));
                bool found = _owner._cells.TryGetValue(Key(_cx, _cy, _cz), out list!);
                if (cellExit > _tExit) _done = true;
                else if (_nextX <= _nextY && _nextX <= _nextZ) { _cx += _sx; _nextX += _dX; }
                else if (_nextY <= _nextZ) { _cy += _sy; _nextY += _dY; }
                else { _cz += _sz; _nextZ += _dZ; }
                if (found) return true;
            }
            list = null!;
            cellExit = 0;
            return false;
        }
    }

    static float Boundary(float o, float d, int cell)
    {
        if (d > 0) return ((cell + 1) * CellSize - o) / d;
        if (d < 0) return (cell * CellSize - o) / d;
        return float.PositiveInfinity;
    }

    // Cell coordinates are kept within what a key can hold; anything beyond is one edge cell.
    const float CellLimit = 1 << 19;

    static (int x, int y, int z) Cell(Vector3 p) =>
        (CellOf(p.X), CellOf(p.Y), CellOf(p.Z));

    static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v * InvCell), -CellLimit, CellLimit);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
