using System.Text.Json.Nodes;
using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// Ads in the game's own window, through the interface: the consent card of a start that has not answered it yet,
/// then the menu's own pop-ups one at a time, the banner ad after them, and a house interstitial from the embedded
/// live server when the options open, closed once its countdown has run out.
/// </summary>
public sealed class AdsWindowTests
{
    const string Script = """
        expect-log "Main menu ready" 20
        expect-log "Season Ends in" 20
        wait 0.5
        screenshot shots/01-consent.png
        click AdConsent/Window/Btn_Allow
        expect-log "Interstitial ad loaded." 20
        wait 1.2
        screenshot shots/02-season-news.png
        click MainMenu/MenuPanel/NewSeasonPanel/Window/Btn_Later
        wait 0.5
        screenshot shots/03-community.png
        click MainMenu/DiscordPopup/Window/Btn_Home
        # The banner's turn comes a frame after the last pop-up, its showing a little later on a busy machine.
        wait 1.5
        screenshot shots/04-banner.png
        click MainMenu/MenuPanel/Btn_Options
        wait 0.5
        screenshot shots/05-interstitial.png
        wait 3.5
        click HouseAd/Btn_Close
        wait 0.5
        screenshot shots/06-closed.png
        quit
        """;

    static string Root() => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));

    static int Count(Picture p, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(p.Px[y * p.W + x])) n++;
        return n;
    }

    [WindowFact]
    public void The_consent_card_then_the_menus_pop_ups_one_at_a_time_then_a_house_interstitial()
    {
        var (r, dir, where, log) = GameProcess.PlayScript("ads.txt", Script, timeoutSeconds: 300, prepareDataDir: data =>
        {
            // A tenth start (the grace period is a second, the community invitation is due), the settings interstitial always shown, ads that fill at once.
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "SCT": { "type": "int", "value": 9 } }""");
            var live = Directory.CreateDirectory(Path.Combine(data, "LiveOps")).FullName;
            var settings = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Root(), "src", "Brickwild.LiveOps", "gamedata.json")))!;
            settings["m_AdWeight_Interstitial_MainMenu_Settings"] = JsonNode.Parse("""[ { "probabilityWeight": 0 }, { "probabilityWeight": 1 } ]""");
            File.WriteAllText(Path.Combine(live, "gamedata.json"), settings.ToJsonString());
            File.WriteAllText(Path.Combine(live, "ads.json"), """
                { "primary": { "fillRate": 1, "failureRate": 0, "latencyMs": 0, "interstitialSeconds": 3 },
                  "mediation": { "fillRate": 1, "failureRate": 0, "latencyMs": 0 } }
                """);
        });
        GameProcess.KeepShots(dir, "ads");
        Picture Shot(string name) => Picture.Load(Path.Combine(dir, "shots", name + ".png"));

        Assert.Contains("House ads: 3 from the live server", log);
        Assert.Contains("\"AdConsent\"", File.ReadAllText(Path.Combine(r.DataDir, "preferences.json")));

        // The cards are a warm white; the menu's buttons a neutral grey.
        static bool Card(Color32 c) => c.R > 230 && c.G > 230 && c.B > 215 && c.B < 240 && c.R - c.B >= 8;
        static bool Dark(Color32 c) => c.R < 30 && c.G < 30 && c.B < 40;
        static bool Navy(Color32 c) => c.R < 50 && c.G < 55 && c.B < 75;
        var consentCard = new ScreenBox(360, 10, 560, 170);
        var middleCard = new ScreenBox(380, 250, 520, 220);
        var seasonNews = new ScreenBox(340, 120, 600, 150);
        var bannerAd = new ScreenBox(490, 4, 300, 42);

        // The consent card alone: the season's news and the invitation wait behind it.
        var consent = Shot("01-consent");
        Assert.True(consentCard.Share(consent, Card) > 0.3f, $"no consent card at the top of the menu {where}");
        Assert.True(middleCard.Share(consent, Card) < 0.02f, $"the invitation came up with the consent card {where}");
        Assert.True(seasonNews.Share(consent, Navy) < 0.2f, $"the season's news came up with the consent card {where}");
        // Then one pop-up at a time, and the banner ad only after the last.
        var news = Shot("02-season-news");
        Assert.True(seasonNews.Share(news, Navy) > 0.6f, $"no season news after the consent card {where}");
        Assert.True(middleCard.Share(news, Card) < 0.02f, $"the invitation came up with the season's news {where}");
        var community = Shot("03-community");
        Assert.True(middleCard.Share(community, Card) > 0.5f, $"no invitation after the season's news {where}");
        Assert.True(bannerAd.Share(community, Navy) < 0.3f, $"the banner ad came up with the invitation {where}");
        var banner = Shot("04-banner");
        Assert.True(bannerAd.Share(banner, Navy) > 0.6f, $"no banner ad once the pop-ups were done {where}");
        Assert.True(middleCard.Share(banner, Card) < 0.02f, $"the invitation stayed {where}");

        // A creative's picture inside a dark full-screen panel.
        var ad = Shot("05-interstitial");
        Assert.True(Count(ad, 0, 100, 200, 600, Dark) > 90000, $"no dark ad panel {where}");
        Assert.True(Count(ad, 300, 150, 980, 500, c => !Dark(c)) > 150000, $"no house ad picture {where}");

        var closed = Shot("06-closed");
        Assert.True(Count(closed, 0, 100, 200, 600, Dark) < 1000, $"the ad panel stayed after its close button {where}");
    }
}
