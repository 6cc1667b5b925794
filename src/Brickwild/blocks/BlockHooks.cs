using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>
/// What the default block behaviour needs from the player, the creatures, the water and the economy.
/// Each owner fills its hooks in; an empty hook means that part of the game is not there.
/// </summary>
public static class BlockHooks
{
    /// <summary>The block id placing uses (the held block of the block bar).</summary>
    public static Func<ushort>? HeldBlock;

    /// <summary>How many of the held block are left; -1 is unlimited, 0 refuses placing.</summary>
    public static Func<int>? GetCurrentBlockCount;

    /// <summary>World position of the first-person camera.</summary>
    public static Func<Vector3>? CameraPosition;

    /// <summary>Forward vector of the player's body (not the camera).</summary>
    public static Func<Vector3>? PlayerForward;

    /// <summary>Template of the removal burst (particles and sound).</summary>
    public static Func<Template?>? DeleteBlockEffect;

    /// <summary>Gives a removal burst copy the look of a block type and one of its chunk materials; nulls remove its particles.</summary>
    public static Action<SceneObject, Voxel?, Material?>? ConfigureRemovalBurst;

    /// <summary>Template of the placement sound.</summary>
    public static Func<Template?>? AddBlockSound;

    /// <summary>Starts the jump-over routine with the force when the object is the player; true if it was.</summary>
    public static Func<SceneObject, float, bool>? PlayerJumpOver;

    /// <summary>Starts the jump-over routine with the force when the object is a bird; true if it was.</summary>
    public static Func<SceneObject, float, bool>? BirdJumpOver;

    /// <summary>Queues the waters next to a voxel for a flow update.</summary>
    public static Action<Chunk, Index>? AddAdjacentWatersToUpdate = Engine.AddAdjacentWatersToUpdate;

    /// <summary>Awards season experience for an edit.</summary>
    public static Action? AddXP;

    /// <summary>Rolls for a treasure at a world position.</summary>
    public static Action<Vector3>? SpawnTreasure;
}
