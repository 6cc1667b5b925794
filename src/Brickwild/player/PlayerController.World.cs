/*
 * Answers the questions that world and block code put to the player, through static hooks.
 * ConnectWorld points the hooks at this player, and DisconnectWorld clears them so that they no
 * longer hold on to it.
 */
using System.Numerics;
using Brickwild.Blocks;
using Brickwild.World;

namespace Brickwild.Player;

// What the world and the block behaviours ask of the player.
public sealed partial class PlayerController
{
    void ConnectWorld()
    {
        WorldHooks.SavePlayer = SavePlayerData;
        Engine.HeldBlockIsWater = HeldBlockIsWater;
        BlockHooks.HeldBlock = () => Inventory.HeldBlock;
        BlockHooks.GetCurrentBlockCount = GetCurrentBlockCount;
        BlockHooks.CameraPosition = () => firstPerson.camera?.Transform.Position ?? Transform.Position;
        BlockHooks.PlayerForward = () => Transform.Forward;
        // The field is read at each call, so a template assigned after connecting is still used.
        BlockHooks.DeleteBlockEffect = () => ps_DeleteBlock;
        BlockHooks.AddBlockSound = () => audioSrc_AddBlock;
        BlockHooks.PlayerJumpOver = (obj, force) =>
        {
            // The result tells the caller whether the object was this player; for another object
            // nothing is lifted.
            if (obj != SceneObject) return false;
            JumpOver(force);
            return true;
        };
    }

    void DisconnectWorld()
    {
        // Delegates are equal when target and method match, so a save hook set by another player
        // stays.
        if (WorldHooks.SavePlayer == (Action)SavePlayerData) WorldHooks.SavePlayer = null;
        Engine.HeldBlockIsWater = null;
        BlockHooks.HeldBlock = null;
        BlockHooks.GetCurrentBlockCount = null;
        BlockHooks.CameraPosition = null;
        BlockHooks.PlayerForward = null;
        BlockHooks.DeleteBlockEffect = null;
        BlockHooks.AddBlockSound = null;
        BlockHooks.PlayerJumpOver = null;
    }

    static bool HeldBlockIsWater()
    {
        ushort held = Inventory.HeldBlock;
        // An id beyond the block table counts as not water and is never looked up.
        if (held >= Engine.Blocks.Length) return false;
        return Engine.GetVoxelObject(held).GetComponent<DefaultVoxelEvents>() is { m_SpawnType: SpawnType.Water };
    }
}
