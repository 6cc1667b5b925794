using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Blocks;
using Brickwild.Player;

namespace Brickwild.World;

public sealed partial class Engine
{
    public static VoxelInfo? VoxelRaycast(Vector3 origin, Vector3 direction, float range, bool ignoreTransparent)
    {
        Engine? engine = EngineInstance;
        if (engine == null) return null;
        // One query casts at most three physics rays; callers reset the count before each query.
        engine.m_RayCastCallCount++;
        if (engine.m_RayCastCallCount == 4) return null;

        int mask = ~LayerMask.GetMask("SpawnedComponent", "Ignore Raycast", "Coin");
        if (!Physics.Raycast(origin, direction, out RaycastHit hit, range, mask)) return null;

        SceneObject? obj = hit.SceneObject;
        ChunkExtension? marker = obj?.GetComponent<ChunkExtension>();
        if (marker?.m_Parent != null) obj = marker.m_Parent.SceneObject;
        Chunk? chunk = obj?.GetComponent<Chunk>();
        if (chunk == null) return null;

        Index inside = chunk.PositionToVoxelIndex(hit.Point, hit.Normal, false);
        ushort id = chunk.GetVoxel(inside).data;
        // Empty space behind the face: the shape still shows an edit its rebuild has not caught up with yet.
        // Selecting it would place a block floating where the old one was.
        if (id == 0) return null;
        Voxel? type = id < Blocks.Length ? Blocks[id == CustomVoxelData.NoData ? 0 : id] : null;

        if (HeldBlockIsWater())
        {
            if (type?.GetComponent<VoxelWaterEvents>() == null) return null;
        }
        else if (type is { VIgnorRay: true })
        {
            float d = MathF.Max(hit.Distance, 0.25f);
            return VoxelRaycast(hit.Point, direction, range - d, false);
        }
        else if (ignoreTransparent && type != null && type.VTransparency != Transparency.solid)
        {
            return VoxelRaycast(hit.Point, direction, range - hit.Distance, true);
        }

        return new VoxelInfo(inside, chunk.PositionToVoxelIndex(hit.Point, hit.Normal, true), chunk);
    }

    /// <summary>Whether the player holds a block that spreads as water (its behaviour's spawn type).</summary>
    static bool HeldBlockIsWater()
    {
        ushort held = Inventory.HeldBlock;
        return held < Blocks.Length && GetVoxelObject(held).GetComponent<DefaultVoxelEvents>() is { m_SpawnType: SpawnType.Water };
    }

    public static VoxelInfo? VoxelRaycast(Ray ray, float range, bool ignoreTransparent) =>
        VoxelRaycast(ray.Origin, ray.Direction, range, ignoreTransparent);
}
