using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.World;

/// <summary>Keeps the registry of live chunks and spawns them ring by ring around a centre chunk.</summary>
public sealed class ChunkManager : Component
{
    public Template? ChunkObject;

    public static Dictionary<string, Chunk> Chunks = new();
    public static List<Chunk> ChunkUpdateQueue = new();
    public static List<Chunk> ChunksToDestroy = new();
    public static int SavesThisFrame;
    public static bool SpawningChunks;
    public static bool StopSpawning;
    public static bool Initialized;

    public bool Done;
    public Index? LastRequest;
    public float defaultFrameDuration;
    public float targetFrameDuration;
    public Stopwatch frameStopwatch = new();
    public int SpawnQueue;
    public Vector2 heightRange;

    /// <summary>Meshes of destroyed chunks, released by the next clean-up.</summary>
    static readonly List<Mesh> s_unusedMeshes = new();

    protected override void OnCreated()
    {
        // The process-wide lists belong to the scene that is starting now.
        Chunks = new Dictionary<string, Chunk>();
        ChunkUpdateQueue = new List<Chunk>();
        ChunksToDestroy = new List<Chunk>();
        SpawningChunks = StopSpawning = Initialized = false;
        SavesThisFrame = RemovalsThisFrame = 0;
        s_filled = new ConcurrentQueue<Filled>();
    }

    protected override void OnFirstFrame()
    {
        defaultFrameDuration = targetFrameDuration = 1f / Engine.TargetFPS;
        ChunkUpdateQueue = new List<Chunk>();
        frameStopwatch = Stopwatch.StartNew();
        if (ChunkObject != null)
        {
            Engine.ChunkScale = ChunkObject.Transform.LocalScale;
            Chunk? template = ChunkObject.GetComponent<Chunk>();
            if (template?.MeshContainer != null) template.MeshContainer.Transform.LocalScale = Engine.ChunkScale;
            if (template?.ChunkCollider != null) template.ChunkCollider.Transform.LocalScale = Engine.ChunkScale;
        }
        Done = true;
        SpawningChunks = false;
        Initialized = true;
        InvokeRepeating(nameof(CleanScene), 5, 5);
    }

    protected override void OnDestroyed()
    {
        if (Engine.ChunkManagerInstance != this) return;
        Initialized = false;
        Engine.ChunkManagerInstance = null;
        // The process-wide lists would keep the left world's chunks, and through them its meshes, alive in the menu.
        Chunks = new Dictionary<string, Chunk>();
        ChunkUpdateQueue = new List<Chunk>();
        ChunksToDestroy = new List<Chunk>();
        CleanScene();
    }

    protected override void OnUpdate()
    {
        if (SpawnQueue == 1 && Done)
        {
            SpawnQueue = 0;
            StartSpawnChunks(LastRequest!.x, LastRequest.y, LastRequest.z);
        }
        frameStopwatch.Restart();
        RemovalsThisFrame = 0;
        TakeFilledChunks();
        if (targetFrameDuration < defaultFrameDuration * 1.8f) targetFrameDuration += Time.DeltaTime / 55f;
    }

    /// <summary>Chunks removed (saved and released) in this frame's after-update steps.</summary>
    public static int RemovalsThisFrame;

    /// <summary>Removals always fit a few per frame; more only while the frame is still within the time budget.</summary>
    const int RemovalsAlwaysAllowed = 4;

    internal static bool MayRemoveAnotherChunk()
    {
        if (RemovalsThisFrame < RemovalsAlwaysAllowed) return true;
        ChunkManager? m = Engine.ChunkManagerInstance;
        return m == null || m.frameStopwatch.Elapsed.TotalSeconds < m.targetFrameDuration;
    }

    public static void RegisterChunk(Chunk chunk)
    {
        string key = chunk.ChunkIndex.ToString();
        // A chunk that is leaving gives its slot to the one arriving; its record is already pending for it.
        if (Chunks.TryGetValue(key, out Chunk? held) && held.IsGone) Chunks.Remove(key);
        if (!Chunks.TryAdd(key, chunk)) Log.Warning("Cubeloom: chunk " + key + " is already registered.");
    }

    public static void UnregisterChunk(Chunk chunk)
    {
        string key = chunk.ChunkIndex.ToString();
        // Only the chunk that holds the key may remove it.
        if (Chunks.TryGetValue(key, out Chunk? held) && held == chunk) Chunks.Remove(key);
    }

