using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The interactive blocks in the game's own window, through the catalogue, keys and mouse: a door opened and
/// closed, a bed lain in, a banner written, saved and read again, water poured off a block, dynamite blown,
/// and one creature of each species placed, watched moving, saved and brought back.
/// </summary>
public sealed class BlocksWindowTests
{
    // A held left button places after a fill of half a second and the swing that follows; 0.8 s places once.
    static readonly string Script = $$"""
        # A flat world from the menu; the owned list holds dynamite.
        expect-log "Main menu ready" 20
        wait 1
        click MainMenu/MenuPanel/Btn_Play
        wait 0.3
        click MainMenu/CreatePanel/Dropdown_Terrain
        wait 0.3
        click "MainMenu/Dropdown List/Items/Item 1"
        wait 0.3
        click MainMenu/CreatePanel/InputField_WorldName
        type Blocks
        wait 0.3
        click MainMenu/CreatePanel/Btn_CreateWorld
        expect-log "chunks within reach" 120
        wait 0.5
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Home
        wait 0.3
        click HUD/Shop/ShopMenu/BlockTab_Home/ScrollView/Blocks_Grid/Btn_Block_726
        wait 0.4
        # The door, on the ground ahead: open and close it.
        mouse move 0 -200
        wait 0.3
        mouse down 0
        wait 0.8
        mouse up 0
        wait 0.5
        screenshot shots/01-door.png
        press E
        wait 0.5
        screenshot shots/02-door-open.png
        press E
        wait 0.5
        screenshot shots/03-door-closed.png
        # The bed, to the left.
        mouse move -400 0
        wait 0.3
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Home
        wait 0.3
        mouse to 640 400
        wheel -8
        wait 0.4
        click HUD/Shop/ShopMenu/BlockTab_Home/ScrollView/Blocks_Grid/Btn_Block_768
        wait 0.4
        mouse down 0
        wait 0.8
        mouse up 0
        wait 0.5
        screenshot shots/04-bed.png
        press E
        wait 0.6
        screenshot shots/05-lying.png
        press E
        wait 0.6
        screenshot shots/06-stood-up.png
        # A stone block further left, and a banner on its side.
        mouse move -400 0
        wait 0.3
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Blocks
        wait 0.3
        click HUD/Shop/ShopMenu/BlockTab_Blocks/ScrollView/Blocks_Grid/Btn_Block_1
        wait 0.4
        mouse down 0
        wait 0.8
        mouse up 0
        wait 0.5
        mouse move 0 -60
        wait 0.3
        screenshot shots/07-stone.png
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Home
        wait 0.3
        mouse to 640 400
        wheel -16
        wait 0.4
        click HUD/Shop/ShopMenu/BlockTab_Home/ScrollView/Blocks_Grid/Btn_Block_800
        wait 0.4
        mouse down 0
        wait 0.8
        mouse up 0
        wait 0.5
        screenshot shots/08-banner.png
        press E
        wait 0.5
        press End
        press Backspace
        press Backspace
        press Backspace
        press Backspace
        press Backspace
        press Backspace
        press Backspace
        press Backspace
        press Backspace
        type Hello world
        wait 0.3
        screenshot shots/09-banner-editor.png
        click HUD/SafeArea/BannerPanel/Btn_OK
        wait 0.5
        screenshot shots/10-banner-text.png
        # Back to the menu (the world is saved) and in again.
        press Escape
        wait 0.4
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        expect-new-log "Main menu ready" 30
        wait 1
        click MainMenu/MenuPanel/Btn_Play
        wait 0.5
        click MainMenu/LoadPanel/ScrollView_Worlds/Viewport/Content/WorldName_0
        wait 0.3
        click MainMenu/LoadPanel/Btn_LoadWorld
        expect-new-log "chunks within reach" 120
        wait 0.5
        mouse move 0 -260
        wait 0.5
        screenshot shots/11-banner-reopened.png
        # Water on top of the stone runs down its sides.
        mouse move 0 60
        wait 0.3
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Nature
        wait 0.3
        mouse to 640 400
        wheel -8
        wait 0.4
        click HUD/Shop/ShopMenu/BlockTab_Nature/ScrollView/Blocks_Grid/Btn_Block_823
        wait 0.4
        mouse down 0
        wait 0.8
        mouse up 0
        wait 0.3
        screenshot shots/12-water-poured.png
        wait 2
        screenshot shots/13-water-ran.png
        # Dynamite on the ground to the right.
        mouse move 800 0
        wait 0.3
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Owned
        wait 0.3
        click HUD/Shop/ShopMenu/BlockTab_Owned/ScrollView/Blocks_Grid/Btn_Block_817
        wait 0.4
        mouse down 0
        wait 0.8
        mouse up 0
        wait 0.5
        screenshot shots/14-dynamite.png
        press E
        wait 1.5
        screenshot shots/15-fuse.png
        wait 1.55
        screenshot shots/16-blast.png
        wait 2
        screenshot shots/17-crater.png
        # Creatures from their tab on the open ground to the right, a click each: two fish on a pool poured there first,
        # the others on the dry ground beside it (a look through flowing water may find no block to place on).
        mouse move 400 0
        wait 0.3
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Nature
        wait 0.3
        mouse to 640 400
        wheel -8
        wait 0.4
        click HUD/Shop/ShopMenu/BlockTab_Nature/ScrollView/Blocks_Grid/Btn_Block_823
        wait 0.4
        mouse down 0
        wait 0.1
        mouse up 0
        wait 2
        screenshot shots/18-pool.png
        {{PlaceCreature(847)}}
        {{PlaceCreature(848)}}
        mouse move 450 0
        wait 0.3
        {{PlaceCreature(842)}}
        mouse move 60 0
        {{PlaceCreature(843)}}
        mouse move 60 0
        {{PlaceCreature(844)}}
        mouse move 60 0
        {{PlaceCreature(845)}}
        mouse move 60 0
        {{PlaceCreature(846)}}
        mouse move -180 0
        wait 0.2
        screenshot shots/19-creatures-0s.png
        wait 1
        screenshot shots/20-creatures-1s.png
        wait 1
        screenshot shots/21-creatures-2s.png
        wait 1
        screenshot shots/22-creatures-3s.png
        wait 1
        screenshot shots/23-creatures-4s.png
        wait 1
        screenshot shots/24-creatures-5s.png
        # Saved with the world on the way to the menu; the test reads that record before the world is opened again.
        press Escape
        wait 0.4
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        expect-new-log "Main menu ready" 30
        quit
        """;

