/*
 * Loads the settings document from gamedata.json and hands it out as JSON text, with the current
 * season filled in. CurrentJson reloads when the file's write time or length has changed, copies
 * the stored document, and lets RollingSeason.At compute id and end from the clock at each call.
 * Read does the checking, with GameDataSchema for the single members, and Reload replaces document
 * and season only when it reports no problem. Those two and the stamp are guarded by one lock.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Brickwild.LiveOps;

/// <summary>
/// The settings served to the game, from the editable gamedata.json in the data folder. The file is read again
/// when it changes; a file that breaks the rules is refused and the last good one stays served. A
/// "rollingSeason" member describes seasons that follow one another from a start date, so a season always runs;
/// a fixed m_Season_ID and m_Season_ExpireDate in the file take its place.
/// </summary>
sealed class GameDataStore
{
    public const string FileName = "gamedata.json";
    const int MaxFileBytes = 1 << 20;

    readonly string _path;
    readonly LiveClock _clock;
    readonly ILogger _log;
    readonly Lock _lock = new();
    /// <summary>
    /// Null until a first good file has been read. It is replaced together with _rolling, so a
    /// document is not served with the season of another file.
    /// </summary>
    JsonObject? _settings;
    RollingSeason? _rolling;
    (DateTime Written, long Length) _stamp;

    public GameDataStore(string dataDir, LiveClock clock, ILogger log)
    {
        _clock = clock;
        _log = log;
        Directory.CreateDirectory(dataDir);
        _path = Path.Combine(dataDir, FileName);
        // The shipped file is written only here; one deleted while the server runs is logged as
        // missing and not put back.
        if (!File.Exists(_path)) WriteShipped(_path);
        Reload();
    }

    public string FilePath => _path;
    public string DataDir => Path.GetDirectoryName(_path)!;

    /// <summary>The document to serve now, or none when no good file has been read yet.</summary>
    public string? CurrentJson()
    {
        lock (_lock)
        {
            if (Stamp() != _stamp) Reload();
            if (_settings == null) return null;
            // The season is written into a copy, so the stored document stays as the file gave it.
            var document = (JsonObject)_settings.DeepClone();
            if (_rolling is { } rolling)
            {
                var (id, end) = rolling.At(_clock.UtcNow);
                document["m_Season_ID"] = id;
                // The T and Z are quoted as plain letters, which is right only because
                // RollingSeason.Read turns the start into UTC. The invariant culture keeps
                // calendar and separators the same on every machine.
                document["m_Season_ExpireDate"] = end.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            }
            return document.ToJsonString();
        }
    }

    (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(_path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        }
        catch (IOException) { return default; }
        catch (UnauthorizedAccessException) { return default; }
    }

    void Reload()
    {
        // Noted before reading, so an edit during the read triggers another load, and a refused
        // file is logged once rather than at each request.
        _stamp = Stamp();
        string? problem = Read(out var settings, out var rolling);
        if (problem != null)
        {
            _log.LogError("{File} refused: {Problem}; {Served}", _path, problem, _settings == null ? "no settings are served" : "the last good settings stay served");
            return;
        }
        _settings = settings;
        _rolling = rolling;
        _log.LogInformation("Serving the settings of {File}", _path);
    }

    string? Read(out JsonObject? settings, out RollingSeason? rolling)
    {
        settings = null;
        rolling = null;
        JsonNode? root;
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists) return "the file is missing";
            if (info.Length > MaxFileBytes) return $"the file is larger than {MaxFileBytes} bytes";
            root = JsonNode.Parse(File.ReadAllText(_path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return e.Message;
        }
        if (root is not JsonObject document) return "the file holds no JSON object";
        if (document["rollingSeason"] is { } rollingNode)
        {
            // The schema does not know this member, so it must go before FindProblem runs. It is
            // still validated when a fixed season below overrides it. A rollingSeason of null is
            // not removed and is refused there as unknown.
            document.Remove("rollingSeason");
            if (RollingSeason.Read(rollingNode, out rolling) is { } rollingProblem) return "'rollingSeason' " + rollingProblem;
        }
        // ContainsKey also counts a member set to null, so such a member is refused by a later
        // check instead of being taken as absent.
        bool hasId = document.ContainsKey("m_Season_ID"), hasEnd = document.ContainsKey("m_Season_ExpireDate");
        if (hasId != hasEnd) return "a fixed season needs both m_Season_ID and m_Season_ExpireDate";
        if (hasId) rolling = null;
        // The schema only asks for a text here, so the date itself is tried now. The text is
        // served as it was written, not reformatted.
        if (hasEnd && (document["m_Season_ExpireDate"] is not JsonValue end || end.GetValueKind() != JsonValueKind.String
            || !DateTimeOffset.TryParse(end.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _)))
            return "m_Season_ExpireDate must be a date such as 2027-01-31T00:00:00Z";
        if (GameDataSchema.FindProblem(document) is { } problem) return problem;
        settings = document;
        return null;
    }

    static void WriteShipped(string path)
    {
        using var shipped = typeof(GameDataStore).Assembly.GetManifestResourceStream("Brickwild.LiveOps.gamedata.json")
            ?? throw new InvalidOperationException("The shipped gamedata.json is missing from the server");
        // Writing beside the target and then moving keeps a half-written file from standing under
        // the real name. The inner using closes the file before the move.
        string temp = path + ".tmp";
        using (var file = File.Create(temp)) shipped.CopyTo(file);
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>Seasons of a fixed length, one after another from a start date, their ids counting up.</summary>
sealed record RollingSeason(DateTimeOffset Start, int LengthDays, int FirstId)
{
    public (int Id, DateTimeOffset End) At(DateTimeOffset now)
    {
        var length = TimeSpan.FromDays(LengthDays);
        // Whole seasons passed since the start, cut off downwards. With 30 days and a first id of
        // 5, day 45 gives n = 1, so id 6, ending on day 60. Exactly on day 30 the second season
        // already runs, and before the start the first one is given.
        long n = now <= Start ? 0 : (now - Start).Ticks / length.Ticks;
        // Keeps the id within int. The subtraction itself cannot overflow, because Read refuses a
        // negative first id.
        n = Math.Min(n, int.MaxValue - FirstId);
        return ((int)(FirstId + n), Start + length * (n + 1));
    }

    public static string? Read(JsonNode node, out RollingSeason? season)
    {
        season = null;
        if (node is not JsonObject o) return "must be an object with start, lengthDays and firstId";
        // A start without an offset is read as UTC, not as the server's local time.
        if (o["start"] is not JsonValue s || s.GetValueKind() != JsonValueKind.String
            || !DateTimeOffset.TryParse(s.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var start))
            return "needs a start date such as 2026-01-01T00:00:00Z";
        // At least one day is needed because At divides by the length.
        if (o["lengthDays"] is not JsonValue l || !l.TryGetValue(out int days) || days < 1 || days > 365) return "needs lengthDays from 1 to 365";
        if (o["firstId"] is not JsonValue f || !f.TryGetValue(out int id) || id < 0) return "needs a firstId of 0 or more";
        season = new RollingSeason(start.ToUniversalTime(), days, id);
        return null;
    }
}
