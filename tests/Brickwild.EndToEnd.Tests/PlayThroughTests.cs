using System.Text.RegularExpressions;
using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// A player's first session in a real window, through the interface and input only: a new world from the menu,
/// a walk and two edits, back to the menu, the world opened again as it was left, then deleted.
/// </summary>
public sealed class PlayThroughTests
{
    const string Script = """
        # A player's first session: a new world, a few edits, back to the menu, the world again, then deleted.
        expect-log "Main menu ready" 20
        # A fresh player gets the running season from the live server inside the game.
        expect-log "Season Ends in" 20
        wait 0.5
        screenshot shots/01-main-menu.png
        click MainMenu/MenuPanel/Btn_Play
        wait 0.5
        # Flat land, so the walk and the edits meet the same ground whatever the seed.
        click MainMenu/CreatePanel/Dropdown_Terrain
        wait 0.3
        click "MainMenu/Dropdown List/Items/Item 1"
        wait 0.3
        click MainMenu/CreatePanel/InputField_WorldName
        type Meadow
        wait 0.3
        screenshot shots/02-create-world.png
        click MainMenu/CreatePanel/Btn_CreateWorld
        wait 0.8
        screenshot shots/03-menu-loading.png
        expect-log "Game scene ready" 20
        wait 1.5
        screenshot shots/04-world-loading.png
        expect-log "chunks within reach" 120
        wait 0.5
        screenshot shots/05-arrived.png
        key down W
        wait 1
        key up W
        wait 0.5
        # Look down at the ground a few blocks ahead: the block goes on it.
        mouse move 0 -200
        wait 0.5
        screenshot shots/06-before-edits.png
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.3
        wait 0.5
        # Another block, to the right, is taken away.
        mouse move 150 0
        wait 0.4
        screenshot shots/07-to-remove.png
        mouse down 1
        wait 0.3
        mouse up 1
        wait 0.5
        screenshot shots/08-removed.png
        mouse move -150 0
        wait 0.5
        screenshot shots/09-before-leaving.png
        press Escape
        wait 0.5
        screenshot shots/10-menu-panel.png
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        expect-new-log "Main menu ready" 30
        wait 0.5
        screenshot shots/11-back-in-menu.png
        click MainMenu/MenuPanel/Btn_Play
        wait 0.5
        click MainMenu/LoadPanel/ScrollView_Worlds/Viewport/Content/WorldName_0
        wait 0.3
        screenshot shots/12-world-list.png
        click MainMenu/LoadPanel/Btn_LoadWorld
        expect-new-log "chunks within reach" 120
        wait 0.5
        # The view comes back level; look down as before leaving.
        mouse move 0 -200
        wait 0.5
        screenshot shots/13-loaded-again.png
        press Escape
        wait 0.3
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        expect-new-log "Main menu ready" 30
        wait 0.5
        click MainMenu/MenuPanel/Btn_Play
        wait 0.5
        click MainMenu/LoadPanel/Btn_DeleteWorld
        wait 0.3
        screenshot shots/14-delete-confirm.png
        click MainMenu/LoadPanel/DeleteConfirm/Btn_ConfirmDelete
        expect-log "Deleted the world 'Meadow'" 5
        wait 0.3
        screenshot shots/15-deleted.png
        quit
        """;

    [WindowFact]
    public void A_new_world_is_played_left_opened_again_as_it_was_and_deleted()
    {
        var (r, dir, where, log) = GameProcess.PlayScript("playthrough.txt", Script, timeoutSeconds: 400);

        // The season came from the embedded server on loopback, and its button shows on the menu.
        Assert.Matches(@"Live server listening on http://127\.0\.0\.1:\d+", log);
        Assert.Contains("RequestGameDataSuccess", log);
        Assert.True(SeasonButton.Share(Load(dir, "01-main-menu.png"), IsLime) > 0.002f, $"the season button's number is not on the menu {where}");

        // Both times the loading screen went, everything around the player was there: no holes in the world.
        var ready = Regex.Matches(log, @"(\d+) of (\d+) chunks within reach");
        Assert.Equal(2, ready.Count);
        foreach (Match m in ready) Assert.True(m.Groups[1].Value == m.Groups[2].Value, $"{m.Value} {where}");

        // The player stands where they stood when they left.
        var lines = log.Split('\n');
        int read = Array.FindIndex(lines, l => l.Contains("Player record read: "));
        Assert.True(read > 0, $"the player record was not read when the world opened again {where}");
        string written = lines.Take(read).Last(l => l.Contains("Player record written: "));
        Assert.Equal(After(written, "Player record written: "), After(lines[read], "Player record read: "));

        // The block placed in front of the player is there again, where the screen showed it before the edits.
        var before = Load(dir, "06-before-edits.png");
        var left = Load(dir, "09-before-leaving.png");
        var again = Load(dir, "13-loaded-again.png");
        // Where the block was placed: about the crosshair, just in front of the player. The box reaches well down
        // the block's side, as a player who walked a little further stands closer to it.
        var placedAt = new ScreenBox(540, 220, 200, 300);
        float edited = placedAt.Difference(before, left);
        Assert.True(edited > 40, $"placing a block did not change the view ({edited:0.0}) {where}");
        // The record keeps the position to a tenth, so the reopened view may sit a little aside: count the
        // block's earth-brown side in the box rather than comparing pixels.
        float earthBefore = placedAt.Share(before, IsEarth), earthLeft = placedAt.Share(left, IsEarth), earthAgain = placedAt.Share(again, IsEarth);
        Assert.True(earthLeft > earthBefore + 0.1f, $"the placed block's side is not in view ({earthBefore:0.00} → {earthLeft:0.00}) {where}");
        Assert.True(earthAgain > earthLeft * 0.7f, $"the world opened again lacks the placed block ({earthAgain:0.00} against {earthLeft:0.00}) {where}");
        // The removed block: the view to the right changed where the crosshair was.
        var toRemove = Load(dir, "07-to-remove.png");
        var removed = Load(dir, "08-removed.png");
        float hole = new ScreenBox(600, 320, 80, 80).Difference(toRemove, removed);
        Assert.True(hole > 20, $"removing a block did not change the view ({hole:0.0}) {where}");

        Assert.Contains("Deleted the world 'Meadow'", log);
        Assert.False(Directory.Exists(Path.Combine(r.DataDir, "Tumbleford", "Worlds", "Meadow")), $"the world folder is still there {where}");
        foreach (var shot in Directory.GetFiles(Path.Combine(dir, "shots")))
            Assert.Equal((1280, 720), (Picture.Load(shot).W, Picture.Load(shot).H));
        Assert.Equal(15, Directory.GetFiles(Path.Combine(dir, "shots")).Length);
        GameProcess.KeepShots(dir, "playthrough");
        GameProcess.TryDelete(dir);
    }

    // The season button's label: its number is lime, which no background picture holds.
    static readonly ScreenBox SeasonButton = new(30, 180, 280, 76);
    static bool IsLime(Color32 c) => c.G > 200 && c.R < 90 && c.B < 90;

    /// <summary>
    /// The brown of earth: red leads, blue trails (grass is green-led, sky blue-led). Told by its hue, not its
    /// brightness: the reopened view of the same side comes out about a seventh darker (seen at 89 against 76 red),
    /// and a brightness floor then lost a third of the block.
    /// </summary>
    static bool IsEarth(Color32 c) => c.R > c.G + 15 && c.G > c.B + 10 && c.R > 40;

    static string After(string line, string marker) => line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim();

    static Picture Load(string dir, string name) => Picture.Load(Path.Combine(dir, "shots", name));
}
