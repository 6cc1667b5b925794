using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Hosting.Raylib;
using Brickwild.Platform.Rendering;

namespace Brickwild.Bench;

/// <summary>
/// Draws N meshes of 10,000 vertices in a real window (under Xvfb when there is no display) and reports the
/// frame time against an empty frame of the same run, split into the time spent in the graphics driver (draw
/// calls and the buffer swap; on a software renderer this is the rasterising) and the CPU time of everything else.
/// Figures are medians over the measured frames, in milliseconds per frame.
/// </summary>
internal static class RenderBench
{
    public static object Run(string[] args)
    {
        int frames = new BenchOptions(args, "--frames").Int("--frames", 60);
        if (XvfbChild.Needed) return XvfbChild.Run("render", args);

        var app = new Application();
        WindowSettings.TargetFrameRate = 0;
        using var host = new RaylibHost(app, new WindowOptions { Width = 1280, Height = 720, VSync = false });
        if (!host.Open()) throw new InvalidOperationException("no window could be opened");
        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = 1000;
        var grid = GridMesh(100);
        var tex = new Texture2D(16, 16); tex.Fill(new Color32(120, 160, 90)); tex.SetPixel(3, 3, new Color32(40, 40, 40));
        var material = new Material("bench", MaterialKind.Opaque, tex);

        var cases = new List<object>();
        double emptyFrame = 0, emptyCpu = 0;
        foreach (var (count, inView) in new[] { (0, 0), (25, 25), (100, 100), (1000, 100) })
        {
            var objects = Build(count, inView, grid, material);
            for (int i = 0; i < 20; i++) host.Step(); // uploads and warm-up
            var totals = new double[frames];
            var drivers = new double[frames];
            double tick = 1000.0 / Stopwatch.Frequency;
            for (int i = 0; i < frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                host.Step();
                totals[i] = (Stopwatch.GetTimestamp() - t) * tick;
                drivers[i] = host.DriverTicks * tick;
            }
            // Medians: this machine runs other work too, and one stalled frame should not move the figures.
            double frame = Median(totals), drv = Median(drivers), cpu = Median(totals.Select((x, i) => x - drivers[i]).ToArray());
            if (count == 0) { emptyFrame = frame; emptyCpu = cpu; }
            // The culling and sorting alone, without drawing.
            var rs = app.Get<RenderSystem>();
            var probe = new RenderFrame();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 200; i++) { probe.Opaque.Clear(); probe.Transparent.Clear(); probe.Labels.Clear(); rs.Collect(camera, probe); }
            double collectUs = sw.Elapsed.TotalMilliseconds * 1000 / 200;
            cases.Add(new
            {
                meshes = count,
                in_view = inView,
                draw_calls = host.DrawCalls,
                frame_ms = Math.Round(frame, 3),
                driver_ms = Math.Round(drv, 3),
                cpu_ms = Math.Round(cpu, 3),
                frame_over_empty_ms = Math.Round(frame - emptyFrame, 3),
                cpu_over_empty_ms = Math.Round(cpu - emptyCpu, 3),
                cpu_per_mesh_in_view_us = inView == 0 ? 0 : Math.Round((cpu - emptyCpu) * 1000 / inView, 2),
                cull_and_sort_us = Math.Round(collectUs, 1),
            });
            foreach (var o in objects) SceneObject.Destroy(o);
            host.Step();
            GraphicsResources.ReleaseUnused();
        }
        host.Step();
        return new
        {
            benchmark = "render",
            gpu_meshes_left_after_release = host.UploadedMeshes,
            frames,
            vertices_per_mesh = grid.VertexCount,
            triangles_per_mesh = grid.TriangleIndexCount / 3,
            empty_frame_ms = Math.Round(emptyFrame, 3),
            empty_frame_cpu_ms = Math.Round(emptyCpu, 3),
            cases,
        };
    }

    /// <summary><paramref name="inView"/> meshes in a grid in front of the camera, the rest behind it.</summary>
    static List<SceneObject> Build(int count, int inView, Mesh mesh, Material material)
    {
        var list = new List<SceneObject>();
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, inView))));
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("m" + i);
            bool visible = i < inView;
            int k = visible ? i : i - inView;
            float x = (k % side - side / 2f) * 2.2f, y = (k / side - side / 2f) * 1.3f;
            o.Transform.Position = visible ? new Vector3(x, y, side * 2.2f) : new Vector3(x, y, -50 - k % 50);
            o.Transform.EulerAngles = new Vector3(-70, 0, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            list.Add(o);
        }
        return list;
    }

    /// <summary>A wavy n×n vertex grid of one unit across, like a patch of terrain.</summary>
    static Mesh GridMesh(int n)
    {
        var v = new Vector3[n * n]; var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                v[z * n + x] = new Vector3(x / (n - 1f) * 2 - 1, MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.3f) * 0.05f, z / (n - 1f) * 2 - 1);
                uv[z * n + x] = new Vector2(x / (n - 1f), z / (n - 1f));
            }
        var tris = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + n;
                tris.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        var m = new Mesh("grid");
        m.SetVertices(v); m.SetUVs(uv); m.SetTriangles(tris, 0);
        m.RecalculateNormals();
        return m;
    }

    static double Median(double[] xs)
    {
        var s = xs.Order().ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
