namespace Brickwild.Bench.World;

public static class WorldBench
{
    public static object Run(string[] args) => new { };
}
