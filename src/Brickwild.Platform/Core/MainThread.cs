using System.Collections.Concurrent;

namespace Brickwild.Platform;

/// <summary>Hands work from worker threads back to the main thread, where it runs at the start of the next frame.</summary>
public static class MainThread
{
    public static void Post(Action action) => Application.Current.PostToMainThread(action);
}

/// <summary>Thread-pool work items; failures are logged, never lost silently.</summary>
public static class Work
{
    public static void Run(Action action)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static a =>
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Work item failed"); }
        }, action, preferLocal: false);
    }
}

internal sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public void Drain(Application app)
    {
        // Only what was queued before this frame: work posted by these actions waits a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
            app.Guard(a, "Main-thread action");
    }
}
