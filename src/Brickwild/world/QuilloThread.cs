using System.Numerics;
using System.Runtime.InteropServices;
using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;

namespace Brickwild.World;

public delegate void WorkCompleteHandler(QuilloThread worker);

/// <summary>One mesh build of one chunk, run as a single thread-pool work item; it only fills plain lists.</summary>
public sealed class QuilloThread : CunckProps
{
    public Chunk? m_Chunk;
    public int SideLength;
    public Vector3[] m_CubeVertices = Array.Empty<Vector3>();
    public int[] m_CubeTriangles = Array.Empty<int>();
    public int m_CubeVertexCount;
    /// <summary>Shade block corners (read once per build, so one build is all shaded or all plain).</summary>
    public bool AmbientOcclusion = Engine.AmbientOcclusion;
    public List<WorkCompleteHandler> OnWorkComplete = new();

    static readonly (int dx, int dy, int dz)[] s_steps = { (0, 1, 0), (0, -1, 0), (1, 0, 0), (-1, 0, 0), (0, 0, 1), (0, 0, -1) };

    public QuilloThread(Chunk? chunk)
    {
        m_Chunk = chunk;
    }

    public void DoWork(object? stateInformation)
    {
        try
        {
            Emit();
        }
        catch (Exception e)
        {
            Log.Error("Thread Error: " + e.Message);
        }
        Prepare();
        foreach (WorkCompleteHandler handler in OnWorkComplete) handler(this);
    }

    /// <summary>Writes the visible blocks of the chunk into the lists, block by block in raw order.</summary>
    public void Emit()
    {
        Chunk? c = m_Chunk;
        if (c == null) return;
        int s = SideLength;
        // First the visible blocks and what they add up to, so each list is sized once, near what it needs:
        // pooled lists keep their capacity, and capacity doubled on growth would be held by every pooled set.
        int cells = s * s * s;
        int[] at = Scratch(ref t_visibleAt, cells);
        ushort[] ids = Scratch(ref t_visibleIds, cells);
        Voxel?[] types = Scratch(ref t_visibleTypes, cells);
        int visible = 0;
        int[] faceNeeds = Scratch(ref t_faceNeeds, Faces.Count);
        Array.Clear(faceNeeds);
        var need = new Needs(faceNeeds, AmbientOcclusion, Engine.GenerateColliders);
        Voxel?[] blocks = Engine.Blocks;
        _solid = SolidTable(blocks);
        CustomVoxelData[] data = c.m_CustomVoxelData;
        bool local = data.Length >= cells && c.SideLength == s;
        for (int x = 0; x < s; x++)
            for (int y = 0; y < s; y++)
                for (int z = 0; z < s; z++)
                {
                    ushort id = local ? data[x + y * s + z * s * s].data : c.GetVoxel(x, y, z).data;
                    if (id == 0) continue;
                    // The lookup logs an id the registry does not know; a known one is read straight from it.
                    Voxel? t = id < blocks.Length && blocks[id] is { } known ? known : Engine.GetCustomVoxelType(id);
                    if (CheckAllAdjacent(x, y, z)) continue;
                    at[visible] = x + y * s + z * s * s;
                    ids[visible] = id;
                    types[visible++] = t;
                    need.Add(t, m_CubeVertices.Length, m_CubeTriangles.Length);
                }
        need.Reserve(this);
        try
        {
            for (int k = 0; k < visible; k++)
            {
                int i = at[k], x = i % s, y = i / s % s, z = i / (s * s);
                CreateCustomMesh(ids[k], x, y, z, types[k]);
            }
        }
        finally
        {
            Array.Clear(types, 0, visible);
        }
    }

    [ThreadStatic] static int[]? t_visibleAt, t_faceNeeds;
    [ThreadStatic] static ushort[]? t_visibleIds;
    [ThreadStatic] static Voxel?[]? t_visibleTypes;

    static T[] Scratch<T>(ref T[]? held, int n)
    {
        if (held == null || held.Length < n) held = new T[n];
        return held;
    }

    /// <summary>The items the visible blocks add to each list, counted as <see cref="CreateCustomMesh"/> adds them.</summary>
    struct Needs(int[] faces, bool shaded, bool colliders)
    {
        int _vertices, _solidVertices, _solidFaces, _rayOnlyVertices, _rayOnlyFaces;

        public void Add(Voxel? type, int cubeVertices, int cubeTriangles)
        {
            if (type == null) return;
            if (type.M_VertexPos is { } model && type.m_UV != null && type.m_Triangles is { } tris)
            {
                _vertices += model.Length;
                if ((uint)type.VSubmeshIndex < (uint)faces.Length) faces[type.VSubmeshIndex] += tris.Length;
                if (colliders && type.VColliderType == ColliderType.mesh)
                {
                    _solidVertices += model.Length;
                    _solidFaces += tris.Length;
                }
            }
            if (!colliders) return;
            if (type.VColliderType == ColliderType.cube) { _solidVertices += cubeVertices; _solidFaces += cubeTriangles; }
            else { _rayOnlyVertices += cubeVertices; _rayOnlyFaces += cubeTriangles; }
        }

