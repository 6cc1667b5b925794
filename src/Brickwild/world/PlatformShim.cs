// Temporary stand-ins until the platform core is merged; removed then.
namespace Brickwild.Platform;

public enum LogLevel { Info, Warning, Error }

public static class Log
{
    public static event Action<LogLevel, string>? Message;
    public static void Info(string text) => Message?.Invoke(LogLevel.Info, text);
    public static void Warning(string text) => Message?.Invoke(LogLevel.Warning, text);
    public static void Error(string text) => Message?.Invoke(LogLevel.Error, text);
}

public static class Noise
{
    /// <summary>
    /// Both waves stay within -1 and 1, so the result lies in 0 to 1; (0, 0) gives 0.75.
    /// </summary>
    public static float Perlin(float x, float y) => (float)(0.5 + 0.25 * (Math.Sin(x * 1.7) + Math.Cos(y * 1.3)));
}

public static class UniformRandom
{
    static Random s_random = new();
    public static void Seed(int seed) => s_random = new Random(seed);
    /// <summary>
    /// Next excludes its upper bound, so the added 1 lets the result reach exactly 1.
    /// </summary>
    public static float Value => s_random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    /// <summary>
    /// b itself is not drawn, and an empty or reversed range gives a.
    /// </summary>
    public static int Range(int a, int b) => b <= a ? a : s_random.Next(a, b);
}
