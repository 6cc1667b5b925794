using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>One mesh piece to draw: a submesh of a mesh with its material at a world matrix.</summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 Model, float Distance);

/// <summary>What one camera sees this frame, culled and sorted, handed to the backend.</summary>
public sealed class RenderFrame
{
    /// <summary>The camera of this frame; null when the scene has none (only the overlay is drawn).</summary>
    public Camera? Camera;
    /// <summary>World to camera space (left-handed, z forward) and camera to clip space.</summary>
    public Matrix4x4 View, Projection;
    public Vector3 CameraPosition;
    public Color ClearColor;
    public Color Ambient;
    /// <summary>Sun colour times intensity (black without a sun), and the unit vector towards the sun.</summary>
    public Color SunColor;
    public Vector3 ToSun = Vector3.UnitY;
    public Color FogColor;
    public float FogStart, FogEnd;
    public bool Fog;
    /// <summary>Opaque and cut-out pieces first, then transparent ones from back to front.</summary>
    public readonly List<DrawItem> Opaque = new(), Transparent = new();
    public readonly List<TextLabel3D> Labels = new();
    public DrawList2D? Overlay;
    public readonly List<string> Screenshots = new();
    /// <summary>Called with the drawn frame's pixels (rows from the top).</summary>
    public readonly List<Action<Texture2D?>> Captures = new();
    /// <summary>Renderers skipped because their bounds lay outside the view.</summary>
    public int Culled;

    internal void Clear()
    {
        Camera = null;
        Opaque.Clear(); Transparent.Clear(); Labels.Clear(); Screenshots.Clear(); Captures.Clear();
        Culled = 0;
        Overlay = null;
    }
}

/// <summary>Draws frames on a real device; the window host supplies it.</summary>
public interface IRenderBackend
{
    /// <summary>Draws the 3D frame, then the 2D overlay, then saves the requested screenshots.</summary>
    void DrawFrame(RenderFrame frame);
    /// <summary>Frees the GPU copies of every mesh not in <paramref name="inUse"/>.</summary>
    void ReleaseUnused(HashSet<Mesh> inUse);
}

