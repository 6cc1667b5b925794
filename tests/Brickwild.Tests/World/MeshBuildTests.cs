/*
 * Checks what one QuilloThread build emits for small hand-placed scenes: render vertices and
 * submesh indices, the solid and no-collide lists, culling, rotation and the handling of an error.
 * Most tests place voxels in a chunk from WorldFixture, call Build, which runs the worker on the
 * test's own thread, and compare its lists with the block types' models. The last test sets up its
 * own worker so that the build fails.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class MeshBuildTests
{
    /// <summary>
    /// The counts below rely on this block having a cube collider and a model.
    /// </summary>
    const ushort Stone = 1;

    /// <summary>
    /// The index in Engine.Blocks is the block id. A match has to exist: FindIndex answers -1
    /// otherwise, which the cast turns into 65535.
    /// </summary>
    static ushort FirstWith(Func<Voxel, bool> match) =>
        (ushort)Array.FindIndex(Engine.Blocks, v => v != null && v.VMesh != null && match(v));

    /// <summary>
    /// Uses fresh lists instead of borrowed ones, so nothing has to be given back. DoWork logs an
    /// exception rather than throwing it, so a broken build shows up here as wrong lists.
    /// </summary>
    static QuilloThread Build(Chunk c)
    {
        var worker = new QuilloThread(c) { SideLength = c.SideLength, Faces = [[], [], []] };
        Mesh cube = WorldContent.Shipped.Cube;
        worker.m_CubeVertices = cube.Vertices.ToArray();
        worker.m_CubeTriangles = cube.GetTriangles(0).ToArray();
        worker.m_CubeVertexCount = cube.VertexCount;
        worker.DoWork(null);
        return worker;
    }

    static Vector3[] Offset(IEnumerable<Vector3> vs, Vector3 by) => vs.Select(v => v + by).ToArray();

    [Theory]
    [InlineData(ColliderType.cube)]
    [InlineData(ColliderType.mesh)]
    [InlineData(ColliderType.none)]
    public void ASingleBlockEmitsItsWholeModelAndTheCollisionOfItsType(ColliderType collider)
    {
        using var w = new WorldFixture();
        ushort id = FirstWith(v => v.VColliderType == collider);
        Voxel type = Engine.Blocks[id]!;
        Chunk c = w.Make(0, 0, 0);
        // Three different coordinates, so swapped axes would show in the offsets.
        c.SetVoxelSimple(3, 4, 5, id, 0);
        QuilloThread r = Build(c);

        var at = new Vector3(3, 4, 5);
        Vector3[] cube = Offset(WorldContent.Shipped.Cube.Vertices.ToArray(), at);
        Assert.Equal(Offset(type.M_VertexPos!, at), r.Vertices);
        Assert.Equal(type.m_UV!, r.UVs);
        Assert.Equal(type.m_Triangles!, r.Faces[type.VSubmeshIndex]);
        // A cube collider gives the plain cube, a mesh collider the block's own model, and none
        // gives nothing solid; the last two leave the cube in the no-collide list.
        Assert.Equal(collider switch { ColliderType.cube => cube, ColliderType.mesh => Offset(type.M_VertexPos!, at), _ => [] }, r.SolidColliderVertices);
        Assert.Equal(collider == ColliderType.cube ? [] : cube, r.NoCollideVertices);
        // Despite their names, the face counts hold vertices: the base for the next block's
        // indices.
        Assert.Equal(r.SolidColliderVertices.Count, r.SolidFaceCount);
        Assert.Equal(r.NoCollideVertices.Count, r.NoCollideFaceCount);
    }

    [Fact]
    public void EnclosedVoxelsEmitNothingAndMissingNeighboursCountAsAir()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        // A 3 by 3 by 3 cube of stone: only the centre at (5, 5, 5) is covered on all six sides,
        // which leaves 26 of 27 blocks, each with a collision cube of 24 vertices.
        for (int x = 0; x < 3; x++) for (int y = 0; y < 3; y++) for (int z = 0; z < 3; z++) c.SetVoxelSimple(4 + x, 4 + y, 4 + z, Stone, 0);
        QuilloThread r = Build(c);
        int perBlock = Engine.Blocks[Stone]!.M_VertexPos!.Length;
        Assert.Equal(26 * perBlock, r.Vertices.Count);
        Assert.Equal(26 * 24, r.SolidColliderVertices.Count);

        // A solid chunk between solid neighbours is culled entirely; without them its border shows.
        Chunk full = w.Make(5, 5, 5);
        Array.Fill(full.m_CustomVoxelData, new CustomVoxelData(Stone, 0));
        // The 14 wide core is enclosed: 4096 - 2744 = 1352 border blocks remain.
        int border = 16 * 16 * 16 - 14 * 14 * 14;
        Assert.Equal(border * perBlock, Build(full).Vertices.Count);
        var around = Enumerable.Range(0, 6).Select(d => full.ChunkIndex.GetAdjacentIndex((Direction)d)!).Select(i => w.Make(i.x, i.y, i.z)).ToArray();
        foreach (Chunk n in around) Array.Fill(n.m_CustomVoxelData, new CustomVoxelData(Stone, 0));
        WorldFixture.Link(full);
        QuilloThread culled = Build(full);
        Assert.Empty(culled.Vertices);
        Assert.Empty(culled.SolidColliderVertices);
        Assert.Empty(culled.NoCollideVertices);
    }

    /// <summary>
    /// Each row gives a stored code and the corner expected after the turn, relative to the voxel:
    /// code 3 in voxel 2 must yield a vertex at (2.5, 2, 1.5).
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, -0.5f)]
    [InlineData(7, 0.5f, 0.5f)]
    [InlineData(1, -0.5f, -0.5f)]
    public void StoredRotationTurnsTheModel(int code, float dx, float dz)
    {
        using var w = new WorldFixture();
        ushort slab = (ushort)WorldContent.Shipped.Data.Blocks.First(b => b.Model == "slab").Id;
        Assert.Contains(new Vector3(0.5f, 0, 0.5f), Engine.Blocks[slab]!.M_VertexPos!);
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxelSimple(2, 2, 2, slab, (ushort)code);
        QuilloThread r = Build(c);
        Assert.Contains(new Vector3(2 + dx, 2, 2 + dz), r.Vertices);
        // Turned mesh colliders follow the same turn.
        Assert.Equal(r.Vertices, r.SolidColliderVertices);
    }

    [Fact]
    public void WithoutCollidersNoCollisionListChanges()
    {
        using var w = new WorldFixture(configure: e => e.lGenerateColliders = false);
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxelSimple(1, 1, 1, Stone, 0);
        // Together with the stone, this covers both collision lists: with colliders on, stone
        // would fill the solid one and this block the no-collide one.
        c.SetVoxelSimple(3, 1, 1, FirstWith(v => v.VColliderType == ColliderType.none), 0);
        QuilloThread r = Build(c);
        Assert.NotEmpty(r.Vertices);
        Assert.Empty(r.SolidColliderVertices);
        Assert.Empty(r.NoCollideVertices);
    }

    [Fact]
    public void EachBlockGoesToItsMaterialWithIndicesAfterEarlierVertices()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        ushort leaves = 19, water = w.Engine.m_SourceTopWaters[0];
        // Set along z, the fastest axis of the build's walk, so the blocks are emitted as stone,
        // leaves, water; the index offsets n0 and n0 + n1 below depend on that order.
        c.SetVoxelSimple(0, 0, 0, Stone, 0);
        c.SetVoxelSimple(0, 0, 2, leaves, 0);
        c.SetVoxelSimple(0, 0, 4, water, 0);
        QuilloThread r = Build(c);
        int n0 = Engine.Blocks[Stone]!.M_VertexPos!.Length, n1 = Engine.Blocks[leaves]!.M_VertexPos!.Length;
        Assert.Equal(Engine.Blocks[Stone]!.m_Triangles!, r.Faces[0]);
        Assert.Equal(Engine.Blocks[leaves]!.m_Triangles!.Select(t => t + n0), r.Faces[1]);
        Assert.Equal(Engine.Blocks[water]!.m_Triangles!.Select(t => t + n0 + n1), r.Faces[2]);
        Assert.Equal(r.Vertices.Count, r.FaceCount);
    }

    [Fact]
    public void AFailingBuildIsLoggedAndStillHandedOver()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxelSimple(0, 0, 0, Stone, 0);
        c.SetVoxelSimple(5, 0, 0, 19, 0);
        // Set up to fail: block 19 needs submesh list 1 but only list 0 exists, and the cube data
        // is left unset.
        var worker = new QuilloThread(c) { SideLength = 16, Faces = [[]] };
        QuilloThread? handed = null;
        worker.OnWorkComplete.Add(x => handed = x);
        worker.DoWork(null);
        Assert.Same(worker, handed);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("Thread Error: ", StringComparison.Ordinal));
        // Stone comes first and had already reached list 0 when the build failed, so the partial
        // result is kept.
        Assert.NotEmpty(worker.Faces[0]);
    }
}
