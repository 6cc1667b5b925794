using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>The banner texts of a world (held by the engine). Not built yet: texts are not kept.</summary>
public class BannerInfo
{
    public void AddBannerToInfo(VoxelInfo voxelInfo, string text)
    {
    }

    public string GetBannerText(Index chunkIndex, Index voxelIndex) => "";
}
