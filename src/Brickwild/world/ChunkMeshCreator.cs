using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.World;

/// <summary>
/// Hands a chunk's mesh build to a thread-pool worker and applies the finished lists on the main thread.
/// The per-frame step is switched on only while a result is expected.
/// </summary>
public sealed class ChunkMeshCreator : Component
{
    public CunckProps? m_UpdateChunks;
    public Chunk? chunk;
    public int SideLength;
    public SceneObject? noCollideCollider;
    public Mesh? Cube;
    public List<SceneObject> m_Childs = new();
    public bool initialized;

    object _lock = new();
    int _requested;
    Mesh? _renderMesh;

    /// <summary>A mesh has been applied at least once.</summary>
    public bool HasShownMesh { get; private set; }

    /// <summary>Builds are queued through this; tests and benchmarks may run them in place.</summary>
    public static Action<Action> RunWorker = WorldWork.Run;

    /// <summary>The worker runner and the shared cube copy as the process starts (see GameState.Reset).</summary>
    internal static void ResetToStartValues()
    {
        RunWorker = WorldWork.Run;
        s_cube = null;
        s_cubeVersion = 0;
        s_cubeVertices = Array.Empty<Vector3>();
        s_cubeTriangles = Array.Empty<int>();
    }

    protected override void OnCreated()
    {
        // Template copies share plain references, so each copy takes its own lock.
        _lock = new object();
        Enabled = false;
    }

    public void Initialize()
    {
        chunk = GetComponent<Chunk>();
        SideLength = chunk?.SideLength ?? 0;
        initialized = true;
    }

    public void RebuildMesh()
    {
        if (IsDestroyed) return;
        Enabled = true;
        lock (_lock) m_UpdateChunks ??= new CunckProps();
        if (!initialized) Initialize();
        for (int i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(Transform.GetChild(i).SceneObject);
        ClearChilds();
        if (chunk == null) return;
        chunk.GetNeighbors();

        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer == null || renderer.Materials == null) return;
        if (!CubeArrays(Cube, out Vector3[] cubeVertices, out int[] cubeTriangles)) return;
        var worker = new QuilloThread(chunk) { SideLength = SideLength };
        worker.BorrowLists(renderer.Materials.Length);
        worker.m_CubeVertices = cubeVertices;
        worker.m_CubeTriangles = cubeTriangles;
        worker.m_CubeVertexCount = Cube!.VertexCount;
        lock (_lock) worker.Serial = ++_requested;
        worker.OnWorkComplete.Add(OnWorkerCompleted);
        WorldWork.t_nextIsUrgent = HasShownMesh;
        try
        {
            RunWorker(() => worker.DoWork(null));
        }
        finally
        {
            WorldWork.t_nextIsUrgent = false;
        }
    }

    static Mesh? s_cube;
    static int s_cubeVersion;
    static Vector3[] s_cubeVertices = Array.Empty<Vector3>();
    static int[] s_cubeTriangles = Array.Empty<int>();

    /// <summary>The collision cube's arrays, copied once per cube mesh edit rather than once per build (main thread).</summary>
    static bool CubeArrays(Mesh? cube, out Vector3[] vertices, out int[] triangles)
    {
        vertices = Array.Empty<Vector3>();
        triangles = Array.Empty<int>();
        if (cube == null || cube.VertexCount == 0 || cube.SubMeshCount == 0 || cube.GetTriangles(0).Length == 0) return false;
        if (!ReferenceEquals(cube, s_cube) || cube.Version != s_cubeVersion)
        {
            s_cubeVertices = cube.Vertices.ToArray();
            s_cubeTriangles = cube.GetTriangles(0).ToArray();
            s_cube = cube;
            s_cubeVersion = cube.Version;
        }
        vertices = s_cubeVertices;
        triangles = s_cubeTriangles;
        return true;
    }

    public void OnWorkerCompleted(QuilloThread worker)
    {
        lock (_lock)
        {
            // A result older than the latest request would show voxels from before it: wait for the newer one.
            if (m_UpdateChunks == null || chunk == null || chunk.IsGone || worker.Serial < _requested)
            {
                worker.DropPrepared();
                worker.GiveBackLists();
                return;
            }
            m_UpdateChunks.TakeResultOf(worker);
            m_UpdateChunks.LetListsGoIfPrepared();
        }
    }

