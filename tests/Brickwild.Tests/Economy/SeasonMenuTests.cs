/*
 * Exercises the main menu's season handling: taking up a new season id, retiring an ended one,
 * placing the new-season panel and refusing unusable season numbers. Most tests store preferences,
 * start a live settings server with season JSON, open the menu and wait until the season check has
 * logged its result, then read the global season state and the menu objects. Moving the server
 * clock's offset and opening the menu again stands for a later visit on the same device. The panel
 * layout test opens the menu without that wait, and the last test calls the season set-up directly
 * on a headless host.
 */
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Brickwild.Tests.LiveSettings;
using static Brickwild.Economy.eSeasonGiftStatus;

namespace Brickwild.Tests.Economy;

public class SeasonMenuTests : LiveMenuFixture
{
    // A season of 30 days that started 10 days ago: the next one, id 3, starts in 20 days.
    static string Rolling() =>
        $$"""{"rollingSeason":{"start":"{{Iso(DateTimeOffset.UtcNow.AddDays(-10))}}","lengthDays":30,"firstId":2},"m_Season_XPPerLevel":100,"m_Season_MaxLevelPerSeason":100,"m_Season_XPDelta":1}""";

    /// <summary>
    /// Opens the menu and returns once the season check has logged a running or an expired season.
    /// The log is cleared first, because a message left from an earlier opening would end the wait
    /// before the new check had run. The two further steps let the menu act on the result.
    /// </summary>
    void OpenAndWaitForTheCheck()
    {
        ConsentAnswered();
        Logs.Clear();
        OpenMenu();
        StepUntil(() => Logs.Contains("Season Ends in") || Logs.Contains("Season Expired"), "the season check");
        Host.Step(2);
    }

    [Fact]
    public void ANewSeasonIdResetsTheProgressOnceAndShowsItsPanelOnce()
    {
        // The stored number is the next id that counts as new, so 2 makes running season 2 a new
        // one. Level, experience, premium and claimed gifts are filled in so that each reset below
        // can be seen.
        Prefs.SetInt(Global.Keys.SSN, 2);
        Prefs.SetInt(Global.Keys.O_XP_L, 40);
        Prefs.SetFloat(Global.Keys.O_XP, 70);
        Prefs.SetBool(Global.Keys.PRM, true);
        Prefs.SetString(Global.Keys.SGS, "claimed,claimed\nclaimed,claimed");
        var server = StartLiveServer(Rolling());

        OpenAndWaitForTheCheck();
        Assert.Equal(2, Global.m_SeasonParams!.ID);
        Assert.Equal(1, Global.XPLevel);
        Assert.Equal(0f, Global.XP);
        Assert.False(Global.HasPremium);
        // Taking up season 2 stores 2 + 1 = 3, which is why the second opening finds nothing new.
        Assert.Equal(3, Prefs.GetInt(Global.Keys.SSN));
        // Level 1 is reached from the start, so its free gift is unlocked at once, while the
        // premium one waits for premium.
        Assert.Equal((unlocked, locked), (Global.SeasonGifts()[0].m_FreeStatus, Global.SeasonGifts()[0].m_PremiumStatus));
        Assert.True(Menu.m_NewSeasonPanel!.ActiveSelf);
        Assert.Equal("Season <color=lime>2</color> is out!", Menu.m_NewSeasonPanel.Find("Window")!.Transform.GetChild(2).SceneObject.GetComponent<Text>()!.Value);
        Assert.True(Menu.m_BtnSeason!.Find("Hint")!.ActiveSelf);
        Assert.True(Menu.m_BtnSeason.GetComponent<Button>()!.Interactable);

        // The same season again: nothing is reset and no panel shows.
        Global.XP = 12;
        OpenAndWaitForTheCheck();
        Assert.Equal((1, 12f), (Global.XPLevel, Global.XP));
        Assert.False(Menu.m_NewSeasonPanel!.ActiveSelf);

        // 25 days on the next season runs: one reset, one panel.
        server.Clock.Offset = TimeSpan.FromDays(25);
        // The season started 10 days ago, so 35 days have now passed: one length of 30 and 5 days
        // of the next, giving id 2 + 1 = 3.
        OpenAndWaitForTheCheck();
        Assert.Equal(3, Global.m_SeasonParams!.ID);
        Assert.Equal((1, 0f, 4), (Global.XPLevel, Global.XP, Prefs.GetInt(Global.Keys.SSN)));
        Assert.True(Menu.m_NewSeasonPanel!.ActiveSelf);
        OpenAndWaitForTheCheck();
        Assert.False(Menu.m_NewSeasonPanel!.ActiveSelf);
    }

    [Fact]
    public void ADeviceThatMissedWholeSeasonsStartsTheRunningOneAfresh()
    {
        Prefs.SetInt(Global.Keys.SSN, 2);
        Prefs.SetInt(Global.Keys.O_XP_L, 40);
        // 10 + 80 = 90 days is three season lengths, right where one season gives way to the next,
        // so the test reads the id and checks the rest against it.
        StartLiveServer(Rolling()).Clock.Offset = TimeSpan.FromDays(80);
        OpenAndWaitForTheCheck();
        int id = Global.m_SeasonParams!.ID;
        Assert.True(id >= 4, $"season {id}");
        Assert.Equal((1, id + 1), (Global.XPLevel, Prefs.GetInt(Global.Keys.SSN)));
        Assert.True(Menu.m_NewSeasonPanel!.ActiveSelf);
    }

