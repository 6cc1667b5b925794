/*
 * Settles one shared list of house ad creatives, which GetAsync hands to its callers. Fetch, run
 * as a frame routine, waits for the live server, filters the downloaded list through ReadList,
 * then downloads and decodes the accepted pictures one after another; when nothing usable comes of
 * it, UseDrawn supplies the list instead. The first result set is final, and callers of GetAsync
 * wait until Fetch or UseDrawn has set one. ReadSettings stands apart: it parses the fill settings
 * of two networks and touches none of that state.
 */
using System.Collections;
using System.Text.Json;
using Brickwild.Platform;
using Brickwild.Platform.Net;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Services;
using Brickwild.Shell;

namespace Brickwild.Ads;

/// <summary>
/// The house ads' creatives: fetched once from the live server, checked, and in their place the pictures this game
/// draws itself when the server cannot be reached or sends nothing usable.
/// </summary>
public sealed class HouseAdCatalogue : IHouseAdCreativeSource
{
    public const string CreativesPath = "/Ads/GetHouseAds.php";
    public const string SettingsPath = "/Ads/GetAdSettings.php";
    public const int MaxCreatives = 8, MaxPictureSide = 1024, MaxTitleLength = 80;

    /// <summary>
    /// Completed once and then fixed. Continuations run asynchronously, so code awaiting the list
    /// does not run inside the TrySetResult call of the frame routine.
    /// </summary>
    readonly TaskCompletionSource<IReadOnlyList<HouseAdCreative>> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Cancelling ends only this caller's wait; the shared task and its other waiters go on.
    /// </summary>
    public Task<IReadOnlyList<HouseAdCreative>> GetAsync(CancellationToken cancel) => _ready.Task.WaitAsync(cancel);

    /// <summary>True once the creatives are known; <see cref="FromServer"/> says where they came from.</summary>
    public bool IsReady => _ready.Task.IsCompleted;
    public bool FromServer { get; private set; }
    public IReadOnlyList<HouseAdCreative> Creatives => _ready.Task.IsCompleted ? _ready.Task.Result : [];

    /// <summary>Uses the drawn creatives (no server, or a test).</summary>
    public void UseDrawn(string why)
    {
        if (_ready.Task.IsCompleted) return;
        Log.Info($"House ads: the game's own pictures ({why})");
        // TrySetResult, unlike SetResult, does not throw if another result got in first.
        _ready.TrySetResult(DrawnAdPictures.Make());
    }

