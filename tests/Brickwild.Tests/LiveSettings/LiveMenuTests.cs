/*
 * Follows the main menu's exchange with the server: settings are fetched, checked and cached, then
 * the server's time decides whether the season button shows. The tests cover good answers, bad
 * settings, unreadable times and servers that are missing or stop midway, and check that a failure
 * leaves the cache, clock and season as they were. Most seed preferences and choose a server
 * before OpenMenu, because opening the menu starts the requests. The second class moves a manual
 * clock to see the season label change and expire while the menu stays open.
 */
using Brickwild.Platform;
using Brickwild.Platform.Net;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Tests.LiveSettings;

public class LiveMenuTests : LiveMenuFixture
{
    /// <summary>
    /// Seven differs from the default of 5 and from the 3 that FixedSeason serves, so the value
    /// tells where the settings came from.
    /// </summary>
    const string Cached = """{"m_VideosNeededToSkipLevel":7}""";

    /// <summary>
    /// In a string opened with two dollar signs, single braces are plain JSON and double braces
    /// insert a value.
    /// </summary>
    string FixedSeason(int id, DateTimeOffset end) =>
        $$"""{"m_VideosNeededToSkipLevel":3,"m_Season_ID":{{id}},"m_Season_ExpireDate":"{{Iso(end)}}","m_Season_XPPerLevel":100,"m_Season_MaxLevelPerSeason":100,"m_Season_XPDelta":10}""";

    /// <summary>
    /// Inactive labels are included so they can be read while hidden. The first is the days left,
    /// the second the season number.
    /// </summary>
    string[] SeasonLabels() => Menu.m_BtnSeason!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToArray();

    [Fact]
    public void TheServedSettingsAreCachedAndTheSeasonEndsByTheServerClock()
    {
        // The spare 30 minutes keep the remaining time at 20 days 12 hours while the test runs.
        var server = StartLiveServer(FixedSeason(4, DateTimeOffset.UtcNow + new TimeSpan(20, 12, 30, 0)));
        OpenMenu();
        StepUntil(() => Menu.m_BtnSeason!.ActiveSelf, "the season button");

        var controller = MainController.Instance!;
        string stored = Preferences.InFolder(Host.DataDir).GetString("GAME_DATA");
        // The cache holds the parsed settings written out again, with defaults filled in, so the
        // served text goes through the same round trip before comparison.
        Assert.Equal(JsonHelper.ToJson(JsonHelper.FromJson<GameData>(ServedSettings(server))!), stored);
        Assert.Equal(3, controller.m_GameData.m_VideosNeededToSkipLevel);
        Assert.Equal(4, Global.m_SeasonParams!.ID);
        Assert.True(Global.m_SeasonIsAvailable);
        Assert.True(Logs.Contains("Season Ends in 20 Days 12 Hours"));
        Assert.Equal(["Ends in <color=orange>20</color> Days ", "Season <color=lime>4</color>"], SeasonLabels());
        // The machine running the test may or may not have a network, so the expected value is
        // taken from the platform.
        bool reachable = Network.Reachability != NetworkReachability.NotReachable;
        StepUntil(() => controller.isConnected == reachable, "the first reachability check");
        Assert.False(Menu.m_ForceUpdate!.ActiveSelf);

        // Only the server's clock moves: 20.5 days less 5 leaves 15.5, shown as 15. The menu is
        // opened again to fetch the new time.
        server.Clock.Offset = TimeSpan.FromDays(5);
        OpenMenu();
        StepUntil(() => SeasonLabels()[0].Contains(">15<"), "the season to end 5 days sooner");

        // 21 days is past the end at 20.5, so the season is over by the server's clock though not
        // by the local one.
        server.Clock.Offset = TimeSpan.FromDays(21);
        OpenMenu();
        StepUntil(() => Logs.Contains("Season Expired"), "the season to expire");
        Assert.False(Global.m_SeasonIsAvailable);
        Assert.False(Menu.m_BtnSeason!.ActiveSelf);
    }

