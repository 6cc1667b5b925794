using System.Numerics;
using Brickwild.Blocks;
using Brickwild.World;

namespace Brickwild.Ambience;

/// <summary>The behaviour of catalogue entries that are creatures: placing one creates the creature, not a voxel. Not built yet.</summary>
public class VoxelCharacterEvents : DefaultVoxelEvents
{
    /// <summary>Creates the creature a player placed at a target cell.</summary>
    public virtual void SpawnCharacter(Vector3 pos, ushort id, VoxelInfo voxelInfo)
    {
    }

    /// <summary>Creates a creature from the world's character record.</summary>
    public virtual void SpawnCharacter(Vector3 pos, ushort id)
    {
    }
}
