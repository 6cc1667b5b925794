using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Hosting;

/// <summary>
/// Runs the application without a window: every frame takes the same frame time, so scene tests and
/// benchmarks are repeatable. Rendering, input and audio have no backend here.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    bool _disposed;

    public HeadlessHost(float frameTime = 1f / 60f, string? dataDir = null)
    {
        FrameTime = frameTime;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "brickwild-headless-" + Guid.NewGuid().ToString("N")[..12]);
        OwnsDataDir = dataDir == null;
        Paths.PersistentDataPath = DataDir;
        App = new Application();
    }

    public Application App { get; }
    public float FrameTime { get; set; }
    public string DataDir { get; }
    bool OwnsDataDir { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Input written through <see cref="Input"/> takes effect at the start of the next frame.</summary>
    public InputState Input => App.Get<InputState>();

    void Frame()
    {
        App.TryGet<InputState>()?.BeginFrame();
        App.Frame(FrameTime);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Steps frames for a span of game time.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(frames);
    }

    /// <summary>Closes like a player closing the window: components hear it, preferences are written.</summary>
    public void Quit()
    {
        App.Shutdown();
        App.TryGet<Preferences>()?.Flush();
        _disposed = true;
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            try { App.Shutdown(); } catch (Exception e) { Log.Exception(e, "Shutdown"); }
        }
        if (OwnsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
