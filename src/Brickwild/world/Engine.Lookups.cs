using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Engine
{
    public static Voxel? GetVoxelType(ushort voxelId) => Lookup(voxelId, out _);

    /// <summary>The mesh worker's variant; the registry is read-only once the engine exists.</summary>
    public static Voxel? GetCustomVoxelType(ushort voxelId) => Lookup(voxelId, out _);

    /// <summary>The block's template object; on failure the template of block 0.</summary>
    public static SceneObject GetVoxelObject(ushort voxelId)
    {
        Voxel? v = Lookup(voxelId, out SceneObject? obj);
        if (v != null && obj != null) return obj;
        return (s_blockObjects.Length > 0 ? s_blockObjects[0] : null) ?? s_missing;
    }

    static readonly SceneObject s_missing = new Template("missing block").Root;

    static Voxel? Lookup(ushort voxelId, out SceneObject? obj)
    {
        obj = null;
        if (voxelId == CustomVoxelData.NoData) voxelId = 0;
        Voxel?[] blocks = Blocks;
        if (voxelId >= blocks.Length)
        {
            Log.Error("Invalid voxel id: " + voxelId);
            return null;
        }
        Voxel? v = blocks[voxelId];
        if (v == null)
        {
            Log.Error("Voxel id " + voxelId + " does not have the Voxel component attached!");
            return null;
        }
        obj = s_blockObjects[voxelId];
        return v;
    }

    public static Vector3 GetRotatioAngle(int rot) => BlockRotation.EulerAngles(rot);

    public static Index VectorToIndex(Vector3 vec) => new(vec);

    /// <summary>
    /// Nearest voxel (ties to even), then divided by the side length truncating toward zero: for negative
    /// voxels this is one chunk nearer the origin; voxel access through the neighbours still lands right.
    /// </summary>
    public static Index PositionToChunkIndex(Vector3 position)
    {
        int s = ChunkSideLength;
        Vector3 scale = ChunkScale;
        return new Index(
            (int)MathF.Round(position.X / scale.X) / s,
            (int)MathF.Round(position.Y / scale.Y) / s,
            (int)MathF.Round(position.Z / scale.Z) / s);
    }

    public static Chunk? PositionToChunk(Vector3 position) => ChunkManager.GetChunkComponent(PositionToChunkIndex(position));

    public static VoxelInfo? PositionToVoxelInfo(Vector3 position)
    {
        Chunk? chunk = PositionToChunk(position);
        return chunk == null ? null : new VoxelInfo(chunk.PositionToVoxelIndex(position), chunk);
    }

    public static Vector3 VoxelInfoToPosition(VoxelInfo voxelInfo) => voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index);
}
