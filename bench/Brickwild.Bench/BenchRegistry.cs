namespace Brickwild.Bench;

/// <summary>One line per benchmark case beyond the frame loop, so each case's file stays on its own.</summary>
internal static partial class BenchRegistry
{
    public static void RegisterAll()
    {
        Program.Add("world", World.WorldBench.Run);
        Program.Add("ui", UI.UiBench.Run);
    }
}
