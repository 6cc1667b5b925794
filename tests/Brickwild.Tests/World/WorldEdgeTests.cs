/*
 * Checks the two meshes that close off the world's edge: the flat sea ring around it and the
 * upright rim on its border. Positions are tested vertex by vertex, and Area adds up the triangles
 * to show that the surfaces have the expected size.
 */
using System.Numerics;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class WorldEdgeTests
{
    [Fact]
    public void TheSeaLiesAllAroundOutsideTheLimitsAndTheRimStandsOnThem()
    {
        const float edge = 32.5f, y = 14.4f;
        var sea = WorldEdge.SeaRing(edge, y, 100);
        Assert.All(sea.Vertices.ToArray(), v =>
        {
            Assert.Equal(y, v.Y);
            Assert.True(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)) >= edge - 1e-4f, $"{v} is inside the world");
        });
        // The ring reaches 100 units beyond the edge: 32.5 + 100 = 132.5.
        Assert.Equal(new Vector3(-132.5f, y, -132.5f), sea.Bounds.Min);
        Assert.Equal(new Vector3(132.5f, y, 132.5f), sea.Bounds.Max);
        // Four strips covering the ring exactly: (265² − 65²) square units.
        Assert.Equal(265f * 265 - 65 * 65, Area(sea), 1);
        Assert.All(sea.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));

        var rim = WorldEdge.Rim(edge, -1.5f, y);
        Assert.All(rim.Vertices.ToArray(), v => Assert.Equal(edge, MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)), 4));
        // Four walls, each 65 long and 14.4 + 1.5 = 15.9 high, make 4134 square units.
        Assert.Equal(4 * 65f * (y + 1.5f), Area(rim), 1);
    }

    /// <summary>
    /// Half the length of the cross product of two sides is a triangle's area. Overlapping
    /// triangles count twice, so an overlap shows up as too large a sum.
    /// </summary>
    static float Area(Brickwild.Platform.Rendering.Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        float area = 0;
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        return area;
    }
}
