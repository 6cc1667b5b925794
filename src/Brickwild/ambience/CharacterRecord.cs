using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brickwild.Ambience;

/// <summary>One creature of the character record: the block id that placed it and where it is.</summary>
public readonly record struct CharacterEntry(int Id, Vector3 Position);

/// <summary>
/// The text of "CharacterData.qub": one character holding the count, then per creature one character holding its
/// block id and its position as "x,y,z" with a decimal point, ended by a line feed. Reading never throws: damage is
/// reported in a list and read as little harm as it can be.
/// </summary>
public static class CharacterRecord
{
    public const string FileName = "CharacterData.qub";

    public static string Encode(IReadOnlyList<CharacterEntry> entries)
    {
        var text = new StringBuilder(1 + entries.Count * 24);
        text.Append((char)entries.Count);
        foreach (var e in entries)
        {
            text.Append((char)e.Id);
            text.Append(Number(e.Position.X)).Append(',').Append(Number(e.Position.Y)).Append(',').Append(Number(e.Position.Z)).Append('\n');
        }
        return text.ToString();
    }

    // The shortest text that reads back as the same float; never grouped, always with a point.
    static string Number(float v) => (float.IsFinite(v) ? v : 0f).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The creatures of a record; whatever was wrong with it goes into <paramref name="problems"/>.</summary>
    public static List<CharacterEntry> Decode(string data, List<string> problems)
    {
        var entries = new List<CharacterEntry>();
        if (data.Length == 0) return entries;
        int count = data[0], at = 1;
        for (int i = 0; i < count; i++)
        {
            if (at >= data.Length)
            {
                problems.Add($"cut short after {i} of {count} creatures");
                return entries;
            }
            int id = data[at++];
            int end = data.IndexOf('\n', at);
            if (end < 0)
            {
                // The last line ends with a line feed when it is whole; a cut one may have lost digits.
                problems.Add($"cut short in creature {i + 1} of {count}");
                return entries;
            }
            string line = data[at..end];
            at = end + 1;
            if (line.EndsWith('\r')) line = line[..^1];
            entries.Add(new CharacterEntry(id, Position(line, i + 1, problems)));
        }
        if (at < data.Length) problems.Add($"{data.Length - at} characters after the {count} creatures");
        return entries;
    }

    static Vector3 Position(string line, int entry, List<string> problems)
    {
        string[] parts = line.Split(',');
        if (parts.Length != 3)
        {
            problems.Add($"creature {entry} has {parts.Length} numbers, not 3; it goes to the origin");
            return Vector3.Zero;
        }
        return new Vector3(Coordinate(parts[0], entry, problems), Coordinate(parts[1], entry, problems), Coordinate(parts[2], entry, problems));
    }

    static float Coordinate(string part, int entry, List<string> problems)
    {
        if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        problems.Add($"creature {entry}: '{Shorten(part)}' is no number; it reads as 0");
        return 0;
    }

    static string Shorten(string s) => s.Length <= 16 ? s : s[..16] + "...";
}
