/*
 * Checks how banners are loaded, offered and clicked, against a server process that xUnit shares
 * between the tests of this class. The constructor puts the server's banner folder back before
 * each test, and a test then edits that folder to set up its case. Run drives one load through
 * BannerAds_Data, while the OpenMenu tests let the scene's BannerAds do the asking; both advance
 * by host frames in StepUntil. Results are read from the loader's lists and flags, the
 * preferences, the cache folder and the log. BannerAds_Data.m_Instance and BannerServer are
 * static, so a second load in one test has to replace the instance first.
 */
using System.Diagnostics;
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Brickwild.Tests.Shell;

namespace Brickwild.Tests.Ads;

/// <summary>The banners of the menu, from the live server running as its own process.</summary>
public class BannerTests : MenuFixture, IClassFixture<ServerProcess>
{
    readonly ServerProcess _server;
    /// <summary>
    /// Receives each address given to Browser.Opener, so a click can be checked by the link it
    /// would open.
    /// </summary>
    readonly List<string> _opened = new();
    readonly RecordingAnalytics _analytics = new();

    /// <summary>
    /// Keeps events in call order, which lets a test compare the whole sequence and not just its
    /// members.
    /// </summary>
    sealed class RecordingAnalytics : IAnalyticsApp
    {
        public readonly List<(string, string, string)> Events = new();
        public void LogEvent(string eventName, string parameterName, string value) => Events.Add((eventName, parameterName, value));
    }

    public BannerTests(ServerProcess server)
    {
        _server = server;
        // Every test starts from the shipped folder.
        Directory.Delete(server.Banners, recursive: true);
        // The folder is emptied first because overwriting alone would leave behind files that an
        // earlier test had added to the shared server.
        Directory.CreateDirectory(server.Banners);
        // Written before the shipped files, so a BannerVersion among those replaces this one.
        File.WriteAllText(Path.Combine(server.Banners, "BannerVersion"), "y,1.0");
        foreach (var f in Directory.GetFiles(server.Shipped, "*", SearchOption.AllDirectories))
            _server.Write(Path.GetRelativePath(server.Shipped, f), File.ReadAllBytes(f));
        // The port is known only once the server runs, so the address comes from the fixture.
        BannerAds_Data.BannerServer = server.Address;
        Browser.Opener = _opened.Add;
    }

    BannerAds_Data Data => BannerAds_Data.Instance;

