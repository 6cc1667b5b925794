/*
 * Follows edited chunks from memory through the pending records in ChunkDataFiles.TempChunkData
 * into region files and back. A chunk's record waits there under its index until a save merges it
 * into its region file and removes it, and a chunk that returns earlier is served from it.
 * SaveWorldInstant finishes within the call, while SaveWorld needs host steps. Tests tell loading
 * from generating by comparing voxels, and call ResetWorldData where a result must come from disk.
 */
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

public class WorldSaveTests
{
    [Fact]
    public void Placed_blocks_and_rotations_come_back_in_a_new_scene_without_generating_again()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true);
        Chunk c0 = w.Make(0, 0, 0), c1 = w.Make(1, 0, 0);
        // x = 16 is one past the edge of c0, whose voxels run from 0 to 15, so the block lands in
        // c1 at x = 0. This relies on the neighbour links set by Make.
        Voxel.PlaceBlock(new VoxelInfo(new Index(16, 9, 3), c0), 30, 2);
        Voxel.PlaceBlock(new VoxelInfo(new Index(2, 8, 2), c0), 31, 3);
        Voxel.DestroyBlock(new VoxelInfo(new Index(4, 7, 4), c0), false);
        Assert.Equal(new CustomVoxelData(30, 2), c1.GetVoxelSimple(0, 9, 3));
        CustomVoxelData[] before0 = (CustomVoxelData[])c0.m_CustomVoxelData.Clone(), before1 = (CustomVoxelData[])c1.m_CustomVoxelData.Clone();

        Engine.SaveWorldInstant();
        Assert.False(Engine.NewWorld);
        // 01 is terrain type 1, and C8 80 is the UTF-8 form of U+0200, which is size 512.
        Assert.Equal(new byte[] { 0x01, 0xC8, 0x80 }, File.ReadAllBytes(w.World + "WorldData.qub"));
        int seed = int.Parse(File.ReadAllText(w.World + "seed"));
        // A drawn seed is never 0, because 0 reads as missing.
        Assert.InRange(seed, 1, 65534);

        // Terrain type 0 is requested on purpose: the stored 1 has to win over it.
        w.Open(newWorld: false, terrainType: 0);
        Assert.Equal((1, 512), (Engine.TerrainType, Engine.m_CurrentWorldSize));
        Chunk r0 = w.Make(0, 0, 0), r1 = w.Make(1, 0, 0);
        Assert.True(r0.VoxelsDone && r1.VoxelsDone);
        // The placed and removed blocks show the chunks were loaded, not generated.
        Assert.Equal(before0, r0.m_CustomVoxelData);
        Assert.Equal(before1, r1.m_CustomVoxelData);
        Assert.Empty(w.Log.Errors);
        // GetSeed would have filled this in, so the 0 set by Open shows that loading asked for no
        // seed.
        Assert.Equal(0, Engine.WorldSeed);
    }

    [Fact]
    public void A_streamed_world_closed_and_opened_again_loads_every_chunk_and_the_edit()
    {
        using var w = new SavedWorld();
        // Opens the world with a viewer, runs until a spawn sequence has finished and returns a
        // copy of each chunk's voxels. Asking for SequenceCount > 0 keeps an idle manager from
        // passing as a finished one.
        Dictionary<string, CustomVoxelData[]> Stream(bool newWorld)
        {
            w.Open(newWorld, terrainType: 0, configure: e => { e.lChunkSpawnDistance = 2; e.lHeightRange = 1; });
            var viewer = new SceneObject("Viewer");
            viewer.Transform.Position = new System.Numerics.Vector3(3, 20, 3);
            viewer.AddComponent<ChunkLoader>();
            ChunkManager manager = Engine.ChunkManagerInstance!;
            Assert.True(w.Host!.RunUntil(() => manager.SequenceCount > 0 && manager.Done, 2000));
            return ChunkManager.Chunks.ToDictionary(p => p.Key, p => (CustomVoxelData[])p.Value.m_CustomVoxelData.Clone());
        }

        Stream(newWorld: true);
        Chunk centre = ChunkManager.GetChunkComponent(new Index(0, 1, 0))!;
        Voxel.PlaceBlock(new VoxelInfo(new Index(5, 5, 5), centre), 44, 3);
        // Taken again after the edit, because the result of Stream predates it.
        var first = ChunkManager.Chunks.ToDictionary(p => p.Key, p => (CustomVoxelData[])p.Value.m_CustomVoxelData.Clone());
        // No save is called here: the second scene depends on what closing stores.
        w.Close();

        var second = Stream(newWorld: false);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        // Trees and plants are drawn at random: equal chunks were read back, not generated again.
        foreach (var (key, voxels) in first) Assert.True(voxels.AsSpan().SequenceEqual(second[key]), "chunk " + key + " differs");
        // The flat index is x + y * 16 + z * 256, so (5, 5, 5) is 5 + 80 + 1280 = 1365.
        Assert.Equal(new CustomVoxelData(44, 3), second["0,1,0"][5 + 5 * 16 + 5 * 256]);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_removed_chunk_is_served_from_pending_data_and_reaches_the_file_at_the_next_save()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true);
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxel(3, 10, 3, 44, 1, true);
        // The flag only marks the chunk. The following steps remove it and leave its record
        // pending, without writing a region file.
        c.FlaggedToRemove = true;
        w.Host!.Step(2);
        Assert.Null(ChunkManager.GetChunkComponent(new Index(0, 0, 0)));
        Assert.True(ChunkDataFiles.TempChunkData.ContainsKey("0,0,0"));
        Assert.False(File.Exists(w.World + "0,0,0,.region"));

        // The load type is switched in place because going through Open would close the scene, and
        // closing saves, so the record would no longer be merely pending.
        global::Brickwild.Shell.Global.loadType = global::Brickwild.Shell.Global.LoadType.Existed;
        Assert.Equal(new CustomVoxelData(44, 1), w.Make(0, 0, 0).GetVoxelSimple(3, 10, 3));

        Engine.SaveWorld();
        w.Host.Step(2);
        Assert.Empty(ChunkDataFiles.TempChunkData);
        Assert.True(File.Exists(w.World + "0,0,0,.region"));
    }

    [Fact]
    public void A_save_writes_only_the_region_files_whose_records_changed()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true);
        // Chunk 0 belongs to region 0,0,0 and chunk 10 to region 1,0,0, so an edit in near must
        // leave the file of far alone.
        Chunk near = w.Make(0, 0, 0), far = w.Make(10, 0, 0);
        var renamed = new List<string>();
        // The hook receives the final path of each file about to be put in place. The lock covers
        // calls from other threads.
        Brickwild.Platform.Storage.AtomicFile.BeforeRename = p => { lock (renamed) renamed.Add(Path.GetFileName(p)); };
        try
        {
            Engine.SaveWorldInstant();
            Assert.Contains("0,0,0,.region", renamed);
            Assert.Contains("1,0,0,.region", renamed);
            byte[] farBytes = File.ReadAllBytes(w.World + "1,0,0,.region");

            // Nothing changed: neither a region file nor a world record is written again.
            renamed.Clear();
            Engine.SaveWorldInstant();
            Assert.Empty(renamed);

            renamed.Clear();
            near.SetVoxel(2, 12, 2, 44, 1, true);
            Engine.SaveWorldInstant();
            Assert.Equal(new[] { "0,0,0,.region" }, renamed.Where(f => f.EndsWith(".region", StringComparison.Ordinal)));
            Assert.Equal(farBytes, File.ReadAllBytes(w.World + "1,0,0,.region"));
        }
        finally
        {
            Brickwild.Platform.Storage.AtomicFile.BeforeRename = null;
        }
        // Drops the region state held in memory, so the next read has to come from the file.
        ChunkDataFiles.ResetWorldData();
        Assert.Equal(new CustomVoxelData(44, 1), Decoded(ChunkDataFiles.GetChunkData(near.ChunkIndex))[2 + 12 * 16 + 2 * 256]);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_full_save_stores_a_loaded_chunk_over_its_older_pending_record_and_keeps_it_pending_while_its_region_cannot_be_written()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true);
        Chunk c = w.Make(0, 0, 0), other = w.Make(10, 0, 0);
        // Hands in the state before the edit, so the save meets an older pending record and a
        // newer loaded chunk for the same index.
        ChunkDataFiles.WriteChunkData(c.ChunkIndex, ChunkDataFiles.CompressData(c));
        c.SetVoxel(2, 12, 2, 44, 1, true);
        string current = ChunkDataFiles.CompressData(c);
        // A folder in the way of the region file makes its rename fail; the other region is written.
        Directory.CreateDirectory(w.World + "0,0,0,.region");
        Engine.SaveWorldInstant();
        Assert.Contains(w.Log.Errors, e => e.Contains("Could not save") && e.Contains("0,0,0,.region"));
        // The newer state has replaced the older one and stays pending for a retry, while the
        // record of chunk 10 is gone because its region was written.
        Assert.Equal(current, ChunkDataFiles.TempChunkData["0,0,0"]);
        Assert.False(ChunkDataFiles.TempChunkData.ContainsKey("10,0,0"));
        Assert.True(File.Exists(w.World + "1,0,0,.region"));
        Assert.True(File.Exists(w.World + WorldRecord.WorldDataFile));

        Directory.Delete(w.World + "0,0,0,.region");
        Engine.SaveWorldInstant();
        Assert.Empty(ChunkDataFiles.TempChunkData);
        ChunkDataFiles.ResetWorldData();
        Assert.Equal(current, ChunkDataFiles.GetChunkData(c.ChunkIndex));
        Assert.Equal(ChunkDataFiles.CompressData(other), ChunkDataFiles.GetChunkData(other.ChunkIndex));
    }

    /// <summary>
    /// Expands a record into the 4096 voxels of one chunk. Decompress reports runs as start,
    /// length, id and direction, and each run fills its slice; a voxel outside the runs keeps the
    /// default value.
    /// </summary>
    static CustomVoxelData[] Decoded(string record)
    {
        var voxels = new CustomVoxelData[4096];
        ChunkRecord.Decompress(record, voxels.Length, 1 << 16, (s, n, id, dir) => voxels.AsSpan(s, n).Fill(new CustomVoxelData(id, dir)));
        return voxels;
    }

    [Fact]
    public void A_chunk_whose_voxels_have_not_arrived_hands_in_no_record_when_saved_or_removed()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true, configure: e => { e.lChunkSpawnDistance = 1; e.lHeightRange = 0; });
        var pending = new List<Action>();
        bool defer = true;
        // Jobs collected while defer is set are never run, so the waiting chunk never receives its
        // voxels; later jobs run inline.
        ChunkManager.RunGenerator = a => { if (defer) pending.Add(a); else a(); };
        ChunkManager.SpawnChunks(0, 0, 0);
        w.Host!.Step(3);
        Chunk waiting = ChunkManager.GetChunkComponent(0, 0, 0)!;
        Assert.False(waiting.VoxelsDone);

        Engine.SaveWorldInstant();
        // A record made now would keep unfilled voxels as the stored content of the chunk.
        Assert.Equal("", ChunkDataFiles.GetChunkData(waiting.ChunkIndex));
        defer = false;
        // Chunk 40 is far beyond the spawn distance of 1, so this sequence causes the waiting
        // chunk to be removed.
        ChunkManager.SpawnChunks(40, 0, 0);
        Assert.True(w.Host.RunUntil(() => waiting.IsGone, 600));
        Assert.Equal("", ChunkDataFiles.GetChunkData(waiting.ChunkIndex));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_full_save_over_frames_holds_back_chunk_removal_until_it_has_written()
    {
        using var w = new SavedWorld();
        // One chunk per frame stretches the save of five chunks over several steps, which leaves
        // time to flag one for removal while the save is running.
        w.Open(newWorld: true, maxChunkSaves: 1);
        for (int x = 0; x < 5; x++) w.Make(x, 0, 0);
        Engine.SaveWorld();
        Assert.True(ChunkDataFiles.SavingChunks);
        ChunkManager.GetChunkComponent(new Index(4, 0, 0))!.FlaggedToRemove = true;

        w.Host!.Step();
        Assert.True(ChunkDataFiles.SavingChunks);
        Assert.NotNull(ChunkManager.GetChunkComponent(new Index(4, 0, 0)));
        Assert.True(w.Host.RunUntil(() => !ChunkDataFiles.SavingChunks, 10));
        Assert.True(File.Exists(w.World + "0,0,0,.region"));
        // The flag set during the save takes effect only now.
        w.Host.Step(2);
        Assert.Null(ChunkManager.GetChunkComponent(new Index(4, 0, 0)));
    }

    [Fact]
    public void Pausing_saves_and_closing_after_a_pause_does_not_save_again()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true);
        w.Make(0, 0, 0);
        w.Host!.App.SetPaused(true);
        Assert.True(File.Exists(w.World + "0,0,0,.region"));
        Assert.True(File.Exists(w.World + "WorldData.qub"));

        // The deleted file is a probe: it comes back only if closing saves again.
        File.Delete(w.World + "WorldData.qub");
        w.Close();
        Assert.False(File.Exists(w.World + "WorldData.qub"));

        w.Open(newWorld: false);
        w.Host!.App.SetPaused(true);
        // Resuming ends the effect of the earlier save, so closing has to save once more and the
        // file returns.
        w.Host.App.SetPaused(false);
        File.Delete(w.World + "WorldData.qub");
        w.Close();
        Assert.True(File.Exists(w.World + "WorldData.qub"));
    }

    [Fact]
    public void A_record_short_by_one_voxel_loads_with_the_replacement_block_and_names_the_chunk()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: false);
        string whole = ChunkRecord.Compress(new CustomVoxelData[4096]);
        // Keeps the first character of a full record and adds a single run of 4095 voxels with id
        // 0 and direction 0, one short of the 4096 a chunk needs.
        ChunkDataFiles.WriteChunkData(new Index(2, -1, 0), whole[..1] + (char)4095 + "\0\0");
        Chunk c = w.Make(2, -1, 0);
        // Index 4095 is the one voxel without data and gets the replacement; 4094 is the last that
        // the run covers.
        Assert.Equal(new CustomVoxelData(25, 65535), c.GetVoxelSimple(4095));
        Assert.Equal(0, c.GetVoxelSimple(4094).data);
        Assert.Contains("Cubeloom: Corrupt chunk data for chunk: 2,-1,0. Has the data been saved using a different chunk size?", w.Log.Errors);
    }

    /// <summary>
    /// An expected 0 means that the stored text gives no usable seed, so one must be drawn and
    /// written back.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("777", 777)]
    [InlineData("abc", 0)]
    [InlineData("0", 0)]
    public void The_seed_is_read_from_the_world_or_drawn_and_stored(string? stored, int expected)
    {
        using var w = new SavedWorld();
        Engine.GivenSeed = 0;
        Engine.WorldSeed = 0;
        Directory.CreateDirectory(w.World);
        if (stored != null) File.WriteAllText(w.World + "seed", stored);

        int seed = Engine.GetSeed();

        Assert.Equal(seed, Engine.WorldSeed);
        if (expected != 0) Assert.Equal(expected, seed);
        else Assert.InRange(seed, 1, 65534);
        Assert.Equal(seed.ToString(), File.ReadAllText(w.World + "seed"));
        // Forces the second call to go to the file; a fresh draw would hardly give the same
        // number.
        Engine.WorldSeed = 0;
        Assert.Equal(seed, Engine.GetSeed());
    }
}
