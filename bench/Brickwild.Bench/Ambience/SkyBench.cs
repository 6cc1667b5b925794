/*
 * Times whole frames of one windowed scene with its sky objects switched off and on. Run builds
 * the camera, an inactive player, a ground field, a light and the sky objects, then Show toggles
 * those objects between rounds while the ground stays as it is. Frame times collect in two lists,
 * one per kind, and the reported cost is the difference of their medians. A last loop calls
 * UpdateSun directly, with no frames stepped, to price that method alone. Light and RenderSettings
 * are state shared by both kinds, so each round must begin with Show.
 */
using System.Diagnostics;
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Hosting.Raylib;
using Brickwild.Platform.Rendering;
using Brickwild.Shell;

namespace Brickwild.Bench.Ambience;

/// <summary>
/// The frame cost of the sky: a window with a field of terrain-like meshes, drawn in alternating rounds without
/// and with the day cycle (turning fast), the sun's disc and the clouds, in one run. Figures are medians of each
/// kind's frames in milliseconds; the cycle's own per-frame work is also timed alone.
/// </summary>
internal static class SkyBench
{
    public static object Run(string[] args)
    {
        var options = new BenchOptions(args, "--frames", "--rounds");
        int frames = options.Int("--frames", 60), rounds = options.Int("--rounds", 6);
        // The options are read before this line, so a mistyped one ends the run before any child
        // is started; when a child is needed, its result is returned as this case's own.
        if (XvfbChild.Needed) return XvfbChild.Run("sky", args);

        var app = new Application();
        // Goes with VSync = false below: a frame's time should be its work, not a wait for a set
        // rate.
        WindowSettings.TargetFrameRate = 0;
        using var host = new RaylibHost(app, new WindowOptions { Width = 1280, Height = 720, VSync = false });
        if (!host.Open()) throw new InvalidOperationException("no window could be opened");
        Global.ResetToStartValues();
        Global.bDayNight = true;

        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, 0);
        cam.Transform.EulerAngles = new Vector3(-10, 0, 0);
        // The clouds follow a player that never wakes, standing where the camera is.
        var body = new SceneObject("Player");
        // Switched off before the PlayerController is added; adding it to an active object could
        // wake it.
        body.SetActive(false);
        body.Transform.Position = cam.Transform.Position;
        Global.playerController = body.AddComponent<Brickwild.Player.PlayerController>();
        RenderSettings.FogStart = 40;
        RenderSettings.FogEnd = 80;
        BuildField();

        var sun = new SceneObject("Sun");
        var lightObject = new SceneObject("SunLight", sun.Transform);
        lightObject.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        var light = lightObject.AddComponent<Light>();
        RenderSettings.Sun = light;

        var cloudMaterial = SkyContent.CloudMaterial();
        var sky = new List<SceneObject>();
        var cycleObject = new SceneObject("DayNightCycle");
        var cycle = cycleObject.AddComponent<DayNightCycle>();
        cycle.sunLight = light;
        cycle.trSun = sun.Transform;
        cycle.secondsInFullDay = 60;
        cycle.m_CloudMaterial = cloudMaterial;
        var disc = SkyContent.BuildSunDisc(light).SceneObject;
        var clouds = SkyContent.BuildClouds(cloudMaterial);
        clouds.Initialize();
        sky.AddRange([cycleObject, disc, clouds.SceneObject]);

        // Switching off also puts back the light's intensity, the sun and the 40 to 80 fog, so a
        // round without sky does not inherit what the cycle last set.
        void Show(bool on)
        {
            foreach (var o in sky) o.SetActive(on);
            if (!on) { light.Intensity = 1; RenderSettings.Reset(); RenderSettings.Sun = light; RenderSettings.FogStart = 40; RenderSettings.FogEnd = 80; }
        }

