using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The menu's services in a real window: a cross-promotion banner from the live server inside the game, the
/// achievements and leaderboards screens, then in a world the achievement note and the share panel.
/// </summary>
public sealed class ServicesWindowTests
{
    const string Script = """
        expect-log "Main menu ready" 20
        expect-log "Banner ShowBanner" 40
        # The season's news came first; the banner takes its turn after it.
        click MainMenu/MenuPanel/NewSeasonPanel/Window/Btn_Later
        wait 0.5
        screenshot shots/01-banner.png
        click MainMenu/BannerPanel/Btn_Close
        wait 0.3
        click MainMenu/MenuPanel/Btn_Achievements
        wait 0.3
        screenshot shots/02-achievements.png
        click GameServicesUI/AchievementsPanel/Window/Btn_Close
        wait 0.3
        click MainMenu/MenuPanel/Btn_Leaderboard
        wait 0.3
        screenshot shots/03-leaderboards.png
        click GameServicesUI/LeaderboardsPanel/Window/Btn_Close
        wait 0.3
        click MainMenu/MenuPanel/Btn_Play
        wait 0.5
        click MainMenu/CreatePanel/Dropdown_Terrain
        wait 0.3
        click "MainMenu/Dropdown List/Items/Item 1"
        wait 0.3
        click MainMenu/CreatePanel/InputField_WorldName
        wait 0.3
        type Shots
        wait 0.3
        click MainMenu/CreatePanel/Btn_CreateWorld
        expect-log "chunks within reach" 120
        # The world's scene offers its banner too; closing it frees the view for a click that captures the cursor.
        expect-new-log "Banner ShowBanner" 30
        wait 0.3
        click HUD/BannerPanel/Btn_Close
        wait 0.3
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.5
        mouse move 0 -200
        wait 0.5
        mouse down 1
        wait 0.3
        mouse up 1
        expect-log "Achievement unlocked: Digger" 10
        wait 0.3
        screenshot shots/04-achievement-note.png
        wait 3
        press F2
        expect-log "Screenshot saved for sharing" 10
        wait 1
        screenshot shots/05-share.png
        click HUD/SharePanel/Window/Btn_CopyText
        expect-log "Share: the message is on the clipboard" 5
        click HUD/SharePanel/Window/Btn_Close
        wait 0.3
        quit
        """;

    [WindowFact]
    public void Banner_achievements_leaderboards_note_and_share_panel_in_the_window()
    {
        // Every scene offers its banner, so the run need not be lucky.
        Environment.SetEnvironmentVariable("BRICKWILD_BANNER_OFFER", "100");
        GameProcess.Played played;
        try
        {
            played = GameProcess.PlayScript("services.txt", Script, timeoutSeconds: 300, data =>
            {
                var prefs = Preferences.InFolder(data);
                // A player past the first runs, one removal short of the digger.
                prefs.SetInt("CleanPreviousData", 1);
                prefs.SetInt("GameStarted", 9);
                // ... who answered the ad consent card then, so the cross-promotion banner need not wait for it
                // (the ad networks never fill in this run: no house ad comes between the steps).
                prefs.SetInt("AdConsent", 1);
                prefs.SetString("Achievements", "37,99,140,2");
                // Consent given on an earlier run, so its card covers none of the screens.
                prefs.SetInt("AdConsent", Brickwild.Platform.Services.LocalConsentService.Allowed);
                prefs.Flush();
                // ... who unlocked the erector at a hundred placed blocks.
                File.WriteAllText(Path.Combine(data, "gameservices.json"),
                    """{"achievements":{"achievement_erector":"2026-12-20T10:00:00Z"},"leaderboards":{}}""");
            }, "--ads", "nofill");
        }
        finally
        {
            Environment.SetEnvironmentVariable("BRICKWILD_BANNER_OFFER", null);
        }
        var (r, dir, where, log) = played;
        var shots = Path.Combine(dir, "shots");
        Picture Load(string name) => Picture.Load(Path.Combine(shots, name + ".png"));
        static int Count(Picture p, int x0, int y0, int x1, int y1, Func<Color32, bool> match) =>
            (int)Math.Round(new ScreenBox(x0, y0, x1 - x0, y1 - y0).Share(p, match) * (x1 - x0) * (y1 - y0));

        // The banner: the server's picture fills the middle, with its green play button.
        var banner = Load("01-banner");
        int green = Count(banner, 380, 250, 900, 470, c => c.G > 140 && c.R < 110 && c.B < 100);
        Assert.True(green > 4000, $"no banner's play button ({green} green pixels) {where}");

        // The two screens: a light window over the shaded menu, with green unlocked and grey locked rows.
        var achievements = Load("02-achievements");
        int light = Count(achievements, 300, 60, 980, 660, c => c.R > 220 && c.G > 220 && c.B > 200);
        Assert.True(light > 100_000, $"no achievements window ({light} light pixels) {where}");
        // Row 7, the erector, is unlocked: green text where the other rows are grey.
        static bool Green(Color32 c) => c.G > 110 && c.R < 90 && c.B < 90;
        Assert.True(Count(achievements, 300, 376, 980, 412, Green) > 200, $"the unlocked row is not green {where}");
        Assert.True(Count(achievements, 300, 418, 980, 454, Green) < 20, $"a locked row is green {where}");
        var boards = Load("03-leaderboards");
        Assert.True(Count(boards, 150, 120, 1130, 600, c => c.R > 220 && c.G > 220 && c.B > 200) > 100_000, $"no leaderboards window {where}");
        Assert.Contains("Leaderboards screen shown", log);
        Assert.Contains("ReportScore - True", log);

        // The note in the world, gold text on a dark strip at the top.
        var note = Load("04-achievement-note");
        int gold = Count(note, 360, 85, 920, 150, c => c.R > 200 && c.G > 170 && c.B < 120);
        Assert.True(gold > 300, $"no achievement note ({gold} gold pixels) {where}");

        // The share panel shows the picture just taken in its frame.
        var share = Load("05-share");
        Assert.True(Count(share, 200, 100, 1080, 620, c => c.R > 220 && c.G > 220 && c.B > 200) > 60_000, $"no share panel {where}");
        var saved = Directory.GetFiles(Path.Combine(r.DataDir, "screenshots"), "Brickwild_*.png");
        Assert.Single(saved);
        Assert.Contains("achievement_digger", File.ReadAllText(Path.Combine(r.DataDir, "gameservices.json")));
        GameProcess.KeepShots(dir, "services");
        GameProcess.TryDelete(dir);
    }
}
