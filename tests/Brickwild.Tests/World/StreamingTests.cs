using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class StreamingTests
{
    static void RunSequence(WorldFixture w, int x, int y, int z)
    {
        ChunkManager.SpawnChunks(x, y, z);
        Assert.True(w.Host.RunUntil(() => w.Manager.Done, 5000));
        w.Host.Step(2); // flagged chunks go in their after-update step
    }

    [Fact]
    public void TheSpawnAreaIsADiamondWithCutCornersInsideTheHeightBand()
    {
        using var w = new WorldFixture(configure: e => { e.lChunkSpawnDistance = 2; e.lHeightRange = 1; });
        Chunk far = w.Make(3, 0, 0), high = w.Make(0, 2, 0), corner = w.Make(2, 0, 2), low = w.Make(0, -2, 0);
        RunSequence(w, 0, 0, 0);

        Assert.True(far.IsGone && high.IsGone && low.IsGone);
        Assert.False(corner.IsGone);
        bool Spawned(int x, int y, int z) => ChunkManager.GetChunkComponent(x, y, z) is { Fresh: false };
        Assert.True(Spawned(2, 0, 0) && Spawned(1, 0, 1) && Spawned(0, -1, 0) && Spawned(0, 1, 0) && Spawned(-1, 1, -1));
        Assert.False(Spawned(2, 0, 1) || Spawned(2, 0, 2) || Spawned(0, 2, 0) || Spawned(0, -2, 0));
        // Linking created (2, 0, 1) next to (2, 0, 0) although it is outside the area.
        Assert.NotNull(ChunkManager.GetChunkComponent(2, 0, 1));
        Assert.All(ChunkManager.Chunks.Values, c => Assert.InRange(c.ChunkIndex.y, -2, 2));
    }

    [Fact]
    public void ChunksBelowTheBandStayWhenTheyAreNotNegative()
    {
        using var w = new WorldFixture(configure: e => { e.lChunkSpawnDistance = 2; e.lHeightRange = 1; });
        Chunk belowBand = w.Make(0, 3, 0);
        RunSequence(w, 0, 5, 0);
        Assert.False(belowBand.IsGone);
        Assert.False(ChunkManager.GetChunkComponent(0, 5, 0)!.Fresh);
    }

    [Fact]
    public void SpawnDistanceZeroSpawnsNothingAndClearsOtherColumns()
    {
        using var w = new WorldFixture(configure: e => e.lChunkSpawnDistance = 0);
        Chunk centre = w.Make(0, 0, 0), other = w.Make(1, 0, 0);
        RunSequence(w, 0, 0, 0);
        Assert.True(other.IsGone);
        Assert.False(centre.IsGone);
        Assert.True(centre.Fresh);
    }

    [Fact]
    public void ANewRequestStopsTheRunningSequenceWhichIsThenRestarted()
    {
        // A tiny budget makes the sequence yield at every check.
        using var w = new WorldFixture(terrainType: 1, configure: e => { e.lChunkSpawnDistance = 3; e.lHeightRange = 0; e.lTargetFPS = 1_000_000; });
        ChunkManager.SpawnChunks(0, 0, 0);
        w.Host.Step(3);
        Assert.False(w.Manager.Done);
        ChunkManager.SpawnChunks(8, 0, 0);
        Assert.True(ChunkManager.StopSpawning);
        Assert.Empty(ChunkManager.ChunkUpdateQueue);
        Assert.Equal(1, w.Manager.SpawnQueue);

        // The running sequence meets a stop check within a few of its steps (where it waits depends on the clock) and ends.
        Assert.True(w.Host.RunUntil(() => w.Manager.Done || w.Manager.SpawnQueue == 0, 8));
        Assert.True(w.Host.RunUntil(() => w.Manager.SpawnQueue == 0 && w.Manager.Done, 20000));
        w.Host.Step(2);
        Assert.All(ChunkManager.Chunks.Values, c => Assert.InRange(c.ChunkIndex.x, 4, 12));
        Assert.False(ChunkManager.GetChunkComponent(8, 0, 0)!.Fresh);
        Assert.False(ChunkManager.GetChunkComponent(10, 0, 1)!.Fresh);
    }

    [Fact]
    public void WhenASequenceEndsEveryChunkOfItsAreaHasHadItsMeshBuilt()
    {
        // The last positions' chunks become ready after every position was visited; nobody moves to start another sequence.
        using var w = new WorldFixture(terrainType: 1, configure: e => { e.lChunkSpawnDistance = 2; e.lHeightRange = 1; });
        RunSequence(w, 0, 0, 0);
        Assert.Equal(1, w.Manager.SequenceCount);
        var waiting = ChunkManager.Chunks.Values.Where(c => Math.Abs(c.ChunkIndex.x) + Math.Abs(c.ChunkIndex.z) < 2.6f && Math.Abs(c.ChunkIndex.y) <= 1 && c.Fresh);
        Assert.Empty(waiting.Select(c => c.ChunkIndex.ToString()));
        Assert.Empty(ChunkManager.ChunkUpdateQueue);
    }

    /// <summary>
    /// Corner shades reach into the chunks beside and across the corners, so a chunk meshed before those arrived
    /// must be meshed again: once streaming is quiet, each chunk shows what a build of its voxels gives now.
    /// </summary>
    [Theory]
    [InlineData(1, false)] // flat land, everything in place
    [InlineData(0, true)]  // hills, fills and builds on workers coming back in any order
    public void OnceStreamingIsQuietEveryChunkShowsTheMeshItsVoxelsMakeNow(int terrain, bool onWorkers)
    {
        using var w = new WorldFixture(terrainType: terrain, threadedMeshes: onWorkers, configure: e => { e.lChunkSpawnDistance = 3; e.lHeightRange = 1; });
        ChunkManager.SpawnChunks(0, 0, 0);
        bool quiet = w.RunUntilReal(() => w.Manager.Done && ChunkManager.ChunkUpdateQueue.Count == 0
            && ChunkManager.Chunks.Values.All(c => c.VoxelsDone && !c.FlaggedToUpdate && c.MeshCreator is { Enabled: false }), 90);
        Assert.True(quiet, $"done {w.Manager.Done} queue {ChunkManager.ChunkUpdateQueue.Count} unsettled " + string.Join(", ", ChunkManager.Chunks.Values
            .Where(c => !(c.VoxelsDone && !c.FlaggedToUpdate && c.MeshCreator is { Enabled: false }))
            .Take(6).Select(c => $"{c.ChunkIndex} voxels {c.VoxelsDone} flagged {c.FlaggedToUpdate} mesher {c.MeshCreator?.Enabled}"))
            + "; errors: " + string.Join(" | ", w.Log.Errors.Take(3)));
        Mesh cube = Brickwild.Content.WorldContent.Shipped.Cube;
        var stale = new List<string>();
        foreach (Chunk c in ChunkManager.Chunks.Values)
        {
            if (c.MeshCreator?.RenderMesh is not { } shown) continue;
            var now = new QuilloThread(c) { SideLength = c.SideLength, Faces = [.. Enumerable.Range(0, shown.SubMeshCount).Select(_ => new List<int>())] };
            now.m_CubeVertices = cube.Vertices.ToArray();
            now.m_CubeTriangles = cube.GetTriangles(0).ToArray();
            now.m_CubeVertexCount = cube.VertexCount;
            now.Emit();
            if (!now.Vertices.SequenceEqual(shown.Vertices.ToArray()) || !now.Colors.SequenceEqual(shown.Colors.ToArray()))
                stale.Add($"{c.ChunkIndex}: {Enumerable.Range(0, now.Colors.Count).Count(i => i >= shown.Colors.Length || !now.Colors[i].Equals(shown.Colors[i]))} shades differ");
        }
        Assert.Empty(stale);
    }

    [Fact]
    public void ALoaderThatStaysInOneChunkAsksOnceAndMovingAsksAgain()
    {
        using var w = new WorldFixture(configure: e => { e.lChunkSpawnDistance = 1; e.lHeightRange = 0; });
        var viewer = new SceneObject("viewer");
        viewer.Transform.Position = new Vector3(5, 5, 5);
        viewer.AddComponent<ChunkLoader>();
        w.Host.Step(60);
        Assert.Equal(1, w.Manager.SequenceCount);
        Assert.NotNull(ChunkManager.GetChunkComponent(0, 0, 0));

        viewer.Transform.Position = new Vector3(50, 5, 5);
        w.Host.Step();
        Assert.Equal("3,0,0", viewer.GetComponent<ChunkLoader>()!.currentPos!.ToString());
        Assert.True(w.Host.RunUntil(() => w.Manager.Done && ChunkManager.GetChunkComponent(3, 0, 0) is { Fresh: false }, 500));
    }

    [Fact]
    public void AChunkMeshedBeforeItsNeighbourExistedIsRebuiltOnceItArrives()
    {
        using var w = new WorldFixture(terrainType: 1);
        Chunk a = w.Make(0, 0, 0);
        a.RebuildMesh();
        w.Host.Step();
        int before = a.MeshCreator!.RenderMesh!.VertexCount;

        Chunk b = w.Make(1, 0, 0);
        b.m_NeighborChunks[(int)Direction.left] = a;
        b.RebuildMesh();
        Assert.Same(b, a.Neighbor((int)Direction.right));
        w.Host.Step();
        Assert.Contains(a, ChunkManager.ChunkUpdateQueue);
        ChunkManager.ProcessChunkQueue();
        w.Host.Step();
        Assert.True(a.MeshCreator.RenderMesh.VertexCount < before, "the border against the new neighbour is culled");
    }

    [Fact]
    public void MeshesOfRemovedChunksAreReleasedByTheCleanUp()
    {
        using var w = new WorldFixture(terrainType: 1);
        Chunk c = w.Make(0, 0, 0);
        c.RebuildMesh();
        w.Host.Step();
        var mesh = c.MeshCreator!.RenderMesh!;
        c.DestroySelf();
        w.Host.Step();
        Assert.False(mesh.IsReleased);
        w.Host.RunFor(5.1f);
        Assert.True(mesh.IsReleased);
    }

    [Fact]
    public void RemovedChunksRestInThePoolAndArePlacedAgainAsNewChunks()
    {
        using var w = new WorldFixture(terrainType: 1, configure: e => { e.lChunkSpawnDistance = 1; e.lHeightRange = 0; });
        RunSequence(w, 0, 0, 0);
        var first = ChunkManager.Chunks.Values.ToList();
        Chunk east = ChunkManager.GetChunkComponent(1, 0, 0)!;
        CustomVoxelData[] eastVoxels = east.m_CustomVoxelData;
        // Left in its array: a chunk placed again must not show it.
        foreach (Chunk c in first) c.SetVoxelSimple(c.m_CustomVoxelData.Length - 1, TerrainGenerator.Leaves, 2);
        Assert.NotNull(east.MeshCreator!.RenderMesh);
        Chunk keeper = w.Make(100, 0, 0);
        keeper.m_NeighborChunks[(int)Direction.left] = east;

        // Resting chunks are not placed again at once: the next area is all new objects.
        RunSequence(w, 20, 0, 0);
        Assert.All(first, c => Assert.True(c.IsGone));
        Assert.Equal(first.Count, w.Manager.PooledChunks);
        Assert.DoesNotContain(ChunkManager.Chunks.Values, first.Contains);

        w.Host.RunFor(2.5f);
        RunSequence(w, 40, 0, 0);
        var again = ChunkManager.Chunks.Values.Where(first.Contains).ToList();
        Assert.NotEmpty(again);
        foreach (Chunk c in again)
        {
            Assert.InRange(c.ChunkIndex.x, 38, 42);
            Assert.True(c.VoxelsDone && !c.FlaggedToRemove);
            Assert.Same(c, ChunkManager.GetChunkComponent(c.ChunkIndex));
            Assert.Equal(c.ChunkIndex.x * 16, (int)c.Transform.Position.X);
            Assert.Equal(FreshFill(c), c.m_CustomVoxelData);
        }
        // No fill was on its way to it, so its array served again.
        if (again.Contains(east)) Assert.Same(eastVoxels, east.m_CustomVoxelData);
        // A link to a chunk that has been placed elsewhere since reads as empty.
        Assert.Null(keeper.Neighbor((int)Direction.left));
    }

    static CustomVoxelData[] FreshFill(Chunk c)
    {
        var voxels = new CustomVoxelData[c.m_CustomVoxelData.Length];
        TerrainGenerator.Fill(c.GetComponent<TerrainGenerator>()!.Describe(), voxels);
        return voxels;
    }

    [Fact]
    public void AChunkPlacedAgainWhileItsLastFillIsOnTheWayGetsAnArrayThatFillCannotReach()
    {
        using var w = new WorldFixture(terrainType: 1, configure: e => { e.lChunkSpawnDistance = 1; e.lHeightRange = 0; });
        // The fills of this area are held back, so its chunks go to the pool with them still on the way.
        var held = new List<Action>();
        ChunkManager.RunGenerator = held.Add;
        RunSequence(w, 0, 0, 0);
        var first = ChunkManager.Chunks.Values.ToList();
        var late = first.Select(c => c.m_CustomVoxelData).ToList();
        Assert.All(first, c => Assert.False(c.VoxelsDone));
        ChunkManager.RunGenerator = job => job();
        RunSequence(w, 20, 0, 0);
        w.Host.RunFor(2.5f);
        RunSequence(w, 40, 0, 0);
        var again = ChunkManager.Chunks.Values.Where(first.Contains).ToList();
        Assert.NotEmpty(again);

        // The held fills finish now, into the arrays of the last placing, and are dropped on arrival.
        foreach (Action job in held) job();
        ChunkManager.TakeFilledChunks();
        foreach (Chunk c in again)
        {
            Assert.DoesNotContain(late, a => ReferenceEquals(a, c.m_CustomVoxelData));
            Assert.True(c.VoxelsDone);
            Assert.Equal(FreshFill(c), c.m_CustomVoxelData);
            Assert.Equal(0, c.FillsOnTheWay);
        }
    }

    [Fact]
    public void ManyChunksFlaggedAtOnceGoOverSeveralFramesWhenTheFrameIsSpent()
    {
        // A tiny budget, used up by a slow frame: each frame removes only the few that always fit.
        using var w = new WorldFixture(configure: e => e.lTargetFPS = 1_000_000);
        var chunks = Enumerable.Range(0, 10).Select(x => w.Make(x, 0, 0)).ToList();
        new SceneObject("slow").AddComponent<SlowFrame>();
        w.Host.Step();
        foreach (Chunk c in chunks) c.FlaggedToRemove = true;
        w.Host.Step();
        Assert.Equal(4, chunks.Count(c => c.IsGone));
        w.Host.Step(2);
        Assert.All(chunks, c => Assert.True(c.IsGone));
    }

    sealed class SlowFrame : Component
    {
        protected override void OnUpdate() => Thread.Sleep(3);
    }
}
