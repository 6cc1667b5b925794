using System.Globalization;

namespace Brickwild.Bench;

/// <summary>A benchmark case's options were wrong; the run ends with this message and exit code 2.</summary>
public sealed class BenchOptionException(string message) : Exception(message);

/// <summary>
/// The options of one benchmark case: named options with a value ("--soak 10") and plain values by position. A
/// name the case does not take, a missing value or one that does not parse ends the run with a clear message, so
/// a mistyped option never runs the case quietly with its default.
/// </summary>
public sealed class BenchOptions
{
    readonly Dictionary<string, string> _named = new(StringComparer.Ordinal);
    readonly List<string> _plain = new();

    /// <param name="args">What follows the case's name on the command line.</param>
    /// <param name="names">The named options the case takes, each with its value.</param>
    public BenchOptions(string[] args, params string[] names)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                _plain.Add(a);
                continue;
            }
            if (!names.Contains(a))
                throw new BenchOptionException($"unknown option {a}" + (names.Length > 0 ? "; this case takes " + string.Join(", ", names) : ""));
            if (i + 1 >= args.Length) throw new BenchOptionException($"{a} needs a value");
            _named[a] = args[++i];
        }
    }

    public string? Text(string name) => _named.GetValueOrDefault(name);

    public string? Text(int position) => position < _plain.Count ? _plain[position] : null;

    public int Int(string name, int fallback, int min = 1) => ParseInt(name, Text(name), fallback, min);

    public int Int(int position, string what, int fallback, int min = 1) => ParseInt(what, Text(position), fallback, min);

    public float Float(string name, float fallback, float min = 0) => ParseFloat(name, Text(name), fallback, min);

    public float Float(int position, string what, float fallback, float min = 0) => ParseFloat(what, Text(position), fallback, min);

    static int ParseInt(string what, string? text, int fallback, int min)
    {
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
        throw new BenchOptionException($"{what} takes a whole number of at least {min}, not '{text}'");
    }

    static float ParseFloat(string what, string? text, float fallback, float min)
    {
        if (text == null) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= min) return v;
        throw new BenchOptionException($"{what} takes a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
    }
}
