/*
 * Checks that chunk terrain made through the generator hook matches a fill run directly in the
 * test, and that random draws depend on the seed and the chunk. FilledInPlace is the reference: it
 * runs TerrainGenerator.Fill into a fresh array and leaves the chunk alone. One test streams
 * chunks on worker threads. Another swaps ChunkManager.RunGenerator for a queue, so that it can
 * hold fills back and run them after their chunk is gone.
 */
using System.Numerics;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class TerrainOnWorkersTests
{
    /// <summary>
    /// Describe supplies the generator's input, so a chunk that has already been filled can be
    /// filled again into a new array and compared voxel by voxel.
    /// </summary>
    static CustomVoxelData[] FilledInPlace(Chunk c)
    {
        var voxels = new CustomVoxelData[c.m_CustomVoxelData.Length];
        TerrainGenerator.Fill(c.GetComponent<TerrainGenerator>()!.Describe(), voxels);
        return voxels;
    }

    [Fact]
    public void StreamedChunksHoldTheVoxelsAFillInPlaceGivesTreesAndPlantsIncluded()
    {
        using var w = new WorldFixture(terrainType: 0, threadedMeshes: true, configure: e => { e.lChunkSpawnDistance = 2; e.lHeightRange = 1; });
        var loader = new Platform.SceneObject("loader");
        loader.Transform.Position = new Vector3(0, 24, 0);
        loader.AddComponent<ChunkLoader>();
        // Worker threads need real time, hence RunUntilReal. The manager being done is not enough,
        // because voxels may still be on their way, so VoxelsDone is checked on the chunks too.
        Assert.True(w.RunUntilReal(() => w.Manager.SequenceCount > 0 && w.Manager.Done && ChunkManager.Chunks.Values.All(c => c.VoxelsDone)));

        var chunks = ChunkManager.Chunks.Values.ToList();
        Assert.True(chunks.Count > 20);
        foreach (Chunk c in chunks) Assert.Equal(FilledInPlace(c), c.m_CustomVoxelData);
        // The streams drew trees or plants somewhere, and the same chunk made again comes out the same.
        var drawn = new ushort[] { TerrainGenerator.TrunkA, TerrainGenerator.TrunkB, 79, 102, 80, 81, 82 };
        Assert.Contains(chunks, c => c.m_CustomVoxelData.Any(v => drawn.Contains(v.data)));
        Chunk first = chunks.First(c => !c.Empty);
        Assert.Equal(FilledInPlace(first), FilledInPlace(first));
    }

    [Fact]
    public void EachChunkDrawsFromItsOwnStream()
    {
        // The same column of land in two worlds: the seeds differ, so the plants do; one seed, two chunks differ too.
        var a = new ChunkRandom(1234, 0, 1, 0);
        // Against a, b changes one chunk coordinate and c changes the seed, so each input is shown
        // to matter on its own.
        var b = new ChunkRandom(1234, 1, 1, 0);
        var c = new ChunkRandom(1235, 0, 1, 0);
        var again = new ChunkRandom(1234, 0, 1, 0);
        float[] Draw(ChunkRandom r) => Enumerable.Range(0, 8).Select(_ => r.Value).ToArray();
        Assert.Equal(Draw(a), Draw(again));
        Assert.NotEqual(Draw(a), Draw(b));
        Assert.NotEqual(Draw(a), Draw(c));
        var r = new ChunkRandom(7, 0, 0, 0);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            seen.Add(r.Range(80, 83));
        }
        // The upper bound of Range is exclusive: 1000 draws from Range(80, 83) give 80, 81 and 82
        // but no 83.
        Assert.Equal(new[] { 80, 81, 82 }, seen.Order());
    }

    [Fact]
    public void AChunkWaitingForItsVoxelsIsNotLinkedAndALateFillForAGoneChunkIsDropped()
    {
        var pending = new List<Action>();
        using var w = new WorldFixture(terrainType: 1, configure: e => { e.lChunkSpawnDistance = 1; e.lHeightRange = 0; });
        bool defer = true;
        // The lambda reads defer when it is called, so setting the variable to false later makes
        // new fills run at once while those already in pending stay queued.
        ChunkManager.RunGenerator = a => { if (defer) pending.Add(a); else a(); };
        Chunk done = w.Make(5, 0, 0);
        ChunkManager.SpawnChunks(5, 0, 0);
        w.Host.Step(2);
        Chunk waiting = ChunkManager.GetChunkComponent(6, 0, 0)!;
        Assert.False(waiting.VoxelsDone);
        Assert.NotEmpty(pending);
        // Clearing the link forces GetNeighbors to look again. The chunk at (6, 0, 0) is
        // registered but has no voxels yet, so the link must stay null.
        done.m_NeighborChunks[(int)Direction.right] = null;
        done.GetNeighbors();
        Assert.Null(done.Neighbor((int)Direction.right));

        // Moving away flags it and it goes before its fill comes back.
        defer = false;
        ChunkManager.SpawnChunks(40, 0, 0);
        Assert.True(w.Host.RunUntil(() => waiting.IsGone, 600));
        // The queued fills run after the waiting chunk is gone. They must neither throw nor mark
        // it as done.
        foreach (Action a in pending) a();
        w.Host.Step();
        Assert.False(waiting.VoxelsDone);
        Chunk there = ChunkManager.GetChunkComponent(40, 0, 0)!;
        Assert.True(there.VoxelsDone);
        Assert.Equal(FilledInPlace(there), there.m_CustomVoxelData);
    }
}
