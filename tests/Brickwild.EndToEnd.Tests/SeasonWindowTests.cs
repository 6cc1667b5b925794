using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The season pass in real windows: the season screen opened from the menu at levels 1, 50 and 100, a claim that
/// raises the coins, and the level-up pop-up counting in the world after placing and removing blocks.
/// </summary>
public sealed class SeasonWindowTests
{
    const string FirstVisit = """
        expect-log "Season Ends in" 20
        wait 0.5
        click MainMenu/MenuPanel/NewSeasonPanel/Window/Btn_Open
        wait 1.5
        screenshot shots/level-1.png
        click MainMenu/SeasonGifts/SeasonScreen/SkipLevelPanel/Btn_SkipLevel
        wait 1
        screenshot shots/skip-video.png
        press Return
        wait 0.3
        click HouseAd/Btn_Close
        expect-log "Skip level: video 1 of 5" 10
        wait 0.5
        screenshot shots/skip-counted.png
        quit
        """;

    const string LastLevel = """
        expect-log "Season Ends in" 20
        wait 0.5
        click MainMenu/MenuPanel/Btn_Season
        wait 1.5
        screenshot shots/level-100.png
        quit
        """;

    // Level 50 with its coins waiting; then a world where place-and-remove fills the level's last 30 points.
    static readonly string MidSeason = """
        expect-log "Season Ends in" 20
        wait 0.5
        click MainMenu/MenuPanel/Btn_Season
        wait 1.5
        screenshot shots/level-50.png
        click MainMenu/SeasonGifts/SeasonScreen/GiftsScrollView/Viewport/Content/49
        wait 1.2
        screenshot shots/level-50-claimed.png
        press Escape
        wait 0.5
        click MainMenu/MenuPanel/Btn_Play
        wait 0.5
        click MainMenu/CreatePanel/Dropdown_Terrain
        wait 0.3
        click "MainMenu/Dropdown List/Items/Item 1"
        wait 0.3
        click MainMenu/CreatePanel/InputField_WorldName
        type Season
        wait 0.3
        click MainMenu/CreatePanel/Btn_CreateWorld
        expect-log "chunks within reach" 120
        wait 0.5
        mouse move 0 -200
        wait 0.5
        """ + "\n" + string.Join("\n", Enumerable.Repeat("""
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.8
        mouse down 1
        wait 0.3
        mouse up 1
        wait 0.8
        """, 15)) + "\n" + """
        expect-log "Season level 51" 5
        wait 0.1
        screenshot shots/levelup-counting.png
        # The count goes a step a frame: a busy machine takes longer, so the end is waited for, not timed.
        expect-log "Level-up pop-up counted to 100" 60
        wait 0.3
        screenshot shots/levelup-done.png
        press Enter
        wait 0.3
        quit
        """;

    static Action<string> Prefs(int level, float xp, int coins) => data =>
    {
        var prefs = Preferences.InFolder(data);
        // A season this device started already: no reset, no announcement.
        prefs.SetInt("SSN", 100000);
        prefs.SetInt("O_XP_L", level);
        prefs.SetFloat("O_XP", xp);
        prefs.SetInt("Coins", coins);
        // The ad consent card would lie over the top of the season screen.
        prefs.SetInt("AdConsent", 2);
        prefs.SetString("SGS", string.Join("\n", Enumerable.Range(1, 100).Select(l => l < level ? "claimed,locked" : l == level ? "unlocked,locked" : "locked,locked")));
        prefs.Flush();
    };

    [WindowFact]
    public void TheSeasonScreenFollowsTheLevelAClaimPaysAndALevelUpCounts()
    {
        GameProcess.Played? first = null, last = null, mid = null;
        Parallel.Invoke(
            () => first = GameProcess.PlayScript("first.txt", FirstVisit, timeoutSeconds: 120, null, "--ads", "instant"),
            () => last = GameProcess.PlayScript("last.txt", LastLevel, timeoutSeconds: 120, Prefs(100, 0, 10)),
            () => mid = GameProcess.PlayScript("mid.txt", MidSeason, timeoutSeconds: 300, Prefs(50, 70, 100)));

        // The current level's badge is gold: at the far left at level 1, inside the list at 50, at the far right at 100.
        Assert.InRange(CurrentBadgeX(Load(first!, "level-1.png")), 130, 300);
        Assert.InRange(CurrentBadgeX(Load(mid!, "level-50.png")), 130, 1260);
        Assert.InRange(CurrentBadgeX(Load(last!, "level-100.png")), 1090, 1260);
        Assert.Contains("Season level 1", first!.Log);
        // A rewarded video from the skip button, finished with Return, counts toward the next level.
        Assert.True(new ScreenBox(280, 648, 330, 26).Changed(Load(first, "level-1.png"), Load(first, "skip-counted.png")) > 50, $"the skip progress did not move {first.Where}");

        // The claim: level 50's 150 coins reach the balance, and the item shows its claimed cover.
        Assert.Equal(250, Preferences.InFolder(mid!.Result.DataDir).GetInt("Coins"));
        float cover = new ScreenBox(130, 140, 1130, 360).Difference(Load(mid, "level-50.png"), Load(mid, "level-50-claimed.png"));
        Assert.True(cover > 0.5f, $"the claim changed nothing on the screen ({cover:0.00}) {mid.Where}");

        // The pop-up: its window over the world, the count still running, then done with OK lit.
        var counting = Load(mid, "levelup-counting.png");
        var done = Load(mid, "levelup-done.png");
        var window = new ScreenBox(380, 230, 520, 260);
        Assert.True(window.Share(counting, IsPopUp) > 0.5f, $"no level-up pop-up {mid.Where}");
        Assert.True(new ScreenBox(500, 382, 280, 40).Changed(counting, done) > 30, $"the experience did not count on {mid.Where}");
        Assert.True(new ScreenBox(560, 420, 160, 40).Share(done, IsGreen) > 0.4f, $"OK is not lit {mid.Where}");
        Assert.DoesNotContain("Season level 52", mid.Log);

        foreach (var run in new[] { first, last, mid }) GameProcess.KeepShots(run!.Dir, "season");
        foreach (var run in new[] { first, last, mid }) GameProcess.TryDelete(run!.Dir);
    }

    // The badge row of the level list.
    static readonly ScreenBox BadgeRow = new(130, 158, 1130, 30);

    static int CurrentBadgeX(Picture pic)
    {
        int sum = 0, n = 0;
        for (int y = BadgeRow.Y; y < BadgeRow.Y + BadgeRow.H; y++)
            for (int x = BadgeRow.X; x < BadgeRow.X + BadgeRow.W; x++)
                if (IsGold(pic.Px[y * pic.W + x])) { sum += x; n++; }
        Assert.True(n > 500, $"no gold badge of the current level ({n} pixels)");
        return sum / n;
    }

    static bool IsGold(Color32 c) => c.R > 220 && c.G is > 170 and < 230 && c.B < 110;
    static bool IsPopUp(Color32 c) => c.R < 60 && c.G < 60 && c.B is > 25 and < 80;
    static bool IsGreen(Color32 c) => c.G > 140 && c.R < 120 && c.B < 110;

    static Picture Load(GameProcess.Played run, string name) => Picture.Load(Path.Combine(run.Dir, "shots", name));
}
