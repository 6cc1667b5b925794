/*
 * Measures how quickly chunks stream in around a viewer and how smooth the frames stay while it
 * moves. Spawn repeats SpawnOnce at two distances, then runs itself again in a child process held
 * to one core and divides the medians to get a speed-up. Walk first waits until the area is meshed
 * and only then times frames, with a standing run as its baseline. Both open their world through
 * Open and wait on AllMeshed. The world settings are static, so the worlds are opened and disposed
 * one after another.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.World;

namespace Brickwild.Bench.World;

/// <summary>
/// Streaming: the spawn area from entering to every mesh applied at distance 6 and 8 (this process against a
/// child pinned to one core, same run), and walking at distance 8 (frame times, GC pauses, allocation per
/// frame) against standing still in the same world.
/// </summary>
public static class StreamBench
{
    /// <summary>
    /// An odd count makes the element at Runs / 2 the true median: with 3 runs that is index 1 of
    /// the sorted list.
    /// </summary>
    const int Runs = 3;

    public static object Spawn(string[] args)
    {
        Log.ToConsole = false;
        // The child returns here before it could start a child of its own. The names distance6 and
        // distance8 must match those Ratio looks up in its JSON.
        if (args.Contains("--child"))
        {
            var own = new[] { 6, 8 }.Select(d => Figures(Enumerable.Range(0, Runs).Select(_ => SpawnOnce(d)).ToList())).ToArray();
            return new { cores = Environment.ProcessorCount, distance6 = own[0], distance8 = own[1] };
        }
        var here = new[] { 6, 8 }.Select(d => Figures(Enumerable.Range(0, Runs).Select(_ => SpawnOnce(d)).ToList())).ToArray();
        JsonElement? one = OneCoreChild();
        // Child median divided by this process's median: 900 ms on one core against 300 ms here
        // gives 3. Without a child result the ratio is NaN.
        double Ratio(int k, string name) => one is { } o
            ? Math.Round(o.GetProperty(name).GetProperty("medianMilliseconds").GetDouble() / here[k].medianMilliseconds, 2) : double.NaN;
        return new
        {
            benchmark = "spawn",
            cores = Environment.ProcessorCount,
            loadAverage = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "",
            distance6 = here[0],
            distance8 = here[1],
            baselineOneCore = one,
            speedUpDistance6 = Ratio(0, "distance6"),
            speedUpDistance8 = Ratio(1, "distance8"),
        };
    }

    sealed record SpawnRun(double Milliseconds, double MainThreadCpuMilliseconds, double ProcessCpuMilliseconds, int Chunks, int Frames);

    /// <summary>
    /// Ratio reads medianMilliseconds from the child's JSON by this exact spelling, so renaming it
    /// breaks the lookup.
    /// </summary>
    sealed record SpawnFigures(double minMilliseconds, double medianMilliseconds, double mainThreadShareOfCpu, int chunks, int frames);

    static SpawnFigures Figures(List<SpawnRun> runs)
    {
        var ms = runs.Select(r => r.Milliseconds).Order().ToArray();
        // CPU share, chunk count and frame count come from this one median run, so they belong
        // together; only the minimum is taken from another run.
        SpawnRun median = runs.OrderBy(r => r.Milliseconds).ElementAt(runs.Count / 2);
        return new SpawnFigures(Math.Round(ms[0], 1), Math.Round(ms[ms.Length / 2], 1),
            Math.Round(median.MainThreadCpuMilliseconds / Math.Max(1, median.ProcessCpuMilliseconds), 2), median.Chunks, median.Frames);
    }

    /// <summary>
    /// The statics and hooks are set before the engine object is created, and one step runs before
    /// the host is returned. The fixed seed gives each run the same terrain settings. The caller
    /// owns the host and must dispose it.
    /// </summary>
    static HeadlessHost Open(int distance)
    {
        var host = new HeadlessHost();
        Brickwild.Shell.Global.loadType = Brickwild.Shell.Global.LoadType.New;
        Brickwild.Shell.Global.WorldSizeIndex = 2;
        Engine.TerrainType = 0;
        Engine.GivenSeed = 4242;
        ChunkMeshCreator.RunWorker = WorldWork.Run;
        ChunkManager.RunGenerator = WorldWork.Run;
        WorldContent.Shipped.CreateEngineObject(e =>
        {
            e.lSaveVoxelData = false;
            e.lChunkSpawnDistance = distance;
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// Requiring a started sequence keeps a manager that has not begun yet from counting as
    /// finished. Fresh and empty chunks pass without a mesh; the others need a shown mesh and a
    /// mesh creator that is no longer enabled.
    /// </summary>
    static bool AllMeshed(ChunkManager manager) =>
        manager.SequenceCount > 0 && manager.Done
        && ChunkManager.Chunks.Values.All(c => c.Fresh || c.Empty || (c.MeshCreator!.HasShownMesh && !c.MeshCreator.Enabled));

    static SpawnRun SpawnOnce(int distance)
    {
        using HeadlessHost host = Open(distance);
        // Collects the garbage left from opening the world, so that it is less likely to be
        // collected on the clock.
        GC.Collect();
        var loader = new SceneObject("viewer");
        loader.Transform.Position = new Vector3(0, 24, 0);
        loader.AddComponent<ChunkLoader>();
        ChunkManager manager = Engine.ChunkManagerInstance!;
        double mainBefore = ThreadCpuMilliseconds(), processBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        // The time limit ends a run that never completes. Its figures are still returned, so a
        // time near 120000 ms means the limit was reached.
        while (!AllMeshed(manager) && sw.Elapsed.TotalSeconds < 120)
        {
            host.Step();
            frames++;
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        return new SpawnRun(ms, ThreadCpuMilliseconds() - mainBefore, Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - processBefore,
            ChunkManager.Chunks.Count, frames);
    }

    /// <summary>CPU time of the calling thread (Linux; ticks of 10 ms), zero elsewhere.</summary>
    static double ThreadCpuMilliseconds()
    {
        try
        {
            // The command name can contain spaces, so splitting starts two characters after the
            // last bracket. f[0] is then field 3 of the line, which puts field 14 at f[11]. A sum
            // of 9 ticks returns 90.
            string stat = File.ReadAllText("/proc/thread-self/stat");
            string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
            return (long.Parse(f[11]) + long.Parse(f[12])) * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // Where the file does not exist the read throws an IOException and ends here, so the
            // main thread's share of CPU comes out as zero.
            return 0;
        }
    }

    /// <summary>The same case in a child process on one core (taskset, and the runtime told it has one).</summary>
    static JsonElement? OneCoreChild()
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("0");
        psi.ArgumentList.Add(self);
        // When the process is the dotnet host, the assembly has to be named before the benchmark's
        // own arguments; a program's own executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(StreamBench).Assembly.Location);
        psi.ArgumentList.Add("spawn");
        psi.ArgumentList.Add("--child");
        psi.Environment["DOTNET_PROCESSOR_COUNT"] = "1";
        try
        {
            using var child = Process.Start(psi)!;
            // Reading to the end comes before waiting, because a child that fills the output pipe
            // blocks until someone reads it.
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit(600_000);
            return JsonDocument.Parse(output).RootElement.Clone();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or JsonException or InvalidOperationException)
        {
            // Reached when taskset cannot be started or the output is not JSON. The benchmark goes
            // on without the one-core figures.
            Console.Error.WriteLine("one-core child failed: " + e.Message);
            return null;
        }
    }

    public static object Walk(string[] args)
    {
        Log.ToConsole = false;
        int at = Array.IndexOf(args, "--seconds");
        // A flag given last, with no value after it, falls back to 80 seconds. The invariant
        // culture makes "2.5" parse alike on each machine.
        float seconds = at >= 0 && at + 1 < args.Length ? float.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 80;
        var walking = Enumerable.Range(0, Runs).Select(_ => WalkOnce(seconds, speed: 5)).ToList();
        var standing = WalkOnce(Math.Min(seconds, 20), speed: 0);
        WalkFigures median = walking.OrderBy(w => w.p99Milliseconds).ElementAt(Runs / 2);
        return new
        {
            benchmark = "walk",
            cores = Environment.ProcessorCount,
            loadAverage = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "",
            distance = 8,
            secondsWalked = seconds,
            runs = walking,
            minP99Milliseconds = walking.Min(w => w.p99Milliseconds),
            medianP99Milliseconds = median.p99Milliseconds,
            minWorstMilliseconds = walking.Min(w => w.worstMilliseconds),
            medianWorstMilliseconds = walking.OrderBy(w => w.worstMilliseconds).ElementAt(Runs / 2).worstMilliseconds,
            baselineStandingStill = standing,
        };
    }

    /// <summary>
    /// chunksCreated holds the number of frames in which chunks were being made, not the number of
    /// chunks.
    /// </summary>
    sealed record WalkFigures(int frames, double meanMilliseconds, double p99Milliseconds, double worstMilliseconds, double gcPauseShareOfMainThread,
        long mainThreadBytesPerFrame, long mainThreadBytesPerFrameWithoutNewChunks, long allThreadsBytesPerFrame, int chunksCreated);

    static WalkFigures WalkOnce(float seconds, float speed)
    {
        using HeadlessHost host = Open(8);
        var loader = new SceneObject("viewer");
        loader.Transform.Position = new Vector3(0, 24, 0);
        loader.AddComponent<ChunkLoader>();
        ChunkManager manager = Engine.ChunkManagerInstance!;
        var settle = Stopwatch.StartNew();
        while (!AllMeshed(manager) && settle.Elapsed.TotalSeconds < 120) host.Step();
        GC.Collect();

        // At speed 5 the viewer covers about 400 units in 80 seconds, whatever the frame time,
        // because each frame moves it by speed * FrameTime.
        int frames = (int)(seconds / host.FrameTime);
        var times = new double[frames];
        long quietBytes = 0;
        int quietFrames = 0, created = 0;
        TimeSpan pauseBefore = GC.GetTotalPauseDuration();
        long mainBefore = GC.GetAllocatedBytesForCurrentThread(), allBefore = GC.GetTotalAllocatedBytes();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            loader.Transform.Position += new Vector3(speed * host.FrameTime, 0, 0);
            int chunksBefore = Chunk.ObjectCount + manager.PooledChunks;
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            // A changed total of live and pooled chunks, or a spawn still under way, marks the
            // frame as busy. Only the other frames feed the quiet allocation average.
            bool madeChunks = Chunk.ObjectCount + manager.PooledChunks != chunksBefore || ChunkManager.SpawningChunks;
            if (madeChunks) created++;
            else
            {
                quietBytes += frameBytes;
                quietFrames++;
            }
        }
        double wall = total.Elapsed.TotalMilliseconds;
        // Only pauses since the walk began count: 40 ms of pauses in a 2000 ms walk is a share of
        // 0.02.
        double pause = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        long mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBefore, allBytes = GC.GetTotalAllocatedBytes() - allBefore;
        // With 1000 sorted times the 99th percentile is index 990, which leaves nine slower frames
        // above it; the last element is the worst frame.
        var sorted = times.Order().ToArray();
        return new WalkFigures(frames, Math.Round(times.Average(), 3), Math.Round(sorted[(int)(sorted.Length * 0.99)], 2), Math.Round(sorted[^1], 2),
            Math.Round(pause / wall, 4), mainBytes / frames, quietFrames > 0 ? quietBytes / quietFrames : 0, allBytes / frames, created);
    }
}
