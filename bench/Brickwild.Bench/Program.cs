using System.Text.Json;

namespace Brickwild.Bench;

/// <summary>Headless benchmarks. Each case prints one JSON object: its figures and a baseline measured in the same run.</summary>
public static class Program
{
    static readonly Dictionary<string, Func<string[], object>> s_cases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["frameloop"] = FrameLoopBench.Run,
    };

    /// <summary>Other benchmark files add their case here through a static constructor-free registration.</summary>
    public static void Add(string name, Func<string[], object> run) => s_cases[name] = run;

    public static int Main(string[] args)
    {
        BenchRegistry.RegisterAll();
        if (args.Length == 0 || !s_cases.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Brickwild.Bench <case> [options]; cases: " + string.Join(", ", s_cases.Keys.Order()));
            return 2;
        }
        object result;
        try
        {
            result = run(args[1..]);
        }
        catch (BenchOptionException e)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 2;
        }
        Console.WriteLine(JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }
}