        public readonly void Reserve(CunckProps into)
        {
            Room(into.Vertices, _vertices);
            Room(into.UVs, _vertices);
            if (shaded) Room(into.Colors, _vertices);
            for (int i = 0; i < into.Faces.Count && i < faces.Length; i++) Room(into.Faces[i], faces[i]);
            Room(into.SolidColliderVertices, _solidVertices);
            Room(into.SolidColliderFaces, _solidFaces);
            Room(into.NoCollideVertices, _rayOnlyVertices);
            Room(into.NoCollideFaces, _rayOnlyFaces);
        }

        static void Room<T>(List<T> list, int more)
        {
            int want = list.Count + more;
            if (list.Capacity < want) list.Capacity = want + want / 8;
        }
    }

    /// <summary>
    /// Turns the lists into the render mesh (with normals and bounds) and the collision shapes here, off the
    /// main thread. On a failure nothing is prepared and the main thread builds them from the lists as before.
    /// </summary>
    public void Prepare()
    {
        try
        {
            var mesh = new Mesh("chunk build") { PooledArrays = true };
            mesh.SetVertices(Vertices);
            mesh.SetSubMeshCount(Faces.Count);
            for (int i = 0; i < Faces.Count; i++) mesh.SetTriangles(Faces[i], i);
            mesh.SetUVs(UVs);
            if (Colors.Count == Vertices.Count && Colors.Count > 0) mesh.SetColors(CollectionsMarshal.AsSpan(Colors));
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            if (Engine.GenerateColliders)
            {
                if (SolidColliderVertices.Count > 0) SolidShape = new TriangleMeshShape(CollectionsMarshal.AsSpan(SolidColliderVertices), CollectionsMarshal.AsSpan(SolidColliderFaces), pooledArrays: true);
                if (NoCollideVertices.Count > 0) NoCollideShape = new TriangleMeshShape(CollectionsMarshal.AsSpan(NoCollideVertices), CollectionsMarshal.AsSpan(NoCollideFaces), pooledArrays: true);
            }
            PreparedMesh = mesh;
        }
        catch (Exception e)
        {
            Log.Error("Thread Error: " + e.Message);
            DropPrepared();
        }
    }

    /// <summary>Makes room for n more items at the end of a list and answers that room; pooled lists keep their capacity.</summary>
    static Span<T> Append<T>(List<T> list, int n)
    {
        int at = list.Count;
        CollectionsMarshal.SetCount(list, at + n);
        return CollectionsMarshal.AsSpan(list).Slice(at, n);
    }

    /// <summary>True when all six neighbours are solid: the voxel is hidden and emits nothing.</summary>
    public bool CheckAllAdjacent(int x, int y, int z)
    {
        Chunk? c = m_Chunk;
        if (c == null) return false;
        int s = c.SideLength;
        if (x > 0 && y > 0 && z > 0 && x < s - 1 && y < s - 1 && z < s - 1)
        {
            // Inside the chunk no neighbour lookup is needed; the order of the six tests is kept.
            CustomVoxelData[] data = c.m_CustomVoxelData;
            int ss = c.SquaredSideLength, i = x + y * s + z * ss;
            return IsSolid(data[i + s].data) && IsSolid(data[i - s].data) && IsSolid(data[i + 1].data)
                && IsSolid(data[i - 1].data) && IsSolid(data[i + ss].data) && IsSolid(data[i - ss].data);
        }
        foreach (var (dx, dy, dz) in s_steps)
            if (!IsSolid(c.GetVoxel(x + dx, y + dy, z + dz).data)) return false;
        return true;
    }

    /// <summary>The block type's transparency is solid; a no-data cell counts as block 0.</summary>
    bool IsSolid(ushort id)
    {
        if (id == CustomVoxelData.NoData) id = 0;
        if (_solid != null && id < _solid.Length && _solid[id] >= 0) return _solid[id] == 1;
        Voxel?[] blocks = Engine.Blocks;
        if (id < blocks.Length && blocks[id] is { } t) return t.VTransparency == Transparency.solid;
        // The lookup logs the bad id.
        return Engine.GetCustomVoxelType(id)?.VTransparency == Transparency.solid;
    }

    /// <summary>Per registered id, read once per build: 1 solid, 0 not, -1 no type (left to the lookup, which logs it).</summary>
    sbyte[]? _solid;
    [ThreadStatic] static sbyte[]? t_solid;

    static sbyte[] SolidTable(Voxel?[] blocks)
    {
        sbyte[] table = t_solid is { } held && held.Length == blocks.Length ? held : t_solid = new sbyte[blocks.Length];
        for (int i = 0; i < table.Length; i++) table[i] = blocks[i] is { } t ? (sbyte)(t.VTransparency == Transparency.solid ? 1 : 0) : (sbyte)-1;
        return table;
    }

