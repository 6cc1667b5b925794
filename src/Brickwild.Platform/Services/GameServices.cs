using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Services;

/// <summary>One entry of a leaderboard's history: a score that differed from the one before, and when it came.</summary>
public readonly record struct ScoreEntry(long Score, DateTime TimeUtc);

/// <summary>A leaderboard as the local player sees it: the best score and the scores as they changed.</summary>
public sealed class LeaderboardRecord
{
    public long Best { get; internal set; }
    public List<ScoreEntry> History { get; } = new();
}

/// <summary>Achievements and leaderboards of the platform's game services.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }
    /// <summary>The signed-in player's name, or empty.</summary>
    string PlayerName { get; }
    /// <summary>Starts signing the local player in; <paramref name="done"/> gets whether it worked.</summary>
    void SignIn(Action<bool> done);
    /// <summary>Reports progress in percent (100 unlocks); false when the report was refused.</summary>
    bool ReportProgress(string achievementId, double progress);
    /// <summary>Posts a score; false when it was refused.</summary>
    bool ReportScore(string leaderboardId, long score);
    /// <summary>When the achievement was unlocked, or none.</summary>
    DateTime? UnlockedAt(string achievementId);
    LeaderboardRecord? Leaderboard(string leaderboardId);
}

/// <summary>
/// Game services kept on this machine: the player is always the operating-system user, and unlocked
/// achievements (with their time) and every leaderboard's best score and history live in gameservices.json in
/// the data folder. <see cref="FailSignIn"/> (or BRICKWILD_SIGNIN_FAIL=1) makes sign-in fail, to try the
/// signed-out paths.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string FileName = "gameservices.json";
    public const string FailSignInVariable = "BRICKWILD_SIGNIN_FAIL";
    /// <summary>A board keeps this many changes; older ones drop out, the best score stays.</summary>
    public const int MaxHistory = 50;

    readonly string _path;
    readonly Dictionary<string, DateTime> _unlocked = new(StringComparer.Ordinal);
    readonly Dictionary<string, LeaderboardRecord> _boards = new(StringComparer.Ordinal);

    public LocalGameServices(string folder)
    {
        _path = Path.Combine(folder, FileName);
        FailSignIn = Environment.GetEnvironmentVariable(FailSignInVariable) == "1";
        Load();
    }

    /// <summary>The services of the data folder this run uses.</summary>
    public static LocalGameServices ForDataFolder() => new(Paths.PersistentDataPath);

    public bool FailSignIn { get; set; }
    public bool IsSignedIn { get; private set; }
    public string PlayerName => IsSignedIn ? Environment.UserName : "";
    public string FilePath => _path;

    public void SignIn(Action<bool> done)
    {
        IsSignedIn = !FailSignIn;
        Log.Info(IsSignedIn ? $"Game services: signed in as {Environment.UserName}" : "Game services: sign-in failed");
        done(IsSignedIn);
    }

    public bool ReportProgress(string achievementId, double progress)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(achievementId) || !double.IsFinite(progress)) return false;
        if (progress < 100 || _unlocked.ContainsKey(achievementId)) return true;
        _unlocked[achievementId] = Now();
        return Save();
    }

    public bool ReportScore(string leaderboardId, long score)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(leaderboardId)) return false;
        if (!_boards.TryGetValue(leaderboardId, out var board))
        {
            board = new LeaderboardRecord { Best = long.MinValue };
            _boards[leaderboardId] = board;
        }
        // The menu posts the same counters every time it opens; only a change is history.
        if (board.History.Count > 0 && board.History[^1].Score == score) return true;
        board.History.Add(new ScoreEntry(score, Now()));
        if (board.History.Count > MaxHistory) board.History.RemoveRange(0, board.History.Count - MaxHistory);
        board.Best = Math.Max(board.Best, score);
        return Save();
    }

    public DateTime? UnlockedAt(string achievementId) => _unlocked.TryGetValue(achievementId, out var t) ? t : null;

    public LeaderboardRecord? Leaderboard(string leaderboardId) => _boards.GetValueOrDefault(leaderboardId);

    static DateTime Now() => Clock.Now.ToUniversalTime();

    bool Save()
    {
        var achievements = new JsonObject();
        foreach (var (id, time) in _unlocked) achievements[id] = Stamp(time);
        var boards = new JsonObject();
        foreach (var (id, board) in _boards)
        {
            var history = new JsonArray();
            foreach (var e in board.History) history.Add(new JsonObject { ["score"] = e.Score, ["time"] = Stamp(e.TimeUtc) });
            boards[id] = new JsonObject { ["best"] = board.Best, ["history"] = history };
        }
        var root = new JsonObject { ["achievements"] = achievements, ["leaderboards"] = boards };
        return AtomicFile.TryWriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject ?? throw new JsonException("not an object");
            if (root["achievements"] is JsonObject achievements)
                foreach (var (id, value) in achievements)
                    if (ReadTime(value) is { } t) _unlocked[id] = t;
            if (root["leaderboards"] is JsonObject boards)
                foreach (var (id, value) in boards)
                {
                    if (value is not JsonObject b || !TryLong(b["best"], out long best)) continue;
                    var record = new LeaderboardRecord { Best = best };
                    if (b["history"] is JsonArray history)
                        foreach (var e in history.OfType<JsonObject>().TakeLast(MaxHistory))
                            if (TryLong(e["score"], out long s) && ReadTime(e["time"]) is { } t) record.History.Add(new ScoreEntry(s, t));
                    _boards[id] = record;
                }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            string? aside = AtomicFile.KeepAside(_path, "damaged");
            Log.Warning($"Game services: {_path} could not be read ({e.Message}); starting empty{(aside != null ? ", copy kept as " + aside : "")}");
            _unlocked.Clear();
            _boards.Clear();
        }
    }

    static DateTime? ReadTime(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) && DateTime.TryParseExact(s, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : null;

    static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        return node is JsonValue v && v.TryGetValue(out value);
    }
}
