/*
 * Fires rays into small scenes and checks which collider is hit, at what point and with what
 * normal. Each test opens a host first, then creates its colliders, and disposes the host on
 * leaving. The table-driven test shares one fixed world built by BuildWorld, while the others
 * build their own colliders and change them between rays. Those changes show which edits a ray
 * sees at once and which ones the tests follow with a step or a sync. Two rules run through the
 * cases: back faces are not hit, and a ray does not hit the face it starts on.
 */
using System.Numerics;
using Brickwild.Platform.Physics;
using PhysicsApi = Brickwild.Platform.Physics.Physics;

namespace Brickwild.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// BuildWorld makes this layer ignore collisions with layers 0 to 30, yet rays must still hit
    /// it, because a ray is filtered by its mask and not by the ignored pairs.
    /// </summary>
    const int RayOnly = 26;

    /// <summary>
    /// A row of four neighbouring cubes at x = 0..3 (shared faces kept), a lone cube at z = 5, a single
    /// quad facing -z at z = 10, a row on layer 8 at y = 5, a ray-only cube on layer 26 at y = -5 and a
    /// box on "Ignore Raycast" at y = 10.
    /// </summary>
    static void BuildWorld()
    {
        Fixtures.CubeCollider([(0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 0, 0)], "row");
        Fixtures.CubeCollider([(0, 0, 5)], "lone");
        var quad = new SceneObject("quad").AddComponent<MeshCollider>();
        // The winding gives the facing: the edges (0, 2, 0) and (2, 2, 0) of the first triangle
        // have the cross product (0, 0, -4), so the front looks towards -z and a ray travelling
        // along +z hits it.
        quad.SetShape([new(-1, -1, 10), new(-1, 1, 10), new(1, 1, 10), new(1, -1, 10)], [0, 1, 2, 0, 2, 3]);
        Fixtures.CubeCollider([(0, 5, 0)], "layer8", layer: 8);
        Fixtures.CubeCollider([(0, -5, 0)], "rayonly", layer: RayOnly);
        for (int i = 0; i <= 30; i++) PhysicsApi.IgnoreLayerCollision(RayOnly, i);
        Fixtures.Box(new Vector3(0, 10, 0), Vector3.One, "ignored", layer: Layers.IgnoreRaycast);
    }

    /// <summary>
    /// Columns are name, origin, direction, maximum distance, mask, expected object (null for a
    /// miss), point and normal. Cubes reach 0.5 from their centres, so from x = -3 the row's face
    /// at -0.5 is 2.5 away and a limit of 2 falls short. A ray starting at -0.5 skips that face and
    /// hits the second cube's at 0.5, which exists because shared faces are kept. The grazing ray
    /// drops 0.001 per unit, hence y = 0.5 - 0.0005 = 0.4995 after half a unit.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, Vector3, Vector3> Cases => new()
    {
        { "front face", new(-3, 0, 0), Vector3.UnitX, 100, PhysicsApi.AllLayers, "row", new(-0.5f, 0, 0), -Vector3.UnitX },
        { "far side of the row", new(10, 0, 0), -Vector3.UnitX, 100, PhysicsApi.AllLayers, "row", new(3.5f, 0, 0), Vector3.UnitX },
        { "inside a cube sees only back faces", new(0, 0, 5), Vector3.UnitX, 100, PhysicsApi.AllLayers, null, default, default },
        { "quad from its front", new(0, 0, 8), Vector3.UnitZ, 100, PhysicsApi.AllLayers, "quad", new(0, 0, 10), -Vector3.UnitZ },
        { "quad from behind", new(0.8f, 0.8f, 12), -Vector3.UnitZ, 100, PhysicsApi.AllLayers, null, default, default },
        { "start on a face, into the cube", new(-0.5f, 0, 5), Vector3.UnitX, 100, PhysicsApi.AllLayers, null, default, default },
        { "start on a face, away from it", new(-0.5f, 0, 0), -Vector3.UnitX, 100, PhysicsApi.AllLayers, null, default, default },
        { "start on a face, next cube behind", new(-0.5f, 0, 0), Vector3.UnitX, 100, PhysicsApi.AllLayers, "row", new(0.5f, 0, 0), -Vector3.UnitX },
        { "start on a top face, grazing down", new(0, 0.5f, 0), Vector3.Normalize(new(1, -0.001f, 0)), 100, PhysicsApi.AllLayers, "row", new(0.5f, 0.4995f, 0), -Vector3.UnitX },
        { "too short", new(-3, 0, 0), Vector3.UnitX, 2, PhysicsApi.AllLayers, null, default, default },
        { "unnormalised direction", new(-3, 0, 0), new(7, 0, 0), 100, PhysicsApi.AllLayers, "row", new(-0.5f, 0, 0), -Vector3.UnitX },
        { "mask without layer 8", new(-3, 5, 0), Vector3.UnitX, 100, ~(1 << 8), null, default, default },
        { "mask with layer 8", new(-3, 5, 0), Vector3.UnitX, 100, 1 << 8, "layer8", new(-0.5f, 5, 0), -Vector3.UnitX },
        { "ray-only layer is still hit", new(-3, -5, 0), Vector3.UnitX, 100, PhysicsApi.AllLayers, "rayonly", new(-0.5f, -5, 0), -Vector3.UnitX },
        { "Ignore Raycast skipped by default", new(-3, 10, 0), Vector3.UnitX, 100, PhysicsApi.DefaultRaycastLayers, null, default, default },
        { "Ignore Raycast hit when asked", new(-3, 10, 0), Vector3.UnitX, 100, 1 << Layers.IgnoreRaycast, "ignored", new(-0.5f, 10, 0), -Vector3.UnitX },
        { "box from inside", new(0, 10, 0), Vector3.UnitX, 100, PhysicsApi.AllLayers, null, default, default },
        { "zero direction", new(-3, 0, 0), Vector3.Zero, 100, PhysicsApi.AllLayers, null, default, default },
    };

    /// <summary>
    /// Builds the world afresh for each row of Cases, so no row depends on another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray(string name, Vector3 origin, Vector3 dir, float max, int mask, string? expected, Vector3 point, Vector3 normal)
    {
        using var host = Fixtures.Host();
        BuildWorld();
        bool hit = PhysicsApi.Raycast(origin, dir, out var h, max, mask);
        // The message is built on a miss as well, when there may be no object to name, hence the
        // null-conditional access.
        Assert.True(hit == (expected != null), $"{name}: hit={hit} on {h.SceneObject?.Name} at {h.Point}");
        // For an expected miss the point and normal columns are just defaults and must not be
        // compared.
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject!.Name);
        Assert.True(Vector3.Distance(point, h.Point) < 1e-3f, $"{name}: point {h.Point}");
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"{name}: normal {h.Normal}");
        // Distance is in world units whatever the length of the direction: for (7, 0, 0) the hit
        // from x = -3 to -0.5 must report 2.5, not 2.5 / 7.
        Assert.Equal(Vector3.Distance(origin, h.Point), h.Distance, 3);
    }

    /// <summary>
    /// Casts again from the exact point of the last hit, with no offset. Each cast must skip the
    /// face it starts on without also skipping the next cube's face one unit further on.
    /// </summary>
    [Fact]
    public void RecastsFromHitPointsWalkThroughTheRow()
    {
        using var host = Fixtures.Host();
        BuildWorld();
        // The slight slope keeps the ray off the axes, yet inside the row: over the 5.5 units from
        // x = -3 to 2.5 it rises 0.275 and drifts 0.11 in z, both below the half size of 0.5.
        var dir = Vector3.Normalize(new Vector3(1, 0.05f, 0.02f));
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 0, 0), dir, out var h, 20));
        var xs = new List<float> { h.Point.X };
        // A cube has 12 triangles, stored cube after cube, so dividing the index by 12 gives the
        // cube's place in the list: triangles 12 to 23 belong to cube 1.
        var cubes = new List<int> { h.TriangleIndex / 12 };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(PhysicsApi.Raycast(h.Point, dir, out h, 20), $"re-cast {i + 1} found nothing");
            xs.Add(h.Point.X);
            cubes.Add(h.TriangleIndex / 12);
            Assert.True(Vector3.Distance(-Vector3.UnitX, h.Normal) < 1e-4f);
        }
        Assert.Equal([-0.5f, 0.5f, 1.5f, 2.5f], xs.Select(x => MathF.Round(x, 3)));
        Assert.Equal([0, 1, 2, 3], cubes);
        // The last cube's far face is a back face, so the fourth re-cast leaves the row.
        Assert.False(PhysicsApi.Raycast(h.Point, dir, out _, 20));
    }

    [Fact]
    public void MovedRotatedAndScaledMeshIsHitWhereItNowIs()
    {
        using var host = Fixtures.Host();
        var mc = Fixtures.CubeCollider([(0, 0, 0)]);
        mc.Transform.Position = new Vector3(20, 0, 0);
        mc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        mc.Transform.LocalScale = new Vector3(2, 1, 1);
        // The step brings the collision world up to date with the new placement before any ray is
        // cast.
        host.Step(1);
        // Ends at x = 7, well short of the moved mesh, so a hit here would mean that the old
        // placement at the origin is still in use.
        Assert.False(PhysicsApi.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _, 10));
        Assert.True(PhysicsApi.Raycast(new Vector3(20, 0, -5), Vector3.UnitZ, out var h, 10));
        // The local -z face's corner region: the rotated, stretched box spans |x|+|z| <= ... from the centre.
        var local = mc.Transform.InverseTransformPoint(h.Point);
        // In local space the cube still reaches 0.5, whatever its rotation and scale. This ray
        // meets the surface at about |x| = 0.25 and |z| = 0.5, so the larger of the two must be
        // 0.5.
        Assert.True(MathF.Abs(MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)) - 0.5f) < 1e-3f, $"hit {h.Point} local {local}");
        // The scale is uneven, so a normal carried to world space has to be normalised again; the
        // length check catches a missing step.
        Assert.True(h.Normal.Z < 0 && MathF.Abs(h.Normal.Length() - 1) < 1e-4f);
        Assert.True(mc.Bounds.Contains(h.Point));
    }

    [Fact]
    public void ColliderMovedWithinItsCellsIsSeenAtOnce()
    {
        using var host = Fixtures.Host();
        var box = Fixtures.Box(new Vector3(3, 3, 3), Vector3.One);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 3, 3), Vector3.UnitX, out var h));
        Assert.Equal(2.5f, h.Point.X, 4);
        // No step or sync follows this move, so the next ray has to read the box's current
        // placement: its near face goes from 3 - 0.5 = 2.5 to 5 - 0.5 = 4.5.
        box.Transform.Position = new Vector3(5, 3, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 3, 3), Vector3.UnitX, out h));
        Assert.Equal(4.5f, h.Point.X, 4);
        // Far away, into other cells: seen after the next sync (each frame, or on request).
        box.Transform.Position = new Vector3(100, 3, 3);
        PhysicsApi.SyncTransforms();
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 3, 3), Vector3.UnitX, out h));
        Assert.Equal(99.5f, h.Point.X, 4);
    }

    /// <summary>
    /// The new shape, the switched-off component and the inactive object must each take effect on
    /// the very next ray, as no step runs in between.
    /// </summary>
    [Fact]
    public void ReplacingTheShapeRebuildsIt()
    {
        using var host = Fixtures.Host();
        var mc = Fixtures.CubeCollider([(0, 0, 0)]);
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _));
        var (v, t) = Fixtures.Cubes([(0, 0, 5)]);
        mc.SetShape(v, t);
        Assert.False(PhysicsApi.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _));
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 0, 5), Vector3.UnitX, out _));
        mc.Enabled = false;
        Assert.False(PhysicsApi.Raycast(new Vector3(-3, 0, 5), Vector3.UnitX, out _));
        // Switched back on first, so that the last miss can come only from the inactive object.
        mc.Enabled = true;
        mc.SceneObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(new Vector3(-3, 0, 5), Vector3.UnitX, out _));
    }

    [Fact]
    public void CopiesOfATemplateAreSeparateColliders()
    {
        using var host = Fixtures.Host();
        var template = new Template("block");
        var (v, t) = Fixtures.Cubes([(0, 0, 0)]);
        template.AddComponent<MeshCollider>().SetShape(v, t);
        Assert.False(PhysicsApi.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _)); // templates are outside the scene
        var a = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        // Copied from the scene object a and not from the template, so the checks after a is
        // destroyed also show that b does not depend on the collider it was copied from.
        var b = SceneObject.Instantiate(a, new Vector3(0, 0, 4), Quaternion.Identity);
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out var h) && h.SceneObject == a);
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 0, 4), Vector3.UnitX, out h) && h.SceneObject == b);
        SceneObject.Destroy(a);
        // The ray is cast only after a step, so the test does not rely on Destroy acting at once.
        host.Step(1);
        Assert.False(PhysicsApi.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _));
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 0, 4), Vector3.UnitX, out h) && h.SceneObject == b);
    }

    [Fact]
    public void ColliderWithoutAFinitePlaceIsLeftOutWithAWarning()
    {
        using var host = Fixtures.Host();
        using var log = new LogCapture();
        var box = Fixtures.Box(new Vector3(float.NaN, 0, 0), Vector3.One);
        // Very large but finite, so it must stay in the world while the NaN box is left out. Its
        // top is about 1e9 below the ray, which also needs the default range to reach that far.
        var huge = Fixtures.Box(new Vector3(0, -1e9f, 0), new Vector3(1e9f, 10, 1e9f), "huge");
        host.Step(1);
        Assert.True(log.Contains("no finite placement"));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        Assert.Same(huge, h.Collider);
        // A finite position must bring the box back without recreating it. At y = 3 it lies above
        // the huge box, so it becomes the nearest hit.
        box.Transform.Position = new Vector3(0, 3, 0);
        host.Step(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out h));
        Assert.Same(box, h.Collider);
    }

    [Fact]
    public void BadTrianglesAreLoggedAndSkipped()
    {
        using var host = Fixtures.Host();
        using var log = new LogCapture();
        var (v, t) = Fixtures.Cubes([(0, 0, 0)]);
        // The 36 indices of the cube grow to 40, which is 13 triangles and one left over; triangle
        // (0, 1, 999) is dropped too, leaving the 12 good ones.
        t.AddRange([0, 1, 999, 5]); // one triangle pointing past the vertices, one stray index
        var mc = new SceneObject("m").AddComponent<MeshCollider>();
        mc.SetShape(v, t);
        Assert.True(log.Contains("out of range") && log.Contains("not a multiple of 3"));
        Assert.Equal(12, mc.Shape!.TriangleCount);
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void ControllerIsHitFromOutsideButNotFromInside()
    {
        using var host = Fixtures.Host();
        var cc = Fixtures.Player(new Vector3(0, 0, 0));
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var h));
        Assert.Same(cc, h.Collider);
        Assert.Equal(-0.5f, h.Point.X, 3);
        // The origin is on the capsule's axis, inside it, so a ray cast from within a controller
        // does not stop at that controller.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitX, out _));
    }
}
