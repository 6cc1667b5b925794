using System.Globalization;
using System.Text;

namespace Brickwild.Shell;

/// <summary>What a world may be called: the name is also the name of its folder.</summary>
public static class WorldNames
{
    public const int MaxLength = 48;

    static readonly string[] s_reservedOnWindows =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    const string ForbiddenCharacters = "/\\:*?\"<>|";

    /// <summary>Empty or only spaces (other white space counts as content).</summary>
    public static bool IsBlank(string? name) => string.IsNullOrEmpty(name) || name.All(c => c == ' ');

    /// <summary>Why the name cannot be a world's folder name, or null when it can. Blank names are not judged here.</summary>
    public static string? Problem(string? name)
    {
        if (IsBlank(name)) return null;
        string n = name!;
        if (n is "." or "..") return "A world cannot be called . or ..";
        foreach (char c in n)
        {
            if (char.IsControl(c)) return "A world name cannot contain tabs, line breaks or other control characters";
            if (ForbiddenCharacters.Contains(c)) return $"A world name cannot contain {c}";
        }
        if (!IsWellFormed(n)) return "The world name contains a character that cannot be used";
        if (n.EndsWith('.') || n.EndsWith(' ')) return "A world name cannot end with a dot or a space";
        string stem = n.Split('.')[0].TrimEnd(' ');
        if (s_reservedOnWindows.Contains(stem, StringComparer.OrdinalIgnoreCase)) return $"{stem} is a name the system reserves";
        if (new StringInfo(n).LengthInTextElements > MaxLength || Encoding.UTF8.GetByteCount(n) > 200)
            return $"A world name can be at most {MaxLength} characters long";
        return null;
    }

    /// <summary>A name that can be created: not blank and without problems.</summary>
    public static bool CanCreate(string? name) => !IsBlank(name) && Problem(name) == null;

    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Makes the name unique: a taken name gets "(1)", a taken "name(n)" becomes "name(n+1)", until no world has it.
    /// </summary>
    public static string MakeUnique(string name, Func<string, bool> isTaken)
    {
        for (int guard = 0; guard < 100_000 && isTaken(name); guard++)
        {
            string baseName = name;
            long n = 0;
            int open = name.LastIndexOf('(');
            if (open >= 0)
            {
                int close = name.IndexOf(')', open + 1);
                if (close > open && long.TryParse(name.AsSpan(open + 1, close - open - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed))
                {
                    baseName = name[..open];
                    n = parsed;
                }
            }
            name = Fit(baseName, "(" + (n + 1).ToString(CultureInfo.InvariantCulture) + ")");
        }
        return name;
    }

    /// <summary>The base shortened (by whole characters) until base + suffix obeys the same rules as a typed name.</summary>
    static string Fit(string baseName, string suffix)
    {
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(baseName);
        while (e.MoveNext()) elements.Add(e.GetTextElement());
        for (int keep = elements.Count; keep >= 0; keep--)
        {
            string candidate = string.Concat(elements.Take(keep)) + suffix;
            if (Problem(candidate) == null) return candidate;
        }
        return suffix;
    }
}