        var without = new List<double>();
        var with = new List<double>();
        int withDrawCalls = 0, withoutDrawCalls = 0;
        // Milliseconds per stopwatch tick: at a frequency of 1,000,000,000 this is 0.000001, so a
        // difference of 2,000,000 ticks is 2 ms.
        double tick = 1000.0 / Stopwatch.Frequency;
        for (int r = 0; r < rounds * 2; r++)
        {
            // Even rounds run without the sky and odd ones with it, so slow drift of the machine
            // falls on both kinds. The defaults give 12 rounds and 6 x 60 = 360 timed frames per
            // kind.
            bool on = r % 2 == 1;
            Show(on);
            for (int i = 0; i < 10; i++) host.Step(); // uploads and warm-up
            for (int i = 0; i < frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                host.Step();
                (on ? with : without).Add((Stopwatch.GetTimestamp() - t) * tick);
            }
            // Read after a round's last frame; later rounds overwrite it, so the report shows the
            // last round of each kind.
            if (on) withDrawCalls = host.DrawCalls; else withoutDrawCalls = host.DrawCalls;
        }

        // The cycle's own work per frame, away from the drawing.
        Show(true);
        var sw = Stopwatch.StartNew();
        // The remainder is taken before the division, so the time of day runs from 0 to 0.999 and
        // the 10,000 calls pass through ten whole days.
        for (int i = 0; i < 10000; i++) { cycle.currentTimeOfDay = i % 1000 / 1000f; cycle.UpdateSun(); }
        double updateUs = sw.Elapsed.TotalMilliseconds * 1000 / 10000;

        double a = Median(without), b = Median(with);
        return new
        {
            benchmark = "sky",
            frames_per_kind = without.Count,
            without_sky_frame_ms = Math.Round(a, 3),
            with_sky_frame_ms = Math.Round(b, 3),
            sky_cost_ms = Math.Round(b - a, 3),
            ratio = Math.Round(b / a, 3),
            // How much the two kinds' own frames spread: the cost is noise when it lies inside this.
            without_sky_p10_p90_ms = new[] { Math.Round(Percentile(without, 0.1), 3), Math.Round(Percentile(without, 0.9), 3) },
            with_sky_p10_p90_ms = new[] { Math.Round(Percentile(with, 0.1), 3), Math.Round(Percentile(with, 0.9), 3) },
            draw_calls_without = withoutDrawCalls,
            draw_calls_with = withDrawCalls,
            update_sun_us = Math.Round(updateUs, 3),
        };
    }

    /// <summary>A 12 by 12 field of wavy ground patches, about what a player sees of the loaded chunks.</summary>
    static void BuildField()
    {
        // 33 vertices half a unit apart span 16 units, which is the spacing of the patches, so
        // they meet edge to edge. All 144 patches share this mesh and material.
        var mesh = Ground(33);
        var material = new Material("ground") { Tint = new Color(0.35f, 0.6f, 0.3f) };
        for (int x = -6; x < 6; x++)
            for (int z = -6; z < 6; z++)
            {
                var o = new SceneObject($"ground {x},{z}");
                // Patches start at -96 to 80 and the last ends at 96, so the ground reaches past
                // the fog's end at 80 on each side of the camera.
                o.Transform.Position = new Vector3(x * 16, 20, z * 16);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
            }
    }

    static Mesh Ground(int n)
    {
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(x * 0.5f, MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f), z * 0.5f);
        var tris = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + n;
                // Two triangles per cell, both wound so that their cross product points up. With n
                // = 33 the first cell has a = 0 and b = 33, giving 0, 33, 34 and 0, 34, 1.
                tris.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        var m = new Mesh("ground");
        m.SetVertices(v);
        m.SetUVs(new Vector2[v.Length]);
        m.SetTriangles(tris, 0);
        m.RecalculateNormals();
        return m;
    }

    static double Median(List<double> xs) => Percentile(xs, 0.5);

    /// <summary>
    /// Picks the nearest sample without interpolating: for 360 samples and p = 0.1 the index is
    /// 35.9 rounded to 36. It sorts a copy, and an empty list gives 0.
    /// </summary>
    static double Percentile(List<double> xs, double p)
    {
        var s = xs.Order().ToArray();
        return s.Length == 0 ? 0 : s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }
}
