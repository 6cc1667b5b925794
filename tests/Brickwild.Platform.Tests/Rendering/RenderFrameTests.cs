/*
 * Tests the rendering side without a window: camera projection, the contents and order of a frame,
 * release of meshes, screenshots and particles. FakeBackend stands in for the drawing code and
 * keeps what the render system hands over. A test that uses it sets it on the RenderSystem before
 * stepping the host, then reads the recorded frames or the set of meshes in use. MakeCamera and
 * Cube create scene objects, so they need a live host.
 */
using System.Numerics;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Tests.Rendering;

/// <summary>A backend that keeps what it was given instead of drawing it.</summary>
internal sealed class FakeBackend : IRenderBackend
{
    /// <summary>
    /// Holds one list per drawn frame, opaque items before transparent ones. ToList makes a new
    /// list, so a later frame does not change the membership of an earlier one.
    /// </summary>
    public readonly List<List<DrawItem>> Frames = new();
    /// <summary>
    /// Stays null until ReleaseUnused has been called.
    /// </summary>
    public HashSet<Mesh>? LastInUse;

    public void DrawFrame(RenderFrame frame) => Frames.Add(frame.Opaque.Concat(frame.Transparent).ToList());
    public void ReleaseUnused(HashSet<Mesh> inUse) => LastInUse = inUse;
}

public class RenderFrameTests
{
    static Camera MakeCamera(Vector3 position)
    {
        var o = new SceneObject("Cam") { Tag = "MainCamera" };
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Materials go by submesh: the first is for submesh 0, the second for submesh 1.
    /// </summary>
    static MeshRenderer Cube(string name, Vector3 pos, params Material[] materials)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Cube();
        r.Materials = materials;
        return r;
    }

