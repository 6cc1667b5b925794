/*
 * Checks the geometry behind collision on shapes small enough to work out by hand: the distance
 * from a segment to a triangle, the overlap of a triangle with a box, and the facing of a box's
 * triangles. The first two run from tables of named cases, and the name goes into the failure
 * message.
 */
using System.Numerics;
using Brickwild.Platform.Physics;

namespace Brickwild.Platform.Tests.Physics;

/// <summary>The closest-point and overlap primitives the controller and the triggers stand on.</summary>
public class GeometryTests
{
    // Triangle in the plane y = 0 with corners (0,0,0), (0,0,2), (2,0,0).
    static readonly Vector3 A = new(0, 0, 0), B = new(0, 0, 2), C = new(2, 0, 0);

    /// <summary>
    /// For the last case the nearest point of the segment is (2, 0, 2). The long edge lies on x + z
    /// = 2, so the distance is (4 - 2) / √2 = √2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> SegmentCases => new()
    {
        { "vertical above the face", new(0.5f, 1, 0.5f), new(0.5f, 3, 0.5f), 1 },
        { "crossing the face", new(0.5f, -1, 0.5f), new(0.5f, 1, 0.5f), 0 },
        { "parallel above an edge region", new(-1, 1, -1), new(3, 1, -1), MathF.Sqrt(2) },
        { "beside a corner", new(-1, 0, -1), new(-1, 0, -1), MathF.Sqrt(2) },
        { "skew over the long edge", new(2, 1, 2), new(2, -1, 2), MathF.Sqrt(2) },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void SegmentToTriangleDistance(string name, Vector3 p, Vector3 q, float expected)
    {
        float d2 = ClosestPoints.SegmentTriangle(p, q, A, B, C, out var onSeg, out var onTri);
        Assert.True(MathF.Abs(MathF.Sqrt(d2) - expected) < 1e-4f, $"{name}: {MathF.Sqrt(d2)}");
        // The result is a squared distance, and the two returned points must really be that far
        // apart.
        Assert.Equal(MathF.Sqrt(d2), Vector3.Distance(onSeg, onTri), 4);
    }

    /// <summary>
    /// The box spans ±0.5. In the "past an edge" case the bounds of triangle and box overlap, yet
    /// the triangle keeps x + y at 1.2 or more while the box reaches only 1, so a test along the
    /// box axes alone would wrongly report a hit.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> BoxCases => new()
    {
        { "through the middle", new(-2, 0, 0), new(2, 0.1f, 0), new(0, 0.2f, 2), true },
        { "inside", new(-0.1f, 0, 0), new(0.1f, 0, 0), new(0, 0.1f, 0), true },
        { "above", new(-2, 0.6f, 0), new(2, 0.6f, 0), new(0, 0.6f, 2), false },
        { "past an edge of the box", new(0.4f, 0.8f, 0), new(0.8f, 0.4f, 0), new(0.8f, 0.8f, 0.9f), false },
        { "large triangle around the box", new(-10, 0, -10), new(-10, 0, 10), new(20, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void TriangleAgainstUnitBox(string name, Vector3 a, Vector3 b, Vector3 c, bool overlaps)
    {
        var box = Aabb.FromCenterSize(Vector3.Zero, Vector3.One);
        Assert.True(Overlaps.TriangleBox(a, b, c, box) == overlaps, name);
    }

    [Fact]
    public void BoxTrianglesFaceOutwardEvenWhenMirrored()
    {
        // Scaling x by -1 turns the winding of a triangle around, so normals would point inward
        // unless AddBox allows for it.
        foreach (var m in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0) })
        {
            var tris = new List<CollisionTriangle>();
            CollisionTriangle.AddBox(Vector3.Zero, new Vector3(1, 2, 3), m, 0, tris);
            var center = Vector3.Transform(Vector3.Zero, m);
            Assert.Equal(12, tris.Count);
            // A normal faces outward when it points the same way as the line from the box centre
            // to the triangle's own centre. The twelve triangles are two for each of six faces.
            Assert.All(tris, t => Assert.True(Vector3.Dot(t.Normal, (t.A + t.B + t.C) / 3 - center) > 0));
        }
    }
}
