/*
 * Checks that a recorded play session can be replayed to byte-identical world files. The test
 * plays a scripted session with recording on, feeds the recording back as the script of a second
 * run, and compares what the two runs saved. A third run with the presses filtered out shows that
 * the comparison depends on the edits. Each run gets its own subfolder, with the same world name
 * and random seed.
 */
namespace Brickwild.EndToEnd.Tests;

public sealed class RecordReplayTests
{
    const string Session = """
        expect-log ") ready:" 120
        wait 0.5
        mouse move 0 -200
        wait 0.3
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.5
        press 3
        wheel -1
        mouse move 120 30
        wait 0.2
        mouse down 0
        wait 0.05
        mouse up 0
        wait 0.5
        mouse down 1
        wait 0.3
        mouse up 1
        key down W
        wait 1
        key up W
        mouse move -60 0
        mouse down 2
        wait 0.05
        mouse up 2
        mouse down 0
        wait 0.05
        mouse up 0
        wait 1
        quit
        """;

    static Dictionary<string, byte[]> WorldFiles(string dataDir)
    {
        // Single throws unless exactly one folder named Edits exists at any depth, so a run that
        // saved no world fails here.
        var world = Directory.GetDirectories(dataDir, "Edits", SearchOption.AllDirectories).Single();
        return Directory.GetFiles(world).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
    }

    static Dictionary<string, byte[]> Play(string dir, string name, string script, string? record = null)
    {
        var run = Path.Combine(dir, name);
        Directory.CreateDirectory(run);
        File.WriteAllText(Path.Combine(run, "play.txt"), script);
        var args = new List<string> { "--headless", "--world", "Edits", "--random-seed", "5", "--script", "play.txt" };
        if (record != null) args.AddRange(["--record", record]);
        var r = GameProcess.Run(run, args, withDisplay: false);
        Assert.True(r.ExitCode == 0, $"{name}: exit code {r.ExitCode}:\n{r.Output}");
        return WorldFiles(r.DataDir);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_world_files()
    {
        var dir = GameProcess.NewTempDir();
        var played = Play(dir, "played", Session, record: Path.Combine(dir, "recorded.txt"));
        string recorded = File.ReadAllText(Path.Combine(dir, "recorded.txt"));
        Assert.Contains("expect-log \"World 'Edits' (New) ready:\"", recorded);
        Assert.Contains("wheel -1", recorded);
        Assert.EndsWith("quit", recorded.TrimEnd());

        var replayed = Play(dir, "replayed", recorded);
        // Comparing names first catches extra files and makes the lookup by played name below
        // succeed.
        Assert.Equal(played.Keys.Order(), replayed.Keys.Order());
        foreach (var (file, bytes) in played) Assert.True(bytes.AsSpan().SequenceEqual(replayed[file]), $"{file} differs after the replay");

        // Without its clicks and steps the same session leaves other files: the edits are in them.
        string idle = string.Join('\n', recorded.Split('\n').Where(l => !l.StartsWith("mouse down") && !l.StartsWith("key down")));
        var untouched = Play(dir, "idle", idle);
        // One missing or different file is enough. Without this check, a session whose clicks
        // changed nothing would still pass the comparison above.
        Assert.Contains(played, kv => !untouched.TryGetValue(kv.Key, out var other) || !kv.Value.AsSpan().SequenceEqual(other));
        // A failed assertion throws before this, leaving the runs' folders in place.
        GameProcess.TryDelete(dir);
    }
}
