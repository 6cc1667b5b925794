using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Scenes;

/// <summary>Places one block of every shape in its four rotations, for looking at the models in the world.</summary>
public static class BlockShowcase
{
    /// <summary>Rows along +x from <paramref name="origin"/>, one shape per row, rotations 0 to 3 along +z.</summary>
    public static int Place(Vector3 origin, BlockRegistryData data)
    {
        var seen = new HashSet<string>();
        int row = 0, placed = 0;
        foreach (BlockDescription b in data.Blocks)
        {
            if (b.Id == 0 || b.Model == "cube" || !seen.Add(b.Model)) continue;
            for (int rot = 0; rot < 4; rot++)
            {
                Vector3 p = origin + new Vector3(row * 2, 0, rot * 3);
                VoxelInfo? info = Engine.PositionToVoxelInfo(p);
                if (info == null) continue;
                info.chunk.SetVoxel(info.index, (ushort)b.Id, (ushort)rot, true);
                placed++;
            }
            row++;
        }
        Log.Info($"Block showcase: {placed} blocks in {row} rows at {origin}");
        return placed;
    }
}
