namespace Brickwild.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "world": return World.WorldBench.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: Brickwild.Bench <world> [options]");
                return 2;
        }
    }
}
