/*
 * Measures the same number of frames on three separate hosts: an empty one, one with 10,000 idle
 * components and one with 1,000 endless routines. Run subtracts the empty figure from the others,
 * which leaves the cost of what was added.
 */
using System.Collections;
using System.Diagnostics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;

namespace Brickwild.Bench;

/// <summary>The frame loop's own cost: idle components and running routines against an empty loop.</summary>
internal static class FrameLoopBench
{
    sealed class Idle : Component
    {
        /// <summary>
        /// Empty on purpose: the figure is then the cost of making the call.
        /// </summary>
        protected override void OnUpdate() { }
    }

    sealed class Looper : Component
    {
        protected override void OnFirstFrame() => StartRoutine(Loop());

        /// <summary>
        /// Never ends, so each routine is still running in the last measured frame.
        /// </summary>
        static IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    public static object Run(string[] args)
    {
        const int frames = 2000;
        double empty = Measure(_ => { }, frames);
        double components = Measure(_ =>
        {
            for (int i = 0; i < 10_000; i++) new SceneObject("c" + i).AddComponent<Idle>();
        }, frames);
        double routines = Measure(_ =>
        {
            for (int i = 0; i < 1_000; i++) new SceneObject("r" + i).AddComponent<Looper>();
        }, frames);
        return new
        {
            benchmark = "frameloop",
            frames,
            empty_loop_us_per_frame = Math.Round(empty, 3),
            idle_components_10000_us_per_frame = Math.Round(components, 3),
            running_routines_1000_us_per_frame = Math.Round(routines, 3),
            components_over_baseline_us = Math.Round(components - empty, 3),
            routines_over_baseline_us = Math.Round(routines - empty, 3),
        };
    }

    /// <summary>
    /// Creating the objects and the 100 warm-up frames fall outside the stopwatch. The result is
    /// microseconds per frame: 50 ms over 2000 frames gives 25.
    /// </summary>
    static double Measure(Action<HeadlessHost> setup, int frames)
    {
        using var host = new HeadlessHost();
        setup(host);
        host.Step(100); // warm up: first frames, tiered compilation
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }
}
