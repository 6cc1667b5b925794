/*
 * Runs WorldCheck.Check and WorldCheck.Repair on worlds written through a SavedWorld, some sound
 * and some deliberately damaged. The damage tests follow one path: save, overwrite one file,
 * expect the check to object, repair, find the damaged content in a file with a .damaged- suffix,
 * check again and open the world. Program.Main with --check-world must agree through its exit
 * code, 0 for sound and 1 for damaged. The last test breaks a save off between two files.
 */
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Persistence;

public class WorldCheckTests
{
    /// <summary>
    /// Entry x is the block that the saved world holds in chunk x at voxel (5, 12, 5).
    /// </summary>
    static readonly CustomVoxelData[] Edits = [new(40, 1), new(41, 1), new(42, 1)];

    [Fact]
    public void A_sound_world_is_reported_sound_with_its_regions_chunks_and_blocks()
    {
        using var w = new SavedWorld();
        DamagedWorldTests.SaveThreeEditedChunks(w);
        var report = WorldCheck.Check(w.World);
        Assert.True(report.Sound, string.Join("\n", report.Lines()));
        Assert.Equal((1, 3), (report.Regions, report.Chunks));
        // A chunk has 16 * 16 * 16 = 4096 voxels and each is counted whatever its id, so three
        // chunks give 12288.
        Assert.Equal(3 * 4096, report.BlocksById.Values.Sum());
        Assert.All(Edits, e => Assert.Equal(1, report.BlocksById[e.data]));
        // DataPath is the root plus /Tumbleford/Worlds. Dropping the last folder and then
        // /Tumbleford leaves the root for --data-dir, and the world is given by name.
        Assert.Equal(0, Program.Main(["--data-dir", Path.GetDirectoryName(WorldFiles.DataPath.TrimEnd('/'))!.Replace("/Tumbleford", ""), "--check-world", "Alpha"]));
    }

    /// <summary>
    /// The rows are shared with DamagedWorldTests, and their second value is not needed here.
    /// survives[x] tells whether chunk x still has its edit after the damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedWorldTests.RegionDamage), MemberType = typeof(DamagedWorldTests))]
    public void Each_damaged_region_is_found_and_repaired_into_a_world_that_opens_without_errors(string kind, string _, bool[] survives)
    {
        using var w = new SavedWorld();
        byte[] damaged = DamagedWorldTests.Damage(kind, DamagedWorldTests.SaveThreeEditedChunks(w));
        File.WriteAllBytes(w.World + "0,0,0,.region", damaged);
        Assert.False(WorldCheck.Check(w.World).Sound);
        Assert.Equal(1, Program.Main(["--check-world", w.World]));

        var repair = WorldCheck.Repair(w.World);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(w.World, "0,0,0,.region.damaged-*"))));
        Assert.Contains(repair.Repaired, r => r.Contains("0,0,0,.region"));
        Assert.True(WorldCheck.Check(w.World).Sound, string.Join("\n", WorldCheck.Check(w.World).Lines()));
        Assert.True(File.Exists(w.World + WorldCheck.RepairReportFile));

        w.Open(newWorld: false);
        // From here on the log covers only the loading of the chunks.
        w.Log.Clear();
        for (int x = 0; x < 3; x++)
        {
            var v = w.Make(x, 0, 0).GetVoxelSimple(5, 12, 5);
            if (survives[x]) Assert.Equal(Edits[x], v);
        }
        Assert.Empty(w.Log.Errors);
        Assert.Empty(w.Log.Warnings);
    }

    [Theory]
    [InlineData(WorldRecord.WorldDataFile, "\u0007\u0200")]
    [InlineData(WorldRecord.SeedFile, "0")]
    [InlineData(WorldRecord.SeedFile, "seed")]
    [InlineData("PlayerData.qub", "\u0001\u0032\u0001")]
    public void Damaged_small_records_are_found_kept_aside_and_replaced(string file, string content)
    {
        using var w = new SavedWorld();
        DamagedWorldTests.SaveThreeEditedChunks(w);
        File.WriteAllText(w.World + file, content);
        var check = WorldCheck.Check(w.World);
        Assert.Contains(check.Problems, p => p.StartsWith(file));

        var repair = WorldCheck.Repair(w.World);
        Assert.NotEmpty(repair.Lost);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(w.World, file + ".damaged-*"))));
        Assert.True(WorldCheck.Check(w.World).Sound);
        w.Open(newWorld: false);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_world_cut_in_the_middle_of_a_save_is_sound()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true, terrainType: 1);
        // x takes 0, 8 and 16. The first two chunks lie in region 0,0,0 and the third in region
        // 1,0,0, hence the 2 regions and 3 chunks expected at the end.
        for (int x = 0; x < 24; x += 8) w.Make(x, 0, 0).SetVoxel(1, 12, 1, 44, 0, true);
        Engine.SaveWorldInstant();
        for (int x = 0; x < 24; x += 8) ChunkManager.GetChunkComponent(new Brickwild.World.Index(x, 0, 0))!.SetVoxel(2, 12, 2, 45, 0, true);
        int renames = 0;
        // The power goes after the first region file of the second save is in place.
        AtomicFile.BeforeRename = _ => { if (Interlocked.Increment(ref renames) > 1) throw new IOException("power cut"); };
        // The hook is static, so it is cleared even when the save throws; left in place it would
        // make later saves fail too.
        try { Engine.SaveWorldInstant(); }
        finally { AtomicFile.BeforeRename = null; }
        w.Close();

        var report = WorldCheck.Check(w.World);
        Assert.True(report.Sound, string.Join("\n", report.Lines()));
        Assert.Equal((2, 3), (report.Regions, report.Chunks));
    }
}
