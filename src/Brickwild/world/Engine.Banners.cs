using Brickwild.Blocks;

namespace Brickwild.World;

// The banner texts of the open world. Banners are not built yet: the record is neither read nor written.
public sealed partial class Engine
{
    public BannerInfo m_BannerInfo = new();

    /// <summary>Writes the world's banner record; the world saves call it.</summary>
    public void SaveBannerInfo()
    {
    }

    /// <summary>Reads the world's banner record when the engine starts.</summary>
    public void LoadBannerInfo()
    {
    }
}
