using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Services;

/// <summary>One reminder waiting to be shown on the desktop: what it says and when, in UTC.</summary>
public sealed class ReminderEntry
{
    [JsonPropertyName("id")] public int Id { get; set; }
    /// <summary>The reminder's kind as the game names it ("day2", "DailyQuest24" ...).</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("fireUtc")] public DateTime FireUtc { get; set; }
    /// <summary>Seconds between showings; 0 shows it once.</summary>
    [JsonPropertyName("repeatSeconds")] public long RepeatSeconds { get; set; }
    [JsonPropertyName("title")] public string Title { get; set; } = "";
    [JsonPropertyName("text")] public string Text { get; set; } = "";
}

/// <summary>
/// The reminders of a player who has left the game, kept in "notifications.json" in the data folder: the game
/// writes them when it goes to the background and removes them when it comes back; the reminder agent shows
/// the due ones and takes each out (or moves a repeating one on) once shown.
/// </summary>
public static class ReminderSchedule
{
    public const string FileName = "notifications.json";
    /// <summary>More than this many entries is no schedule the game wrote.</summary>
    public const int MaxEntries = 64;

    static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    /// <summary>Replaces the schedule (temporary file and rename); false when it could not be written (logged).</summary>
    public static bool Write(string dataDir, IEnumerable<ReminderEntry> entries)
    {
        var list = entries.OrderBy(e => e.FireUtc).ThenBy(e => e.Id).ToList();
        return AtomicFile.TryWriteAllText(PathIn(dataDir), JsonSerializer.Serialize(list, s_json));
    }

    /// <summary>The stored entries; none when there is no schedule, and none with a log line when it is not one.</summary>
    public static List<ReminderEntry> Read(string dataDir)
    {
        string path = PathIn(dataDir);
        try
        {
            if (!File.Exists(path)) return new();
            var list = JsonSerializer.Deserialize<List<ReminderEntry>>(File.ReadAllText(path, AtomicFile.Utf8NoBom), s_json) ?? new();
            if (list.Count > MaxEntries) throw new JsonException($"{list.Count} entries");
            foreach (var e in list) e.FireUtc = DateTime.SpecifyKind(e.FireUtc, DateTimeKind.Utc);
            return list.Where(e => e.RepeatSeconds >= 0).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"Reminders: {path} is not a schedule ({e.Message}); no reminder is shown from it");
            return new();
        }
    }

    /// <summary>Takes every pending reminder away.</summary>
    public static void Clear(string dataDir)
    {
        string path = PathIn(dataDir);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: could not remove {path}: {e.Message}");
        }
    }

    /// <summary>A repeating entry's next showing after <paramref name="now"/>.</summary>
    public static DateTime NextAfter(ReminderEntry e, DateTime now)
    {
        if (e.RepeatSeconds <= 0 || e.FireUtc > now) return e.FireUtc;
        long behind = (long)((now - e.FireUtc).TotalSeconds / e.RepeatSeconds) + 1;
        return e.FireUtc.AddSeconds(behind * (double)e.RepeatSeconds);
    }

    public static string Describe(ReminderEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.Name} at {e.FireUtc:yyyy-MM-dd HH:mm:ss}Z");
}
