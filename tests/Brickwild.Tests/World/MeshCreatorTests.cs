/*
 * Checks how ChunkMeshCreator turns rebuild requests into a shown mesh. A request starts a worker
 * job, the job stores its result, and a later host step applies it on the main thread; Enabled
 * stays on while a result is awaited. Two tests put their own queue in RunWorker, so they decide
 * when and in which order jobs finish, and one uses the real thread pool.
 */
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class MeshCreatorTests
{
    const ushort Stone = 1;

    [Fact]
    public void AResultIsAppliedOnTheMainThreadAndTheStepSwitchesOff()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        c.VoxelsDone = true;
        c.SetVoxel(1, 1, 1, Stone, 0, true);
        ChunkMeshCreator creator = c.MeshCreator!;
        // SetVoxel only leaves a request; no build runs until the after-update step, so several
        // changes in a frame need not each start one.
        Assert.False(creator.Enabled);
        w.Host.Step(); // after-update step starts the build
        Assert.True(creator.Enabled);
        w.Host.Step(); // the per-frame step applies it
        Assert.False(creator.Enabled);
        Assert.Null(creator.m_UpdateChunks);
        // One stone gives 24 vertices. All three submeshes exist even though a single block fills
        // only one of them.
        Assert.Equal(24, creator.RenderMesh!.VertexCount);
        Assert.Equal(3, creator.RenderMesh.SubMeshCount);
        Assert.True(creator.HasShownMesh);
    }

    [Fact]
    public void AfterOverlappingBuildsTheMeshShowsTheLatestRequest()
    {
        var pending = new List<Action>();
        using var w = new WorldFixture();
        // Jobs are collected instead of run. This replaces a static hook, so it has to be set
        // after the fixture is made and before the first rebuild.
        ChunkMeshCreator.RunWorker = pending.Add;
        Chunk c = w.Make(0, 0, 0);
        ChunkMeshCreator creator = c.MeshCreator!;

        // Older worker finishing last must not win.
        c.SetVoxelSimple(0, 0, 0, Stone, 0);
        creator.RebuildMesh();
        c.SetVoxelSimple(2, 0, 0, Stone, 0);
        creator.RebuildMesh();
        pending[1]();
        pending[0]();
        w.Host.Step();
        // Two stones of 24 vertices each.
        Assert.Equal(48, creator.RenderMesh!.VertexCount);

        // A result stored just before a newer request is not applied in its place.
        pending.Clear();
        // The queue was cleared, so this job is index 0 and the newer request below is index 1.
        creator.RebuildMesh();
        pending[0]();
        c.SetVoxelSimple(4, 0, 0, Stone, 0);
        creator.RebuildMesh();
        w.Host.Step();
        Assert.Equal(48, creator.RenderMesh.VertexCount);
        // The shown mesh and the outdated result both have 48 vertices, so it is Enabled staying
        // on that shows the newer build is still awaited. Once that one arrives, three stones make
        // 72.
        Assert.True(creator.Enabled);
        pending[1]();
        w.Host.Step();
        Assert.Equal(72, creator.RenderMesh.VertexCount);
        Assert.False(creator.Enabled);
    }

    [Fact]
    public void ThreadPoolBuildsOfManyChunksAllArrive()
    {
        using var w = new WorldFixture(terrainType: 1, threadedMeshes: true);
        var chunks = new List<Chunk>();
        for (int x = 0; x < 4; x++) for (int z = 0; z < 4; z++) chunks.Add(w.Make(x, 0, z));
        WorldFixture.Link(chunks.ToArray());
        foreach (Chunk c in chunks) c.RebuildMesh();
        // Waits in real time because the jobs run on other threads. HasShownMesh alone is not
        // enough: a chunk may have shown one mesh and still be waiting for another.
        Assert.True(w.RunUntilReal(() => chunks.All(c => c.MeshCreator!.HasShownMesh && !c.MeshCreator.Enabled)));
        // Interior chunks show only their top surface layer (and the plants on it).
        Assert.All(chunks, c => Assert.True(c.MeshCreator!.RenderMesh!.VertexCount > 0));
    }

    [Fact]
    public void AMeshAndShapesFinishedOnTheWorkerMatchTheOnesBuiltOnTheMainThread()
    {
        var pending = new List<Action>();
        using var w = new WorldFixture();
        ChunkMeshCreator.RunWorker = pending.Add;
        ushort Kind(ColliderType t) => (ushort)Array.FindIndex(Engine.Blocks, v => v != null && v.VMesh != null && v.VColliderType == t);
        // Placed three chunks apart so that they are not neighbours and cannot affect each other's
        // culling; both get the same voxels.
        Chunk worker = w.Make(0, 0, 0), main = w.Make(3, 0, 0);
        foreach (Chunk c in new[] { worker, main })
        {
            c.SetVoxelSimple(1, 1, 1, Stone, 0);
            // One block of each collider type, two of them turned, so both collision shapes and
            // the rotation take part.
            c.SetVoxelSimple(4, 2, 1, Kind(ColliderType.mesh), 2);
            c.SetVoxelSimple(6, 1, 3, Kind(ColliderType.none), 1);
            c.MeshCreator!.RebuildMesh();
        }
        // This only stores the results; nothing is applied before the host step further down,
        // which leaves room for the swap.
        foreach (Action a in pending) a();
        // Without the worker's results the main thread builds everything from the lists, as it used to: the
        // second chunk's prepared result (its lists already handed back) is swapped for bare lists of it.
        CunckProps fromLists = main.MeshCreator!.m_UpdateChunks!;
        Assert.True(fromLists.Prepared);
        Mesh cube = main.MeshCreator.Cube!;
        // Serial is taken from the result being replaced, so the swapped one still counts as the
        // answer to the latest request.
        var bare = new QuilloThread(main)
        {
            SideLength = main.SideLength, m_CubeVertices = cube.Vertices.ToArray(), m_CubeTriangles = cube.GetTriangles(0).ToArray(),
            m_CubeVertexCount = cube.VertexCount, Serial = fromLists.Serial,
        };
        bare.BorrowLists(main.GetComponent<MeshRenderer>()!.Materials.Length);
        // Emit fills the lists and stops there, unlike DoWork, which also prepares the mesh and
        // the shapes. That leaves PreparedMesh null and the rest of the work to the main thread.
        bare.Emit();
        fromLists.TakeResultOf(bare);
        Assert.Null(fromLists.PreparedMesh);
        w.Host.Step();

        Mesh a1 = worker.MeshCreator!.RenderMesh!, b1 = main.MeshCreator.RenderMesh!;
        Assert.Equal(b1.Vertices.ToArray(), a1.Vertices.ToArray());
        Assert.Equal(b1.UV.ToArray(), a1.UV.ToArray());
        Assert.Equal(b1.Normals.ToArray(), a1.Normals.ToArray());
        Assert.Equal(b1.SubMeshCount, a1.SubMeshCount);
        for (int i = 0; i < a1.SubMeshCount; i++) Assert.Equal(b1.GetTriangles(i).ToArray(), a1.GetTriangles(i).ToArray());
        Assert.Equal(b1.Bounds, a1.Bounds);

        static TriangleMeshShape Shape(Platform.SceneObject? o) => o!.GetComponent<MeshCollider>()!.Shape!;
        // The solid shape sits on the chunk's own object and the no-collide shape on a separate
        // one, so each pair is fetched from its own collider.
        foreach (var (x, y) in new[] { (Shape(worker.SceneObject), Shape(main.SceneObject)),
                     (Shape(worker.MeshCreator.noCollideCollider), Shape(main.MeshCreator.noCollideCollider)) })
        {
            // Without this, two empty shapes would count as a match.
            Assert.True(x.TriangleCount > 0);
            Assert.Equal(y.TriangleCount, x.TriangleCount);
            Assert.Equal(y.Bounds, x.Bounds);
        }
    }
}
