namespace Brickwild.Platform;

/// <summary>The process-wide uniform random generator; seed it in tests for repeatable draws.</summary>
public static class UniformRandom
{
    static Random s_random = new();
    static readonly object s_lock = new();

    public static void Seed(int seed)
    {
        lock (s_lock) s_random = new Random(seed);
    }

    /// <summary>A float from 0 to 1, both ends possible.</summary>
    public static float Value
    {
        get { lock (s_lock) return s_random.Next(0, (1 << 24) + 1) / (float)(1 << 24); }
    }

    /// <summary>An integer from a to b - 1; a when the range is empty.</summary>
    public static int Range(int a, int b)
    {
        if (b <= a) return a;
        lock (s_lock) return s_random.Next(a, b);
    }

    /// <summary>A float from a to b, both ends possible.</summary>
    public static float Range(float a, float b) => a + (b - a) * Value;
}