    [Fact]
    public void PastTheEndTheSeasonReadsExpiredAndEarnsNothing()
    {
        // The end lies 3 days ahead, so the first check finds a running season and the 4-day
        // offset below puts the second one past it.
        var end = DateTimeOffset.UtcNow.AddDays(3);
        var server = StartLiveServer($$"""{"m_Season_ID":2,"m_Season_ExpireDate":"{{Iso(end)}}","m_Season_XPPerLevel":100,"m_Season_MaxLevelPerSeason":100,"m_Season_XPDelta":1}""");
        OpenAndWaitForTheCheck();
        Assert.True(Global.m_SeasonIsAvailable);
        Global.AddXP();
        Assert.Equal(1f, Global.XP);

        server.Clock.Offset = TimeSpan.FromDays(4);
        OpenAndWaitForTheCheck();
        Assert.True(Logs.Contains("Season Expired"));
        Assert.False(Global.m_SeasonIsAvailable);
        Assert.False(Menu.m_BtnSeason!.ActiveSelf);
        Global.AddXP();
        // The point earned before the end stays, and the second call adds nothing.
        Assert.Equal(1f, Global.XP);
    }

    // 1280x600 once put it over Play, 800x600 over the season button; the widest, lowest window has no room at all.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 576, 1f)]
    [InlineData(800, 600, null)]
    [InlineData(1280, 600, null)]
    [InlineData(1920, 400, null)]
    [InlineData(320, 240, null)]
    [InlineData(4000, 300, 0f)]
    public void TheNewSeasonPanelNeverLiesOverAMenuButton(int width, int height, float? scale)
    {
        ConsentAnswered();
        OpenMenu();
        Menu.m_BtnSeason!.SetActive(true);
        var panel = Menu.m_NewSeasonPanel!;
        panel.SetActive(true);
        try
        {
            Screen.Width = width;
            Screen.Height = height;
            Host.Step(2);
            // An inactive panel would make the layout checks below meaningless, so this is checked
            // first.
            Assert.True(panel.ActiveSelf, "the panel did not get its turn");
            var window = panel.Find("Window")!;
            float used = panel.GetComponent<Brickwild.Scenes.ClearOfButtons>()!.Scale;
            // A row with a number fixes the scale to three decimals; a null row accepts anything
            // from 0.4 to 1, so the panel must still show there.
            if (scale is float expected) Assert.Equal(expected, used, 3);
            else Assert.InRange(used, 0.4f, 1f);
            // Scale 0 means there is no free room, and then the window is hidden rather than drawn
            // over a button.
            Assert.Equal(used > 0, window.ActiveSelf);
            if (!window.ActiveSelf) return;
            var r = window.GetComponent<RectTransform>()!.ScreenRect;
            var page = Menu.m_MenuPanel!.Transform;
            for (int i = 0; i < page.ChildCount; i++)
            {
                var child = page.GetChild(i).SceneObject;
                if (child == panel || !child.ActiveInHierarchy || child.GetComponent<Button>() == null) continue;
                var b = child.GetComponent<RectTransform>()!.ScreenRect;
                // The comparisons are strict, so rectangles that only share an edge do not count
                // as overlapping.
                Assert.False(r.X < b.XMax && b.X < r.XMax && r.Y < b.YMax && b.Y < r.YMax, $"{width}x{height}: the panel lies over {child.Name}");
            }
        }
        finally
        {
            // The screen size is static and would carry over into later tests, even after a failed
            // assertion.
            Screen.Width = 1280;
            Screen.Height = 720;
        }
    }

    /// <summary>
    /// Each row spoils one value and keeps the others usable; the year 2999 keeps the end date from
    /// being the reason in the first two.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "2999-01-01T00:00:00Z", "XPPerLevel is 0")]
    [InlineData(100, 0, "2999-01-01T00:00:00Z", "MaxLevelPerSeason is 0")]
    [InlineData(100, 100, "soon", "the end date 'soon' is not a date")]
    public void SeasonNumbersOutsideSenseRunNoSeason(int perLevel, int maxLevel, string end, string problem)
    {
        using var host = new Brickwild.Platform.Hosting.HeadlessHost();
        var controller = MainController.Ensure();
        controller.m_GameData.m_Season_ID = 2;
        controller.m_GameData.m_Season_XPPerLevel = perLevel;
        controller.m_GameData.m_Season_MaxLevelPerSeason = maxLevel;
        controller.m_GameData.m_Season_ExpireDate = end;
        Global.CreateSeasonParams();
        Assert.Null(Global.m_SeasonParams);
        Assert.True(Logs.Contains("Season 2 is not run: " + problem));
    }
}
