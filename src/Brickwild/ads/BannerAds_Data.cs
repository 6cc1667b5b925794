/*
 * Brings the promoted games and their pictures into memory once per run, so that a scene's panel
 * can draw a random one. Load starts IE_GetData, which reads the server's version line, takes list
 * and pictures from the server or from Prefs and the cache folder, and sets m_IsInitialized only
 * when all are in. m_CannotShowBanner ends the attempts for the run, while an exit with neither
 * flag set lets the next Load try again. GetRndBanner and GetLink share one game index, the
 * position in both m_ListScreenSrcs and m_BannerData.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Brickwild.Platform;
using Brickwild.Platform.Net;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Ads;

/// <summary>
/// The cross-promotion banners of this run: the game list and the pictures, downloaded when the banner folder
/// announces a newer version and read from the cache in the data folder otherwise. One per run, kept across scenes.
/// </summary>
public sealed class BannerAds_Data : Component
{
    public const string BannerPath = "/Blokkit/Banners";
    // What the folder may hold; the server is ours, but a damaged or hostile answer must not eat the memory.
    public const int MaxGames = 20, MaxBannersPerGame = 10, MaxPictureBytes = 2 << 20, MaxPictureSide = 4096;

    public static BannerAds_Data? m_Instance;

    /// <summary>The banner server; none takes the live server this run uses.</summary>
    public static string? BannerServer;

    public static string MainLink => (BannerServer ?? LiveServer.Address ?? "").TrimEnd('/') + BannerPath;

    public BannerData m_BannerData = new();
    /// <summary>
    /// The outer index is the game, the inner one the picture; a load stops at the first bad
    /// picture, so no index is skipped.
    /// </summary>
    public List<List<Sprite>> m_ListScreenSrcs = new();
    public float m_Version;
    /// <summary>
    /// Completed loads counted before this run's own, not starts; BannerAds offers a banner only
    /// when this is above 5.
    /// </summary>
    public int m_GameStarted;
    /// <summary>
    /// Raised by ShowBanner and held only in memory; BannerAds makes no further offer once it
    /// reaches 5.
    /// </summary>
    public int m_BannerShowCount;
    public bool m_IsInitialized;
    public bool m_CannotShowBanner;

    FrameRoutine? _load;

    public static BannerAds_Data Instance
    {
        get
        {
            if (m_Instance != null) return m_Instance;
            var holder = new SceneObject("BannerAdsData");
            holder.KeepAcrossLoads();
            return holder.AddComponent<BannerAds_Data>();
        }
    }

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    public static string CacheFolder => Path.Combine(Paths.PersistentDataPath, "Brickwild", "Banner_Content");

    public static string GetBannerVersionFileName() => "/BannerVersion";
    public static string GetDataFileName() => "/Data.dt";

    /// <summary>"01" to "09" for indices 0 to 8, then "10", "11" ...</summary>
    public static string IndexToID(int index)
    {
        // Index -1, which GetRndBanner hands out when it has no picture, becomes "00".
        int id = index + 1;
        return (id <= 9 ? "0" : "") + id.ToString(CultureInfo.InvariantCulture);
    }

    public bool IsLoading => _load is { IsDone: false };

    /// <summary>
    /// Waits for the load of this run; a scene that asks while another scene's load runs waits for that one
    /// instead of starting a second.
    /// </summary>
    public WaitInstruction Load()
    {
        // The routine runs on this component, whose object outlives the scene. Once either flag is
        // set nothing is started, and the returned wait has nothing to wait for.
        if (!IsLoading && !m_IsInitialized && !m_CannotShowBanner) _load = StartRoutine(IE_GetData());
        return Wait.While(() => IsLoading);
    }

    public IEnumerator IE_GetData()
    {
        if (m_IsInitialized || m_CannotShowBanner) yield break;
        // A retry begins at the first picture again; leftovers of a broken attempt would appear
        // twice and shift the picture indices.
        m_ListScreenSrcs.Clear();
        m_Version = ParseVersion(Prefs.GetString(Global.Keys.BannerVersion, "0.0")) ?? 0;
        m_GameStarted = Prefs.GetInt(Global.Keys.GameStarted, 0);
        if (BannerServer == null && LiveServer.Address == null)
        {
            yield return Wait.Until(() => LiveServer.IsSettled);
            if (LiveServer.Address == null) yield break;
        }

        using var versionRequest = WebRequest.Get(MainLink + GetBannerVersionFileName()).Send();
        yield return versionRequest;
        if (versionRequest.Error != null)
        {
            Log.Info($"Banners: no version answer ({versionRequest.Error})");
            yield break;
        }
        // The answer must be two fields, such as "y,1.5": the switch and the version. "n,1.5", "y"
        // or "y,abc" turns banners off for the run.
        string[] fields = versionRequest.Text.Trim().Split(',');
        float? offered = fields.Length == 2 ? ParseVersion(fields[1]) : null;
        if (fields.Length != 2 || fields[0] is not ("y" or "Y") || offered == null)
        {
            Log.Info($"Banners: off for this run (the server says \"{Shorten(versionRequest.Text)}\")");
            m_CannotShowBanner = true;
            yield break;
        }
        float version = offered.Value;
        // Only a strictly higher offer is downloaded: with 1.5 stored, 1.6 fetches everything,
        // while 1.5 or 1.4 uses the cache.
        bool newContent = m_Version < version;

        if (newContent)
        {
            using var dataRequest = WebRequest.Get(MainLink + GetDataFileName()).Send();
            yield return dataRequest;
            if (dataRequest.Error != null) yield break;
            if (ReadBannerData(dataRequest.Text) is not { } data)
            {
                m_CannotShowBanner = true;
                yield break;
            }
            m_BannerData = data;
            // The raw text is kept, so reading it back goes through ReadBannerData's limits again.
            // The version is stored only at the end, so after a broken download the same offer
            // still counts as new.
            Prefs.SetString(Global.Keys.BannerData, dataRequest.Text);
        }
        else
        {
            if (ReadBannerData(Prefs.GetString(Global.Keys.BannerData, "")) is not { } data)
            {
                ResetVersion();
                yield break;
            }
            m_BannerData = data;
        }

        for (int g = 0; g < m_BannerData.MyData.Count; g++)
            for (int b = 0; b < m_BannerData.MyData[g].bannerCount; b++)
            {
                // Joined to the link and the cache folder as plain text; Path.Combine would take
                // the leading slash as a root and drop the folder. Game 0, picture 1 gives
                // "/Game_01/Banner_02.png".
                string relative = "/Game_" + IndexToID(g) + "/Banner_" + IndexToID(b) + ".png";
                if (newContent)
                {
                    using var picture = WebRequest.Get(MainLink + relative, MaxPictureBytes).Send();
                    yield return picture;
                    if (picture.Error != null) yield break;
                    SaveImage(CacheFolder + relative, picture.Data);
                    if (!AddTexture(picture.Data, g))
                    {
                        Log.Warning($"Banners: {relative} from the server is not a picture");
                        ResetVersion();
                        yield break;
                    }
                }
                else if (!AddTexture(CacheFolder + relative, g))
                {
                    Log.Warning($"Banners: the cached {relative} is missing or not a picture; everything is downloaded again next time");
                    ResetVersion();
                    yield break;
                }
            }

        // The flag set below bars another load, so a run counts once; the count stops at 100.
        if (m_GameStarted < 100) Prefs.SetInt(Global.Keys.GameStarted, m_GameStarted + 1);
        // Written only after the last picture is in, since this number vouches for the whole
        // cache. The invariant format matches ParseVersion: 2 is stored as "2.0".
        Prefs.SetString(Global.Keys.BannerVersion, version.ToString("0.0##", CultureInfo.InvariantCulture));
        Prefs.Save();
        m_Version = version;
        m_IsInitialized = true;
        Log.Info($"Banners: {m_ListScreenSrcs.Sum(l => l.Count)} pictures of {m_BannerData.MyData.Count} games ready (version {version.ToString(CultureInfo.InvariantCulture)}, {(newContent ? "downloaded" : "from the cache")})");
    }

    /// <summary>
    /// Makes any positive version on offer count as new at the next attempt, which rereads this
    /// value from Prefs, so a damaged cache leads to a full download.
    /// </summary>
    static void ResetVersion()
    {
        Prefs.SetString(Global.Keys.BannerVersion, "0.0");
        Prefs.Save();
    }

    /// <summary>
    /// Culture-independent, so "1.5" reads alike on every machine. NaN and infinity are refused, as
    /// neither can be ordered usefully against a later version.
    /// </summary>
    static float? ParseVersion(string text) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

    static string Shorten(string text) => text.Length <= 40 ? text.Trim() : text[..40] + "...";

    /// <summary>The game list within the caps, or none when the text is no such list.</summary>
    public static BannerData? ReadBannerData(string json)
    {
        BannerData? data;
        try
        {
            // Property names are matched with their case, so renaming MyData, bannerCount or link
            // would stop both the server's list and the stored copy from being read.
            data = JsonSerializer.Deserialize<BannerData>(json);
        }
        catch (JsonException e)
        {
            Log.Warning($"Banners: the game list is not readable: {e.Message}");
            return null;
        }
        // One null entry rejects the whole list, because the code below reads each game without a
        // check. An empty list passes and simply yields no banners.
        if (data?.MyData == null || data.MyData.Any(g => g == null))
        {
            Log.Warning("Banners: the game list has no games");
            return null;
        }
        if (data.MyData.Count > MaxGames)
        {
            Log.Warning($"Banners: {data.MyData.Count} games listed; the first {MaxGames} are kept");
            data.MyData.RemoveRange(MaxGames, data.MyData.Count - MaxGames);
        }
        foreach (var game in data.MyData)
        {
            if (game.bannerCount is < 0 or > MaxBannersPerGame)
            {
                Log.Warning($"Banners: a game with {game.bannerCount} pictures; kept within 0 to {MaxBannersPerGame}");
                game.bannerCount = Math.Clamp(game.bannerCount, 0, MaxBannersPerGame);
            }
            game.link ??= "";
            if (game.link.Length > 0 && !(Uri.TryCreate(game.link, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
            {
                Log.Warning($"Banners: the link '{Shorten(game.link)}' is no web page; its banner only closes");
                game.link = "";
            }
        }
        return data;
    }

    /// <summary>Adds a picture to the game's list; false for empty bytes or bytes that are not a picture within the size limits.</summary>
    public bool AddTexture(byte[] imageBytes, int gameIndex)
    {
        // The byte limit alone is not enough, as a small PNG can unpack into a huge image;
        // MaxPictureSide bounds that in the decoder.
        if (imageBytes.Length == 0 || imageBytes.Length > MaxPictureBytes || gameIndex < 0) return false;
        (int Width, int Height, Color32[] Pixels) image;
        try
        {
            image = PngFile.Decode(imageBytes, MaxPictureSide);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Banners: {e.Message}");
            return false;
        }
        // A game without pictures still takes its place, so list indices stay game indices.
        while (m_ListScreenSrcs.Count <= gameIndex) m_ListScreenSrcs.Add(new List<Sprite>());
        var texture = new Texture2D(image.Width, image.Height, "banner") { PointFilter = false };
        image.Pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        m_ListScreenSrcs[gameIndex].Add(Sprite.Create(texture, "banner"));
        return true;
    }

    public bool AddTexture(string path, int gameIndex)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxPictureBytes) return false;
            return AddTexture(File.ReadAllBytes(path), gameIndex);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Banners: cannot read {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A failed write is only logged: the picture still shows from memory in this run, and a later
    /// load that misses the file resets the version.
    /// </summary>
    public static void SaveImage(string path, byte[] imageBytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, imageBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Failed To Save Data to: " + path.Replace("/", "\\"));
            Log.Warning("Error: " + e.Message);
        }
    }

    /// <summary>A random game with pictures, then one of its pictures; ids -1 and none without content.</summary>
    public Sprite? GetRndBanner(out int gameID, out int bannerID)
    {
        gameID = bannerID = -1;
        // Indices are kept rather than lists, so the result still fits GetLink. Games are drawn
        // evenly, not pictures: with games of 1 and 9 pictures, the single one comes up half the
        // time.
        var games = Enumerable.Range(0, m_ListScreenSrcs.Count).Where(i => m_ListScreenSrcs[i].Count > 0).ToList();
        if (games.Count == 0) return null;
        gameID = games[UniformRandom.Range(0, games.Count)];
        bannerID = UniformRandom.Range(0, m_ListScreenSrcs[gameID].Count);
        return m_ListScreenSrcs[gameID][bannerID];
    }

    /// <summary>
    /// Covers the -1 of an empty draw; OnClickPlay opens nothing for a blank link.
    /// </summary>
    public string GetLink(int gameID) =>
        gameID >= 0 && gameID < m_BannerData.MyData.Count ? m_BannerData.MyData[gameID].link : "";
}
