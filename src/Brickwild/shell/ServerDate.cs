using System.Globalization;

namespace Brickwild.Shell;

/// <summary>
/// Reads the dates the live server sends: its clock and the season's end. ISO 8601 comes first because it
/// says its own offset and holds "-" characters that must not be cut; the culture form of the saved culture
/// (or the device's) comes second, taken as the device's local time.
/// </summary>
public static class ServerDate
{
    static readonly string[] s_iso =
    [
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
        "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd HH:mm:ss.FFFFFFFK",
    ];

    /// <summary>
    /// Reads a time response: a date text, optionally followed by " - " and a label (a zone name, say) that is
    /// ignored. Older servers join the label with a bare "-"; that form is tried last.
    /// </summary>
    public static bool TryParseTimeResponse(string? text, out DateTimeOffset value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int label = text.IndexOf(" - ", StringComparison.Ordinal);
        string date = label >= 0 ? text[..label] : text;
        if (TryParse(date, out value)) return true;
        int dash = text.IndexOf('-');
        return label < 0 && dash > 0 && TryParseCulture(text[..dash], out value);
    }

    /// <summary>Reads one date text: ISO 8601 (with or without an offset), else the culture form.</summary>
    public static bool TryParse(string? text, out DateTimeOffset value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (DateTimeOffset.TryParseExact(text, s_iso, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out value)) return true;
        return TryParseCulture(text, out value);
    }

    static bool TryParseCulture(string text, out DateTimeOffset value)
    {
        value = default;
        if (!Global.TryConvert(text.Trim(), out DateTime date)) return false;
        try
        {
            // A text without a zone is the device's local time, as the dates the game stores itself are.
            value = date.Kind == DateTimeKind.Utc ? new DateTimeOffset(date, TimeSpan.Zero) : new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Local));
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