    /// <summary>Frame routine: asks the live server for the creatives and their pictures.</summary>
    public IEnumerator Fetch()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The wait is bounded: a server that never settles holds the creatives up no longer than
        // one request timeout, after which a null address leads to the drawn pictures.
        yield return Wait.Until(() => LiveServer.IsSettled || waited.Elapsed > WebRequest.Timeout);
        if (LiveServer.Address == null)
        {
            UseDrawn("no live server");
            yield break;
        }
        var list = WebRequest.Get(MainController.API_URL + CreativesPath).Send();
        yield return list;
        list.Dispose();
        if (list.Error != null)
        {
            UseDrawn($"the live server did not answer: {list.Error}");
            yield break;
        }
        var entries = ReadList(list.Text, LiveServer.Address);
        var creatives = new List<HouseAdCreative>();
        // A picture that fails costs only its own entry; the others keep the server's order.
        foreach (var entry in entries)
        {
            var picture = WebRequest.Get(entry.Picture).Send();
            yield return picture;
            picture.Dispose();
            if (picture.Error != null)
            {
                Log.Warning($"House ad '{entry.Id}': its picture did not arrive ({picture.Error})");
                continue;
            }
            // Decoding runs on a pool thread and the routine only polls for its end, so a large
            // picture does not stall a frame.
            var decode = Task.Run(() => PngFile.Decode(picture.Data));
            yield return Wait.Until(() => decode.IsCompleted);
            // Success is tested first because reading Result of a failed decode would throw here.
            // A side of exactly 1024 passes, 1025 does not.
            if (!decode.IsCompletedSuccessfully || decode.Result.Width > MaxPictureSide || decode.Result.Height > MaxPictureSide)
            {
                Log.Warning($"House ad '{entry.Id}': its picture is no picture of at most {MaxPictureSide} pixels a side");
                continue;
            }
            var (w, h, pixels) = decode.Result;
            creatives.Add(new HouseAdCreative(entry.Id, entry.Title, entry.Link, w, h, pixels));
        }
        // Reached with an empty list as well as when each accepted entry lost its picture.
        if (creatives.Count == 0)
        {
            UseDrawn("the live server sent no usable house ad");
            yield break;
        }
        Log.Info($"House ads: {creatives.Count} from the live server");
        // Set before the result is published, so whoever the task wakes already reads the right
        // origin.
        FromServer = true;
        _ready.TrySetResult(creatives);
    }

    /// <summary>
    /// An entry that passed the checks: Link is kept as sent, Picture is already resolved to an
    /// absolute address.
    /// </summary>
    public readonly record struct Entry(string Id, string Title, string Link, string Picture);

    /// <summary>
    /// The creatives of a server answer that pass the checks: a title of at most 80 characters, a link to one of the
    /// game's own pages (its web site or the live server), a picture on the live server. Others are logged and left out.
    /// </summary>
    public static List<Entry> ReadList(string json, string serverBase)
    {
        var result = new List<Entry>();
        JsonElement items;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The root's kind is checked first because TryGetProperty throws on anything but an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("creatives", out items) || items.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("House ads: the answer has no list of creatives");
                return result;
            }
            // The clone outlives the document, which is disposed at the end of this block; without
            // it the loop below would read disposed memory and throw.
            items = items.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning($"House ads: the answer is no JSON ({e.Message})");
            return result;
        }
        foreach (var item in items.EnumerateArray())
        {
            // Counts accepted entries, not those read: of ten entries with the first two refused,
            // the remaining eight all get in.
            if (result.Count == MaxCreatives) break;
            string? id = Str(item, "id"), title = Str(item, "title"), link = Str(item, "link"), picture = Str(item, "picture");
            if (id == null || title == null || link == null || picture == null || title.Length > MaxTitleLength)
            {
                Log.Warning($"House ads: a creative lacks its id, title, link or picture, or its title is too long: {Shorten(item.GetRawText())}");
                continue;
            }
            if (!IsOwnPage(link, serverBase))
            {
                Log.Warning($"House ad '{id}': its link '{link}' leads outside the game's own pages; left out");
                continue;
            }
            // The added slash keeps the last path segment of the base: "/game" and "a.png" give
            // "/game/a.png", where without it they would give "/a.png". An absolute picture
            // address ignores the base, hence the origin check after it.
            if (!Uri.TryCreate(new Uri(serverBase + "/"), picture, out var pictureUri) || !SameOrigin(pictureUri, new Uri(serverBase)))
            {
                Log.Warning($"House ad '{id}': its picture '{picture}' is not on the live server; left out");
                continue;
            }
            result.Add(new Entry(id, title, link, pictureUri.AbsoluteUri));
        }
        return result;
    }

    /// <summary>A page of the game's web site or of the live server, by https or http.</summary>
    public static bool IsOwnPage(string link, string serverBase)
    {
        // Relative links fail here, as do other schemes and links with user info, whose text
        // before the "@" can be mistaken for the host.
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.UserInfo.Length > 0) return false;
        return SameOrigin(uri, new Uri(MenuLinks.WebServer)) || SameOrigin(uri, new Uri(serverBase));
    }

    /// <summary>
    /// Uri fills in the scheme's default port, so an https address with port 443 written out equals
    /// one without. Paths are not compared.
    /// </summary>
    static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>
    /// Null stands for missing, empty and non-string values alike, and for an item that is no
    /// object, so callers need a single test.
    /// </summary>
    static string? Str(JsonElement item, string name) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
        && v.GetString() is { Length: > 0 } s ? s : null;

    /// <summary>
    /// Keeps a log line short: at most 120 characters and the ellipsis.
    /// </summary>
    static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "…";

    /// <summary>Reads the served fill settings of both networks; what is missing or wrong keeps its default.</summary>
    public static (AdFillSettings Primary, AdFillSettings Mediation) ReadSettings(string json)
    {
        // Only text that cannot be parsed costs both networks their settings; otherwise each falls
        // back by itself.
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            return (Network(root, "primary", AdNetworks.PrimaryDefaults), Network(root, "mediation", AdNetworks.MediationDefaults));
        }
        catch (JsonException e)
        {
            Log.Warning($"Ad settings: the answer is no JSON ({e.Message}); the defaults stay");
            return (AdNetworks.PrimaryDefaults, AdNetworks.MediationDefaults);
        }
    }

    static AdFillSettings Network(JsonElement root, string name, AdFillSettings defaults)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var n) || n.ValueKind != JsonValueKind.Object) return defaults;
        // Falls back value by value: a number sent as a string, or one too large for a finite
        // double, takes the default while its neighbours still count.
        double Num(string key, double fallback) => n.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : fallback;
        // Latency is limited to 0 to 30,000 ms before the conversion, since FromMilliseconds
        // throws on huge values: -5 becomes 0 and 45,000 becomes 30,000. Clamped then has the last
        // word on the whole record.
        return new AdFillSettings
        {
            FillRate = Num("fillRate", defaults.FillRate),
            FailureRate = Num("failureRate", defaults.FailureRate),
            Latency = TimeSpan.FromMilliseconds(Math.Clamp(Num("latencyMs", defaults.Latency.TotalMilliseconds), 0, 30_000)),
            RewardedSeconds = (float)Num("rewardedSeconds", defaults.RewardedSeconds),
            InterstitialSeconds = (float)Num("interstitialSeconds", defaults.InterstitialSeconds),
        }.Clamped();
    }
}
