using System.Numerics;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Tests.Rendering;

/// <summary>
/// Meshes and shapes on pooled arrays get arrays another one left dirty and longer than needed; what they hold
/// must still equal a plain build of the same data.
/// </summary>
public class PooledArrayTests
{
    // 480 and 470 quads fall in the same pool sizes for vertices (1920) and triangle lists (3072), so the
    // second build is handed the first one's arrays back.
    static (Vector3[] v, int[] t) Quads(int count, float shift)
    {
        var v = new Vector3[count * 4];
        var t = new int[count * 6];
        int[] quad = [0, 1, 2, 0, 2, 3];
        for (int q = 0; q < count; q++)
        {
            var at = new Vector3(q % 10, q / 10 % 10, q / 100) + new Vector3(shift);
            v[q * 4] = at;
            v[q * 4 + 1] = at + Vector3.UnitY;
            v[q * 4 + 2] = at + Vector3.UnitY + Vector3.UnitX * (1 + q % 3);
            v[q * 4 + 3] = at + Vector3.UnitX;
            for (int k = 0; k < 6; k++) t[q * 6 + k] = q * 4 + quad[k];
        }
        return (v, t);
    }

    static Mesh Build((Vector3[] v, int[] t) data, bool pooled)
    {
        var mesh = new Mesh { PooledArrays = pooled };
        mesh.SetVertices(data.v);
        mesh.SetSubMeshCount(2);
        mesh.SetTriangles(data.t.AsSpan(0, data.t.Length / 2 / 3 * 3), 0);
        mesh.SetTriangles(data.t.AsSpan(data.t.Length / 2 / 3 * 3), 1);
        mesh.SetUVs(data.v.Select(p => new Vector2(p.X, p.Y)).ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    [Fact]
    public void A_mesh_on_reused_arrays_holds_what_a_plain_mesh_holds()
    {
        Build(Quads(480, 7), pooled: true).Release();
        var data = Quads(470, 0);
        Mesh pooled = Build(data, pooled: true), plain = Build(data, pooled: false);

        Assert.Equal(plain.Vertices.ToArray(), pooled.Vertices.ToArray());
        Assert.Equal(plain.UV.ToArray(), pooled.UV.ToArray());
        Assert.Equal(plain.Normals.ToArray(), pooled.Normals.ToArray());
        for (int s = 0; s < 2; s++) Assert.Equal(plain.GetTriangles(s).ToArray(), pooled.GetTriangles(s).ToArray());
        Assert.Equal(plain.Bounds, pooled.Bounds);

        // Taking over another mesh's data hands the old arrays back and leaves the other empty.
        var into = new Mesh { PooledArrays = true };
        into.TakeDataOf(pooled);
        Assert.Equal(plain.Normals.ToArray(), into.Normals.ToArray());
        Assert.Equal(0, pooled.VertexCount);
        Assert.Equal(0, pooled.TriangleIndexCount);
    }

    [Fact]
    public void A_shape_on_reused_arrays_holds_what_a_plain_shape_holds_and_a_returned_one_hits_nothing()
    {
        // The same grid as the shape below, moved: its arrays come back to that shape holding other values.
        var old = Quads(470, 7);
        var first = new TriangleMeshShape(old.v, old.t, pooledArrays: true);
        Assert.True(first.Raycast(new Vector3(7.5f, 7.5f, -5), Vector3.UnitZ, 100, out _, out _));
        first.ReturnArrays();
        Assert.False(first.Raycast(new Vector3(7.5f, 7.5f, -5), Vector3.UnitZ, 100, out _, out _));
        Assert.Equal(0, first.TriangleCount);

        var data = Quads(470, 0);
        // A degenerate triangle is dropped: the pooled shape keeps a count instead of cutting its arrays.
        data.t[3] = data.t[4] = data.t[5] = 0;
        var pooled = new TriangleMeshShape(data.v, data.t, pooledArrays: true);
        var plain = new TriangleMeshShape(data.v, data.t);

        Assert.Equal(plain.TriangleCount, pooled.TriangleCount);
        for (int i = 0; i < plain.TriangleCount; i++)
        {
            plain.GetTriangle(i, out var a, out var b, out var c, out var n);
            pooled.GetTriangle(i, out var pa, out var pb, out var pc, out var pn);
            Assert.Equal((a, b, c, n, plain.SourceTriangle(i)), (pa, pb, pc, pn, pooled.SourceTriangle(i)));
        }
        Assert.Equal(plain.Bounds, pooled.Bounds);
        Assert.Equal(plain.GridFrame, pooled.GridFrame);
        Assert.Equal(plain.CellStarts.ToArray(), pooled.CellStarts.ToArray());
        Assert.Equal(plain.CellItems.ToArray(), pooled.CellItems.ToArray());
        var box = new Aabb(new Vector3(2, 2, 0), new Vector3(4, 4, 3));
        List<int> hitPlain = new(), hitPooled = new();
        plain.QueryTriangles(box, hitPlain);
        pooled.QueryTriangles(box, hitPooled);
        Assert.Equal(hitPlain, hitPooled);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(30000)] // 90,000 distinct corners: more than 16-bit vertex numbers reach
    public void A_shape_gives_back_the_corners_it_was_built_from_whether_its_numbers_fit_16_bits_or_not(int triangles)
    {
        var v = new Vector3[triangles * 3];
        var t = new int[triangles * 3];
        for (int i = 0; i < triangles; i++)
        {
            var at = new Vector3(i % 100, i / 100 % 100, i / 10000) * 2;
            v[i * 3] = at;
            v[i * 3 + 1] = at + Vector3.UnitY;
            v[i * 3 + 2] = at + Vector3.UnitX;
            // Listed back to front, so vertex numbers and triangle order differ.
            t[i * 3] = (triangles - 1 - i) * 3; t[i * 3 + 1] = (triangles - 1 - i) * 3 + 1; t[i * 3 + 2] = (triangles - 1 - i) * 3 + 2;
        }
        foreach (bool pooled in new[] { false, true })
        {
            var shape = new TriangleMeshShape(v, t, pooled);
            Assert.Equal(triangles, shape.TriangleCount);
            for (int i = 0; i < triangles; i += 997)
            {
                shape.GetTriangle(i, out var a, out var b, out var c, out _);
                int k = t[shape.SourceTriangle(i) * 3];
                Assert.Equal((v[k], v[k + 1], v[k + 2]), (a, b, c));
            }
            var last = v[0];
            Assert.True(shape.Raycast(last + new Vector3(0.25f, 0.25f, -3), Vector3.UnitZ, 10, out float d, out int hit));
            Assert.Equal(3, d, 4);
            Assert.Equal(triangles - 1, shape.SourceTriangle(hit));
            shape.ReturnArrays();
        }
    }
}
