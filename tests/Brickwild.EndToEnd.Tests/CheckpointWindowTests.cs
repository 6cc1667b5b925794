using System.Globalization;
using System.Text.RegularExpressions;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// Checkpoints and treasures in a real window: a slot bought and its block placed, a flight away and the journey
/// back, the world left and opened again with the slot kept, then a shaft dug until a pile of coins turns up.
/// </summary>
public sealed class CheckpointWindowTests
{
    const string Panel = "HUD/SafeArea/SavePointController/PanelCheckPoints";

    const string Script = $"""
        expect-log "chunks within reach" 120
        wait 1
        screenshot shots/01-arrived.png
        press C
        wait 0.5
        screenshot shots/02-intro.png
        click {Panel}/FirstScreen/Btn_Done
        wait 0.3
        click {Panel}/Btn_CheckPoint_0
        wait 0.3
        screenshot shots/03-buy.png
        click {Panel}/MsgBoxBuy/Btn_Yes
        expect-log "Checkpoint slot 0 bought" 5
        wait 0.5
        # The checkpoint block goes on the ground a few blocks ahead.
        mouse move 0 -200
        wait 0.5
        mouse down 0
        wait 0.05
        mouse up 0
        expect-log "Checkpoint 0 placed" 5
        wait 0.8
        screenshot shots/04-placed.png
        mouse move 0 200
        wait 0.3
        # Up over the trees and away.
        press F
        key down Space
        wait 2
        key up Space
        key down W
        wait 16
        key up W
        press F
        wait 2
        screenshot shots/05-away.png
        press C
        wait 0.5
        click {Panel}/Btn_CheckPoint_0
        wait 0.3
        screenshot shots/06-travel.png
        click {Panel}/MsgBoxLoad/Btn_Yes
        expect-log "Arrived at the checkpoint" 60
        wait 2
        screenshot shots/07-back.png
        press Escape
        wait 0.3
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        expect-new-log "Main menu ready" 30
        wait 0.5
        click MainMenu/MenuPanel/Btn_Play
        wait 0.5
        click MainMenu/LoadPanel/ScrollView_Worlds/Viewport/Content/WorldName_0
        wait 0.3
        click MainMenu/LoadPanel/Btn_LoadWorld
        expect-new-log "chunks within reach" 120
        wait 1
        press C
        wait 0.5
        screenshot shots/08-slot-kept.png
        press Escape
        wait 0.3
        # Off the checkpoint, then straight down.
        key down S
        wait 2
        key up S
        mouse move 0 -900
        wait 0.5
        screenshot shots/09-dig.png
        mouse down 1
        expect-log "coins picked up" 60
        mouse up 1
        wait 1
        screenshot shots/10-coins.png
        press C
        wait 0.5
        screenshot shots/11-balance.png
        press Escape
        wait 0.3
        quit
        """;

    [WindowFact]
    public void A_bought_checkpoint_brings_the_player_back_and_digging_turns_up_coins()
    {
        var (r, dir, where, log) = GameProcess.PlayScript("checkpoints.txt", Script, timeoutSeconds: 400, null,
            "--world", "Cove", "--size", "medium", "--live-server", "none");

        var placed = Point(log, @"Checkpoint 0 placed at (\S+) (\S+) (\S+)");
        var arrived = Point(log, @"Arrived at the checkpoint: at (\S+) (\S+) (\S+)");
        Assert.True(Distance(placed, arrived) <= 1.5, $"arrived at {arrived}, the checkpoint is at {placed} {where}");
        // The journey takes its usual time over land that is there.
        double took = (Time(log, "Arrived at the checkpoint") - Time(log, "Travelling to checkpoint 0")).TotalSeconds;
        Assert.InRange(took, 3.7, 5.3);
        // Two seconds later the player still stands there: the record written on leaving says so.
        var left = Point(log[log.IndexOf("Arrived at the checkpoint", StringComparison.Ordinal)..], @"Player record written: at (\S+) (\S+) (\S+)");
        Assert.True(Distance(placed, left) <= 1.5 && left.Y > placed.Y - 0.5, $"left at {left}, the checkpoint is at {placed} {where}");
        Assert.Contains("Check points Saved", log);

        // The slot is still saved in the world opened again, and the coins were paid: 250 - 50 + the pile.
        var pile = int.Parse(Regex.Match(log, @"Treasure: (\d+) coins picked up").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(pile, 5, 9);
        var prefs = File.ReadAllText(Path.Combine(r.DataDir, "preferences.json"));
        Assert.Matches($"\"Coins\": {{\\s*\"type\": \"int\",\\s*\"value\": {200 + pile}\\b", prefs);
        GameProcess.KeepShots(dir, "checkpoints");
        GameProcess.TryDelete(dir);
    }

    static (double X, double Y, double Z) Point(string log, string pattern)
    {
        var m = Regex.Match(log, pattern);
        Assert.True(m.Success, "no line like " + pattern);
        double P(int i) => double.Parse(m.Groups[i].Value.TrimEnd(','), CultureInfo.InvariantCulture);
        return (P(1), P(2), P(3));
    }

    static double Distance((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) + (a.Z - b.Z) * (a.Z - b.Z));

    static TimeSpan Time(string log, string marker)
    {
        var line = log.Split('\n').First(l => l.Contains(marker, StringComparison.Ordinal));
        return TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
    }
}
