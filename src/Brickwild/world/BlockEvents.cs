using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>Hooks for systems that watch or finish block edits without the voxel world knowing them.</summary>
public static class BlockEvents
{
    /// <summary>Raised by every removal attempt, also one that removed nothing (the destroyed-blocks counter).</summary>
    public static event Action? BlockDestroyed;

    /// <summary>Raised for every placement that went through (the placed-blocks counter).</summary>
    public static event Action? BlockPlaced;

    /// <summary>Spawns a placed character: template, world position, block id and address. Set by the character behaviour.</summary>
    public static Action<SceneObject, Vector3, ushort, VoxelInfo>? SpawnCharacter;

    internal static void RaiseBlockDestroyed() => BlockDestroyed?.Invoke();

    public static void RaiseBlockPlaced() => BlockPlaced?.Invoke();
}
