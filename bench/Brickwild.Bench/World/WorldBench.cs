namespace Brickwild.Bench.World;

public static class WorldBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("{}");
        return 0;
    }
}