    protected override void OnUpdate()
    {
        lock (_lock)
        {
            if (m_UpdateChunks == null || !m_UpdateChunks.HasResult) return;
            // A result stored before a newer request came in is stale; the newer build's result replaces it.
            if (m_UpdateChunks.Serial != _requested) return;
            _renderMesh ??= new Mesh("chunk " + chunk?.ChunkIndex) { PooledArrays = true };
            UpdateMesh(_renderMesh, m_UpdateChunks);
            m_UpdateChunks.GiveBackLists();
            m_UpdateChunks = null;
        }
        Enabled = false;
    }

    public void UpdateMesh(Mesh mesh, CunckProps data)
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        int submeshes = renderer?.Materials.Length ?? (data.Prepared ? data.PreparedMesh?.SubMeshCount ?? 0 : data.Faces.Count);
        if (data.PreparedMesh != null && data.PreparedMesh.SubMeshCount == submeshes)
        {
            mesh.TakeDataOf(data.PreparedMesh);
            data.PreparedMesh = null;
        }
        else if (data.Prepared && data.PreparedMesh != null)
        {
            // The materials changed while the build ran and its lists are gone: as a build from the lists would,
            // keep the first submeshes and measure normals and bounds from them.
            mesh.TakeDataOf(data.PreparedMesh);
            data.PreparedMesh = null;
            mesh.SetSubMeshCount(submeshes);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        else
        {
            mesh.Clear();
            mesh.SetVertices(data.Vertices);
            mesh.SetSubMeshCount(submeshes);
            for (int i = 0; i < data.Faces.Count && i < mesh.SubMeshCount; i++) mesh.SetTriangles(data.Faces[i], i);
            mesh.SetUVs(data.UVs);
            if (data.Colors.Count == data.Vertices.Count && data.Colors.Count > 0) mesh.SetColors(data.Colors.ToArray());
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        if (renderer != null) renderer.Mesh = mesh;
        HasShownMesh = true;

        if (!Engine.GenerateColliders) return;
        if (data.Prepared)
        {
            if (data.SolidVertexCount == 0) PhysicsSeam.ClearMeshShape(SceneObject);
            else PhysicsSeam.SetMeshShape(SceneObject, data.SolidShape!);
        }
        else PhysicsSeam.SetMeshShape(SceneObject, data.SolidColliderVertices, data.SolidColliderFaces, data.SolidShape);
        if (data.Prepared ? data.RayOnlyVertexCount > 0 : data.NoCollideVertices.Count > 0)
        {
            Template? template = chunk?.ChunkCollider;
            if (template == null) return;
            SceneObject collider = SceneObject.Instantiate(template, Transform.Position, Transform.Rotation);
            ChunkExtension? marker = collider.GetComponent<ChunkExtension>() ?? collider.AddComponent<ChunkExtension>();
            marker.m_Parent = Transform;
            noCollideCollider = collider;
            m_Childs.Add(collider);
            if (data.Prepared) PhysicsSeam.SetMeshShape(collider, data.NoCollideShape!);
            else PhysicsSeam.SetMeshShape(collider, data.NoCollideVertices, data.NoCollideFaces, data.NoCollideShape);
            return;
        }
        if (SceneObject.Exists(noCollideCollider)) SceneObject.Destroy(noCollideCollider);
    }

    public Mesh? RenderMesh => _renderMesh;

    /// <summary>
    /// Lets go of the mesh, the shapes and any result on its way, as destruction would, for a chunk that goes
    /// back to the pool; a build still running for it is stale from now on.
    /// </summary>
    internal void ReleaseForReuse()
    {
        lock (_lock)
        {
            m_UpdateChunks?.DropPrepared();
            m_UpdateChunks?.GiveBackLists();
            m_UpdateChunks = null;
            _requested++;
        }
        if (_renderMesh != null) ChunkManager.MeshNoLongerUsed(_renderMesh);
        _renderMesh = null;
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Mesh = null;
        HasShownMesh = false;
        Enabled = false;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(Transform.GetChild(i).SceneObject);
        ClearChilds();
        noCollideCollider = null;
        PhysicsSeam.ClearMeshShape(SceneObject);
    }

    public void ClearChilds()
    {
        foreach (SceneObject o in m_Childs) SceneObject.Destroy(o);
        m_Childs.Clear();
    }

    protected override void OnDestroyed()
    {
        lock (_lock)
        {
            m_UpdateChunks?.DropPrepared();
            m_UpdateChunks?.GiveBackLists();
            m_UpdateChunks = null;
        }
        if (_renderMesh != null) ChunkManager.MeshNoLongerUsed(_renderMesh);
    }
}