    public void CreateCustomMesh(ushort voxel, int x, int y, int z, Voxel? mesh)
    {
        if (Faces == null) Log.Info("Error No Faces");
        Voxel?[] blocks = Engine.Blocks;
        Voxel? type = mesh != null && voxel < blocks.Length && ReferenceEquals(blocks[voxel], mesh) ? mesh : Engine.GetCustomVoxelType(voxel);
        if (type == null) return;
        var offset = new Vector3(x, y, z);
        bool colliders = Engine.GenerateColliders;
        Vector3[]? model = mesh?.M_VertexPos;
        Vector2[]? uv = mesh?.m_UV;
        int[]? tris = mesh?.m_Triangles;
        if (mesh != null && model != null && uv != null && tris != null)
        {
            int r = m_Chunk != null ? m_Chunk.GetVoxel(x, y, z).dir : (int)type.VRotation;
            Span<Vector3> placed = Append(Vertices, model.Length);
            Place(model, r, offset, placed);
            uv.CopyTo(Append(UVs, uv.Length));
            if (AmbientOcclusion) Shade(x, y, z, r, model, tris, Append(Colors, model.Length));
            List<int> list = Faces![type.VSubmeshIndex];
            Offset(tris, FaceCount, Append(list, tris.Length));
            FaceCount += model.Length;
            if (colliders && type.VColliderType == ColliderType.mesh)
            {
                placed.CopyTo(Append(SolidColliderVertices, model.Length));
                Offset(tris, SolidFaceCount, Append(SolidColliderFaces, tris.Length));
                SolidFaceCount += model.Length;
            }
        }
        if (colliders) AddCubeMesh(x, y, z, type.VColliderType == ColliderType.cube);
    }

    /// <summary>The corner shades of one block's vertices, from the solid blocks around it.</summary>
    void Shade(int x, int y, int z, int rotation, Vector3[] model, int[] tris, Span<Color32> to)
    {
        Chunk c = m_Chunk!;
        // Bit i set when cell i of the 3×3×3 block around the voxel is solid.
        int solid = 0;
        int s = c.SideLength;
        if (x > 0 && y > 0 && z > 0 && x < s - 1 && y < s - 1 && z < s - 1)
        {
            // Inside the chunk the 27 cells are read straight from its array, as the hidden-block test does.
            CustomVoxelData[] data = c.m_CustomVoxelData;
            int ss = c.SquaredSideLength;
            for (int dz = -1, i = 0; dz <= 1; dz++)
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++, i++)
                        if (IsSolid(data[(x + dx) + (y + dy) * s + (z + dz) * ss].data)) solid |= 1 << i;
        }
        else
        {
            for (int dz = -1, i = 0; dz <= 1; dz++)
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++, i++)
                        if (IsSolid(c.GetVoxel(x + dx, y + dy, z + dz).data)) solid |= 1 << i;
        }
        // Neighbouring blocks are mostly of one type and turn: the last model's cells serve again.
        if (!ReferenceEquals(model, _shadedModel) || rotation != _shadedRotation)
        {
            _shadedCells = World.AmbientOcclusion.Packed(model, tris, rotation);
            _shadedModel = model;
            _shadedRotation = rotation;
        }
        int[] cells = _shadedCells!;
        for (int i = 0; i < model.Length; i++) to[i] = World.AmbientOcclusion.ShadePacked(cells[i], solid);
    }

    /// <summary>The model turned by a rotation code and moved to the voxel; the turn is chosen once per block, not per vertex.</summary>
    static void Place(Vector3[] model, int rotation, Vector3 offset, Span<Vector3> to)
    {
        switch (rotation)
        {
            case 1:
                for (int i = 0; i < model.Length; i++) to[i] = new Vector3(-model[i].X, model[i].Y, -model[i].Z) + offset;
                break;
            case 2:
                for (int i = 0; i < model.Length; i++) to[i] = new Vector3(-model[i].Z, model[i].Y, model[i].X) + offset;
                break;
            case 3:
                for (int i = 0; i < model.Length; i++) to[i] = new Vector3(model[i].Z, model[i].Y, -model[i].X) + offset;
                break;
            default:
                for (int i = 0; i < model.Length; i++) to[i] = model[i] + offset;
                break;
        }
    }

    Vector3[]? _shadedModel;
    int _shadedRotation;
    int[]? _shadedCells;

    static void Offset(int[] from, int by, Span<int> to)
    {
        for (int i = 0; i < from.Length; i++) to[i] = by + from[i];
    }

    public void AddCubeMesh(int x, int y, int z, bool solid)
    {
        var offset = new Vector3(x, y, z);
        List<Vector3> vertices = solid ? SolidColliderVertices : NoCollideVertices;
        List<int> faces = solid ? SolidColliderFaces : NoCollideFaces;
        int count = solid ? SolidFaceCount : NoCollideFaceCount;
        Span<Vector3> placed = Append(vertices, m_CubeVertices.Length);
        for (int i = 0; i < placed.Length; i++) placed[i] = m_CubeVertices[i] + offset;
        Offset(m_CubeTriangles, count, Append(faces, m_CubeTriangles.Length));
        if (solid) SolidFaceCount += m_CubeVertexCount;
        else NoCollideFaceCount += m_CubeVertexCount;
    }
}
