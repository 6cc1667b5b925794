/*
 * Checks the corner shading that the mesh worker writes into vertex colours. Most tests place a
 * few voxels in a fixture chunk, run the worker through Build, and read the red channel of chosen
 * vertices, where 255 means unshaded. One test skips the mesh and compares the packed form of the
 * shade lookup with the plain cell form for the registered models. The last one shows that
 * switching the option off drops the colours and leaves the geometry alone.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class AmbientOcclusionTests
{
    const ushort Stone = 1;

    /// <summary>
    /// DoWork is called directly, so it finishes on the test's own thread and the lists are filled
    /// on return. The cube's vertices and triangles have to be handed over first, and Faces needs
    /// its three lists.
    /// </summary>
    static QuilloThread Build(Chunk c, bool shade)
    {
        var worker = new QuilloThread(c) { SideLength = c.SideLength, Faces = [[], [], []], AmbientOcclusion = shade };
        Mesh cube = WorldContent.Shipped.Cube;
        worker.m_CubeVertices = cube.Vertices.ToArray();
        worker.m_CubeTriangles = cube.GetTriangles(0).ToArray();
        worker.m_CubeVertexCount = cube.VertexCount;
        worker.DoWork(null);
        return worker;
    }

    /// <summary>The shade of the top-face vertex of the floor block at (5, 4, 5) sitting at corner (+x/−x, +z/−z).</summary>
    static byte TopCorner(QuilloThread r, float dx, float dz)
    {
        // Voxel centres lie on whole coordinates, so the top of the block at y 4 is at 4.5 and its
        // corners are half a unit to each side.
        var want = new Vector3(5 + dx, 4.5f, 5 + dz);
        var normals = r.PreparedMesh!.Normals.ToArray();
        // Side faces have vertices at the same corner positions; the upward normal picks the one
        // that belongs to the top face.
        for (int i = 0; i < r.Vertices.Count; i++)
            if (Vector3.Distance(r.Vertices[i], want) < 1e-4f && normals[i].Y > 0.9f) return r.Colors[i].R;
        throw new InvalidOperationException("no such vertex");
    }

    [Theory]
    // What stands on the floor around the block's top face, and the four corner shades it gives (−x−z, +x−z, −x+z, +x+z).
    [InlineData("nothing", 255, 255, 255, 255)]
    [InlineData("wall at +x", 255, 205, 255, 205)]       // one side each for the two +x corners
    [InlineData("walls at +x and +z", 255, 205, 205, 115)] // both sides: the darkest, whatever the corner
    [InlineData("block across the +x+z corner", 255, 255, 255, 205)]
    public void ACornerDarkensWithTheSolidBlocksTouchingIt(string around, int mm, int pm, int mp, int pp)
    {
        // The surrounding blocks stand at y 5, one layer above the floor block. A block at (6, 5,
        // 5) touches both +x corners, while one at (6, 5, 6) touches just the +x+z corner.
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxelSimple(5, 4, 5, Stone, 0);
        switch (around)
        {
            case "wall at +x": c.SetVoxelSimple(6, 5, 5, Stone, 0); break;
            case "walls at +x and +z": c.SetVoxelSimple(6, 5, 5, Stone, 0); c.SetVoxelSimple(5, 5, 6, Stone, 0); break;
            case "block across the +x+z corner": c.SetVoxelSimple(6, 5, 6, Stone, 0); break;
        }
        QuilloThread r = Build(c, shade: true);
        Assert.Equal(r.Vertices.Count, r.Colors.Count);
        Assert.Equal(r.Colors.Count, r.PreparedMesh!.Colors.Length);
        Assert.Equal((mm, pm, mp, pp), (TopCorner(r, -0.5f, -0.5f), TopCorner(r, 0.5f, -0.5f), TopCorner(r, -0.5f, 0.5f), TopCorner(r, 0.5f, 0.5f)));
    }

    [Fact]
    public void ThePackedShadeOfEveryModelAndTurnIsTheShadeFromItsCells()
    {
        using var w = new WorldFixture();
        var rng = new Random(12);
        // Empty, full and random neighbourhoods, so every side/corner combination of each vertex comes up.
        int[] masks = [0, (1 << 27) - 1, .. Enumerable.Range(0, 64).Select(_ => rng.Next(1 << 27))];
        // The 27 entries are the 3 by 3 by 3 cells around a block, and bit k of a mask says
        // whether cell k is solid.
        var solid = new bool[27];
        int models = 0;
        foreach (Voxel t in Engine.Blocks.OfType<Voxel>().Where(t => t.M_VertexPos != null && t.m_Triangles != null))
        {
            models++;
            for (int r = 0; r < 4; r++)
            {
                // Both arrays describe the same vertices in the same order: three cell indices in
                // one, a single packed int in the other, hence the slice at i * 3 below.
                int[] cells = AmbientOcclusion.Cells(t.M_VertexPos!, t.m_Triangles!, r), packed = AmbientOcclusion.Packed(t.M_VertexPos!, t.m_Triangles!, r);
                foreach (int mask in masks)
                {
                    for (int k = 0; k < 27; k++) solid[k] = (mask >> k & 1) != 0;
                    for (int i = 0; i < packed.Length; i++)
                        Assert.Equal(AmbientOcclusion.Shade(cells.AsSpan(i * 3, 3), solid), AmbientOcclusion.ShadePacked(packed[i], mask));
                }
            }
        }
        // Without this count the test would pass even if no block had a model to compare.
        Assert.True(models > 0);
    }

    [Fact]
    public void AnOpenFloorOfGrassIsNotShadedAtAll()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        for (int x = 3; x <= 7; x++)
            for (int z = 3; z <= 7; z++)
            {
                c.SetVoxelSimple(x, 3, z, Stone, 0);
                c.SetVoxelSimple(x, 4, z, TerrainGenerator.Grass, 0);
            }
        QuilloThread r = Build(c, shade: true);
        var normals = r.PreparedMesh!.Normals.ToArray();
        // Keeps only upward vertices at the grass surface, 4 + 0.5, leaving out sides and
        // undersides.
        var tops = Enumerable.Range(0, r.Vertices.Count).Where(i => normals[i].Y > 0.9f && MathF.Abs(r.Vertices[i].Y - 4.5f) < 1e-4f).ToList();
        // Assert.All accepts an empty list, so finding no vertices has to fail here.
        Assert.NotEmpty(tops);
        Assert.All(tops, i => Assert.Equal(255, r.Colors[i].R));
    }

    [Fact]
    public void WithTheOptionOffTheMeshHasNoShadesAndTheSameGeometry()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxelSimple(5, 4, 5, Stone, 0);
        c.SetVoxelSimple(6, 5, 5, Stone, 0);
        // The raised neighbour gives the shaded build something to darken, so equal vertices and
        // faces prove that shading does not alter or reorder the geometry.
        QuilloThread on = Build(c, shade: true), off = Build(c, shade: false);
        Assert.Empty(off.Colors);
        Assert.Empty(off.PreparedMesh!.Colors.ToArray());
        Assert.Equal(on.Vertices, off.Vertices);
        Assert.Equal(on.Faces, off.Faces);
    }
}