    public static Chunk? GetChunkComponent(int x, int y, int z)
    {
        // The spawn sequence asks for every position of its area: the key is looked up from the stack.
        Span<char> key = stackalloc char[36];
        if (Chunks.TryGetAlternateLookup<ReadOnlySpan<char>>(out var byText)
            && key.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{x},{y},{z}", out int length))
            return byText.TryGetValue(key[..length], out Chunk? found) && !found.IsGone ? found : null;
        return GetChunkComponent(new Index(x, y, z));
    }

    public static Chunk? GetChunkComponent(Index index) =>
        Chunks.TryGetValue(index.ToString(), out Chunk? c) && !c.IsGone ? c : null;

    public static SceneObject? GetChunk(int x, int y, int z) => GetChunkComponent(x, y, z)?.SceneObject;

    public static SceneObject? GetChunk(Index index) => GetChunkComponent(index)?.SceneObject;

    public static void AddChunkToUpdateQueue(Chunk chunk)
    {
        if (!ChunkUpdateQueue.Contains(chunk)) ChunkUpdateQueue.Add(chunk);
    }

    public static void ProcessChunkQueue()
    {
        if (ChunkUpdateQueue.Count == 0) return;
        Chunk chunk = ChunkUpdateQueue[0];
        if (!chunk.IsGone && !chunk.Empty) chunk.RebuildMesh();
        chunk.Fresh = false;
        ChunkUpdateQueue.RemoveAt(0);
    }

    public static void SpawnChunks(int x, int y, int z) => Engine.ChunkManagerInstance?.TrySpawnChunks(x, y, z);

    public static void SpawnChunks(Index index) => SpawnChunks(index.x, index.y, index.z);

    public void TrySpawnChunks(int x, int y, int z)
    {
        if (Done)
        {
            StartSpawnChunks(x, y, z);
            return;
        }
        LastRequest = new Index(x, y, z);
        SpawnQueue = 1;
        StopSpawning = true;
        ChunkUpdateQueue.Clear();
    }

    /// <summary>Sequences started so far (shown by the viewer).</summary>
    public int SequenceCount { get; private set; }

    public void StartSpawnChunks(int originX, int originY, int originZ)
    {
        SequenceCount++;
        SpawningChunks = true;
        Done = false;
        StartRoutine(SpawnMissingChunks(originX, originY, originZ, Engine.ChunkSpawnDistance));
    }

    public void EndSequence()
    {
        SpawningChunks = false;
        Done = true;
        StopSpawning = false;
        targetFrameDuration = defaultFrameDuration;
        for (int i = 0; i < ChunksToDestroy.Count; i++)
        {
            // A chunk that went and was placed again elsewhere since the list was made is not the one to remove.
            Chunk c = ChunksToDestroy[i];
            if (i < _destroyIncarnations.Count && c.Incarnation != _destroyIncarnations[i]) continue;
            c.FlaggedToRemove = true;
        }
    }

    /// <summary>
    /// The least time the spawn sequence gets in each frame, however long the frame already took. Zero lets it use
    /// only what is left of the frame; the loading screen raises it, since a slow frame there hides nothing.
    /// </summary>
    public static float MinimumSliceSeconds;
    TimeSpan _resumedAt;

    /// <summary>
    /// When above zero, the spawn sequence takes this many steps in each frame instead of a share of the frame's
    /// time, so what a frame streams does not depend on how fast the machine is (headless runs).
    /// </summary>
    public static int StepsPerFrame;
    int _steps;

    bool OverBudget
    {
        get
        {
            if (StepsPerFrame > 0) return ++_steps >= StepsPerFrame;
            var now = frameStopwatch.Elapsed;
            return now.TotalSeconds >= targetFrameDuration && (now - _resumedAt).TotalSeconds >= MinimumSliceSeconds;
        }
    }

    void Resumed()
    {
        _resumedAt = frameStopwatch.Elapsed;
        _steps = 0;
        TakeFilledChunks();
    }

    public IEnumerator SpawnMissingChunks(int originX, int originY, int originZ, int range)
    {
        targetFrameDuration = defaultFrameDuration;
        Resumed();
        heightRange = new Vector2(originY - Engine.HeightRange, originY + Engine.HeightRange);
        ChunkUpdateQueue = new List<Chunk>();
        ChunksToDestroy = new List<Chunk>();
        _destroyIncarnations.Clear();
        var waiting = new List<Chunk>();

        foreach (Chunk c in Chunks.Values)
        {
            Index i = c.ChunkIndex;
            if (Math.Abs(originX - i.x) > range || Math.Abs(originZ - i.z) > range
                || (i.y < 0 && i.y < heightRange.X) || i.y > heightRange.Y)
            {
                ChunksToDestroy.Add(c);
                _destroyIncarnations.Add(c.Incarnation);
            }
        }

        for (int r = 0; r <= range; r++)
        {
            for (int x = originX - r; x <= originX + r; x++)
            {
                int y0 = originY - r, y1 = originY + r;
                if (y0 < 0 && y0 < heightRange.X) y0 = (int)heightRange.X;
                if (y1 > heightRange.Y) y1 = (int)heightRange.Y;
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = originZ - r; z <= originZ + r; z++)
                    {
                        if (heightRange.X <= y && y <= heightRange.Y && range * 1.3f > Math.Abs(originX - x) + Math.Abs(originZ - z))
                        {
                            while (ChunkUpdateQueue.Count > 0)
                            {
                                ProcessChunkQueue();
                                if (OverBudget) { yield return Wait.EndOfFrame; Resumed(); }
                            }

                            Chunk? c = GetChunkComponent(x, y, z);
                            bool created = false;
                            if (c == null)
                            {
                                c = CreateChunk(x, y, z);
                                created = true;
                            }
                            if (c != null && (created || c.Fresh))
                            {
                                for (int d = 0; d < 6; d++)
                                {
                                    Index n = c.ChunkIndex.GetAdjacentIndex((Direction)d)!;
                                    Chunk? neighbor = GetChunkComponent(n.x, n.y, n.z) ?? CreateChunk(n.x, n.y, n.z);
                                    c.m_NeighborChunks[d] = neighbor;
                                    if (OverBudget) { yield return Wait.EndOfFrame; Resumed(); }
                                    if (StopSpawning) { EndSequence(); yield break; }
                                }
                                c.StartRoutine(c.DoAddToQueueWhenReady());
                                waiting.Add(c);
                            }
                        }
                        if (OverBudget) { yield return Wait.EndOfFrame; Resumed(); }
                        if (StopSpawning) { EndSequence(); yield break; }
                    }
                }
            }
        }
        // Chunks that became ready after their position was passed would wait for the next sequence, which a
        // player standing still never starts, and show as holes: serve them before this sequence ends.
        for (int frames = 0; frames < MaxTrailingFrames && (ChunkUpdateQueue.Count > 0 || waiting.Exists(IsWaiting)); frames++)
        {
            while (ChunkUpdateQueue.Count > 0)
            {
                ProcessChunkQueue();
                if (OverBudget) { yield return Wait.EndOfFrame; Resumed(); }
                if (StopSpawning) { EndSequence(); yield break; }
            }
            if (!waiting.Exists(IsWaiting)) break;
            yield return Wait.EndOfFrame;
            Resumed();
            if (StopSpawning) { EndSequence(); yield break; }
        }
        yield return Wait.EndOfFrame;
        EndSequence();
    }

    const int MaxTrailingFrames = 600;

    readonly List<int> _destroyIncarnations = new();

    static bool IsWaiting(Chunk c) => c.Fresh && !c.IsGone;

    Chunk? CreateChunk(int x, int y, int z)
    {
        if (ChunkObject == null) return null;
        Chunk? c = TakePooled(x, y, z);
        if (c == null)
        {
            Chunk.t_fillLater = true;
            SceneObject o;
            try
            {
                o = SceneObject.Instantiate(ChunkObject, new Vector3(x, y, z), Transform.Rotation);
            }
            finally
            {
                Chunk.t_fillLater = false;
            }
            c = o.GetComponent<Chunk>();
            if (c == null) return null;
            c.Pooled = true;
        }
        RequestVoxels(c);
        return c;
    }

    /// <summary>
    /// Released chunks, oldest first. A chunk rests here a while before it is placed again, so that whatever
    /// still held it from before (a queued water voxel, the block under the crosshair) has let go of it.
    /// </summary>
    readonly Queue<(Chunk chunk, double at)> _pool = new();
    const double PoolRestSeconds = 2;

    /// <summary>Chunks resting in the pool (for the viewer and benchmarks).</summary>
    public int PooledChunks => _pool.Count;

    /// <summary>Takes a chunk this manager made back into the pool: unregistered, its mesh and shapes let go, switched off.</summary>
    internal bool TakeBack(Chunk c)
    {
        if (!c.Pooled || IsDestroyed || SceneObject.IsDestroyed) return false;
        UnregisterChunk(c);
        ChunkUpdateQueue.Remove(c);
        c.MeshCreator?.ReleaseForReuse();
        c.SceneObject.SetActive(false);
        _pool.Enqueue((c, Time.RealTime));
        return true;
    }

    Chunk? TakePooled(int x, int y, int z)
    {
        while (_pool.Count > 0 && Time.RealTime - _pool.Peek().at >= PoolRestSeconds)
        {
            Chunk c = _pool.Dequeue().chunk;
            if (c.IsDestroyed || c.SceneObject.IsDestroyed) continue;
            c.Transform.Position = new Vector3(x, y, z);
            c.Transform.Rotation = Transform.Rotation;
            c.SceneObject.SetActive(true);
            c.PlaceAgain();
            return c;
        }
        return null;
    }

    /// <summary>Runs the terrain fills of new chunks; tests may run them in place.</summary>
    public static Action<Action> RunGenerator = WorldWork.Run;

    /// <summary>The process-wide lists and flags as the process starts (see GameState.ResetScene).</summary>
    internal static void ResetToStartValues()
    {
        Chunks = new Dictionary<string, Chunk>();
        ChunkUpdateQueue = new List<Chunk>();
        ChunksToDestroy = new List<Chunk>();
        SavesThisFrame = RemovalsThisFrame = 0;
        SpawningChunks = StopSpawning = Initialized = false;
        MinimumSliceSeconds = 0;
        WorldWork.ResetToStartValues();
        s_unusedMeshes.Clear();
        s_filled = new ConcurrentQueue<Filled>();
        s_hooked = [];
        s_hookedFor = null;
        s_hookedFrame = -1;
    }

    internal static void ResetWorkers() => RunGenerator = WorldWork.Run;

    /// <summary>A fill finished on a worker, waiting to be handed to its chunk on the main thread.</summary>
    readonly record struct Filled(Chunk Chunk, int Incarnation, CustomVoxelData[] Voxels, bool Empty, StoredFill? Stored = null);

    /// <summary>A stored record decoded on a worker: what the main thread still does with it when it arrives.</summary>
    sealed class StoredFill(string record, bool fromRegion, bool[] hooked, int registryLength)
    {
        public ChunkRecord.DecodeResult Result;
        /// <summary>Runs of blocks whose type reacts to being loaded, in record order; null when there are none.</summary>
        public List<(int start, int count, ushort id, ushort dir)>? HookedRuns;
        public bool FromRegion => fromRegion;

        public void Decode(CustomVoxelData[] voxels)
        {
            Result = ChunkRecord.Decompress(record, voxels.Length, registryLength, (start, count, id, dir) =>
            {
                voxels.AsSpan(start, count).Fill(new CustomVoxelData(id, dir));
                if (id < hooked.Length && hooked[id]) (HookedRuns ??= new()).Add((start, count, id, dir));
            });
        }
    }

    // Which block ids react to being loaded, worked out once per frame (and per registry) on the main thread.
    static bool[] s_hooked = [];
    static Voxel?[]? s_hookedFor;
    static int s_hookedFrame = -1;

    static bool[] HookedIds()
    {
        Voxel?[] blocks = Engine.Blocks;
        if (ReferenceEquals(blocks, s_hookedFor) && s_hookedFrame == Time.FrameCount && s_hooked.Length == blocks.Length) return s_hooked;
        var hooked = new bool[blocks.Length];
        for (int id = 0; id < hooked.Length; id++)
            hooked[id] = Engine.GetVoxelObject((ushort)id).GetComponent<VoxelEvents>() is { HandlesBlockSetSimple: true };
        s_hooked = hooked;
        s_hookedFor = blocks;
        s_hookedFrame = Time.FrameCount;
        return hooked;
    }

    /// <summary>
    /// A chunk with a stored record in the region files (or pending from this session) has it decoded on a worker
    /// into its own array; false when there is none here, and the usual path decides.
    /// </summary>
    static bool RequestStored(Chunk c)
    {
        if (!Engine.SaveVoxelData || !ReferenceEquals(Engine.ChunkStorage, RegionChunkStorage.Instance)) return false;
        bool pending = ChunkDataFiles.TempChunkData.ContainsKey(c.ChunkIndex.ToString());
        if (Engine.NewWorld && !pending) return false;
        string record = ChunkDataFiles.GetChunkData(c.ChunkIndex);
        if (string.IsNullOrEmpty(record)) return false;
        var stored = new StoredFill(record, !pending, HookedIds(), Engine.Blocks.Length);
        var done = new Filled(c, c.Incarnation, c.m_CustomVoxelData, false, stored);
        ConcurrentQueue<Filled> into = s_filled;
        c.FillsOnTheWay++;
        RunGenerator(() =>
        {
            stored.Decode(done.Voxels);
            into.Enqueue(done);
        });
        TakeFilledChunks();
        return true;
    }

    /// <summary>What loading a record does besides the voxels, on the main thread: flags, reports and the blocks' hooks.</summary>
    static void Arrived(Chunk c, StoredFill stored)
    {
        ChunkRecord.DecodeResult result = stored.Result;
        if (result.Empty) c.Empty = true;
        if (result.Overflow)
            Log.Error("Cubeloom: Corrupt chunk data for chunk: " + c.ChunkIndex + ". Has the data been saved using a different chunk size?");
        else if (result.Trailing)
            Log.Error("Cubeloom: Chunk data for chunk: " + c.ChunkIndex + " goes on past the last voxel; the rest was not read.");
        if (result.Damaged && stored.FromRegion)
            ChunkDataFiles.RegionDamaged(ChunkDataFiles.GetParentRegion(c.ChunkIndex), "holds a damaged record for chunk " + c.ChunkIndex
                + " (slot " + ChunkDataFiles.GetChunkRegionIndex(c.ChunkIndex) + ")");
        if (stored.HookedRuns == null) return;
        foreach (var (start, count, id, dir) in stored.HookedRuns)
        {
            VoxelEvents? events = Engine.GetVoxelObject(id).GetComponent<VoxelEvents>();
            if (events == null || !events.HandlesBlockSetSimple) continue;
            for (int i = start; i < start + count; i++) events.OnBlockSetSimple(c, c.GetVoxelIndex(i), dir);
        }
    }

    static ConcurrentQueue<Filled> s_filled = new();

    /// <summary>
    /// Stored records and new land are both made on a worker into the chunk's own array and count as loaded or
    /// generated when they arrive on the main thread; the companion objects of stored blocks are set up then.
    /// </summary>
    static void RequestVoxels(Chunk c)
    {
        if (RequestStored(c)) return;
        if (c.TryLoadStored()) return;
        if (c.StoredDataUnavailable())
        {
            c.StartRoutine(c.WaitForStoredData());
            return;
        }
        TerrainGenerator? generator = c.GetComponent<TerrainGenerator>();
        if (generator == null) return;
        TerrainGenerator.Request request = generator.Describe();
        var done = new Filled(c, c.Incarnation, c.m_CustomVoxelData, false);
        ConcurrentQueue<Filled> into = s_filled;
        c.FillsOnTheWay++;
        RunGenerator(() => into.Enqueue(done with { Empty = TerrainGenerator.Fill(request, done.Voxels) }));
        // A fill run in place is there at once, as a fill on the main thread always was.
        TakeFilledChunks();
    }

    /// <summary>Hands finished fills to their chunks; a fill for a chunk that has gone or moved since is dropped.</summary>
    public static void TakeFilledChunks()
    {
        while (s_filled.TryDequeue(out Filled f))
        {
            Chunk c = f.Chunk;
            c.FillsOnTheWay--;
            if (c.IsGone || c.Incarnation != f.Incarnation || !ReferenceEquals(c.m_CustomVoxelData, f.Voxels)) continue;
            c.Empty = f.Empty;
            if (f.Stored != null) Arrived(c, f.Stored);
            c.VoxelsDone = true;
        }
    }

    /// <summary>Frees the meshes that destroyed chunks no longer use.</summary>
    public void CleanScene()
    {
        lock (s_unusedMeshes)
        {
            foreach (Mesh m in s_unusedMeshes) m.Release();
            s_unusedMeshes.Clear();
        }
    }

    internal static void MeshNoLongerUsed(Mesh mesh)
    {
        // Without a running manager nothing would empty the list: a chunk going after its world is released now.
        if (!Initialized)
        {
            mesh.Release();
            return;
        }
        lock (s_unusedMeshes) s_unusedMeshes.Add(mesh);
    }
}
