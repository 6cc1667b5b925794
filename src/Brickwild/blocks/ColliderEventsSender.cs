/*
 * Looks up the voxel at a probe point above its object on each update and calls that voxel type's
 * VoxelEvents. OnBlockEnter is sent when chunk or index differ from the last recorded ones,
 * OnBlockStay otherwise.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>Reports the voxel at a probe point of its object to that voxel's behaviour each frame.</summary>
public sealed class ColliderEventsSender : Component
{
    /// <summary>Probe point height above the object's position.</summary>
    public float height;
    public Vector3 pos;
    public Chunk? LastChunk;
    public Index? LastIndex;
    public SceneObject? voxelObject;

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        Chunk? chunk = Engine.PositionToChunk(position);
        // Leaves LastChunk and LastIndex as they were.
        if (chunk == null) return;

        pos = position + new Vector3(0, height, 0);
        Index index = chunk.PositionToVoxelIndex(pos);
        var voxelInfo = new VoxelInfo(index, chunk);
        voxelObject = Engine.GetVoxelObject(voxelInfo.GetVoxel().data);
        var events = voxelObject.GetComponent<VoxelEvents>();
        var type = voxelObject.GetComponent<Voxel>();

        // Types without a collider are skipped, except water, which still has to act on whoever is
        // in it.
        if (events != null && type != null && (type.VColliderType != ColliderType.none || voxelObject.GetComponent<VoxelWaterEvents>() != null))
        {
            if (chunk != LastChunk || !index.IsEqual(LastIndex)) events.OnBlockEnter(SceneObject, voxelInfo);
            else events.OnBlockStay(SceneObject, voxelInfo);
        }
        // Recorded even when no event was sent, so stepping out into air and back counts as
        // entering again.
        LastChunk = chunk;
        LastIndex = index;
    }
}
