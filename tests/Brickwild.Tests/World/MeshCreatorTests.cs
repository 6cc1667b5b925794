using Brickwild.World;

namespace Brickwild.Tests.World;

public class MeshCreatorTests
{
    const ushort Stone = 1;

    [Fact]
    public void AResultIsAppliedOnTheMainThreadAndTheStepSwitchesOff()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        c.VoxelsDone = true;
        c.SetVoxel(1, 1, 1, Stone, 0, true);
        ChunkMeshCreator creator = c.MeshCreator!;
        Assert.False(creator.Enabled);
        w.Host.Step(); // after-update step starts the build
        Assert.True(creator.Enabled);
        w.Host.Step(); // the per-frame step applies it
        Assert.False(creator.Enabled);
        Assert.Null(creator.m_UpdateChunks);
        Assert.Equal(24, creator.RenderMesh!.VertexCount);
        Assert.Equal(3, creator.RenderMesh.SubMeshCount);
        Assert.True(creator.HasShownMesh);
    }

    [Fact]
    public void AfterOverlappingBuildsTheMeshShowsTheLatestRequest()
    {
        var pending = new List<Action>();
        using var w = new WorldFixture();
        ChunkMeshCreator.RunWorker = pending.Add;
        Chunk c = w.Make(0, 0, 0);
        ChunkMeshCreator creator = c.MeshCreator!;

        // Older worker finishing last must not win.
        c.SetVoxelSimple(0, 0, 0, Stone, 0);
        creator.RebuildMesh();
        c.SetVoxelSimple(2, 0, 0, Stone, 0);
        creator.RebuildMesh();
        pending[1]();
        pending[0]();
        w.Host.Step();
        Assert.Equal(48, creator.RenderMesh!.VertexCount);

        // A result stored just before a newer request is not applied in its place.
        pending.Clear();
        creator.RebuildMesh();
        pending[0]();
        c.SetVoxelSimple(4, 0, 0, Stone, 0);
        creator.RebuildMesh();
        w.Host.Step();
        Assert.Equal(48, creator.RenderMesh.VertexCount);
        Assert.True(creator.Enabled);
        pending[1]();
        w.Host.Step();
        Assert.Equal(72, creator.RenderMesh.VertexCount);
        Assert.False(creator.Enabled);
    }

    [Fact]
    public void ThreadPoolBuildsOfManyChunksAllArrive()
    {
        using var w = new WorldFixture(terrainType: 1, threadedMeshes: true);
        var chunks = new List<Chunk>();
        for (int x = 0; x < 4; x++) for (int z = 0; z < 4; z++) chunks.Add(w.Make(x, 0, z));
        WorldFixture.Link(chunks.ToArray());
        foreach (Chunk c in chunks) c.RebuildMesh();
        Assert.True(w.RunUntilReal(() => chunks.All(c => c.MeshCreator!.HasShownMesh && !c.MeshCreator.Enabled)));
        // Interior chunks show only their top surface layer (and the plants on it).
        Assert.All(chunks, c => Assert.True(c.MeshCreator!.RenderMesh!.VertexCount > 0));
    }
}
