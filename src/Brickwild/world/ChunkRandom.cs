namespace Brickwild.World;

/// <summary>
/// The random stream of one chunk's trees and plants, seeded from the world seed and the chunk index, so a
/// chunk comes out the same whichever thread fills it and in whatever order chunks are filled.
/// </summary>
public struct ChunkRandom
{
    ulong _state;

    public ChunkRandom(int worldSeed, int x, int y, int z)
    {
        // Each input is mixed in turn, so neighbouring chunks get unrelated streams.
        ulong s = Mix((ulong)(uint)worldSeed + 0x9E3779B97F4A7C15UL);
        s = Mix(s ^ (uint)x);
        s = Mix(s ^ ((ulong)(uint)y << 21));
        _state = Mix(s ^ ((ulong)(uint)z << 42));
    }

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>A float from 0 to 1, both ends possible.</summary>
    public float Value => (Next() >> 40) / (float)((1 << 24) - 1);

    /// <summary>An integer from min up to, not including, max.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)((Next() >> 32) * (ulong)(max - min) >> 32);
}
