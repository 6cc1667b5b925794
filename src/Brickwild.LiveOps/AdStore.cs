/*
 * Keeps the ad settings and house ads in memory and refreshes them from ads.json on demand.
 * Reading Current compares the file's write time and length with those noted at the last load, and
 * runs Reload when they differ. Reload passes the text to Parse, which checks the members through
 * Network and Creative and returns a problem text or null; only null lets the new values replace
 * the old. The stamp and the values are shared under one lock, so a reader gets networks and ads
 * of the same version.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Brickwild.LiveOps;

/// <summary>How one ad network answers the game: fill, failure, latency, and how long its ads run.</summary>
public sealed record AdNetworkSettings(double FillRate, double FailureRate, int LatencyMs, double RewardedSeconds, double InterstitialSeconds);

/// <summary>A house ad: its title, the game's page it links to, and the style of picture the server draws for it.</summary>
public sealed record HouseAd(string Id, string Title, string Link, string Style);

/// <summary>
/// The ad settings and house ads served to the game: built in, or from an ads.json in the data folder, which is
/// read again when it changes. A file that breaks a rule is refused with a log line and the last good one stays.
/// </summary>
sealed partial class AdStore
{
    public const string FileName = "ads.json";
    const int MaxFileBytes = 256 * 1024;
    public const int MaxCreatives = 8, MaxTitleLength = 80;

    /// <summary>
    /// Besides being served without a file, these values fill in each member that a file's network
    /// object leaves out.
    /// </summary>
    public static readonly AdNetworkSettings DefaultPrimary = new(0.9, 0.02, 1500, 15, 5);
    public static readonly AdNetworkSettings DefaultMediation = new(0.6, 0.02, 2000, 15, 5);

    /// <summary>
    /// These entries do not pass through Creative, so a change here must keep its rules by hand. A
    /// style missing from HouseAdArt.Styles would be listed to the game while its picture is
    /// answered with 404.
    /// </summary>
    public static readonly IReadOnlyList<HouseAd> DefaultAds =
    [
        new("castle", "Raise a castle on the highest hill", "https://brickwild.example/", "castle"),
        new("caves", "Dig deep: treasures wait under every block", "https://brickwild.example/community", "caves"),
        new("sunset", "Sail to the edge of the world at sunset", "https://brickwild.example/chat", "sunset"),
    ];

    readonly string _path;
    readonly ILogger _log;
    /// <summary>
    /// Guards _stamp and _current together. The constructor calls Reload without it, because no
    /// other thread can hold the object yet.
    /// </summary>
    readonly Lock _lock = new();
    (DateTime Written, long Length) _stamp;
    (AdNetworkSettings Primary, AdNetworkSettings Mediation, IReadOnlyList<HouseAd> Ads) _current = (DefaultPrimary, DefaultMediation, DefaultAds);

    public AdStore(string dataDir, ILogger log)
    {
        _path = Path.Combine(dataDir, FileName);
        _log = log;
        Reload();
    }

    public (AdNetworkSettings Primary, AdNetworkSettings Mediation, IReadOnlyList<HouseAd> Ads) Current
    {
        get
        {
            lock (_lock)
            {
                // The reload runs inside the lock, so after a change one reader loads the file
                // while the others wait and then find the stamp already equal.
                if (Stamp() != _stamp) Reload();
                return _current;
            }
        }
    }

    (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(_path);
            // A missing or unreadable file gives the default stamp, which Reload takes as "no
            // file".
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    void Reload()
    {
        // The stamp is noted before the file is read, so an edit during the read leaves a
        // different stamp and causes another load. It is noted for a refused file too, so the same
        // bad file is not parsed and logged again on each request.
        _stamp = Stamp();
        // Without a file the values in memory stay: the built-in ones at start, or the last good
        // ones if the file was deleted later.
        if (_stamp == default) return;
        string? problem;
        try
        {
            if (new FileInfo(_path).Length > MaxFileBytes) problem = $"larger than {MaxFileBytes} bytes";
            else
            {
                problem = Parse(File.ReadAllText(_path), out var read);
                if (problem == null) _current = read;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem != null) _log.LogError("{File} refused: {Problem}; the last good ad settings stay served", _path, problem);
        else _log.LogInformation("Serving the ad settings of {File}", _path);
    }

    /// <summary>Reads an ads.json; a problem leaves <paramref name="result"/> as it was and is returned as text.</summary>
    public static string? Parse(string json, out (AdNetworkSettings, AdNetworkSettings, IReadOnlyList<HouseAd>) result)
    {
        // After a problem the caller finds the built-in values here, not its earlier ones, so the
        // result may be taken over only when null is returned, as Reload does.
        result = (DefaultPrimary, DefaultMediation, DefaultAds);
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        if (root == null) return "not a JSON object";
        // Unknown names are refused rather than skipped, so a misspelt member is reported instead
        // of quietly leaving its default in force.
        foreach (var (name, _) in root)
            if (name is not ("primary" or "mediation" or "creatives")) return $"unknown member '{name}'";
        var primary = DefaultPrimary;
        var mediation = DefaultMediation;
        // A member that is absent or null skips the call and keeps its default.
        if (root["primary"] is { } p && Network(p, DefaultPrimary, out primary) is { } pp) return "primary: " + pp;
        if (root["mediation"] is { } m && Network(m, DefaultMediation, out mediation) is { } mp) return "mediation: " + mp;
        IReadOnlyList<HouseAd> ads = DefaultAds;
        if (root["creatives"] is { } c)
        {
            // A given list replaces the built-in ads as a whole; the two are not merged.
            if (c is not JsonArray list || list.Count == 0 || list.Count > MaxCreatives) return $"creatives must be a list of 1 to {MaxCreatives}";
            var read = new List<HouseAd>();
            foreach (var item in list)
            {
                if (Creative(item, out var ad) is { } cp) return "creatives: " + cp;
                // Ids must be unique because the picture path finds an ad by its id alone, so a
                // second ad with the same id would get the first one's picture.
                if (read.Any(a => a.Id == ad!.Id)) return $"creatives: the id '{ad!.Id}' is used twice";
                read.Add(ad!);
            }
            ads = read;
        }
        result = (primary, mediation, ads);
        return null;
    }

    static string? Network(JsonNode node, AdNetworkSettings defaults, out AdNetworkSettings settings)
    {
        settings = defaults;
        if (node is not JsonObject o) return "not an object";
        // Starting from the defaults lets a file name only what it changes: {"fillRate": 0.5}
        // keeps the other four values.
        double fill = defaults.FillRate, failure = defaults.FailureRate, latency = defaults.LatencyMs, rewarded = defaults.RewardedSeconds, interstitial = defaults.InterstitialSeconds;
        foreach (var (name, value) in o)
        {
            if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || !double.IsFinite(d)) return $"'{name}' is no number";
            // NaN marks an unknown name. It has to be tested before the range, because each
            // comparison with NaN is false and the name would pass as valid.
            var (min, max) = name switch
            {
                "fillRate" or "failureRate" => (0.0, 1.0),
                "latencyMs" => (0.0, 30_000.0),
                "rewardedSeconds" => (0.0, 120.0),
                "interstitialSeconds" => (0.0, 60.0),
                _ => (double.NaN, double.NaN),
            };
            if (double.IsNaN(min)) return $"unknown member '{name}'";
            if (d < min || d > max) return $"'{name}' must lie between {min} and {max}";
            switch (name)
            {
                case "fillRate": fill = d; break;
                case "failureRate": failure = d; break;
                case "latencyMs": latency = d; break;
                case "rewardedSeconds": rewarded = d; break;
                // Only "interstitialSeconds" can arrive here, since unknown names have already
                // returned. A new member needs its own case as well as a range above.
                default: interstitial = d; break;
            }
        }
        // The fraction of a latency is cut off, so 1500.9 becomes 1500; the limit of 30000 keeps
        // the cast within int.
        settings = new AdNetworkSettings(fill, failure, (int)latency, rewarded, interstitial);
        return null;
    }

    [GeneratedRegex("^[a-z0-9-]{1,32}$")]
    private static partial Regex IdPattern();

    static string? Creative(JsonNode? node, out HouseAd? ad)
    {
        ad = null;
        if (node is not JsonObject o) return "an entry is not an object";
        // A missing member and one of another kind both become null, which the checks below
        // refuse. The id is checked first because the later messages quote it.
        string? Str(string name) => o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        foreach (var (name, _) in o)
            if (name is not ("id" or "title" or "link" or "style")) return $"unknown member '{name}'";
        string? id = Str("id"), title = Str("title"), link = Str("link"), style = Str("style");
        if (id == null || !IdPattern().IsMatch(id)) return "an id must be 1 to 32 of a-z, 0-9 and -";
        if (string.IsNullOrWhiteSpace(title) || title.Length > MaxTitleLength) return $"'{id}': a title of 1 to {MaxTitleLength} characters is needed";
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return $"'{id}': the link must be an http or https address";
        if (style == null || !HouseAdArt.Styles.Contains(style)) return $"'{id}': the style must be one of {string.Join(", ", HouseAdArt.Styles)}";
        // The link is stored in the normalised form Uri gives it, which can differ from the file's
        // text, for instance by a lower-case host name.
        ad = new HouseAd(id, title, uri.AbsoluteUri, style);
        return null;
    }
}
