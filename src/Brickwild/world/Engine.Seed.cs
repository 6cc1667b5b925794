using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Engine
{
    /// <summary>The seed of the world being opened; without a world folder a fresh non-zero one.</summary>
    public static int GetSeed()
    {
        int s = SeedSource?.Invoke() ?? 0;
        while (s == 0) s = UniformRandom.Range(-100000, 100000);
        return s;
    }
}