    [Fact]
    public void TheShippedServerFileGivesAFreshPlayerARunningSeasonAndANewerVersionAsksForAnUpdate()
    {
        // Replace needs this exact text, space included; if the file's formatting changes, the
        // version stays at 8.9 and the update question is not provoked.
        StartLiveServer(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "gamedata.json")).Replace("\"m_Google\": 8.9", "\"m_Google\": 9.5"));
        OpenMenu();
        StepUntil(() => Menu.m_BtnSeason!.ActiveSelf, "the season button");
        // The update question follows the ad consent card of the first start.
        SceneObject.FindComponents<ConsentDialog>().Single().Answer(LocalConsentService.Allowed);
        Host.Step(2);
        Assert.True(Menu.m_ForceUpdate!.ActiveSelf);
        Assert.True(Global.m_SeasonParams!.ID >= Global.m_SeasonID);
    }

    /// <summary>
    /// Each row gives status, settings, time and the expected log text. The first three don't yield
    /// a document, the next two break a rule, the sixth is a little over 1,048,576 bytes and the
    /// last is an HTTP error. The time is valid in each row, so a clock left unset shows that
    /// refused settings also keep the time from being applied.
    /// </summary>
    public static TheoryData<int, string, string, string> BadAnswers => new()
    {
        { 200, "null", "2026-12-24T10:00:00Z", "Parse went wrong --- " },
        { 200, "", "2026-12-24T10:00:00Z", "Parse went wrong --- " },
        { 200, "<html>Sign in to the hotel network</html>", "2026-12-24T10:00:00Z", "Parse went wrong --- " },
        { 200, """{"m_VideosNeededToSkipLevel":0}""", "2026-12-24T10:00:00Z", "m_VideosNeededToSkipLevel is 0" },
        { 200, """{"m_AdWeight_Interstitial_Game_Shop":null}""", "2026-12-24T10:00:00Z", "m_AdWeight_Interstitial_Game_Shop is null" },
        { 200, "{\"m_GoogleStoreLink\":\"" + new string('a', 1 << 20) + "\"}", "2026-12-24T10:00:00Z", "Response larger than" },
        { 500, "{}", "2026-12-24T10:00:00Z", "HTTP 500" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadAnswerChangesNothingAndKeepsTheCache(int status, string settings, string time, string logged)
    {
        Prefs.SetString("GAME_DATA", Cached);
        StartPeer(status, settings, time);
        OpenMenu();
        StepUntil(() => Logs.Contains(logged), logged);
        // A few more frames after the log line give a late change the chance to show before the
        // checks.
        Host.Step(3);

        Assert.Equal(Cached, Preferences.InFolder(Host.DataDir).GetString("GAME_DATA"));
        Assert.Equal(7, MainController.Instance!.m_GameData.m_VideosNeededToSkipLevel);
        Assert.Null(Global.m_SeasonParams);
        Assert.False(EconomyClock.HasServerTime);
    }

    [Theory]
    [InlineData("12/24/2099 10:00:00")]
    [InlineData("not a time")]
    public void AnUnreadableServerTimeLeavesTheClockAndTheSeasonAlone(string time)
    {
        // Dates are read in the saved culture; a US text is no German date.
        Prefs.SetInt(Global.Keys.CleanPreviousData, 1);
        Prefs.SetString(Global.Keys.LastSavedCulture, "de-DE");
        // The settings are valid and the season still has three days to run, so only the time text
        // can keep the season from starting.
        StartPeer(200, FixedSeason(2, DateTimeOffset.UtcNow.AddDays(3)), time);
        OpenMenu();
        StepUntil(() => Logs.Contains("is not a date; the clock and the season stay as they were"), "the time to be refused");
        Assert.False(EconomyClock.HasServerTime);
        Assert.False(Global.m_SeasonIsAvailable);
        Assert.False(Menu.m_BtnSeason!.ActiveSelf);
        Assert.False(MainController.Instance!.isConnected);
    }

    [Fact]
    public void AnUnreachableServerLeavesTheCacheInForce()
    {
        Prefs.SetString("GAME_DATA", Cached);
        LiveServer.Use(NobodyListening());
        OpenMenu();
        StepUntil(() => Logs.Contains("failed"), "the request to fail");
        // The value 7 can come only from the cache, as the default is 5.
        Assert.Equal(7, MainController.Instance!.m_GameData.m_VideosNeededToSkipLevel);
        Assert.Equal(Cached, Preferences.InFolder(Host.DataDir).GetString("GAME_DATA"));
        Assert.False(Global.m_SeasonIsAvailable);
    }

    [Fact]
    public async Task AServerThatStopsMidSessionLeavesTheGamePlaying()
    {
        var server = StartLiveServer(FixedSeason(3, DateTimeOffset.UtcNow.AddDays(9)));
        OpenMenu();
        StepUntil(() => Menu.m_BtnSeason!.ActiveSelf, "the season button");
        string stored = Preferences.InFolder(Host.DataDir).GetString("GAME_DATA");
        // Stops the server after one good exchange, so the game already holds settings and a
        // server time.
        await server.DisposeAsync();

        // Leaves the menu for another scene, so that opening it again sends a new request, now to
        // the stopped server.
        SceneManager.LoadSceneNow(1);
        Host.Step(10);
        OpenMenu();
        StepUntil(() => Logs.Contains("failed"), "the request to the stopped server to fail");
        Host.Step(30);

        Assert.Equal(stored, Preferences.InFolder(Host.DataDir).GetString("GAME_DATA"));
        Assert.Equal(3, MainController.Instance!.m_GameData.m_VideosNeededToSkipLevel);
        Assert.True(EconomyClock.HasServerTime);
        // Server and game share one machine clock, so the time kept from the first exchange should
        // stay close to local time; 30 seconds allows for a slow run.
        Assert.InRange(EconomyClock.UtcNow - DateTime.UtcNow, TimeSpan.FromSeconds(-30), TimeSpan.FromSeconds(30));
    }
}

public class SeasonLabelTests : LiveMenuFixture
{
    [Fact]
    public void TheSeasonButtonFollowsTheClockWhileTheMenuIsShown()
    {
        // The time after the server's answer moves only when the test advances it, so the
        // remaining times can be checked exactly.
        var monotonic = new ManualTimeProvider();
        EconomyClock.Monotonic = monotonic;
        var now = new DateTimeOffset(2027, 3, 1, 12, 0, 0, TimeSpan.Zero);
        // 24 hours 30 minutes ahead, so the label starts at 1 whole day and drops to 0 once more
        // than half an hour has passed.
        var end = now + new TimeSpan(1, 0, 30, 0);
        // The time answer carries a " - UTC" suffix, which the menu must accept for the season to
        // appear.
        StartPeer(200, $$"""{"m_Season_ID":2,"m_Season_ExpireDate":"{{Iso(end)}}","m_Season_XPPerLevel":100,"m_Season_MaxLevelPerSeason":100,"m_Season_XPDelta":10}""",
            Iso(now) + " - UTC");
        OpenMenu();
        StepUntil(() => Menu.m_BtnSeason!.ActiveSelf, "the season button");
        // Keeps the same label object throughout: the menu isn't opened again, so a new value must
        // come from its own refresh.
        var endsIn = Menu.m_BtnSeason!.GetComponentsInChildren<Text>(includeInactive: true)[0];
        Assert.Equal("Ends in <color=orange>1</color> Days ", endsIn.Value);

        monotonic.Advance(TimeSpan.FromHours(1));
        // One hour on, 23 h 30 min remain, which is 0 whole days. The 1860 frames give the
        // periodic refresh time to run, and the exact value below shows that they don't move the
        // clock themselves.
        Host.Step(31 * 60);
        Assert.Equal("Ends in <color=orange>0</color> Days ", endsIn.Value);
        Assert.Equal(new TimeSpan(23, 30, 0), Menu.GetSeasonEndDate());

        // 25 hours have now passed against 24.5, so the season is 30 minutes over. The time left
        // is reported as zero, not as a negative span.
        monotonic.Advance(TimeSpan.FromHours(24));
        Host.Step(31 * 60);
        Assert.False(Menu.m_BtnSeason.ActiveSelf);
        Assert.False(Global.m_SeasonIsAvailable);
        Assert.True(Logs.Contains("Season Expired"));
        Assert.Equal(TimeSpan.Zero, Menu.GetSeasonEndDate());
    }
}
