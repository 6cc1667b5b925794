using Brickwild.Blocks;

namespace Brickwild.Player;

/// <summary>The checkpoint block. Not built yet: acts as the default block behaviour.</summary>
public class VoxelSavePoint : DefaultVoxelEvents
{
    public const ushort m_VoxelID = 816;
}