    [Fact]
    public void WorldAndScreenAgreeWithALeftHandedCameraLookingDownZ()
    {
        using var host = new HeadlessHost();
        // Fixes the screen size that the expected centre depends on: 1280 / 2 = 640 and 720 / 2 =
        // 360.
        Screen.Width = 1280; Screen.Height = 720;
        var cam = MakeCamera(Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // Z is the depth in front of the camera in world units, so it is negative for a point
        // behind it, as checked below.
        Assert.Equal(640, centre.X, 2); Assert.Equal(360, centre.Y, 2); Assert.Equal(10, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
        Assert.True(right.X > 640 && right.Y > 360, "+x is right and +y is up on a bottom-left screen");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);

        // The ray through a point's screen position passes through the point.
        cam.Transform.EulerAngles = new Vector3(10, 30, 0);
        cam.Transform.Position = new Vector3(1, 2, 3);
        var p = new Vector3(4, 1, 12);
        var s = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Projects p onto the ray to get the nearest point on it. This holds only for a direction
        // of length 1, so the check would also fail on an unnormalised ray.
        var closest = ray.GetPoint(Vector3.Dot(p - ray.Origin, ray.Direction));
        Assert.True(Vector3.Distance(closest, p) < 1e-3f, $"ray misses by {Vector3.Distance(closest, p)}");
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(s), p) < 1e-3f);
    }

    [Fact]
    public void FrameHoldsWhatIsInViewWithOpaqueFirstAndTransparentBackToFront()
    {
        using var host = new HeadlessHost();
        var backend = new FakeBackend();
        host.App.Get<RenderSystem>().Backend = backend;
        MakeCamera(Vector3.Zero);
        var stone = new Material("stone");
        var leaves = new Material("leaves", MaterialKind.Cutout);
        var water = new Material("water", MaterialKind.Transparent);
        Cube("cutout", new Vector3(0, 0, 5), leaves);
        Cube("near water", new Vector3(0, 0, 4), water);
        Cube("far water", new Vector3(1, 0, 20), water);
        var opaqueCube = Cube("opaque", new Vector3(-1, 0, 8), stone);
        Cube("behind", new Vector3(0, 0, -10), stone);
        Cube("off to the side", new Vector3(200, 0, 5), stone);
        Cube("hidden", new Vector3(0, 1, 6), stone).Visible = false;
        var two = Cube("two materials", new Vector3(0, -1, 6), stone, water);
        // The second material needs a submesh to draw: six indices, the first two triangles of the
        // cube, are reused as submesh 1.
        two.Mesh!.SetTriangles(two.Mesh.GetTriangles(0)[..6], 1);

        host.Step();
        var names = backend.Frames[^1].Select(i => $"{i.Material.Name}").ToList();
        // Stone comes from the opaque cube and the one with two materials, leaves from the cutout,
        // and water from the two water cubes and the second submesh. The cutout must follow the
        // opaque items and precede the transparent ones.
        Assert.Equal(["stone", "stone", "leaves", "water", "water", "water"], names);
        var transparent = backend.Frames[^1].Where(i => i.Material.Kind == MaterialKind.Transparent).Select(i => i.Distance).ToList();
        Assert.Equal(transparent.OrderByDescending(d => d), transparent);
        var opaque = backend.Frames[^1].Where(i => i.Material.Kind == MaterialKind.Opaque).Select(i => i.Distance).ToList();
        Assert.Equal(opaque.Order(), opaque);
        // Counts the cube behind the camera and the one far to the side. The hidden cube is not
        // drawn but does not count as culled.
        Assert.Equal(2, host.App.Get<RenderSystem>().LastFrame.Culled);

        // Bounds follow moves of the object and edits of the mesh.
        opaqueCube.Transform.Position = new Vector3(0, 0, -20);
        host.Step();
        Assert.Equal(3, host.App.Get<RenderSystem>().LastFrame.Culled);
        // The object stays at z = -20 while its vertices move by 28, which puts the cube at about
        // z = 8, in view again. Bounds kept from before the edit would leave it culled.
        var far = opaqueCube.Mesh!.Vertices.ToArray().Select(v => v + new Vector3(0, 0, 28)).ToArray();
        opaqueCube.Mesh.SetVertices(far);
        host.Step();
        Assert.Equal(2, host.App.Get<RenderSystem>().LastFrame.Culled);
    }

    /// <summary>
    /// A mesh is in use as long as a renderer refers to it, even on an inactive object, since that
    /// object can be switched on again and would need its mesh.
    /// </summary>
    [Fact]
    public void UnusedMeshesAreThoseNoRendererRefersTo()
    {
        using var host = new HeadlessHost();
        var backend = new FakeBackend();
        host.App.Get<RenderSystem>().Backend = backend;
        var kept = Cube("kept", Vector3.Zero, new Material("m"));
        var gone = Cube("gone", Vector3.Zero, new Material("m"));
        var hidden = Cube("hidden", Vector3.Zero, new Material("m"));
        hidden.SceneObject.SetActive(false);
        // Taken before the object is destroyed, so the test does not have to read the mesh from a
        // destroyed renderer.
        var goneMesh = gone.Mesh!;
        SceneObject.Destroy(gone.SceneObject);
        host.Step();
        GraphicsResources.ReleaseUnused();
        Assert.Contains(kept.Mesh!, backend.LastInUse!);
        Assert.Contains(hidden.Mesh!, backend.LastInUse!);
        Assert.DoesNotContain(goneMesh, backend.LastInUse!);
    }

    [Fact]
    public void CapturesWithoutAWindowAnswerNullInsteadOfWaitingForever()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        bool answered = false;
        // Becomes true only if the callback runs and is given null; a callback that never comes
        // leaves it false and fails the test.
        ScreenCapture.CaptureScreenshotAsTexture(t => answered = t == null);
        ScreenCapture.CaptureScreenshot("never.png");
        host.Step();
        Assert.True(answered);
        Assert.True(log.Contains("no window"));
        Assert.False(File.Exists("never.png"));
    }

    [Fact]
    public void ParticlesFallAndTheBurstRemovesItselfAfterItsLifetime()
    {
        using var host = new HeadlessHost();
        var burst = ParticleBurst.Emit(new Vector3(0, 5, 0), new Material("m"), new Vector4(0, 0, 1, 1), count: 8, lifetime: 0.5f);
        float startY = burst.Particles.ToArray().Average(p => p.Position.Y);
        host.RunFor(0.3f);
        // Uses the mean, as single particles may still be rising after 0.3 s.
        Assert.True(burst.Particles.ToArray().Average(p => p.Velocity.Y) < 0);
        Assert.True(burst.AliveCount > 0 && burst.Particles[0].Position.Y != startY);
        // Brings the total to 0.7 s, past the lifetime of 0.5 s, whereas the checks above ran at
        // 0.3 s with particles still alive.
        host.RunFor(0.4f);
        Assert.True(burst.SceneObject.IsDestroyed);
    }
}