    // A creature from its catalogue tab, placed with one click where the view points.
    static string PlaceCreature(int id) => $"""
        press I
        wait 0.4
        click HUD/Shop/ShopMenu/Tab_Creatures
        wait 0.3
        click HUD/Shop/ShopMenu/BlockTab_Creatures/ScrollView/Blocks_Grid/Btn_Block_{id}
        wait 0.4
        mouse down 0
        wait 0.1
        mouse up 0
        wait 0.5
        """;

    // The same world opened again by a new run of the game, then left at once: the record it writes on leaving
    // says where the creatures stood after a few seconds back in the world.
    const string ReopenScript = """
        expect-log "Characters Loaded" 120
        expect-log "chunks within reach" 120
        wait 0.5
        screenshot shots/25-creatures-reopened.png
        press Escape
        wait 0.4
        click HUD/SafeArea/LeavePanel/Btn_MainMenu
        expect-new-log "Main menu ready" 30
        quit
        """;

    [WindowFact]
    public void Doors_beds_banners_water_dynamite_and_creatures_work_in_the_window()
    {
        var (r, dir, where, log) = GameProcess.PlayScript("blocks.txt", Script, timeoutSeconds: 480, prepareDataDir: data =>
            // Day and night off: the world stays at noon, so pictures taken before and after reopening match.
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "PB": { "type": "string", "value": "817" }, "DayNight": { "type": "int", "value": 0 } }"""));
        Picture Shot(string name) => Picture.Load(Path.Combine(dir, "shots", name + ".png"));

        // The door panel swings away from the crosshair and back.
        var door = new ScreenBox(520, 0, 240, 330);
        Assert.True(door.Difference(Shot("01-door"), Shot("02-door-open")) > 25, $"the door did not open {where}");
        Assert.True(door.Difference(Shot("01-door"), Shot("03-door-closed")) < 8, $"the door did not close again {where}");

        // Lying in the bed the player looks at the sky; standing up brings the ground back.
        var middle = new ScreenBox(200, 150, 880, 400);
        Assert.True(middle.Share(Shot("05-lying"), IsSky) > 0.9f, $"lying down does not face the sky {where}");
        Assert.True(middle.Share(Shot("06-stood-up"), IsSky) < 0.3f, $"standing up did not come back {where}");

        // The banner's text was saved with the world and is on the board again after it was opened anew.
        string record = File.ReadAllText(Path.Combine(r.DataDir, "Tumbleford", "Worlds", "Blocks", "BannerInfo.qub"));
        Assert.Contains("\"text\":\"Hello world\"", record);
        // Only the letters change when the text goes on (the view stays put); reopening shows the same picture.
        var all = new ScreenBox(0, 0, 1280, 720);
        int letters = all.Changed(Shot("08-banner"), Shot("10-banner-text"));
        Assert.InRange(letters, 60, 20000);
        Assert.True(all.Difference(Shot("10-banner-text"), Shot("11-banner-reopened")) < 10, $"the banner looks different after reopening {where}");

        // Water poured on the stone ran down its sides and over the ground.
        Assert.True(all.Share(Shot("13-water-ran"), IsWater) > all.Share(Shot("11-banner-reopened"), IsWater) + 0.2f, $"the water did not spread {where}");

        // The charge burnt and left a crater where the ground was.
        Assert.True(all.Difference(Shot("14-dynamite"), Shot("17-crater")) > 20, $"no crater {where}");

        // Every species placed from the catalogue moves: pictures a second apart differ where they stand.
        var field = new ScreenBox(0, 80, 1280, 520);
        for (int s = 0; s < 5; s++)
            Assert.True(field.Changed(Shot($"{19 + s}-creatures-{s}s"), Shot($"{20 + s}-creatures-{s + 1}s")) > 150, $"the creatures stood still after {s} s {where}");
        // The seven left with the world and came back with it, each where it stood.
        string recordPath = Path.Combine(r.DataDir, "Tumbleford", "Worlds", "Blocks", "CharacterData.qub");
        var left = Creatures(File.ReadAllText(recordPath));
        Assert.Equal(Enumerable.Range(842, 7), left.Select(c => c.Id).Order());
        File.WriteAllText(Path.Combine(dir, "reopen.txt"), ReopenScript);
        var again = GameProcess.Run(dir, ["--random-seed", "7", "--script", "reopen.txt", "--world", "Blocks"], timeoutSeconds: 240);
        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode} on reopening {where}:\n{again.Output}");
        string reopenLog = File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log"));
        Assert.DoesNotContain("[error]", reopenLog);
        Assert.Contains("Characters Loaded: 7", reopenLog);
        var back = Creatures(File.ReadAllText(recordPath));
        Assert.Equal(left.Select(c => c.Id), back.Select(c => c.Id));
        // Back in the world they move on; none went further than its time there allows (the fastest climb at 1.8 a second),
        // plus a short drop to the ground or the sea bed.
        double seconds = (At(reopenLog, "Characters Saved") - At(reopenLog, "Characters Loaded: 7")).TotalSeconds;
        for (int i = 0; i < left.Count; i++)
        {
            float moved = System.Numerics.Vector3.Distance(left[i].At, back[i].At);
            Assert.True(moved < 1.8 * seconds + 1, $"creature {back[i].Id} is {moved:0.0} from where it was left {seconds:0.0} s before ({left[i].At} to {back[i].At}) {where}");
        }
        Assert.Contains("chunks within reach", log);
        GameProcess.KeepShots(dir, "blocks");
        GameProcess.TryDelete(dir);
    }

    static List<(int Id, System.Numerics.Vector3 At)> Creatures(string record) =>
        record.Split('\n').Where(l => l.Length > 0).Select((l, i) => i == 0 ? l[1..] : l)
            .Select(l => ((int)l[0], Vector(l[1..]))).ToList();

    // The time of the last log line that ends with the text.
    static TimeSpan At(string log, string text) =>
        TimeSpan.Parse(log.Split('\n').Last(l => l.TrimEnd().EndsWith("[info] " + text, StringComparison.Ordinal))[..12],
            System.Globalization.CultureInfo.InvariantCulture);

    static System.Numerics.Vector3 Vector(string line)
    {
        var n = line.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new System.Numerics.Vector3(n[0], n[1], n[2]);
    }

    // The noon sky: its blue, and the white of its clouds and the sun's disc.
    static bool IsSky(Color32 c) => (c.B > 200 && c.G > 150 && c.R > 100 && c.R < 190) || (c.R > 190 && c.G > 190 && c.B > 180 && Math.Abs(c.R - c.B) < 50);

    static bool IsWater(Color32 c) => c.B > c.R + 40 && c.B > c.G + 10;
}
