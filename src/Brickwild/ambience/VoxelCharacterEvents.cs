using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Ambience;

/// <summary>The behaviour of catalogue entries that are creatures: placing one creates the creature, not a voxel.</summary>
public class VoxelCharacterEvents : DefaultVoxelEvents
{
    /// <summary>Creates the creature a player placed at a target cell, turned by the way the player faces.</summary>
    public virtual void SpawnCharacter(Vector3 pos, ushort id, VoxelInfo voxelInfo)
    {
        Character_AI? creature = Spawn(pos, id);
        creature?.InitStartRotation(StartCode(voxelInfo.index, Facing()));
    }

    /// <summary>Creates a creature from the world's character record.</summary>
    public virtual void SpawnCharacter(Vector3 pos, ushort id) => Spawn(pos, id);

    Character_AI? Spawn(Vector3 pos, ushort id)
    {
        if (SpawnableItem == null) return null;
        CharacterData? data = Global.characterData;
        if (data != null && !data.HasRoom()) return null;
        SceneObject copy = SceneObject.Instantiate(SpawnableItem, pos + SpawnableItem.Transform.LocalPosition, SpawnableItem.Transform.Rotation);
        Character_AI? creature = copy.GetComponent<Character_AI>();
        if (creature == null) return null;
        creature.voxelID = id;
        if (data != null) data.Add(creature);
        else Log.Warning($"A creature of block {id} was placed where no character list keeps it; it will not be saved.");
        return creature;
    }

    static Vector3 Facing() =>
        PlayerController.Current?.Transform.Forward ?? DebugBlockEditor.Current?.Transform.Forward ?? Vector3.Zero;

    /// <summary>
    /// The start direction of a creature placed at <paramref name="cell"/> by someone facing <paramref name="forward"/>:
    /// the cell one step back along the facing's dominant axis (ties to x, then y; halves to even), named as a
    /// neighbour of the cell: forward (+z) 0, back 1, left 2, right 3, otherwise -1.
    /// </summary>
    public static int StartCode(Index cell, Vector3 forward)
    {
        var q = new Index(cell.x, cell.y, cell.z);
        float ax = MathF.Abs(forward.X), ay = MathF.Abs(forward.Y), az = MathF.Abs(forward.Z);
        if (ax >= ay && ax >= az) q.x -= (int)MathF.Round(forward.X, MidpointRounding.ToEven);
        else if (ay >= az) q.y -= (int)MathF.Round(forward.Y, MidpointRounding.ToEven);
        else q.z -= (int)MathF.Round(forward.Z, MidpointRounding.ToEven);
        if (q.IsEqual(cell.GetAdjacentIndex(Direction.forward))) return 0;
        if (q.IsEqual(cell.GetAdjacentIndex(Direction.back))) return 1;
        if (q.IsEqual(cell.GetAdjacentIndex(Direction.left))) return 2;
        if (q.IsEqual(cell.GetAdjacentIndex(Direction.right))) return 3;
        return -1;
    }
}
