/*
 * Plays one scripted session in the game's window, then judges it from what the game wrote: its
 * log and its stored preferences. The script does the acting and waits on log lines, so the test
 * method starts only once the session is over. It pulls positions, the travel time and coin counts
 * out of the log with regular expressions and compares them with each other. The small helpers at
 * the end turn matched text into numbers and measure distances. Screenshots are taken along the
 * way but no assertion looks at them.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// Checkpoints and treasures in a real window: a slot bought and its block placed, a walk and a flight 60 blocks away and the
/// journey back, the world left and opened again with the slot kept, then a shaft dug until a pile of coins turns up.
/// </summary>
public sealed class CheckpointWindowTests
{
    /// <summary>
    /// Must stay a constant, because the script below is itself a constant built from it.
    /// </summary>
    const string Panel = "HUD/SafeArea/SavePointController/PanelCheckPoints";

    /// <summary>
    /// The order of steps is tied to the assertions. The two log-text steps yield exactly the two
    /// balances compared at the end, one after reopening and one after digging, so another such
    /// step would break that check. Waits repeated after leaving the world use expect-new-log,
    /// since the same text is already in the log from the first visit.
    /// </summary>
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
        # Away on foot, to the south-east where the land goes on: jumping up the steps on the way. A little off the
        # diagonal: along it every block corner lies on the path, and a trunk's corner met head-on stops the player.
        mouse move 870 0
        key down W
        key down Space
        expect-moved Player 30 40
        # The rest in flight: frame times decide whether the walk slides past the trees on the way or sticks at one.
        press F
        expect-moved Player 64 40
        key up W
        key up Space
        press F
        wait 4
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
        mouse move -870 0
        wait 0.3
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
        log-text {Panel}/Text_Coins
        press Escape
        wait 0.3
        # Off the checkpoint, then straight down until a pile of coins turns up under the player's feet.
        key down S
        wait 2
        key up S
        mouse move 0 -900
        wait 0.5
        screenshot shots/09-dig.png
        mouse down 1
        expect-log "Treasure: coin uncovered" 60
        mouse up 1
        screenshot shots/10-coin-found.png
        expect-log "coins picked up" 10
        wait 1
        screenshot shots/11-coins.png
        press C
        wait 0.5
        log-text {Panel}/Text_Coins
        screenshot shots/12-balance.png
        press Escape
        wait 0.3
        quit
        """;

    [WindowFact]
    public void A_bought_checkpoint_brings_the_player_back_and_digging_turns_up_coins()
    {
        // Naming the world starts the session in it instead of in the menu. The first "Main menu
        // ready" in the log is therefore the one after leaving, and the slot check below cuts the
        // log there.
        var (r, dir, where, log) = GameProcess.PlayScript("checkpoints.txt", Script, timeoutSeconds: 400, null,
            "--world", "Cove", "--size", "medium", "--live-server", "none");

        var placed = Point(log, @"Checkpoint 0 placed at (\S+) (\S+) (\S+)");
        // The destination is matched without groups, so groups 1 to 3 hold the place the player
        // left from.
        var from = Point(log, @"Travelling to checkpoint 0 at \S+ \S+ \S+ from (\S+) (\S+) (\S+)");
        // Height is left out, so climbing in flight does not count towards the 60 blocks.
        Assert.True(Flat(placed, from) >= 60, $"the journey began {Flat(placed, from):0.0} blocks from the checkpoint {where}");
        // Matched here rather than through Point, because the travel time in group 1 and the
        // line's place in the log are needed too.
        var arrival = Regex.Match(log, @"Arrived at the checkpoint after (\S+) s: at (\S+) (\S+) (\S+)");
        Assert.True(arrival.Success, "no arrival " + where);
        var arrived = (D(arrival, 2), D(arrival, 3), D(arrival, 4));
        Assert.True(Distance(placed, arrived) <= 1.5, $"arrived at {arrived}, the checkpoint is at {placed} {where}");
        // The journey takes its usual time over land that is there, on the game's own clock (give or take its last frame).
        Assert.InRange(D(arrival, 1), 3.8, 5.1);
        // Two seconds later the player still stands there and has not sunk: the record written on leaving says so.
        var left = Point(log[arrival.Index..], @"Player record written: at (\S+) (\S+) (\S+)");
        // Two limits, as the first alone would miss sinking: a player who arrived at height 20 and
        // left at 19 may still be within 1.5 of the checkpoint, but fails the 0.3 allowed in
        // height.
        Assert.True(Distance(placed, left) <= 1.5 && Math.Abs(left.Y - arrived.Item2) < 0.3, $"left at {left}, arrived at {arrived}, the checkpoint is at {placed} {where}");
        Assert.Contains("Check points Saved", log);
        // The world opened again still holds the slot.
        Assert.Contains("Check points read: 5 slots, 1 saved", log[log.IndexOf("Main menu ready", StringComparison.Ordinal)..]);

        // A pile turned up, and its coins were paid: the balance label and the stored balance rise from 250 - 50 by the pile.
        Assert.Contains("Treasure: coin uncovered", log);
        // Without such a line the group is empty text, and int.Parse throws, which fails the test
        // here.
        var pile = int.Parse(Regex.Match(log, @"Treasure: (\d+) coins picked up").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(pile, 5, 9);
        var balance = Regex.Matches(log, @"Text_Coins reads ""(\d+) coins""").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        // Compares order and count as well: a pile of 7 needs exactly 200, then 207.
        Assert.Equal([200, 200 + pile], balance);
        var prefs = File.ReadAllText(Path.Combine(r.DataDir, "preferences.json"));
        // The closing word boundary keeps 207 from matching a stored 2070.
        Assert.Matches($"\"Coins\": {{\\s*\"type\": \"int\",\\s*\"value\": {200 + pile}\\b", prefs);
        // Reached only when all assertions passed, so this method leaves a failed run's folder in
        // place. The shots are kept before their folder goes.
        GameProcess.KeepShots(dir, "checkpoints");
        GameProcess.TryDelete(dir);
    }

    /// <summary>
    /// Reads the first matching line only; the pattern needs three groups, in the order x, y, z.
    /// </summary>
    static (double X, double Y, double Z) Point(string log, string pattern)
    {
        var m = Regex.Match(log, pattern);
        Assert.True(m.Success, "no line like " + pattern);
        // \S+ also takes a comma that follows a number, so "12.5," is trimmed before parsing.
        double P(int i) => double.Parse(m.Groups[i].Value.TrimEnd(','), CultureInfo.InvariantCulture);
        return (P(1), P(2), P(3));
    }

    static double D(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    static double Flat((double X, double Y, double Z) a, (double X, double Y, double Z) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    static double Distance((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) + (a.Z - b.Z) * (a.Z - b.Z));
}
