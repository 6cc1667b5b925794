using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.World;

namespace Brickwild.Bench.World;

/// <summary>One chunk's mesh build with corner shading on, against the same build with it off, in one run.</summary>
public static class AmbientOcclusionBench
{
    public static object Run(string[] args)
    {
        Log.ToConsole = false;
        UniformRandom.Seed(7);
        using HeadlessHost host = WorldBench.NewWorld(colliders: true);
        Chunk c = WorldBench.SurfaceChunk();
        var cube = WorldContent.Shipped.Cube;
        var cubeVertices = cube.Vertices.ToArray();
        var cubeTriangles = cube.GetTriangles(0).ToArray();
        int vertices = 0;
        void Build(bool shade)
        {
            var w = new QuilloThread(c) { SideLength = 16, m_CubeVertices = cubeVertices, m_CubeTriangles = cubeTriangles, m_CubeVertexCount = cube.VertexCount, AmbientOcclusion = shade };
            w.BorrowLists(3);
            w.DoWork(null);
            vertices = w.Vertices.Count;
            w.GiveBackLists();
        }
        const int runs = 200;
        double off = WorldBench.PerRun(() => Build(false), runs);
        double on = WorldBench.PerRun(() => Build(true), runs);
        // Once more without, so a warm-up drift shows as a difference between the two baselines.
        double offAgain = WorldBench.PerRun(() => Build(false), runs);
        return new
        {
            benchmark = "ambient-occlusion",
            vertices,
            microsecondsPerChunkWithShading = Math.Round(on, 1),
            baselineWithoutShadingMicroseconds = Math.Round(off, 1),
            baselineAgainMicroseconds = Math.Round(offAgain, 1),
            ratio = Math.Round(on / ((off + offAgain) / 2), 2),
        };
    }
}
