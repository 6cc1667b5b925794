namespace Brickwild.World;

/// <summary>Hooks for systems that watch block edits without the voxel world knowing them (achievements).</summary>
public static class BlockEvents
{
    /// <summary>Raised by every removal attempt, also one that removed nothing.</summary>
    public static event Action? BlockDestroyed;

    internal static void RaiseBlockDestroyed() => BlockDestroyed?.Invoke();
}