    /// <summary>
    /// Checks the condition before the first frame, so a condition that already holds costs no
    /// step. The limit counts real seconds, not game time, because the answers come from another
    /// process; the text names what was missing when it runs out.
    /// </summary>
    void StepUntil(Func<bool> done, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}");
            Host.Step();
            // Gives the server real time to answer between frames.
            Thread.Sleep(2);
        }
    }

    /// <summary>One run's load, as a fresh start of the game would do it; the preferences and the cache stay.</summary>
    BannerAds_Data Run()
    {
        if (BannerAds_Data.m_Instance is { } old)
        {
            SceneObject.Destroy(old.SceneObject);
            BannerAds_Data.m_Instance = null;
            Host.Step();
        }
        var data = Data;
        data.Load();
        // IsLoading also turns false when a load fails, so callers must look at m_IsInitialized or
        // m_CannotShowBanner for the outcome.
        StepUntil(() => !data.IsLoading, "the banner load");
        return data;
    }

    /// <summary>
    /// Index 8 is number 9 and gives "09", index 9 is number 10 and gives "10". Index 99 shows that
    /// the id may grow to three digits.
    /// </summary>
    [Theory]
    [InlineData(0, "01")]
    [InlineData(8, "09")]
    [InlineData(9, "10")]
    [InlineData(10, "11")]
    [InlineData(99, "100")]
    public void IdsAreTheNumberFromOneWithALeadingZeroBelowTen(int index, string id) => Assert.Equal(id, BannerAds_Data.IndexToID(index));

    [Fact]
    public void ANewVersionDownloadsEverythingIntoTheCacheAndTheSameVersionLaterComesFromTheCache()
    {
        var data = Run();
        Assert.True(data.m_IsInitialized);
        // One inner list per game: two pictures, one, then two.
        Assert.Equal([2, 1, 2], data.m_ListScreenSrcs.Select(l => l.Count));
        // Folder and file names count from one, so this is game index 2, picture index 1, the last
        // of the five.
        Assert.True(File.Exists(Path.Combine(Host.DataDir, "Brickwild", "Banner_Content", "Game_03", "Banner_02.png")));
        Assert.Equal(("1.0", 1), (Prefs.GetString("BannerVersion"), Prefs.GetInt("GameStarted")));
        Assert.StartsWith("http://127.0.0.1:", data.GetLink(0));

        // "Y,2.5" with 2.5 stored: the server's pictures are gone, yet the cache serves them.
        Prefs.SetString("BannerVersion", "2.5");
        _server.Write("BannerVersion", "Y,2.5");
        File.Delete(Path.Combine(_server.Banners, "Game_01", "Banner_01.png"));
        // An empty game list on the server means the counts 2, 1, 2 below can come only from the
        // cached list.
        _server.Write("Data.dt", "{\"MyData\":[]}");
        data = Run();
        Assert.True(data.m_IsInitialized);
        Assert.Equal([2, 1, 2], data.m_ListScreenSrcs.Select(l => l.Count));
        // A run served from the cache counts as a start too.
        Assert.Equal(2, Prefs.GetInt("GameStarted"));

        // A cached picture gone: the load stops and the next run downloads everything again.
        File.Delete(Path.Combine(BannerAds_Data.CacheFolder, "Game_02", "Banner_01.png"));
        data = Run();
        Assert.False(data.m_IsInitialized);
        // The stored 0.0 no longer equals the server's 2.5, and that difference is what makes the
        // next run download.
        Assert.Equal("0.0", Prefs.GetString("BannerVersion"));
    }

    [Fact]
    public void BannersSwitchedOffEndTheSceneWithoutRetriesAndNoServerRetries()
    {
        _server.Write("BannerVersion", "n,3.0");
        OpenMenu();
        var banner = BannerAds.m_Instance!;
        StepUntil(() => !banner.IsOffering, "the banner offer to end");
        // An answer that says no is final: the offer ends and this flag is set, with nothing
        // loaded.
        Assert.True(Data.m_CannotShowBanner);
        Assert.False(Data.m_IsInitialized);

        // No server at all: the scene asks again every few seconds.
        GameState.Reset();
        BannerAds_Data.BannerServer = "http://127.0.0.1:9";
        OpenMenu();
        banner = BannerAds.m_Instance!;
        // One matching line would be just the first failure; the second proves a retry. The retry
        // pause has to fit within StepUntil's 20 real seconds.
        StepUntil(() => Logs.Lines.Count(l => l.Text.StartsWith("Banners: no version answer")) >= 2, "two attempts");
        // With no answer the offer stays open and the flag stays false, which is how a dead server
        // differs from a refusal.
        Assert.True(banner.IsOffering);
        Assert.False(Data.m_CannotShowBanner);
    }

    /// <summary>
    /// The cases are a field too many, a field too few, a version that is no number, and a page in
    /// place of an answer. Each ends like a plain no, without an error reaching the test.
    /// </summary>
    [Theory]
    [InlineData("y,1.0,extra")]
    [InlineData("y")]
    [InlineData("y,abc")]
    [InlineData("<html>")]
    public void AVersionAnswerThatIsNotTwoFieldsWithYesSwitchesBannersOff(string answer)
    {
        _server.Write("BannerVersion", answer);
        Assert.True(Run().m_CannotShowBanner);
    }

    /// <summary>
    /// The load raises the count before the offer is judged: a stored 5 becomes 6 and shows
    /// nothing, a stored 6 becomes 7 and shows the banner.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public async Task OnlyAPlayerPastTheSixthRunIsShownABannerOnceTheSceneHasSettled(int gameStarted, bool shown)
    {
        // At 100 percent chance has no part in the outcome.
        BannerAds.OfferPercent = 100;
        // Past the first start, whose clean-up would remove the count.
        Prefs.SetInt("CleanPreviousData", 1);
        Prefs.SetInt("GameStarted", gameStarted);
        ConsentAnswered();
        OpenMenu();
        Global.m_AnalyticsApp = _analytics;
        MainController.Instance!.isConnected = true;
        var banner = BannerAds.m_Instance!;
        StepUntil(() => Data.m_IsInitialized, "the banner load");
        // The banner must hold back while the loading bar is up: twelve game seconds pass without
        // it, and it appears only within the 1.5 seconds after the bar is gone.
        Menu.m_LoadingBar!.SceneObject.SetActive(true);
        Host.RunFor(12);
        Assert.False(banner.m_PanelBaner!.ActiveSelf);
        Menu.m_LoadingBar.SceneObject.SetActive(false);
        Host.RunFor(1.5f);
        Assert.Equal(shown, banner.m_PanelBaner.ActiveSelf);
        Assert.Equal(shown, BannerAds.HasShownInScene);
        Assert.Equal(gameStarted + 1, Prefs.GetInt("GameStarted"));
        if (!shown) return;
        Assert.NotNull(banner.m_Screen!.Sprite);
        Assert.Equal(1, Data.m_BannerShowCount);

        banner.OnClickPlay();
        Assert.False(banner.m_PanelBaner.ActiveSelf);
        Assert.Equal([Data.GetLink(banner.m_CurrentGameID)], _opened);
        // The game's id followed by the banner's: game index 1 with banner index 0 gives "0201".
        string id = BannerAds_Data.IndexToID(banner.m_CurrentGameID) + BannerAds_Data.IndexToID(banner.m_CurrentBannerID);
        Assert.Equal([("ShowBanner", "Game_Banner", id), ("AD_show", "banner Local", id), ("OnClickPlay", "Game_Banner", id), ("AD_clicked", "banner Local", id)],
            _analytics.Events.Where(e => e.Item3 == id)); // the ad networks report their own requests meanwhile
        // Fetches the opened link from the running server, so the address must lead to a real page
        // and not merely look right.
        using var client = new HttpClient();
        var page = await client.GetAsync(_opened[0]);
        Assert.Equal(200, (int)page.StatusCode);
        Assert.Contains("<h1>", await page.Content.ReadAsStringAsync());
    }

    [Fact]
    public void ABannerWhoseLinkIsEmptyOrNoWebPageOnlyCloses()
    {
        _server.Write("Data.dt", "{\"MyData\":[{\"bannerCount\":1,\"link\":\"\"},{\"bannerCount\":1,\"link\":\"file:///etc/passwd\"}]}");
        var data = Run();
        Assert.True(data.m_IsInitialized);
        OpenMenu();
        var banner = BannerAds.m_Instance!;
        for (int game = 0; game < 2; game++)
        {
            banner.ShowBanner();
            // Set after ShowBanner, so the click follows this game's link whichever game
            // ShowBanner had chosen.
            banner.m_CurrentGameID = game;
            banner.OnClickPlay();
            Assert.False(banner.m_PanelBaner!.ActiveSelf);
        }
        Assert.Empty(_opened);
        Assert.Contains(Logs.Warnings, w => w.Contains("is no web page"));
    }

    /// <summary>
    /// Both calls come before any frame has run. A second load of its own would log the ready line
    /// twice or double the lists to 4, 2, 4.
    /// </summary>
    [Fact]
    public void TwoScenesAskingAtOnceShareOneLoad()
    {
        var data = Data;
        data.Load();
        data.Load();
        StepUntil(() => !data.IsLoading, "the banner load");
        Assert.Single(Logs.Lines, l => l.Text.Contains("pictures of 3 games ready"));
        Assert.Equal([2, 1, 2], data.m_ListScreenSrcs.Select(l => l.Count));
    }

    [Fact]
    public void AGameListIsKeptWithinTheCaps()
    {
        // The entry with -3 stands last, behind 25 full ones, so the cut to MaxGames drops it; if
        // it were kept, the check on each bannerCount would fail. The 12 banners asked for are
        // lowered to MaxBannersPerGame.
        var games = string.Join(",", Enumerable.Repeat("{\"bannerCount\":12,\"link\":\"https://example.org/\"}", 25));
        var data = BannerAds_Data.ReadBannerData("{\"MyData\":[" + games + ",{\"bannerCount\":-3}]}")!;
        Assert.Equal(BannerAds_Data.MaxGames, data.MyData.Count);
        Assert.All(data.MyData, g => Assert.Equal(BannerAds_Data.MaxBannersPerGame, g.bannerCount));
        // One null entry spoils the whole list, and the result is null, as for broken JSON, not an
        // empty list.
        Assert.Null(BannerAds_Data.ReadBannerData("{\"MyData\":[null]}"));
        Assert.Null(BannerAds_Data.ReadBannerData("[1,2"));
    }

    /// <summary>A valid small picture, then damaged copies of it.</summary>
    public static TheoryData<string> Crafted => new() { "huge", "long chunk", "truncated", "no header", "text", "empty", "too many bytes" };

    /// <summary>
    /// Offsets follow the PNG layout: 8 signature bytes, then a header chunk of 4 length, 4 type,
    /// 13 data and 4 checksum bytes. Its data therefore starts at 16 and the next chunk at 33. A
    /// name without a case of its own gets the oversized picture.
    /// </summary>
    static byte[] Make(string kind)
    {
        byte[] good = PngFile.Encode(4, 4, Enumerable.Repeat(new Color32(10, 20, 30, 255), 16).ToArray());
        byte[] bad = (byte[])good.Clone();
        switch (kind)
        {
            case "huge":
                // The header's width and height (bytes 16-23) say 100000 each way.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(16), 100_000);
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(20), 100_000);
                return bad;
            case "long chunk":
                // The chunk after the header claims almost 4 GiB.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(33), 0xFFFFFFF0);
                return bad;
            case "truncated": return good[..(good.Length / 2)];
            // Keeps the signature and leaves out the 25 bytes of the header chunk.
            case "no header": return [.. good[..8], .. good[33..]];
            case "text": return "not a picture at all, just words"u8.ToArray();
            case "empty": return [];
            // The picture at the front is intact; the zeros behind it push the length past
            // MaxPictureBytes.
            default: return [.. good, .. new byte[BannerAds_Data.MaxPictureBytes]];
        }
    }

    [Theory]
    [MemberData(nameof(Crafted))]
    public void ACraftedPictureIsRefusedWithoutACrash(string kind)
    {
        var data = Data;
        Assert.False(data.AddTexture(Make(kind), 0));
        // A refused picture must not leave even an empty list for game 0 behind.
        Assert.Empty(data.m_ListScreenSrcs);
    }

    [Fact]
    public void ADamagedPictureFromTheServerStopsTheLoadAndResetsTheVersion()
    {
        // Only one picture of the second game is damaged, yet the whole load has to fail.
        _server.Write("Game_02/Banner_01.png", Make("huge"));
        var data = Run();
        Assert.False(data.m_IsInitialized);
        Assert.Equal("0.0", Prefs.GetString("BannerVersion"));
        Assert.Contains(Logs.Warnings, w => w.Contains("not a picture"));
    }
}
