using System.Collections.Concurrent;
using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>
/// The world's thread-pool work in two lanes: rebuilds of meshes already on screen (an edit, a neighbour's
/// arrival) go before new land and first meshes, so a placed block shows within a frame or two however much
/// streaming is queued.
/// </summary>
public static class WorldWork
{
    static readonly ConcurrentQueue<Action> s_urgent = new(), s_normal = new();

    /// <summary>Set on the main thread around a request that rebuilds something the player can see.</summary>
    [ThreadStatic] public static bool t_nextIsUrgent;

    /// <summary>
    /// Jobs run at once on the calling thread: a headless run then makes the same world frame by frame however
    /// busy the machine is, so a recorded session replays to the same files.
    /// </summary>
    public static bool InPlace;

    /// <summary>Drops work the scene left behind: its chunks and mesh creators are gone, so nobody waits for it.</summary>
    internal static void ResetToStartValues()
    {
        s_urgent.Clear();
        s_normal.Clear();
    }

    public static void Run(Action job)
    {
        if (InPlace)
        {
            job();
            return;
        }
        (t_nextIsUrgent ? s_urgent : s_normal).Enqueue(job);
        // One pool item per job; each runs the most urgent job waiting when it starts.
        Work.Run(RunOne);
    }

    static readonly Action RunOne = () =>
    {
        if (s_urgent.TryDequeue(out Action? job) || s_normal.TryDequeue(out job)) job();
    };
}
