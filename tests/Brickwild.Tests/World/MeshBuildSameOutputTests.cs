/*
 * Checks that QuilloThread, working with borrowed lists, produces exactly what simple reference
 * code produces for the same chunk. AssertSame drives each comparison: it runs PlainBuild and
 * PooledBuild, compares the lists, then a render mesh filled from the plain lists with the
 * prepared one, and last hands both collision shapes to AssertSameShape, which rebuilds the lookup
 * grid through PlainGrid. The two tests feed it generated terrain and a chunk packed with shaped
 * blocks. Comparisons are exact and item by item, so order counts as much as content.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Tests.World;

/// <summary>
/// The pooled build against a plain one written the straightforward way (lists grown one item at a time, the
/// grid counted and filled from each triangle's corners): the same vertices, triangles, normals, bounds and grid.
/// </summary>
public class MeshBuildSameOutputTests
{
    /// <summary>The plain build: every list grows by Add, nothing is reused.</summary>
    sealed class PlainBuild
    {
        public readonly List<Vector3> Vertices = new(), Solid = new(), RayOnly = new();
        public readonly List<Vector2> UVs = new();
        /// <summary>
        /// One index list per submesh, picked by a block's VSubmeshIndex; the three here match
        /// BorrowLists(3) in PooledBuild.
        /// </summary>
        public readonly List<int>[] Faces = [new(), new(), new()];
        public readonly List<int> SolidFaces = new(), RayOnlyFaces = new();
        /// <summary>
        /// These count vertices, not faces: each is the number already emitted to its list and so
        /// the base added to the next block's triangle indices.
        /// </summary>
        int _faceCount, _solidCount, _rayOnlyCount;

        /// <summary>
        /// Walks z fastest, then y, then x. Vertex order and index bases follow from this walk, so
        /// changing the nesting would break the list comparisons.
        /// </summary>
        public PlainBuild(Chunk c, Mesh cube)
        {
            Vector3[] cubeVertices = cube.Vertices.ToArray();
            int[] cubeTriangles = cube.GetTriangles(0).ToArray();
            // Only the culling question is put to QuilloThread; its lists stay unused. The
            // comparison therefore covers what is emitted for a visible voxel, while which voxels
            // are visible is decided by shared code.
            var culling = new QuilloThread(c);
            int s = c.SideLength;
            for (int x = 0; x < s; x++)
                for (int y = 0; y < s; y++)
                    for (int z = 0; z < s; z++)
                    {
                        ushort id = c.GetVoxel(x, y, z).data;
                        if (id == 0 || culling.CheckAllAdjacent(x, y, z)) continue;
                        Voxel type = Engine.GetCustomVoxelType(id)!;
                        var at = new Vector3(x, y, z);
                        // A type without a model adds nothing to the render lists but still gets
                        // its collision cube below.
                        if (type.M_VertexPos is { } model)
                        {
                            int r = c.GetVoxel(x, y, z).dir;
                            int start = Vertices.Count;
                            foreach (Vector3 v in model) Vertices.Add(BlockRotation.Rotate(v, r) + at);
                            UVs.AddRange(type.m_UV!);
                            // Model indices start at 0 for each block, so they are shifted by the
                            // vertices before them: after a block of 24 vertices, index 2 becomes
                            // 26.
                            foreach (int t in type.m_Triangles!) Faces[type.VSubmeshIndex].Add(_faceCount + t);
                            _faceCount += model.Length;
                            if (type.VColliderType == ColliderType.mesh)
                            {
                                // Copied back from Vertices, where the model is already turned and
                                // moved, so the collider matches the visible block.
                                for (int i = 0; i < model.Length; i++) Solid.Add(Vertices[start + i]);
                                foreach (int t in type.m_Triangles!) SolidFaces.Add(_solidCount + t);
                                _solidCount += model.Length;
                            }
                        }
                        // A cube collider puts the cube in the solid lists and nothing in the
                        // ray-only ones. Any other type puts the cube in the ray-only lists, so a
                        // mesh collider ends up in both: its model as solid, its cube as ray-only.
                        bool solid = type.VColliderType == ColliderType.cube;
                        foreach (Vector3 v in cubeVertices) (solid ? Solid : RayOnly).Add(v + at);
                        foreach (int t in cubeTriangles) (solid ? SolidFaces : RayOnlyFaces).Add((solid ? _solidCount : _rayOnlyCount) + t);
                        if (solid) _solidCount += cubeVertices.Length; else _rayOnlyCount += cubeVertices.Length;
                    }
        }
    }

    /// <summary>
    /// Runs the whole build on the calling thread. The lists must be borrowed before DoWork fills
    /// them, and the caller has to give them back once it has finished reading.
    /// </summary>
    static QuilloThread PooledBuild(Chunk c, Mesh cube)
    {
        var w = new QuilloThread(c) { SideLength = c.SideLength, m_CubeVertices = cube.Vertices.ToArray(), m_CubeTriangles = cube.GetTriangles(0).ToArray(), m_CubeVertexCount = cube.VertexCount };
        w.BorrowLists(3);
        w.DoWork(null);
        return w;
    }

    /// <summary>The grid as the two-pass count and fill over each triangle's corners makes it.</summary>
    static (int[] starts, int[] items, Vector3 origin, float cell, int nx, int ny, int nz) PlainGrid(TriangleMeshShape shape)
    {
        // Needs at least one triangle, since the average below divides by this count;
        // AssertSameShape returns before coming here when there are no vertices.
        int count = shape.TriangleCount;
        var boxes = new Aabb[count];
        for (int i = 0; i < count; i++)
        {
            shape.GetTriangle(i, out var a, out var b, out var c, out _);
            boxes[i] = Aabb.Of(a, b, c);
        }
        var size = shape.Bounds.Size;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z)), typical = 0;
        foreach (Aabb box in boxes) typical += MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z));
        typical /= count;
        // The cell is the average longest side of the triangles' boxes, but at least 1/128 of the
        // mesh's longest side and at least 0.001. A mesh 16 long with an average of 1 gets cells
        // of 1, so 16 along that side.
        float cell = MathF.Max(MathF.Max(typical, longest / 128), 1e-3f), inv = 1f / cell;
        // A flat mesh has zero size on one axis and still gets one cell there.
        int Dim(float e) => Math.Clamp((int)MathF.Ceiling(e * inv), 1, 128);
        int nx = Dim(size.X), ny = Dim(size.Y), nz = Dim(size.Z);
        Vector3 origin = shape.Bounds.Min;
        int Clamp(float g, int n) => Math.Clamp((int)MathF.Floor(g), 0, n - 1);
        IEnumerable<int> Cells(Aabb box)
        {
            // Boxes shrink slightly so that a triangle ending on a cell border stays out of the
            // next cell; flat ones widen instead, or they would turn inside out. With cells of 1,
            // a box from 0 to 1 becomes 0.001 to 0.999 and touches cell 0 only, while one flat at
            // 1 becomes 0.999 to 1.001 and touches cells 0 and 1.
            float eps = cell * 1e-3f;
            Vector3 min = box.Min, max = box.Max;
            for (int k = 0; k < 3; k++)
                if (max[k] - min[k] < 2 * eps) { min[k] -= eps; max[k] += eps; }
                else { min[k] += eps; max[k] -= eps; }
            Vector3 lo = (min - origin) * inv, hi = (max - origin) * inv;
            for (int z = Clamp(lo.Z, nz); z <= Clamp(hi.Z, nz); z++)
                for (int y = Clamp(lo.Y, ny); y <= Clamp(hi.Y, ny); y++)
                    for (int x = Clamp(lo.X, nx); x <= Clamp(hi.X, nx); x++)
                        yield return x + nx * (y + ny * z);
        }
        var lists = Enumerable.Range(0, nx * ny * nz).Select(_ => new List<int>()).ToArray();
        for (int i = 0; i < count; i++) foreach (int c in Cells(boxes[i])) lists[c].Add(i);
        // Running totals: the items of cell c lie from starts[c] up to, not including, starts[c +
        // 1]. Cells holding 2, 0 and 3 triangles give 0, 2, 2, 5.
        var starts = new int[lists.Length + 1];
        for (int c = 0; c < lists.Length; c++) starts[c + 1] = starts[c] + lists[c].Count;
        return (starts, lists.SelectMany(l => l).ToArray(), origin, cell, nx, ny, nz);
    }

    static void AssertSameShape(List<Vector3> vertices, List<int> triangles, TriangleMeshShape? shape)
    {
        // With nothing to collide with, the build must leave the shape null rather than make an
        // empty one.
        if (vertices.Count == 0)
        {
            Assert.Null(shape);
            return;
        }
        Assert.NotNull(shape);
        var plain = new TriangleMeshShape((IReadOnlyList<Vector3>)vertices, triangles);
        Assert.Equal(plain.TriangleCount, shape.TriangleCount);
        Assert.Equal(plain.Bounds, shape.Bounds);
        for (int i = 0; i < shape.TriangleCount; i++)
        {
            plain.GetTriangle(i, out var a0, out var b0, out var c0, out var n0);
            shape.GetTriangle(i, out var a1, out var b1, out var c1, out var n1);
            Assert.Equal((a0, b0, c0, n0), (a1, b1, c1, n1));
            Assert.Equal(plain.SourceTriangle(i), shape.SourceTriangle(i));
            // Straight from the lists, so merging shared corners cannot change a corner unseen.
            int t = shape.SourceTriangle(i) * 3;
            Assert.Equal((vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]), (a1, b1, c1));
        }
        // The grid is derived from the triangles of the shape under test, which the loop above has
        // already matched to the plain ones.
        var grid = PlainGrid(shape);
        Assert.Equal((grid.origin, grid.cell, grid.nx, grid.ny, grid.nz), shape.GridFrame);
        Assert.Equal(grid.starts, shape.CellStarts.ToArray());
        Assert.Equal(grid.items, shape.CellItems.ToArray());
    }

    static void AssertSame(Chunk c)
    {
        Mesh cube = WorldContent.Shipped.Cube;
        var plain = new PlainBuild(c, cube);
        QuilloThread pooled = PooledBuild(c, cube);
        Assert.Equal(plain.Vertices, pooled.Vertices);
        Assert.Equal(plain.UVs, pooled.UVs);
        for (int i = 0; i < 3; i++) Assert.Equal(plain.Faces[i], pooled.Faces[i]);
        Assert.Equal(plain.Solid, pooled.SolidColliderVertices);
        Assert.Equal(plain.SolidFaces, pooled.SolidColliderFaces);
        Assert.Equal(plain.RayOnly, pooled.NoCollideVertices);
        Assert.Equal(plain.RayOnlyFaces, pooled.NoCollideFaces);

        // The render mesh filled call by call, its bounds measured at each call, as a mesh used to be.
        var expected = new Mesh();
        expected.SetVertices(plain.Vertices);
        expected.SetSubMeshCount(3);
        for (int i = 0; i < 3; i++) expected.SetTriangles(plain.Faces[i], i);
        expected.SetUVs(plain.UVs);
        expected.RecalculateNormals();
        expected.RecalculateBounds();
        Mesh got = pooled.PreparedMesh!;
        Assert.Equal(expected.Vertices.ToArray(), got.Vertices.ToArray());
        Assert.Equal(expected.Normals.ToArray(), got.Normals.ToArray());
        Assert.Equal(expected.UV.ToArray(), got.UV.ToArray());
        for (int i = 0; i < 3; i++) Assert.Equal(expected.GetTriangles(i).ToArray(), got.GetTriangles(i).ToArray());
        Assert.Equal(expected.Bounds, got.Bounds);

        AssertSameShape(plain.Solid, plain.SolidFaces, pooled.SolidShape);
        AssertSameShape(plain.RayOnly, plain.RayOnlyFaces, pooled.NoCollideShape);
        // Last on purpose: the comparisons above still read the borrowed lists.
        pooled.GiveBackLists();
    }

    [Fact]
    public void GeneratedHillChunksBuildTheSameMeshesAndShapes()
    {
        using var w = new WorldFixture(terrainType: 0);
        var chunks = new List<Chunk>();
        for (int x = -1; x <= 1; x++)
            for (int y = 0; y <= 2; y++)
                for (int z = -1; z <= 1; z++)
                    chunks.Add(w.Make(x, y, z));
        // All 27 chunks exist before they are linked, so the middle ones cull against real
        // neighbours instead of counting their borders as air.
        WorldFixture.Link(chunks.ToArray());
        // The middle column: buried, surface and sky chunks, with neighbours on every side.
        foreach (Chunk c in chunks.Where(c => c.ChunkIndex.x == 0 && c.ChunkIndex.z == 0)) AssertSame(c);
        // Guards against a pass on empty terrain: grass must have been generated somewhere in
        // these chunks.
        Assert.Contains(chunks, c => c.m_CustomVoxelData.Any(v => v.data == TerrainGenerator.Grass));
    }

    [Fact]
    public void EveryShapedBlockInEveryRotationBuildsTheSame()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        var shaped = Enumerable.Range(1, Engine.Blocks.Length - 1).Where(i => Engine.Blocks[i]?.M_VertexPos != null).Select(i => (ushort)i).ToArray();
        Assert.NotEmpty(shaped);
        // Blocks side by side, some touching, so culling between shapes and cubes is part of it.
        int raw = 0;
        // The step gives raw positions 0, 1, 3, 4, 6, 7 and so on: two voxels side by side, then a
        // gap.
        foreach (ushort id in shaped)
            for (ushort dir = 0; dir < 4; dir++)
            {
                // Leaves only the rotation loop, but raw no longer changes, so the remaining ids
                // stop here at once too.
                if (raw >= c.m_CustomVoxelData.Length) break;
                c.SetVoxelSimple(raw, id, dir);
                raw += 1 + raw % 3;
            }
        AssertSame(c);
        // Now a full chunk: the type changes with every voxel and the rotation after each round of
        // types. With 3 types, voxels 0 to 2 have rotation 0, 3 to 5 have rotation 1, and voxel 12
        // is back at 0.
        for (int i = 0; i < c.m_CustomVoxelData.Length; i++) c.m_CustomVoxelData[i] = new CustomVoxelData(shaped[i % shaped.Length], (ushort)(i / shaped.Length % 4));
        AssertSame(c);
    }
}
