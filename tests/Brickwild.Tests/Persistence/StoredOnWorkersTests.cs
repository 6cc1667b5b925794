/*
 * Checks that a stored chunk brought in by the spawn sequence gets its voxels from a job passed to
 * ChunkManager.RunGenerator, and that its companion object is absent before the job and present
 * afterwards. The test saves a chunk holding a ladder, reopens the world, holds the jobs back,
 * runs them on a thread of its own and then steps the host.
 */
using Brickwild.World;

namespace Brickwild.Tests.Persistence;

public class StoredOnWorkersTests
{
    const ushort Ladder = 746;

    [Fact]
    public void A_streamed_stored_chunk_is_decoded_off_the_main_thread_and_sets_up_its_companions_when_it_arrives()
    {
        using var w = new SavedWorld();
        Action<Engine> small = e => { e.lChunkSpawnDistance = 1; e.lHeightRange = 0; };
        w.Open(newWorld: true, configure: small);
        Chunk made = w.Make(0, 0, 0);
        made.SetVoxel(3, 5, 3, Ladder, 2, true);
        CustomVoxelData[] saved = made.m_CustomVoxelData.ToArray();
        Engine.SaveWorldInstant();

        w.Open(newWorld: false, configure: small);
        var pending = new List<Action>();
        // Collecting the jobs instead of running them keeps the chunk waiting, so the asserts
        // below can look at that state.
        ChunkManager.RunGenerator = a => { lock (pending) pending.Add(a); };
        ChunkManager.SpawnChunks(0, 0, 0);
        Assert.True(w.Host!.RunUntil(() => ChunkManager.GetChunkComponent(0, 0, 0) != null, 600));
        Chunk loaded = ChunkManager.GetChunkComponent(0, 0, 0)!;
        Assert.False(loaded.VoxelsDone);
        Assert.Empty(loaded.spawnedObjectsInfo!);

        Action[] jobs;
        lock (pending) jobs = pending.ToArray();
        var worker = new Thread(() => { foreach (Action a in jobs) a(); });
        worker.Start();
        worker.Join();
        // Gives the main thread a frame to take in what the worker produced.
        w.Host.Step();

        Assert.True(loaded.VoxelsDone);
        Assert.Equal(saved, loaded.m_CustomVoxelData);
        AdditionalInformation ladder = Assert.Single(loaded.spawnedObjectsInfo!);
        Assert.Equal((3, 5, 3), (ladder.index.x, ladder.index.y, ladder.index.z));
        Assert.Empty(w.Log.Errors);
    }
}
