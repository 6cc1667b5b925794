using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Physics;

namespace Brickwild.World;

public sealed partial class Engine
{
    /// <summary>Whether the block the player holds spreads as water (its behaviour's spawn type); set by the player.</summary>
    public static Func<bool>? HeldBlockIsWater;

    public const string WaterBehaviour = "VoxelWaterEvents";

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
        Voxel? type = id < Blocks.Length ? Blocks[id == CustomVoxelData.NoData ? 0 : id] : null;

        if (HeldBlockIsWater?.Invoke() == true)
        {
            if (type?.BehaviourName != WaterBehaviour) return null;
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

    public static VoxelInfo? VoxelRaycast(Ray ray, float range, bool ignoreTransparent) =>
        VoxelRaycast(ray.Origin, ray.Direction, range, ignoreTransparent);
}
