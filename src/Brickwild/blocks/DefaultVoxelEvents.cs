/*
 * Gives a voxel type its reactions to clicks, looks, contact and changes of its cell. An add click
 * arrives at the behaviour of the hit block, but distance, CanPlace, spawn type and rotation are
 * asked of the held block's behaviour, so two instances take part in Place. Place and Remove write
 * through Voxel, while the OnBlock overrides carry the side effects: water updates, companions,
 * sound, treasure and experience. A companion is registered with the chunk under its voxel index,
 * which is how it is found again for removal. Without a player, placing relies on
 * DebugBlockEditor, and burst and sound are left out.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>
/// The behaviour almost every block type carries: placing the held block against a hit face, turned to face
/// the player; removing with a burst; companion objects; unsticking the player or a bird.
/// </summary>
public class DefaultVoxelEvents : VoxelEvents
{
    public enum BlockType { Default = 0, Premium = 1 }

    /// <summary>
    /// Null means no companion. VoxelDynamiteEvents uses it for the burning charge instead.
    /// </summary>
    public Template? SpawnableItem;
    /// <summary>
    /// Block id whose look the removal burst takes; 0 leaves the burst as its template has it.
    /// </summary>
    public int particleBlockId;
    /// <summary>
    /// Least distance from camera to hit block, read from the held block's behaviour, not from the
    /// hit one's.
    /// </summary>
    public float spawnDistansNearLimit = 1.2f;
    public SpawnType m_SpawnType = SpawnType.GroundAndWater;
    public BlockType m_BlockType = BlockType.Default;

    public override void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo)
    {
        if (buttonType == ButtonTypes.add) Place(voxelInfo);
        else if (buttonType == ButtonTypes.delete) Remove(voxelInfo);
    }

    void Remove(VoxelInfo voxelInfo)
    {
        // Taken before the voxel is destroyed; both the height test and the burst use it.
        Vector3 position = voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index);
        // The bottom layer stays.
        if (position.Y < Engine.lowLimit) return;

        Template? burst = PlayerController.Current?.ps_DeleteBlock;
        if (burst != null)
        {
            SceneObject copy = SceneObject.Instantiate(burst, position, burst.Transform.Rotation);
            Voxel? look = particleBlockId != 0 ? Engine.GetVoxelType((ushort)particleBlockId) : null;
            copy.GetComponent<OneShotEffect>()?.TakeLook(look, look != null ? ChunkMaterial(look) : null);
        }
        // False marks this as the player's work: OnBlockDestroy adds experience only when detonate
        // is false.
        Voxel.DestroyBlock(voxelInfo, false);
    }

    /// <summary>
    /// Picks the material by the type's submesh index from the renderer of the chunk template, and
    /// gives null when any link is missing or the index lies outside the array.
    /// </summary>
    static Material? ChunkMaterial(Voxel? type)
    {
        Material[]? materials = Engine.ChunkManagerInstance?.ChunkObject?.GetComponent<MeshRenderer>()?.Materials;
        if (type == null || materials == null || type.VSubmeshIndex < 0 || type.VSubmeshIndex >= materials.Length) return null;
        return materials[type.VSubmeshIndex];
    }

    void Place(VoxelInfo voxelInfo)
    {
        // Needed for the plant case below, where this same object goes on to ChangeBlock; the
        // other case sets the flag on a new VoxelInfo.
        voxelInfo.bPlaySound = true;
        Index? target = voxelInfo.adjacentIndex;
        if (target == null) return;
        Chunk chunk = voxelInfo.chunk;

        // The height test uses the hit block, the horizontal tests the target cell.
        Vector3 hitPosition = chunk.VoxelIndexToPosition(voxelInfo.index);
        Vector3 targetPosition = chunk.VoxelIndexToPosition(target);
        int limit = Engine.lengthLimit;
        if (hitPosition.Y > Engine.highLimit) return;
        if (targetPosition.X > limit || targetPosition.X < -limit || targetPosition.Z > limit || targetPosition.Z < -limit) return;

        // Nothing goes on top of a door's lower half.
        ushort below = chunk.GetVoxel(target.x, target.y - 1, target.z).data;
        if (Engine.GetVoxelObject(below).GetComponent<VoxelDoorEvents>() != null) return;

        // The world viewer's debug editor stands in for the player where there is none.
        PlayerController? player = PlayerController.Current;
        DebugBlockEditor? editor = player == null ? DebugBlockEditor.Current : null;
        if (player == null && editor == null) return;
        // The editor is null whenever a player exists, so the inventory decides then.
        ushort held = editor?.m_BlockId ?? Inventory.HeldBlock;
        SceneObject heldObject = Engine.GetVoxelObject(held);
        DefaultVoxelEvents? heldEvents = heldObject.GetComponent<DefaultVoxelEvents>();
        if (heldEvents == null) return;
        Vector3 camera = player != null ? (player.firstPerson.camera ?? player.SceneObject).Transform.Position : editor!.Transform.Position;
        if (Vector3.Distance(hitPosition, camera) < heldEvents.spawnDistansNearLimit) return;
        // The held type judges the hit, for example a ladder through PlacementRules.Hangs.
        if (!heldEvents.CanPlace(voxelInfo)) return;
        bool targetIsWater = Engine.GetVoxelObject(chunk.GetVoxel(target).data).GetComponent<VoxelWaterEvents>() != null;
        if (heldEvents.m_SpawnType == SpawnType.Ground && targetIsWater) return;
        // Only the player can run out of blocks; the editor has no count.
        if (player != null && player.GetCurrentBlockCount() == 0) return;

        ushort code = heldEvents.GetDiraction(voxelInfo);

        bool heldIsCharacter = heldObject.GetComponent<VoxelCharacterEvents>() != null;
        // Normally the block goes into the cell next to the hit face. Only a hit plant gives up
        // its own cell, and characters are put beside it even then.
        if (voxelInfo.GetVoxelType()?.VPlant != true || heldIsCharacter)
        {
            var targetInfo = new VoxelInfo(target, chunk) { bPlaySound = true };
            // A water cell is already occupied, so it is changed instead of placed into.
            if (targetIsWater && !heldIsCharacter) Voxel.ChangeBlock(targetInfo, held, code);
            else Voxel.PlaceBlock(targetInfo, held, code);
        }
        else
        {
            // A plant is replaced in place, except by another plant.
            if (Engine.GetVoxelType(held)?.VPlant == true) return;
            Voxel.ChangeBlock(voxelInfo, held, code);
        }
        AchievementData.Count(AchievementType.PlaycedBlocks, 1);
    }

    /// <summary>Rotation code that turns a block placed against the hit block to face the player's body.</summary>
    public override ushort GetDiraction(VoxelInfo voxelInfo)
    {
        Index hit = voxelInfo.index;
        var q = new Index(hit.x, hit.y, hit.z);
        // Zero without player and editor; q then stays on the hit cell and the result is 0.
        Vector3 f = PlayerController.Current?.Transform.Forward ?? DebugBlockEditor.Current?.Transform.Forward ?? Vector3.Zero;
        float ax = MathF.Abs(f.X), ay = MathF.Abs(f.Y), az = MathF.Abs(f.Z);
        // Steps one cell back along the strongest axis of the view. For forward (0.9, -0.2, 0.3) X
        // wins, 0.9 rounds to 1 and q.x becomes hit.x - 1, the cell on the viewer's side. The
        // largest part of a unit vector is at least about 0.58, so it rounds to 1 or -1.
        if (ax >= ay && ax >= az) q.x -= (int)MathF.Round(f.X, MidpointRounding.ToEven);
        else if (ay >= az) q.y -= (int)MathF.Round(f.Y, MidpointRounding.ToEven);
        else q.z -= (int)MathF.Round(f.Z, MidpointRounding.ToEven);

        Chunk chunk = voxelInfo.chunk;
        // The code names the side on which q lies. A mostly vertical view moves q up or down,
        // matches none of the four and ends in 0.
        if (q.IsEqual(chunk.GetAdjacentIndex(hit, Direction.back))) return 1;
        if (q.IsEqual(chunk.GetAdjacentIndex(hit, Direction.forward))) return 0;
        if (q.IsEqual(chunk.GetAdjacentIndex(hit, Direction.left))) return 2;
        if (q.IsEqual(chunk.GetAdjacentIndex(hit, Direction.right))) return 3;
        return 0;
    }

    public override void OnLook(VoxelInfo voxelInfo, SceneObject Selector)
    {
        if (Selector == null) return;
        Selector.Transform.Position = voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index);
        Selector.Transform.Rotation = voxelInfo.chunk.Transform.Rotation;
        Selector.SetActive(true);
    }

    /// <summary>
    /// The voxel must already be written, since the companion's turn is read from its stored
    /// direction.
    /// </summary>
    public override void OnBlockPlace(VoxelInfo voxelInfo)
    {
        Engine.AddAdjacentWatersToUpdate(voxelInfo.chunk, voxelInfo.index);
        SpawnCompanion(voxelInfo.chunk, voxelInfo.index, voxelInfo.GetVoxel().dir);
        if (voxelInfo.bPlaySound) PlayPlacementSound(voxelInfo);
        Global.AddXP();
    }

    /// <summary>
    /// Only restores the companion; a voxel set this way brings no water update, sound or
    /// experience.
    /// </summary>
    public override void OnBlockSetSimple(Chunk chunk, Index voxelIndex, ushort dir) => SpawnCompanion(chunk, voxelIndex, dir);

    // Loading a chunk calls OnBlockSetSimple for every voxel; without a companion it is a no-op.
    public override bool HandlesBlockSetSimple => SpawnableItem != null;

    /// <summary>
    /// With changed true this type sets itself up in the cell; with false it clears up after
    /// itself. Both work on the companion at the same index, so the clearing call has to come first
    /// when one block replaces another, or it would remove the new companion.
    /// </summary>
    public override void OnBlockChange(VoxelInfo voxelInfo, bool changed)
    {
        Engine.AddAdjacentWatersToUpdate(voxelInfo.chunk, voxelInfo.index);
        if (changed)
        {
            SpawnCompanion(voxelInfo.chunk, voxelInfo.index, voxelInfo.GetVoxel().dir);
            if (voxelInfo.bPlaySound) PlayPlacementSound(voxelInfo);
            return;
        }
        ClearPlantAbove(voxelInfo);
        DestroyCompanion(voxelInfo);
    }

    /// <summary>
    /// A blast passes detonate true and differs only in earning no experience.
    /// </summary>
    public override void OnBlockDestroy(VoxelInfo voxelInfo, bool detonate)
    {
        Engine.AddAdjacentWatersToUpdate(voxelInfo.chunk, voxelInfo.index);
        ClearPlantAbove(voxelInfo);
        DestroyCompanion(voxelInfo);
        TreasureController.m_Instance?.SpawnTreasure(voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index));
        if (!detonate) Global.AddXP();
    }

    public override void OnBlockEnter(SceneObject enteringObject, VoxelInfo voxelInfo)
    {
        enteringObject.GetComponent<PlayerController>()?.JumpOver(10);
    }

    /// <summary>
    /// The player is tried first; a bird is looked for only on other objects, and only here, not on
    /// entering.
    /// </summary>
    public override void OnBlockStay(SceneObject stayingObject, VoxelInfo voxelInfo)
    {
        if (stayingObject.GetComponent<PlayerController>() is { } player) player.JumpOver(5);
        else stayingObject.GetComponent<Bird_AI>()?.JumpOver(1);
    }

    /// <summary>
    /// Looks just one cell up and writes air straight into the chunk, not through
    /// Voxel.DestroyBlock, so a plant does not stay behind over an emptied cell.
    /// </summary>
    protected static void ClearPlantAbove(VoxelInfo voxelInfo)
    {
        Index i = voxelInfo.index;
        if (Engine.GetVoxelType(voxelInfo.chunk.GetVoxel(i.x, i.y + 1, i.z).data)?.VPlant == true)
            voxelInfo.chunk.SetVoxel(i.x, i.y + 1, i.z, 0, 0, true);
    }

    /// <summary>
    /// The Exists test covers a voxel without a companion as well as one whose companion is already
    /// destroyed.
    /// </summary>
    protected static void DestroyCompanion(VoxelInfo voxelInfo)
    {
        SceneObject? companion = voxelInfo.chunk.GetSpawnedObject(voxelInfo.index);
        if (SceneObject.Exists(companion)) SceneObject.Destroy(companion!);
    }

    protected void SpawnCompanion(Chunk chunk, Index index, ushort dir)
    {
        if (SpawnableItem == null) return;
        // The template's local position serves as an offset from the voxel. The direction turns
        // the copy but not this offset.
        Vector3 position = chunk.VoxelIndexToPosition(index) + SpawnableItem.Transform.LocalPosition;
        SceneObject copy = SceneObject.Instantiate(SpawnableItem, position, SpawnableItem.Transform.Rotation);
        copy.Transform.LocalEulerAngles += Engine.GetRotatioAngle(dir);
        copy.Transform.SetParent(null);
        // Without this entry DestroyCompanion could not find the copy, nor could a banner find its
        // board for the stored text.
        chunk.SetSpawnedObject(new AdditionalInformation(copy, index));
    }

    /// <summary>
    /// The sound template belongs to the player, so without one placing is silent.
    /// </summary>
    protected static void PlayPlacementSound(VoxelInfo voxelInfo)
    {
        Template? sound = PlayerController.Current?.audioSrc_AddBlock;
        if (sound != null)
            SceneObject.Instantiate(sound, voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index), Quaternion.Identity);
    }
}
