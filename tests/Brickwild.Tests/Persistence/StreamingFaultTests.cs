using System.Numerics;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

/// <summary>Chunks that leave and come back, and region files that cannot be read for a while.</summary>
public class StreamingFaultTests
{
    static readonly CustomVoxelData Edit = new(44, 1);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chunk_that_leaves_and_one_that_arrives_in_the_same_frame_end_as_one_registered_chunk_with_the_edit(bool newWorld)
    {
        using var w = new SavedWorld();
        w.Open(newWorld);
        Chunk leaving = w.Make(0, 0, 0);
        leaving.SetVoxel(3, 10, 3, Edit.data, Edit.dir, true);
        // What its after-update step does when it is flagged; then the spawn sequence asks for the same index.
        leaving.SaveData();
        leaving.DestroySelf();
        Chunk arriving = w.Make(0, 0, 0);
        w.Host!.Step(2);

        Assert.Same(arriving, ChunkManager.GetChunkComponent(new Index(0, 0, 0)));
        Assert.Equal(ChunkManager.Chunks.Count, Chunk.ObjectCount);
        Assert.DoesNotContain(w.Log.Warnings, l => l.Contains("already registered"));
        // The leaving chunk's record was pending, also in a world never saved yet, and the arriving one read it.
        Assert.Equal(Edit, arriving.GetVoxelSimple(3, 10, 3));
        Engine.SaveWorldInstant();
        Assert.Equal(Edit, Decoded(ChunkDataFiles.GetChunkData(new Index(0, 0, 0)))[3 + 10 * 16 + 3 * 256]);
    }

    static CustomVoxelData[] Decoded(string record)
    {
        var voxels = new CustomVoxelData[4096];
        ChunkRecord.Decompress(record, voxels.Length, 1 << 16, (s, n, id, dir) => voxels.AsSpan(s, n).Fill(new CustomVoxelData(id, dir)));
        return voxels;
    }

    [Fact]
    public void Streaming_back_and_forth_leaves_no_chunk_outside_the_table()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true, terrainType: 1, configure: e => { e.lChunkSpawnDistance = 2; e.lHeightRange = 1; e.lMaxChunkSaves = 1; });
        var viewer = new SceneObject("Viewer");
        viewer.AddComponent<ChunkLoader>();
        var rng = new Random(7);
        for (int step = 0; step < 240; step++)
        {
            // Across chunk borders every few frames, so chunks leave while the next sequence asks for them again.
            viewer.Transform.Position = new Vector3(rng.Next(-40, 40), 20, rng.Next(-40, 40));
            w.Host!.Step(rng.Next(1, 4));
            Assert.Equal(ChunkManager.Chunks.Count, Chunk.ObjectCount);
        }
        Assert.DoesNotContain(w.Log.Warnings, l => l.Contains("already registered"));
    }

    [Fact]
    public void A_region_file_that_cannot_be_read_for_a_while_is_neither_served_as_new_land_nor_replaced()
    {
        using var w = new SavedWorld();
        byte[] saved = DamagedWorldTests.SaveThreeEditedChunks(w);
        string path = w.World + "0,0,0,.region";
        w.Open(newWorld: false);
        Chunk.StoredDataRetry = 0.2f;
        Chunk c;
        try
        {
            // Another program (a backup tool, a scanner) holds the file.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                c = w.Make(0, 0, 0);
                Assert.False(c.VoxelsDone);
                Assert.Contains(w.Log.Errors, e => e.Contains("Could not read region file") && e.Contains(path));
                // A record of this session for that region waits for it.
                ChunkDataFiles.WriteChunkData(new Index(5, 0, 0), ChunkRecord.Compress(Enumerable.Repeat(Edit, 4096).ToArray()));
                Engine.SaveWorldInstant();
                w.Host!.RunFor(0.5f);
                Assert.False(c.VoxelsDone);
                Assert.True(ChunkDataFiles.TempChunkData.ContainsKey("5,0,0"));
            }
            Assert.Equal(saved, File.ReadAllBytes(path));

            // Free again: the chunk reads its own edit, and the waiting record is merged at the next save.
            w.Host.RunFor(0.5f);
            Assert.True(c.VoxelsDone);
            Assert.Equal(new CustomVoxelData(40, 1), c.GetVoxelSimple(5, 12, 5));
            Engine.SaveWorldInstant();
        }
        finally
        {
            Chunk.StoredDataRetry = 2f;
        }
        ChunkDataFiles.ResetWorldData();
        Assert.Equal(Edit, Decoded(ChunkDataFiles.GetChunkData(new Index(5, 0, 0)))[0]);
        Assert.Equal(new CustomVoxelData(41, 1), Decoded(ChunkDataFiles.GetChunkData(new Index(1, 0, 0)))[5 + 12 * 16 + 5 * 256]);
    }
}
