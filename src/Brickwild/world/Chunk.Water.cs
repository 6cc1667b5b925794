using System.Collections;
using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Chunk
{
    /// <summary>
    /// The address of a cell in the chunk that holds it, with an in-range index; nothing when that chunk is
    /// not loaded. Water and blasts key their work by chunk and index, so an address must have one form.
    /// </summary>
    public VoxelInfo? GetNormalizedVoxelInfo(int x, int y, int z)
    {
        Chunk? c = Route(ref x, ref y, ref z);
        return c == null ? null : new VoxelInfo(new Index(x, y, z), c);
    }

    public VoxelInfo? GetNormalizedVoxelInfo(Index index) => GetNormalizedVoxelInfo(index.x, index.y, index.z);

    /// <summary>Still part of the world: not unloaded and not destroyed.</summary>
    public bool IsAlive => !_gone && !IsDestroyed;

    public int RawIndex(Index index) => index.x + index.y * SideLength + index.z * SquaredSideLength;

    /// <summary>Places a water block a moment later, as a player would.</summary>
    public IEnumerator PlaceNewWaterBlock(VoxelInfo voxelInfo, ushort data)
    {
        yield return Wait.Seconds(0.3f);
        if (!voxelInfo.chunk.IsAlive) yield break;
        Voxel.PlaceBlock(voxelInfo, data, 0);
    }
}
