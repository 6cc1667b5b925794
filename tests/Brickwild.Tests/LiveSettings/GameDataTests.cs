/*
 * Covers the settings document from text to cache: parsing with defaults, the rules that reject
 * unusable values, and saving, loading and clearing through GameDataManager. A document counts as
 * usable only if it parses and GameDataRules.FindProblem returns null. The cache tests then show
 * that loading applies the same rules, and that an absent, damaged or invalid entry reads as null
 * with a log line giving the reason.
 */
using System.Globalization;
using System.Text.Json;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Brickwild.Tests.Shell;

namespace Brickwild.Tests.LiveSettings;

public class GameDataTests : ShellFixture
{
    /// <summary>
    /// Members without the enclosing braces, so a test can append another one. When a name appears
    /// twice the later value wins, which lets a row override a single season member.
    /// </summary>
    const string Season = "\"m_Season_ID\":3,\"m_Season_ExpireDate\":\"2027-01-20T00:00:00Z\",\"m_Season_XPPerLevel\":100,\"m_Season_MaxLevelPerSeason\":100,\"m_Season_XPDelta\":10";

    /// <summary>
    /// Null stands for text that is not valid JSON for this type; any exception other than
    /// JsonException still fails the test.
    /// </summary>
    static GameData? Parse(string json)
    {
        try { return JsonHelper.FromJson<GameData>(json); }
        catch (JsonException) { return null; }
    }

    [Fact]
    public void MissingMembersKeepTheirDefaultsAndNumbersAreInvariant()
    {
        // German writes decimals with a comma, so culture-bound code would misread 9.5 or write
        // 8,9.
        UseCulture("de-DE");
        var d = JsonHelper.FromJson<GameData>("""{"m_Google":9.5,"m_Unknown":1,"m_AdWeight_Interstitial_Game_Shop":[{"probabilityWeight":1.5}]}""")!;
        Assert.Equal(9.5f, d.m_Google);
        Assert.Equal(5, d.m_VideosNeededToSkipLevel);
        Assert.Equal(-1, d.m_Season_ID);
        Assert.Equal(1.5f, Assert.Single(d.m_AdWeight_Interstitial_Game_Shop).probabilityWeight);
        foreach (var (_, list) in GameData.Default.AdWeightLists())
            Assert.Equal([20f, 80f], list!.Select(w => w.probabilityWeight));

        string json = JsonHelper.ToJson(GameData.Default);
        Assert.Contains("\"m_Google\":8.9", json);
        // Writing, reading and writing again must give identical text, so no member is lost or
        // altered on the way.
        Assert.Equal(json, JsonHelper.ToJson(JsonHelper.FromJson<GameData>(json)!));
    }

    /// <summary>
    /// A null problem means the document is accepted. The third row passes with zero XP per level
    /// because season ID -1, the default, switches the season rules off; with season 3 the same
    /// zero is refused. The level limit sits between 100, accepted in the second row, and 101,
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData("{" + Season + "}", null)]
    [InlineData("""{"m_Season_ID":-1,"m_Season_XPPerLevel":0}""", null)]
    [InlineData("""{"m_VideosNeededToSkipLevel":0}""", "m_VideosNeededToSkipLevel")]
    [InlineData("""{"m_VideosNeededToDisableAds":-3}""", "m_VideosNeededToDisableAds")]
    [InlineData("""{"m_AdWeight_AppOpenAd_LevelChange":null}""", "m_AdWeight_AppOpenAd_LevelChange is null")]
    [InlineData("""{"m_AdWeight_Interstitial_Game_Shop":[null]}""", "m_AdWeight_Interstitial_Game_Shop")]
    [InlineData("""{"m_AdWeight_Interstitial_Game_Shop":[{"probabilityWeight":-1}]}""", "m_AdWeight_Interstitial_Game_Shop")]
    [InlineData("""{"m_GoogleStoreLink":"file:///etc/passwd"}""", "m_GoogleStoreLink")]
    [InlineData("""{"m_AppleStoreLink":null}""", "m_AppleStoreLink")]
    [InlineData("""{"m_Season_ExpireDate":null}""", "m_Season_ExpireDate")]
    [InlineData("""{"m_TimedInterstitialInterval":0}""", "m_TimedInterstitialInterval")]
    [InlineData("{" + Season + ""","m_Season_XPPerLevel":0}""", "m_Season_XPPerLevel")]
    [InlineData("{" + Season + ""","m_Season_MaxLevelPerSeason":101}""", "m_Season_MaxLevelPerSeason")]
    [InlineData("{" + Season + ""","m_Season_ExpireDate":"soon"}""", "m_Season_ExpireDate")]
    public void TheRulesNameWhatMakesADocumentUnusable(string json, string? problem)
    {
        var found = GameDataRules.FindProblem(JsonHelper.FromJson<GameData>(json)!);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// Either outcome counts as refusal. For example, 1e39 is beyond float's maximum of about
    /// 3.4e38, so it may fail to parse or be caught by a rule afterwards.
    /// </summary>
    [Theory]
    [InlineData("""{"m_Google":"9.5"}""")]
    [InlineData("""{"m_Google":1e39}""")]
    [InlineData("""{"m_VideosNeededToSkipLevel":2.5}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""{"m_Google":9.5""")]
    public void TextThatIsNoSettingsDocumentDoesNotParseOrBreaksARule(string json)
    {
        var d = Parse(json);
        Assert.True(d == null || GameDataRules.FindProblem(d) != null);
    }

    [Fact]
    public void TheCacheSavesLoadsAndClears()
    {
        // An empty store gives null, so callers must supply the defaults themselves.
        Assert.Null(GameDataManager.LoadGameData());
        Assert.True(Logs.Contains("No saved game data found, returning new GameData instance"));

        var d = JsonHelper.FromJson<GameData>("{" + Season + ""","m_VideosNeededToSkipLevel":7}""")!;
        GameDataManager.SaveGameData(d);
        Assert.True(Logs.Contains("Game data saved successfully"));
        // Reads the preferences by folder instead of through the manager, to check the key and the
        // exact text that were saved.
        var stored = Preferences.InFolder(Host.DataDir);
        Assert.Equal(JsonHelper.ToJson(d), stored.GetString("GAME_DATA"));
        Assert.Equal(JsonHelper.ToJson(d), JsonHelper.ToJson(GameDataManager.LoadGameData()!));

        GameDataManager.ClearGameData();
        Assert.False(Preferences.InFolder(Host.DataDir).HasKey("GAME_DATA"));
        Assert.True(Logs.Contains("Game data cleared successfully"));
    }

    /// <summary>
    /// Three kinds of damage: a JSON null, text cut off in the middle, and a document that parses
    /// but breaks a rule. The last one's log line carries the rule's own message.
    /// </summary>
    [Theory]
    [InlineData("null", "Loaded game data was null, returning new GameData instance")]
    [InlineData("{\"m_Google\":", "Error loading game data: ")]
    [InlineData("{\"m_VideosNeededToSkipLevel\":0}", "Error loading game data: m_VideosNeededToSkipLevel")]
    public void ADamagedCacheReadsAsNone(string cached, string logged)
    {
        Prefs.SetString("GAME_DATA", cached);
        Assert.Null(GameDataManager.LoadGameData());
        Assert.True(Logs.Contains(logged));
    }
}
