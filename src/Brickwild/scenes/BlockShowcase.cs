using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Scenes;

/// <summary>Places one block of every shape, for looking at the models in the world.</summary>
public static class BlockShowcase
{
    /// <summary>
    /// From <paramref name="origin"/>: one shape per row along +x with its four rotations along +z, then the
    /// water pieces in a band behind them, eight to a line.
    /// </summary>
    public static int Place(Vector3 origin, BlockRegistryData data)
    {
        var seen = new HashSet<string>();
        int row = 0, water = 0, placed = 0;
        foreach (BlockDescription b in data.Blocks)
        {
            if (b.Id == 0 || b.Model == "cube" || !seen.Add(b.Model)) continue;
            if (b.Model.StartsWith("water_", StringComparison.Ordinal))
            {
                placed += Put(origin + new Vector3(water % 8 * 2, 0, 14 + water / 8 * 2), b.Id, 0);
                water++;
                continue;
            }
            for (int rot = 0; rot < 4; rot++) placed += Put(origin + new Vector3(row * 2, 0, rot * 3), b.Id, rot);
            row++;
        }
        Log.Info($"Block showcase: {placed} blocks at {origin}");
        return placed;
    }

    static int Put(Vector3 p, int id, int rot)
    {
        VoxelInfo? info = Engine.PositionToVoxelInfo(p);
        if (info == null) return 0;
        info.chunk.SetVoxel(info.index, (ushort)id, (ushort)rot, true);
        return 1;
    }
}