/// <summary>
/// The rendering state of one application: cameras, lights, renderers and labels register here; each frame the
/// main camera's view is culled and sorted into a <see cref="RenderFrame"/> for the backend.
/// Without a backend (headless) nothing is drawn.
/// </summary>
public sealed class RenderSystem : FrameSystem
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> MeshRenderers = new();
    internal readonly List<TextLabel3D> TextLabels = new();
    internal readonly List<ParticleBurst> Bursts = new();
    readonly List<string> _pendingShots = new();
    readonly List<Action<Texture2D?>> _pendingCaptures = new();
    readonly RenderFrame _frame = new();

    public IRenderBackend? Backend { get; set; }
    /// <summary>The frame last handed to the backend (for tests and statistics).</summary>
    public RenderFrame LastFrame => _frame;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public Light? Sun
    {
        get
        {
            var s = RenderSettings.Sun;
            if (s != null && s.IsActiveAndEnabled) return s;
            foreach (var l in Lights) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    /// <summary>Saves the next drawn frame as a PNG; without a window it is logged and skipped.</summary>
    public void RequestScreenshot(string path)
    {
        if (Backend == null)
        {
            Log.Warning($"Screenshot {path} skipped: no window to draw");
            return;
        }
        _pendingShots.Add(path);
    }

    public int PendingScreenshots => _pendingShots.Count + _pendingCaptures.Count;

    /// <summary>
    /// Reads the next drawn frame into a texture for <paramref name="done"/>. Without a window the callback gets
    /// null at the start of the next frame, so a waiting caller is never left hanging.
    /// </summary>
    public void RequestCapture(Action<Texture2D?> done)
    {
        if (Backend == null)
        {
            Application.Current.PostToMainThread(() => done(null));
            return;
        }
        _pendingCaptures.Add(done);
    }

    /// <summary>Seconds between automatic releases of GPU meshes no renderer refers to (0: only when asked).</summary>
    public float AutoReleaseInterval { get; set; } = 10f;
    double _nextRelease;

    public override void Render()
    {
        if (Backend == null) return;
        var now = Application.Current.Time.RealTime;
        if (AutoReleaseInterval > 0 && now >= _nextRelease)
        {
            if (_nextRelease > 0) ReleaseUnusedMeshes();
            _nextRelease = now + AutoReleaseInterval;
        }
        var cam = MainCamera;
        _frame.Clear();
        if (cam != null) Collect(cam, _frame);
        else _frame.ClearColor = RenderSettings.SkyColor;
        _frame.Overlay = Application.Current.TryGet<DrawList2D>();
        _frame.Screenshots.AddRange(_pendingShots);
        _pendingShots.Clear();
        _frame.Captures.AddRange(_pendingCaptures);
        _pendingCaptures.Clear();
        Backend.DrawFrame(_frame);
    }

    /// <summary>Culls and sorts what <paramref name="cam"/> sees.</summary>
    public void Collect(Camera cam, RenderFrame f)
    {
        f.Camera = cam;
        f.View = cam.ViewMatrix;
        f.Projection = cam.ProjectionMatrix;
        f.CameraPosition = cam.Transform.Position;
        f.ClearColor = cam.BackgroundColor ?? RenderSettings.SkyColor;
        f.Ambient = RenderSettings.AmbientColor;
        var sun = Sun;
        f.SunColor = sun == null ? Color.Black : sun.Color * sun.Intensity;
        f.ToSun = sun == null ? Vector3.UnitY : -Vector3.Normalize(sun.Direction);
        f.Fog = RenderSettings.Fog;
        f.FogColor = RenderSettings.SkyColor;
        f.FogStart = RenderSettings.FogStart;
        f.FogEnd = RenderSettings.FogEnd;

        var frustum = Frustum.FromMatrix(f.View * f.Projection);
        var camPos = f.CameraPosition;
        foreach (var r in MeshRenderers)
        {
            var mesh = r.Mesh;
            if (!r.Visible || mesh == null || mesh.VertexCount == 0 || !r.IsActiveAndEnabled) continue;
            var wb = r.CachedWorldBounds(mesh, out var model);
            if (!frustum.Intersects(wb)) { f.Culled++; continue; }
            float dist = Vector3.DistanceSquared(camPos, wb.Center);
            var mats = r.Materials;
            int n = Math.Min(mesh.SubMeshCount, mats.Length);
            for (int s = 0; s < n; s++)
            {
                var m = mats[s];
                if (m == null || mesh.GetTriangles(s).Length == 0) continue;
                var item = new DrawItem(mesh, s, m, model, dist);
                (m.Kind == MaterialKind.Transparent ? f.Transparent : f.Opaque).Add(item);
            }
        }
        foreach (var b in Bursts)
        {
            if (!b.IsActiveAndEnabled || b.Material == null) continue;
            b.AppendDrawItems(b.Material.Kind == MaterialKind.Transparent ? f.Transparent : f.Opaque, camPos);
        }
        // Opaque before cut-out, each front to back so hidden pixels fail the depth test early; transparent back to front.
        f.Opaque.Sort(static (a, b) => a.Material.Kind != b.Material.Kind ? a.Material.Kind.CompareTo(b.Material.Kind) : a.Distance.CompareTo(b.Distance));
        f.Transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        foreach (var l in TextLabels)
            if (l.IsActiveAndEnabled && !string.IsNullOrEmpty(l.Text) && frustum.Intersects(new Bounds(l.Transform.Position, new Vector3(l.Size * Math.Max(1, l.Text.Length)))))
                f.Labels.Add(l);
    }

    /// <summary>Frees the GPU copies of meshes that no renderer in the scene refers to any more.</summary>
    public void ReleaseUnusedMeshes()
    {
        if (Backend == null) return;
        var inUse = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var c in Application.Current.LiveComponents())
            if (c is MeshRenderer { Mesh: { } m }) inUse.Add(m);
            else if (c is ParticleBurst { CubeMesh: { } cube }) inUse.Add(cube);
        Backend.ReleaseUnused(inUse);
    }

    public override void Shutdown()
    {
        if (Backend is IDisposable d) d.Dispose();
        Backend = null;
    }
}

internal static class Renderers
{
    public static RenderSystem Of(SceneObject o) => o.App.Get<RenderSystem>();
}

/// <summary>Screen captures of the running window.</summary>
public static class ScreenCapture
{
    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    public static void CaptureScreenshot(string path) => Application.Current.Get<RenderSystem>().RequestScreenshot(path);

    /// <summary>The next drawn frame as a texture (null without a window).</summary>
    public static void CaptureScreenshotAsTexture(Action<Texture2D?> done) => Application.Current.Get<RenderSystem>().RequestCapture(done);
}

/// <summary>Releases graphics memory that nothing refers to any more.</summary>
public static class GraphicsResources
{
    public static void ReleaseUnused() => Application.Current.Get<RenderSystem>().ReleaseUnusedMeshes();
}
