/*
 * Covers the protocol paths for game settings and time, and the season arithmetic behind them.
 * Most tests start a RunningServer, in some cases with a given gamedata.json or clock offset, and
 * read the answers through its helpers. The edit test rewrites the file while the server runs,
 * which shows when new settings take over and when the old ones stay. RollingSeason is also tested
 * alone, with fixed dates, because the served season depends on the current time.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Brickwild.LiveOps.Tests;

public class ServedPathsTests
{
    const string Api = RunningServer.Api;

    static DateTimeOffset ReadTime(string text)
    {
        Assert.EndsWith(" - UTC", text);
        // The Z is quoted in the format and so is plain text without meaning as a zone;
        // AssumeUniversal is what makes the result UTC instead of local time.
        return DateTimeOffset.ParseExact(text[..^6], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
    }

    [Fact]
    public async Task TheShippedSettingsCarryARunningRollingSeasonAndTheTimeFollowsTheShiftedClock()
    {
        await using var s = await RunningServer.StartAsync(offset: TimeSpan.FromDays(2));
        var settings = await s.Settings();
        Assert.Equal(5, (int)settings["m_VideosNeededToSkipLevel"]!);
        Assert.Equal(2, ((JsonArray)settings["m_AdWeight_Interstitial_MainMenu_Shop"]!).Count);
        // The rolling rule is input for the server, which works out the season's id and end date
        // from it; the rule itself must not be sent.
        Assert.False(settings.ContainsKey("rollingSeason"));

        var now = DateTimeOffset.UtcNow.AddDays(2);
        var end = DateTimeOffset.Parse((string)settings["m_Season_ExpireDate"]!, CultureInfo.InvariantCulture);
        // A season lasts 30 days, so the end of the running one lies at most that far ahead of the
        // shifted time.
        Assert.InRange(end - now, TimeSpan.Zero, TimeSpan.FromDays(30));
        int id = (int)settings["m_Season_ID"]!;
        Assert.True(id >= 2);

        var (status, text) = await s.Get(Api + "/GetTime.php");
        Assert.Equal(200, status);
        Assert.InRange(ReadTime(text) - now, TimeSpan.FromSeconds(-5), TimeSpan.FromSeconds(5));

        // Thirty days on, the next season runs under the next id.
        s.Server.Clock.Offset = TimeSpan.FromDays(32);
        // Going from 2 to 32 days moves the clock by exactly one season length, so the id rises by
        // one whatever the day the test runs on.
        var later = await s.Settings();
        Assert.Equal(id + 1, (int)later["m_Season_ID"]!);
        Assert.Equal(end.AddDays(30), DateTimeOffset.Parse((string)later["m_Season_ExpireDate"]!, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// 400 is for a body that is not a JSON object, 405 for a known path with the wrong method, and
    /// 404 for an unknown path, including a known name without the API path in front. The body is
    /// null only in GET rows, which do not use it.
    /// </summary>
    [Theory]
    [InlineData("POST", Api + "/GetGameData.php", "not json", 400)]
    [InlineData("POST", Api + "/GetGameData.php", "[1]", 400)]
    [InlineData("GET", Api + "/GetGameData.php", null, 405)]
    [InlineData("POST", Api + "/GetTime.php", "{}", 405)]
    [InlineData("GET", Api + "/privacypolicy.php", null, 404)]
    [InlineData("GET", "/GetTime.php", null, 404)]
    public async Task WhatIsNotThisProtocolIsRefused(string method, string path, string? body, int status)
    {
        await using var s = await RunningServer.StartAsync();
        var (got, _) = method == "GET" ? await s.Get(path) : await s.PostJson(path, body!);
        Assert.Equal(status, got);
    }

    [Fact]
    public async Task ARequestBodyOverTheCapIsRefused()
    {
        await using var s = await RunningServer.StartAsync();
        // 70 * 1024 = 71,680 letters in otherwise valid JSON, so size alone is the reason for the
        // refusal. Either status passes, as both turn the request down.
        var (status, _) = await s.PostJson(Api + "/GetGameData.php", "{\"x\":\"" + new string('a', 70 * 1024) + "\"}");
        Assert.True(status is 400 or 413, $"status {status}");
    }

    [Fact]
    public async Task AnEditedFileIsServedAndABrokenEditKeepsTheLastGoodOne()
    {
        // A fixed season with its own id and end date is served as written, with no rolling.
        await using var s = await RunningServer.StartAsync("""{ "m_VideosNeededToSkipLevel": 3, "m_Season_ID": 7, "m_Season_ExpireDate": "2031-05-01T00:00:00Z", "m_Season_XPPerLevel": 50, "m_Season_MaxLevelPerSeason": 40, "m_Season_XPDelta": 5 }""");
        var first = await s.Settings();
        Assert.Equal(3, (int)first["m_VideosNeededToSkipLevel"]!);
        Assert.Equal(7, (int)first["m_Season_ID"]!);
        Assert.Equal("2031-05-01T00:00:00Z", (string)first["m_Season_ExpireDate"]!);

        // Both the comment and the comma before it must be accepted, so the file is read more
        // leniently than strict JSON.
        s.EditGameData("""{ "m_VideosNeededToSkipLevel": 4, /* operators may comment */ }""");
        Assert.Equal(4, (int)(await s.Settings())["m_VideosNeededToSkipLevel"]!);

        // Each row is one broken file and a fragment of its logged error. They break, in turn, a
        // range, a member name, the syntax, a pair that belongs together, a weight, a link scheme
        // and a season length.
        foreach (var (broken, logged) in new[]
                 {
                     ("""{ "m_VideosNeededToSkipLevel": 0 }""", "'m_VideosNeededToSkipLevel' must lie within"),
                     ("""{ "m_VideosNeededToSkipLvl": 2 }""", "'m_VideosNeededToSkipLvl' is no member"),
                     ("""{ "m_VideosNeededToSkipLevel": """, "gamedata.json refused"),
                     ("""{ "m_Season_ID": 9 }""", "needs both m_Season_ID and m_Season_ExpireDate"),
                     ("""{ "m_AdWeight_Interstitial_Game_Shop": [ { "probabilityWeight": -1 } ] }""", "probabilityWeight"),
                     ("""{ "m_GoogleStoreLink": "javascript:alert(1)" }""", "http or https"),
                     ("""{ "rollingSeason": { "start": "2026-01-01T00:00:00Z", "lengthDays": 0, "firstId": 2 } }""", "lengthDays"),
                 })
        {
            s.EditGameData(broken);
            // 4 comes from the last accepted edit. The shipped settings have 5 here, so falling
            // back to them would fail too.
            Assert.Equal(4, (int)(await s.Settings())["m_VideosNeededToSkipLevel"]!);
            Assert.True(s.Log.HasError(logged), logged);
        }
    }

    [Fact]
    public async Task WithoutAnyGoodFileNothingIsServed()
    {
        // The file is bad from the start, so there are no earlier settings to keep, and the server
        // answers 503 instead of using shipped ones.
        await using var s = await RunningServer.StartAsync("""{ "m_VideosNeededToSkipLevel": "five" }""");
        var (status, _) = await s.PostJson(Api + "/GetGameData.php", "{}");
        Assert.Equal(503, status);
    }

    /// <summary>
    /// Columns are the time, the first id, the expected id and the expected end, for seasons of 30
    /// days from 1 January 2026. A time before the start gets the first season. An end belongs to
    /// the next season: 31 January 00:00 already gives id 3. 24 December is day 357, and 357 / 30 =
    /// 11 whole seasons, so the id is 5 + 11 = 16 and the end is day 360, 27 December.
    /// </summary>
    public static TheoryData<string, int, int, string> Seasons => new()
    {
        { "2025-12-01T00:00:00Z", 2, 2, "2026-01-31T00:00:00Z" },
        { "2026-01-01T00:00:00Z", 2, 2, "2026-01-31T00:00:00Z" },
        { "2026-01-30T23:59:59Z", 2, 2, "2026-01-31T00:00:00Z" },
        { "2026-01-31T00:00:00Z", 2, 3, "2026-03-02T00:00:00Z" },
        { "2026-12-24T12:00:00Z", 5, 16, "2026-12-27T00:00:00Z" },
    };

    [Theory]
    [MemberData(nameof(Seasons))]
    public void RollingSeasonsFollowEachOtherEveryThirtyDays(string now, int firstId, int id, string end)
    {
        var rolling = new RollingSeason(DateTimeOffset.Parse("2026-01-01T00:00:00Z", CultureInfo.InvariantCulture), 30, firstId);
        var at = rolling.At(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture));
        Assert.Equal((id, DateTimeOffset.Parse(end, CultureInfo.InvariantCulture)), at);
    }
}
