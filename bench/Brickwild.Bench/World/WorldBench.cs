/*
 * Measures the separate costs of the voxel world: generating a chunk, building its mesh, loading
 * the spawn area and holding it in memory. Run calls one Measure method per topic, and each opens
 * its own world with NewWorld and disposes it before the next begins. Terrain and meshing work on
 * the grassy chunk SurfaceChunk picks and are timed by PerRun against a cheaper baseline. The
 * spawn area is loaded twice, with and without colliders, and the difference in heap size gives
 * the collider memory. Other benchmarks in this namespace reuse NewWorld, SurfaceChunk and PerRun.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.World;

namespace Brickwild.Bench.World;

/// <summary>
/// Terrain generation, meshing and the spawn sequence of the voxel world, each with a baseline measured in
/// the same run, plus the memory a loaded chunk takes.
/// </summary>
public static class WorldBench
{
    public static object Run(string[] args)
    {
        // With --atlas and a path, only the image is written, at three times its size, and nothing
        // is measured.
        if (new BenchOptions(args, "--atlas").Text("--atlas") is { } atlas)
        {
            AtlasDump.Write(atlas, 3);
            return new { benchmark = "world", atlas };
        }
        Log.ToConsole = false;
        UniformRandom.Seed(7);
        var terrain = MeasureTerrain();
        var meshing = MeasureMeshing();
        var spawn = MeasureSpawn(colliders: true);
        var spawnNoColliders = MeasureSpawn(colliders: false);
        // Colliders are not measured directly. If the heap grew by 90,000,000 bytes with them and
        // 60,000,000 without, 1,000 chunks give 30,000 bytes each. Other differences between the
        // two runs land in this figure too.
        long colliderBytes = (spawn.HeapBytes - spawnNoColliders.HeapBytes) / Math.Max(1, spawn.Chunks);
        return new
        {
            benchmark = "world",
            cores = Environment.ProcessorCount,
            terrain,
            meshing,
            spawn = new
            {
                spawn.Distance,
                spawn.Chunks,
                spawn.MeshedChunks,
                spawn.Milliseconds,
                chunksPerSecond = Math.Round(spawn.Chunks / (spawn.Milliseconds / 1000.0), 1),
                spawn.Frames,
                withoutColliders = new { spawnNoColliders.Milliseconds, spawnNoColliders.Chunks },
            },
            memoryPerLoadedChunk = new
            {
                voxels = spawn.VoxelBytes / Math.Max(1, spawn.Chunks),
                meshListsAfterApply = 0,
                meshListsPerBuildPeak = meshing.listBytes,
                engineMeshes = spawn.MeshBytes / Math.Max(1, spawn.Chunks),
                colliders = colliderBytes,
                engineMeshesPerMeshedChunk = spawn.MeshBytes / Math.Max(1, spawn.MeshedChunks),
                collidersPerMeshedChunk = colliderBytes * spawn.Chunks / Math.Max(1, spawn.MeshedChunks),
                managedHeapTotal = spawn.HeapBytes / Math.Max(1, spawn.Chunks),
                // Arrays waiting in the mesh and shape pools (shared by all chunks), included in the total above.
                ofWhichArrayPools = spawn.PoolBytes / Math.Max(1, spawn.Chunks),
                ratioToVoxelAndMeshBytes = Math.Round((double)spawn.HeapBytes / Math.Max(1, spawn.VoxelBytes + spawn.MeshBytes), 2),
            },
        };
    }

    /// <summary>
    /// The static settings must be in place before the engine object is created, and the step
    /// afterwards comes before callers use Engine.ChunkManagerInstance. The caller owns the host
    /// and keeps it alive while using the world's chunks.
    /// </summary>
    internal static HeadlessHost NewWorld(bool colliders, int spawnDistance = 6)
    {
        var host = new HeadlessHost();
        global::Brickwild.Shell.Global.loadType = global::Brickwild.Shell.Global.LoadType.New;
        global::Brickwild.Shell.Global.WorldSizeIndex = 2;
        Engine.TerrainType = 0;
        Engine.GivenSeed = 4242;
        ChunkMeshCreator.RunWorker = WorldWork.Run;
        WorldContent.Shipped.CreateEngineObject(e =>
        {
            e.lSaveVoxelData = false;
            e.lGenerateColliders = colliders;
            e.lChunkSpawnDistance = spawnDistance;
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// Takes the chunk's index as its position, the same three numbers GetChunkComponent is asked
    /// for. It needs the manager that NewWorld sets up.
    /// </summary>
    static Chunk Make(int x, int y, int z) =>
        SceneObject.Instantiate(Engine.ChunkManagerInstance!.ChunkObject!, new Vector3(x, y, z), Quaternion.Identity).GetComponent<Chunk>()!;

    /// <summary>A chunk of hills with the surface inside it, and its six neighbours linked.</summary>
    internal static Chunk SurfaceChunk()
    {
        // The chunk of the centre area with the most grass: a hill surface with land below and air above.
        Chunk? best = null;
        // Starting at zero with a strict comparison means a chunk without grass is never chosen,
        // and the first of two equal chunks is kept.
        int bestGrass = 0;
        // Looks at 7 * 7 * 2 = 98 chunk positions and creates those that are not loaded yet.
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
                for (int y = 0; y <= 1; y++)
                {
                    Chunk c = ChunkManager.GetChunkComponent(x, y, z) ?? Make(x, y, z);
                    int grass = c.m_CustomVoxelData.Count(v => v.data == TerrainGenerator.Grass);
                    if (grass > bestGrass) { best = c; bestGrass = grass; }
                }
        if (best != null)
        {
            // The direction's number is also the slot in the neighbour array, so the two orders
            // must agree. Missing neighbours are created, which fills all six slots before the
            // chunk is meshed.
            for (int d = 0; d < 6; d++)
            {
                Brickwild.World.Index i = best.ChunkIndex.GetAdjacentIndex((Direction)d)!;
                best.m_NeighborChunks[d] = ChunkManager.GetChunkComponent(i) ?? Make(i.x, i.y, i.z);
            }
            return best;
        }
        throw new InvalidOperationException("no surface chunk found");
    }

    /// <summary>
    /// Returns the mean microseconds per call: 200 runs in 10 ms give 50. The action runs an
    /// unknown number of times during the warm-up, so it must be repeatable and give back whatever
    /// it borrows.
    /// </summary>
    internal static double PerRun(Action a, int runs)
    {
        // Long enough for the tiered compiler to have optimised the hot loops before timing starts.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 0.5) a();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) a();
        return sw.Elapsed.TotalMilliseconds * 1000 / runs;
    }

    static object MeasureTerrain()
    {
        using HeadlessHost host = NewWorld(colliders: true);
        Chunk c = SurfaceChunk();
        TerrainGenerator g = c.GetComponent<TerrainGenerator>()!;
        const int runs = 400;
        double generate = PerRun(() =>
        {
            // Each run starts from a zeroed array instead of the last run's voxels. The clearing
            // is inside the timed action and so part of the figure.
            Array.Clear(c.m_CustomVoxelData);
            g.GenerateVoxelData();
        }, runs);
        // The noise alone: two evaluations per column, as the generator makes them.
        float s = Engine.WorldSeed;
        Vector3 origin = c.Transform.Position;
        // Summing the noise and reporting a check on the sum keeps the calls from being dropped as
        // unused work.
        float sink = 0;
        double noise = PerRun(() =>
        {
            // One run covers 16 * 16 = 256 columns, so 512 noise evaluations, to compare with one
            // generated chunk.
            for (int x = 0; x < 16; x++)
                for (int z = 0; z < 16; z++)
                {
                    float px = origin.X + x, pz = origin.Z + z;
                    sink += Noise.Perlin((px + s) * 0.01f, (pz + s) * 0.01f) + Noise.Perlin((px + s) * 0.085f, (pz + s) * 0.085f);
                }
        }, runs);
        return new
        {
            microsecondsPerChunk = Math.Round(generate, 1),
            baselineNoiseOnlyMicroseconds = Math.Round(noise, 1),
            ratio = Math.Round(generate / noise, 2),
            checksum = sink > 0,
        };
    }

    /// <summary>
    /// Both ratios divide by the plain copy time: a build of 300 microseconds against a copy of 20
    /// gives 15.
    /// </summary>
    sealed record MeshingFigures(double microsecondsPerChunk, double emissionOnlyMicroseconds, double baselineWriteIntoExistingArraysMicroseconds,
        double ratio, double emissionRatio, long bytesAllocatedPerBuild, long ofWhichOutputArrays, int vertices, int solidColliderVertices, int rayOnlyVertices, long listBytes);

    static MeshingFigures MeasureMeshing()
    {
        using HeadlessHost host = NewWorld(colliders: true);
        Chunk c = SurfaceChunk();
        var cube = WorldContent.Shipped.Cube;
        // Copied out once here, so that the timed builds share these arrays and do not pay for
        // making them.
        Vector3[] cubeVertices = cube.Vertices.ToArray();
        int[] cubeTriangles = cube.GetTriangles(0).ToArray();
        // The build as the mesh creator runs it: lists borrowed from the pool, handed back once the result is used.
        QuilloThread NewBuild()
        {
            // Lists must be borrowed before DoWork or Emit runs, and whoever calls this has to
            // hand them back with GiveBackLists.
            var w = new QuilloThread(c) { SideLength = 16, m_CubeVertices = cubeVertices, m_CubeTriangles = cubeTriangles, m_CubeVertexCount = cube.VertexCount };
            w.BorrowLists(3);
            return w;
        }
        void Full()
        {
            QuilloThread w = NewBuild();
            w.DoWork(null);
            // As a rebuild shown in the game: the result replaces the last one, whose pooled arrays go back.
            w.DropPrepared();
            w.GiveBackLists();
        }
        // Borrows and returns lists just as Full does, so the gap between the two timings comes
        // from what DoWork and DropPrepared do beyond Emit.
        void EmitOnly()
        {
            QuilloThread w = NewBuild();
            w.Emit();
            w.GiveBackLists();
        }
        const int runs = 200;
        double build = PerRun(Full, runs);
        double emit = PerRun(EmitOnly, runs);
        // Counted after the timed runs, when the pools have already been used, so this is the
        // steady cost and not the first fill. Only allocations on this thread are seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) Full();
        long allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        // This build stays open because the sizes, the copy baseline and the vertex counts below
        // all read its lists. They go back only after the figures are made.
        QuilloThread r = NewBuild();
        r.DoWork(null);
        long bytes = Bytes(r);
        long output = OutputBytes(r);
        var into = new OutputArrays(r);
        double copy = PerRun(() => into.CopyOut(r), runs);
        var figures = new MeshingFigures(Math.Round(build, 1), Math.Round(emit, 1), Math.Round(copy, 1), Math.Round(build / copy, 2), Math.Round(emit / copy, 2),
            allocated, output, r.Vertices.Count, r.SolidColliderVertices.Count, r.NoCollideVertices.Count, bytes);
        r.GiveBackLists();
        return figures;
    }

    /// <summary>The arrays a build hands over: the render mesh (with normals) and the two shapes with their grids.</summary>
    static long OutputBytes(CunckProps r)
    {
        long n = 0;
        if (r.PreparedMesh is { } m)
        {
            // Position, texture coordinate and normal take 12, 8 and 12 bytes. 1,000 vertices
            // without colours and 1,500 indices come to 32,000 + 6,000 = 38,000 bytes.
            n += m.VertexCount * (12L + 8 + 12) + m.Colors.Length * 4L;
            for (int i = 0; i < m.SubMeshCount; i++) n += m.GetTriangles(i).Length * 4L;
        }
        foreach (var shape in new[] { r.SolidShape, r.NoCollideShape })
            if (shape != null) n += shape.ArrayBytes;
        return n;
    }

    /// <summary>
    /// Counts the elements in use, not the capacity of the lists, so spare room in a borrowed list
    /// is left out.
    /// </summary>
    static long Bytes(CunckProps r) =>
        r.Vertices.Count * 12L + r.UVs.Count * 8L + r.Faces.Sum(f => f.Count) * 4L
        + r.SolidColliderVertices.Count * 12L + r.SolidColliderFaces.Count * 4L
        + r.NoCollideVertices.Count * 12L + r.NoCollideFaces.Count * 4L;

    /// <summary>
    /// Writing the bytes of a build's output into arrays that already exist: the least any build must spend
    /// producing them, without the allocation a build may or may not need.
    /// </summary>
    sealed class OutputArrays(CunckProps r)
    {
        /// <summary>
        /// The arrays get their lengths from the build passed to the constructor. CopyOut must be
        /// given lists no longer than these, or the span copy throws.
        /// </summary>
        readonly Vector3[] _vertices = new Vector3[r.Vertices.Count], _solid = new Vector3[r.SolidColliderVertices.Count], _rayOnly = new Vector3[r.NoCollideVertices.Count];
        readonly Vector2[] _uvs = new Vector2[r.UVs.Count];
        readonly int[][] _faces = r.Faces.Select(f => new int[f.Count]).ToArray();
        readonly int[] _solidFaces = new int[r.SolidColliderFaces.Count], _rayOnlyFaces = new int[r.NoCollideFaces.Count];

        public void CopyOut(CunckProps from)
        {
            Copy(from.Vertices, _vertices); Copy(from.UVs, _uvs);
            for (int i = 0; i < _faces.Length; i++) Copy(from.Faces[i], _faces[i]);
            Copy(from.SolidColliderVertices, _solid); Copy(from.SolidColliderFaces, _solidFaces);
            Copy(from.NoCollideVertices, _rayOnly); Copy(from.NoCollideFaces, _rayOnlyFaces);
        }

        /// <summary>
        /// Copies the list's own storage as one block, without an enumerator or a temporary array.
        /// </summary>
        static void Copy<T>(List<T> list, T[] to) where T : struct => CollectionsMarshal.AsSpan(list).CopyTo(to);
    }

    sealed record SpawnFigures(int Distance, int Chunks, int MeshedChunks, double Milliseconds, int Frames, long VoxelBytes, long MeshBytes, long HeapBytes, long PoolBytes);

    static SpawnFigures MeasureSpawn(bool colliders)
    {
        using HeadlessHost host = NewWorld(colliders);
        GC.Collect();
        // Taken after the world is open but before the viewer exists, so the later difference
        // leaves out what opening the world had already allocated.
        long heapBefore = GC.GetTotalMemory(true);
        var loader = new SceneObject("viewer");
        loader.Transform.Position = new Vector3(0, 24, 0);
        loader.AddComponent<ChunkLoader>();
        ChunkManager manager = Engine.ChunkManagerInstance!;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        bool Finished() =>
            // Chunks that a neighbour's arrival queued again wait for the next sequence; they have a mesh already.
            manager.SequenceCount > 0 && manager.Done
            && ChunkManager.Chunks.Values.All(c => c.Fresh || c.Empty || (c.MeshCreator!.HasShownMesh && !c.MeshCreator.Enabled));
        // Gives up after 60 seconds and reports whatever has been loaded by then.
        while (!Finished() && sw.Elapsed.TotalSeconds < 60)
        {
            host.Step();
            frames++;
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        var chunks = ChunkManager.Chunks.Values.ToList();
        int meshed = chunks.Count(c => c.MeshCreator!.HasShownMesh);
        // Counts four bytes per voxel, so an array of 4,096 voxels adds 16,384 bytes.
        long voxels = chunks.Sum(c => c.m_CustomVoxelData.Length * 4L);
        long meshes = chunks.Sum(c =>
        {
            var m = c.MeshCreator!.RenderMesh;
            // A chunk without a render mesh adds nothing to the sum but still counts when the
            // total is divided per chunk.
            if (m == null) return 0L;
            long tris = 0;
            for (int i = 0; i < m.SubMeshCount; i++) tris += m.GetTriangles(i).Length;
            // Position, texture coordinate, normal and the corner shade when the mesh has one.
            return m.VertexCount * (12L + 8 + 12) + m.Colors.Length * 4L + tris * 4;
        });
        GC.Collect();
        // Read while the host and its chunks are still alive; after disposal the difference would
        // no longer show what a loaded world holds.
        long heap = GC.GetTotalMemory(true) - heapBefore;
        // Arrays idle in the shared pools survive the collection, so they are part of the heap
        // figure and are totalled here by element type to show their portion.
        long pools = SizedArrayPool<Vector3>.Shared.HeldBytes + SizedArrayPool<Vector2>.Shared.HeldBytes + SizedArrayPool<int>.Shared.HeldBytes
            + SizedArrayPool<ushort>.Shared.HeldBytes + SizedArrayPool<Brickwild.Platform.Rendering.Color32>.Shared.HeldBytes;
        return new SpawnFigures(Engine.ChunkSpawnDistance, chunks.Count, meshed, Math.Round(ms, 1), frames, voxels, meshes, heap, pools);
    }
}
