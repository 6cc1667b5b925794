/*
 * Reports what a block catalogue costs per frame by timing the same headless loop with and without
 * it. Run passes a setup delegate to Measure, which opens a fresh host, builds the scene, lets it
 * settle and then times a block of frames. Building happens before the clock starts, so the
 * figures hold frame work and not construction.
 */
using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.UI;

namespace Brickwild.Bench.UI;

/// <summary>
/// A frame of a large user interface (a block catalogue of 400 buttons in a scrolled grid, the pointer over it)
/// against a frame of the same host with no interface.
/// </summary>
internal static class UiBench
{
    public static object Run(string[] args)
    {
        const int frames = 1000;
        double empty = Measure(_ => { }, frames);
        double catalogue = Measure(BuildCatalogue, frames);
        return new
        {
            benchmark = "ui",
            frames,
            empty_loop_us_per_frame = Math.Round(empty, 3),
            catalogue_400_buttons_us_per_frame = Math.Round(catalogue, 3),
            ui_over_baseline_us = Math.Round(catalogue - empty, 3),
        };
    }

    static void BuildCatalogue(HeadlessHost host)
    {
        var canvas = UIFactory.Canvas();
        var list = UIFactory.ScrollView("ScrollView", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 500));
        var content = list.Find("Viewport/Content")!;
        content.Rect().SizeDelta = new Vector2(800, 100);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Eight cells fit across the 800 wide content, since 8 * 90 + 7 * 8 = 776 and a ninth
        // would need 874.
        grid.CellSize = new Vector2(90, 90);
        grid.Spacing = new Vector2(8, 8);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 400; i++)
        {
            var b = UIFactory.Button($"Btn_Block_{i}", content.Transform, i.ToString(), null, 18);
            var info = UIFactory.Panel("Info", b.Transform, new Brickwild.Platform.Rendering.Color(0, 0, 0, 0.5f));
            info.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(80, 20));
            UIFactory.Label("Text_Price", info.Transform, "150", 14, Brickwild.Platform.Rendering.TextAnchor.MiddleCenter).Rect().Stretch();
        }
        host.Input.MoveMouseTo(new Vector2(640, 360));
    }

    static double Measure(Action<HeadlessHost> setup, int frames)
    {
        using var host = new HeadlessHost();
        setup(host);
        // These 100 untimed frames keep one-off work, such as compiling methods on first use,
        // largely out of the average.
        host.Step(100);
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        // Converts to microseconds per frame: 50 ms over 1000 frames gives 50.
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }
}
