/*
 * Checks that killing a saving process leaves a readable world. RunAndKill starts the bench
 * program on the fixture's folder, kills it and returns its error output and the number of saves
 * it printed; Verify then reads the chunks back in this process. The folder and the dictionary of
 * last seen saves carry over from round to round, so a chunk that falls back to an earlier save is
 * noticed. A second test hands the same idea to GameKillSoak with the real game.
 */
using System.Diagnostics;
using Brickwild.Bench.Persistence;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

/// <summary>
/// A child process saves a world in a loop and is killed at random moments; every reopened world must hold
/// each chunk exactly as some save left it, never older than what was seen before, and decode without errors.
/// </summary>
public class KillTest
{
    const int Kills = 60;

    [Fact]
    public void A_world_killed_while_saving_always_reopens_whole()
    {
        using var folder = new WorldFolderFixture(SaveSoak.WorldName);
        // The fixed seed repeats the choice of delays, but where a kill lands still depends on the
        // child's own timing.
        var rng = new Random(20261223);
        // Zero means the chunk has not been seen on disk yet, the only state in which Verify
        // accepts an empty record.
        var seen = SaveSoak.Chunks.ToDictionary(i => i.ToString(), _ => 0);
        int killsDuringSaving = 0;
        for (int round = 0; round < Kills; round++)
        {
            var (stderr, saves) = RunAndKill(folder.Root, rng);
            if (saves > 0) killsDuringSaving++;
            Assert.DoesNotContain("[error]", stderr);
            Verify(folder, seen);
        }
        // About one round in eight kills without waiting for a save, so at least 45 of 60 kills
        // after a save is well within reach; fewer would mean the save loop was barely tested.
        Assert.True(killsDuringSaving >= Kills * 3 / 4, $"only {killsDuringSaving} kills came after saving had started");
        // Even the slowest chunk must be past save 60, more than one per kill, which shows that
        // each restart continues the world.
        Assert.True(seen.Values.Min() > Kills, "the world hardly moved on: " + string.Join(", ", seen));
        // A kill before the rename can leave a temporary file behind. The limit allows some but
        // fails if they add up over the rounds.
        Assert.True(Directory.GetFiles(folder.World, ".*.tmp").Length <= 16, "temporary files pile up");
    }

    [Fact]
    public void The_real_game_killed_from_creating_a_world_through_editing_and_saving_keeps_its_worlds()
    {
        // The long run (100 kills) is the bench case gamekill; this is its short form.
        string dataDir = Path.Combine(Path.GetTempPath(), "brickwild-gamekill-" + Guid.NewGuid().ToString("N")[..8]);
        var result = GameKillSoak.Soak(10, dataDir, new Random(20261224), Path.Combine(AppContext.BaseDirectory, "Brickwild.dll"));
        Assert.Empty(result.Faults);
        Assert.Equal(2, result.Worlds);
        // Both counts must be above zero, or the kills would have missed one of the two phases the
        // test is about.
        Assert.True(result.Saves > 0 && result.KillsBeforeFirstSave > 0, $"{result.Saves} saves, {result.KillsBeforeFirstSave} kills before the first save");
    }

    static (string stderr, int saves) RunAndKill(string dataDir, Random rng)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brickwild.Bench.dll"));
        psi.ArgumentList.Add("savesoak");
        psi.ArgumentList.Add(dataDir);
        using var child = Process.Start(psi)!;
        int saves = 0;
        var started = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        // Each line on standard output counts as one save, and the first releases the waiting
        // test. The handlers run on other threads, hence the interlocked counter and the lock
        // around stderr.
        child.OutputDataReceived += (_, e) => { if (e.Data != null && Interlocked.Increment(ref saves) == 1) started.Set(); };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        // Both streams are drained, since a child that fills an unread pipe would block and stop
        // saving.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Mostly in the middle of the save loop, now and then while the world is still opening.
        if (rng.Next(8) == 0) Thread.Sleep(rng.Next(50, 400));
        else
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the child never saved: " + stderr);
            Thread.Sleep(rng.Next(0, 40));
        }
        child.Kill(entireProcessTree: true);
        // Without a timeout this also waits until the redirected output has been handled, so the
        // text and count returned are complete.
        child.WaitForExit();
        lock (stderr) return (stderr.ToString(), Volatile.Read(ref saves));
    }

    static void Verify(WorldFolderFixture folder, Dictionary<string, int> seen)
    {
        using var log = new LogCapture();
        // Forgets regions held in memory, so the records come from the files the child left.
        ChunkDataFiles.ResetWorldData();
        foreach (Index chunk in SaveSoak.Chunks)
        {
            string record = ChunkDataFiles.GetChunkData(chunk);
            int before = seen[chunk.ToString()];
            if (record.Length == 0)
            {
                Assert.Equal(0, before);
                continue;
            }
            var voxels = new CustomVoxelData[SaveSoak.Side * SaveSoak.Side * SaveSoak.Side];
            // The generation is read from the first voxel, then the whole chunk is compared with
            // what that save should contain, so a mix of two saves fails. If save 7 was seen
            // before, 7 or 9 passes and 6 does not.
            var result = ChunkRecord.Decompress(record, voxels.Length, 1000, (start, n, id, dir) => voxels.AsSpan(start, n).Fill(new CustomVoxelData(id, dir)));
            Assert.False(result.Overflow, "record of " + chunk + " overflows");
            int g = SaveSoak.GenerationOf(voxels[0]);
            Assert.True(g >= before, $"chunk {chunk} went back from save {before} to {g}");
            Assert.True(SaveSoak.Expected(chunk, g).AsSpan().SequenceEqual(voxels), $"chunk {chunk} is not the state of save {g}");
            seen[chunk.ToString()] = g;
        }
        // The world data may still be missing if the child was killed early; once present it must
        // decode to terrain 1 and size 512.
        string worldData = WorldFiles.ReadFile(folder.World + WorldRecord.WorldDataFile);
        if (worldData.Length > 0) Assert.Equal((1, 512), WorldRecord.DecodeWorldData(worldData));
        Assert.Empty(log.Errors);
        ChunkDataFiles.ResetWorldData();
    }
}
