using System.Text.Json.Nodes;
using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// Ads in the game's own window, through the interface: the consent card on the first start, then a house
/// interstitial from the embedded live server when the options open, closed once its countdown has run out.
/// </summary>
public sealed class AdsWindowTests
{
    const string Script = """
        expect-log "Main menu ready" 20
        wait 0.5
        screenshot shots/01-consent.png
        click AdConsent/Window/Btn_Allow
        expect-log "Interstitial ad loaded." 20
        wait 1.2
        click MainMenu/MenuPanel/Btn_Options
        wait 0.5
        screenshot shots/02-interstitial.png
        wait 3.5
        click HouseAd/Btn_Close
        wait 0.5
        screenshot shots/03-closed.png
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
    public void The_consent_card_then_a_house_interstitial_from_the_live_server()
    {
        var (r, dir, where, log) = GameProcess.PlayScript("ads.txt", Script, timeoutSeconds: 300, prepareDataDir: data =>
        {
            // A tenth start (the grace period is a second), the community invitation already answered, the settings interstitial always shown, ads that fill at once.
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "SCT": { "type": "int", "value": 9 }, "HasSeenDiscordPopup": { "type": "bool", "value": true } }""");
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

        static bool Card(Color32 c) => c.R > 230 && c.G > 230 && c.B > 215 && c.B < 240;
        var consent = Shot("01-consent");
        Assert.True(Count(consent, 360, 10, 920, 180, Card) > 30000, $"no consent card at the top of the menu {where}");

        // A creative's picture inside a dark full-screen panel.
        var ad = Shot("02-interstitial");
        static bool Dark(Color32 c) => c.R < 30 && c.G < 30 && c.B < 40;
        Assert.True(Count(ad, 0, 100, 200, 600, Dark) > 90000, $"no dark ad panel {where}");
        Assert.True(Count(ad, 300, 150, 980, 500, c => !Dark(c)) > 150000, $"no house ad picture {where}");

        var closed = Shot("03-closed");
        Assert.True(Count(closed, 0, 100, 200, 600, Dark) < 1000, $"the ad panel stayed after its close button {where}");
    }
}
