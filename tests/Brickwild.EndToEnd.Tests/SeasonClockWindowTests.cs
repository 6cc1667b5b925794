using System.Globalization;
using System.Text.Json.Nodes;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The season's end and the next season's start as the player meets them: the game in its window talking to
/// the live server running as its own process, whose clock is moved by its command line and its admin path.
/// </summary>
public sealed class SeasonClockWindowTests
{
    static string Menu(string log, string shot) => $"""
        expect-log "{log}" 30
        wait 1
        screenshot shots/{shot}.png
        quit
        """;

    static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    // One device across several starts of the game: the test sets up its store between them as play would have left it.
    sealed class Device(string dir)
    {
        public readonly string Dir = dir;
        public string Data => Path.Combine(Dir, "data");
        int _runs;

        public void Prefs(Action<Preferences> change)
        {
            Directory.CreateDirectory(Data);
            var prefs = Preferences.InFolder(Data);
            change(prefs);
            // The third start asks for a review; it would cover the menu.
            prefs.SetInt("SCT", 0);
            prefs.Flush();
        }

        public Preferences Stored => Preferences.InFolder(Data);

        public (string Log, Picture Shot) Start(string server, string expect, string shot, params string[] args)
        {
            string script = $"run{++_runs}.txt";
            File.WriteAllText(Path.Combine(Dir, script), Menu(expect, shot));
            var logFile = Path.Combine(Data, "brickwild.log");
            if (File.Exists(logFile)) File.Delete(logFile);
            var r = GameProcess.Run(Dir, ["--random-seed", "7", "--script", script, "--live-server", server, .. args], timeoutSeconds: 120);
            Assert.True(r.ExitCode == 0, $"start {_runs}: exit code {r.ExitCode} (kept in {Dir}):\n{r.Output}");
            string log = File.ReadAllText(logFile);
            Assert.DoesNotContain("[error]", log);
            return (log, Picture.Load(Path.Combine(Dir, "shots", shot + ".png")));
        }
    }

    static int Count(string log, string text) => log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    // The panel's dark window between its two buttons, where the menu otherwise shows its sky.
    static bool PanelShown(Picture pic) =>
        new ScreenBox(520, 222, 160, 36).Share(pic, c => Math.Abs(c.R - 31) < 14 && Math.Abs(c.G - 36) < 14 && Math.Abs(c.B - 51) < 14) > 0.8f;

    [WindowFact]
    public void PastTheEndTheSeasonReadsExpiredAndEachNewSeasonResetsOnceWithItsPanelOnce()
    {
        var now = DateTimeOffset.UtcNow;
        // Season 2 ends in 3 days; the server starts 4 days ahead.
        using var server = new LiveOpsProcess(LiveOpsProcess.Settings(s =>
        {
            s["m_Season_ID"] = 2;
            s["m_Season_ExpireDate"] = Iso(now.AddDays(3));
        }), clockOffset: "4d");
        var device = new Device(GameProcess.NewTempDir());
        device.Prefs(p =>
        {
            p.SetInt("SSN", 3);
            p.SetInt("O_XP_L", 40);
            p.SetFloat("O_XP", 70);
            p.SetBool("PRM", true);
            p.SetString("SGS", string.Join("\n", Enumerable.Range(1, 100).Select(l => l < 40 ? "claimed,claimed" : l == 40 ? "unlocked,unlocked" : "locked,locked")));
            p.SetInt("AdConsent", 2);
            p.SetBool("HasSeenDiscordPopup", true);
        });

        // Past its end: expired, nothing reset, no panel.
        var (log, shot) = device.Start(server.Address, "Season Expired", "1-expired");
        Assert.Equal(0, Count(log, "New Season has started"));
        Assert.False(PanelShown(shot), $"a new-season panel on an expired season (kept in {device.Dir})");
        var p = device.Stored;
        Assert.Equal((40, 70f, true, 3), (p.GetInt("O_XP_L"), p.GetFloat("O_XP"), p.GetBool("PRM"), p.GetInt("SSN")));

        // The server now runs seasons of 30 days one after another: 4 days ahead that is season 3.
        server.WriteSettings(LiveOpsProcess.Settings(s =>
            s["rollingSeason"] = new JsonObject { ["start"] = Iso(now.AddDays(-27)), ["lengthDays"] = 30, ["firstId"] = 2 }));
        (log, shot) = device.Start(server.Address, "Season Ends in", "2-season-3");
        Assert.Equal(1, Count(log, "New Season has started"));
        Assert.True(PanelShown(shot), $"no new-season panel for season 3 (kept in {device.Dir})");
        p = device.Stored;
        Assert.Equal((1, 0f, false, 4), (p.GetInt("O_XP_L"), p.GetFloat("O_XP"), p.GetBool("PRM"), p.GetInt("SSN")));
        Assert.StartsWith("unlocked,locked\nlocked,locked", p.GetString("SGS"));

        // Played on a while; the same season again: kept, no panel.
        device.Prefs(q => { q.SetInt("O_XP_L", 5); q.SetFloat("O_XP", 12); });
        (log, shot) = device.Start(server.Address, "Season Ends in", "3-season-3-again");
        Assert.Equal(0, Count(log, "New Season has started"));
        Assert.False(PanelShown(shot), $"the new-season panel a second time (kept in {device.Dir})");
        Assert.Equal((5, 12f), (device.Stored.GetInt("O_XP_L"), device.Stored.GetFloat("O_XP")));

        // A month on through the admin path: season 4, one more reset and panel.
        server.SetClock("34d");
        (log, shot) = device.Start(server.Address, "Season Ends in", "4-season-4");
        Assert.Equal(1, Count(log, "New Season has started"));
        Assert.True(PanelShown(shot), $"no new-season panel for season 4 (kept in {device.Dir})");
        Assert.Equal((1, 0f, 5), (device.Stored.GetInt("O_XP_L"), device.Stored.GetFloat("O_XP"), device.Stored.GetInt("SSN")));

        // A first start in a short window: the panel shrinks to keep Play free (the top of Play stays green).
        var small = new Device(GameProcess.NewTempDir());
        small.Prefs(q => { q.SetInt("AdConsent", 2); q.SetBool("HasSeenDiscordPopup", true); });
        (log, shot) = small.Start(server.Address, "Season Ends in", "5-short-window", "--window", "1280x600");
        Assert.Equal(1, Count(log, "New Season has started"));
        Assert.True(new ScreenBox(500, 237, 280, 5).Share(shot, c => c.G > 150 && c.R < 120) > 0.9f, $"Play is covered in a short window (kept in {small.Dir})");

        foreach (var d in new[] { device, small }) GameProcess.KeepShots(d.Dir, "season-clock");
        foreach (var d in new[] { device, small }) GameProcess.TryDelete(d.Dir);
    }
}
