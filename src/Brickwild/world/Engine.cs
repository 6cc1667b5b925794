/*
 * Copies the scene settings of one engine object into static fields that the meshing, water and
 * record code read without a reference to it. OnCreated does the start-up in a fixed order: block
 * registry, water lookup, world size, remaining settings, chunk storage, a new world's records,
 * then checks. A block's position in lBlocks is its voxel id, and Blocks, s_blockObjects and the
 * water table share that index. The statics outlive the object: OnDestroyed drops just the
 * instance reference, and ResetToStartValues restores the rest.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Shell;

namespace Brickwild.World;

/// <summary>
/// The centre of the voxel world: copies its scene settings into process-wide values, builds the block
/// registry, sizes the world and answers lookups and conversions.
/// </summary>
public sealed partial class Engine : Component
{
    // Scene settings; only read when the object is created.
    public List<SceneObject?> lBlocks = new();
    public float lHeightRange = 3;
    public int lChunkSpawnDistance = 6;
    public int lChunkSideLength = 16;
    public int lDefaultWorldSize = 512;
    public int lTargetFPS = 60;
    public int lMaxChunkSaves = 4;
    public bool lGenerateColliders = true;
    public bool lSendCameraLookEvents = true;
    public bool lSendCursorEvents;
    public bool lSaveVoxelData = true;
    public bool lGenerateMeshes = true;
    public float lSeaLevel = 14;
    public int lLowLimit;
    public int lHighLimit = 96;

    public ushort[] m_SourceTopWaters = Array.Empty<ushort>();
    public ushort[] m_SourceBottomWaters = Array.Empty<ushort>();
    public ushort[] m_MiddleWaters = Array.Empty<ushort>();
    public ushort[] m_EndWaters = Array.Empty<ushort>();
    public int m_RayCastCallCount;
    /// <summary>
    /// Set by OnPause, which also saves when pausing; OnQuit reads it so that quitting while paused
    /// does not save a second time.
    /// </summary>
    public bool applicationIsPaused;

    // Process-wide copies that the rest of the voxel code reads.
    public static Voxel?[] Blocks = Array.Empty<Voxel?>();
    static SceneObject?[] s_blockObjects = Array.Empty<SceneObject?>();
    public static float HeightRange;
    public static int ChunkSpawnDistance;
    public static int ChunkSideLength = 16;
    public static int DefaultWorldSize;
    public static int TargetFPS = 60;
    public static int MaxChunkSaves;
    public static bool GenerateColliders;
    public static bool SendCameraLookEvents;
    public static bool SendCursorEvents;
    public static bool SaveVoxelData;
    public static bool GenerateMeshes;
    public static float SeaLevel;
    public static int lowLimit;
    public static int highLimit;
    /// <summary>
    /// 0 stands for no seed yet: CreateWorldRecords draws until it gets another number, and
    /// SaveRecords writes no seed while it is 0.
    /// </summary>
    public static int WorldSeed;
    /// <summary>
    /// Distance between two voxels that are neighbours along z in a chunk's flat array, where a
    /// cell sits at x + y * side + z * side * side; with side 16 the cell (1, 2, 3) is at 1 + 32 +
    /// 768 = 801.
    /// </summary>
    public static int SquaredSideLength = 256;
    public static Engine? EngineInstance;
    public static ChunkManager? ChunkManagerInstance;
    public static Vector3 ChunkScale = Vector3.One;
    public static bool Initialized;
    public static int TerrainType;
    public static int m_CurrentWorldSize;

    /// <summary>Horizontal half-extent of the world in world units.</summary>
    public static int lengthLimit => m_CurrentWorldSize / 4;

    /// <summary>Whether the world being opened is new: what the menu chose, kept by the shell.</summary>
    public static bool NewWorld => Global.loadType == Global.LoadType.New;

    /// <summary>A seed given for the world being opened instead of its own (repeatable tests and benchmarks); 0 = none.</summary>
    public static int GivenSeed;

    /// <summary>Region-file storage of chunk data; none means chunks are always generated.</summary>
    public static IChunkStorage? ChunkStorage = RegionChunkStorage.Instance;

    public const int NoCollideLayer = 26;
    public const string NoCollideLayerName = "BlokkitNoCollide";

    /// <summary>The process-wide values as the process starts (see GameState.Reset).</summary>
    internal static void ResetToStartValues()
    {
        Blocks = Array.Empty<Voxel?>();
        s_blockObjects = Array.Empty<SceneObject?>();
        HeightRange = 0;
        ChunkSpawnDistance = 0;
        ChunkSideLength = 16;
        DefaultWorldSize = 0;
        TargetFPS = 60;
        MaxChunkSaves = 0;
        GenerateColliders = SendCameraLookEvents = SendCursorEvents = SaveVoxelData = GenerateMeshes = false;
        SeaLevel = 0;
        lowLimit = highLimit = 0;
        WorldSeed = 0;
        SquaredSideLength = 256;
        EngineInstance = null;
        ChunkManagerInstance = null;
        ChunkScale = Vector3.One;
        Initialized = false;
        TerrainType = 0;
        m_CurrentWorldSize = 0;
        GivenSeed = 0;
        ChunkStorage = RegionChunkStorage.Instance;
        s_seedPending = false;
        s_waterEvents = Array.Empty<Brickwild.Blocks.VoxelWaterEvents?>();
    }

    protected override void OnCreated()
    {
        EngineInstance = this;
        ChunkManagerInstance = GetComponent<ChunkManager>();
        // CreateWorldRecords draws a seed only while this is 0, so a value left from the world
        // opened before would become the new world's seed.
        WorldSeed = 0;
        Initialized = false;

        Blocks = new Voxel?[lBlocks.Count];
        s_blockObjects = new SceneObject?[lBlocks.Count];
        // Empty slots stay null instead of being skipped, since closing a gap would shift the ids
        // of the blocks after it.
        for (int i = 0; i < lBlocks.Count; i++)
        {
            s_blockObjects[i] = lBlocks[i];
            Blocks[i] = lBlocks[i]?.GetComponent<Voxel>();
            Blocks[i]?.Init();
        }
        CacheWaterEvents();

        MaxChunkSaves = lMaxChunkSaves;
        SeaLevel = lSeaLevel;
        lowLimit = lLowLimit;
        highLimit = lHighLimit;
        DefaultWorldSize = lDefaultWorldSize;
        TargetFPS = lTargetFPS;

        // Needs DefaultWorldSize, copied just above: a new world scales it, and an existing one
        // falls back to it when its record is missing or damaged.
        SetWorldSize();
        LoadBannerInfo();

        GenerateColliders = lGenerateColliders;
        SaveVoxelData = lSaveVoxelData;
        GenerateMeshes = lGenerateMeshes;
        ChunkSpawnDistance = lChunkSpawnDistance;
        HeightRange = lHeightRange;
        SendCameraLookEvents = lSendCameraLookEvents;
        SendCursorEvents = lSendCursorEvents;
        ChunkSideLength = lChunkSideLength;
        SquaredSideLength = ChunkSideLength * ChunkSideLength;

        // The storage is static and may still hold regions and pending chunks of the world opened
        // before, which must be forgotten before this one loads chunks.
        ChunkStorage?.Reset();
        if (NewWorld && SaveVoxelData) CreateWorldRecords();
        SetUpNoCollideLayer();
        Validate();
        Initialized = true;
    }

    protected override void OnDestroyed()
    {
        // A newer engine may have taken the reference in its own OnCreated before this one is
        // destroyed; clearing it regardless would lose the newer one.
        if (EngineInstance == this) EngineInstance = null;
    }

    /// <summary>
    /// A new world leaves TerrainType as it was set before the engine started, whereas
    /// LoadTerrainType overwrites it from the record or with 0.
    /// </summary>
    void SetWorldSize()
    {
        if (NewWorld)
        {
            // With a default of 512, index 1 gives 2 * 128 = 256 and index 2 gives 512, for which
            // lengthLimit is 128.
            m_CurrentWorldSize = WorldSize(Global.WorldSizeIndex, DefaultWorldSize);
            return;
        }
        LoadTerrainType();
    }

    /// <summary>2^index quarters of the default size; a negative index counts as 0.</summary>
    public static int WorldSize(int worldSizeIndex, int defaultWorldSize) =>
        (1 << Math.Clamp(worldSizeIndex, 0, 20)) * (defaultWorldSize / 4);

    static void SetUpNoCollideLayer()
    {
        string name = PhysicsSeam.LayerName(NoCollideLayer);
        if (name.Length != 0 && name != NoCollideLayerName)
            Log.Warning("Layer 26 is reserved. It's automatically set to ignore collision with all layers.");
        for (int layer = 0; layer <= 30; layer++) PhysicsSeam.IgnoreLayerCollision(NoCollideLayer, layer, true);
    }

    /// <summary>
    /// Reports problems without stopping the start. Spawn distance and height range are also
    /// corrected, in the static copies, so this has to run after the settings are copied.
    /// </summary>
    void Validate()
    {
        if (Blocks.Length == 0)
            Log.Error("The blocks array is empty!");
        else if (lBlocks[0] == null)
            Log.Error("The template object of the empty block (id 0) cannot be found!");
        else if (Blocks[0] == null)
            Log.Error("Voxel id 0 does not have the Voxel component attached!");

        if (ChunkSideLength < 1) Log.Error("Chunk side length must be greater than 0!");
        if (ChunkSpawnDistance < 1)
        {
            ChunkSpawnDistance = 0;
            Log.Warning("Chunk spawn distance is 0. No chunks will spawn!");
        }
        if (HeightRange < 0)
        {
            HeightRange = 0;
            Log.Warning("Chunk height range can't be a negative number! Setting chunk height range to 0.");
        }

        // A missing link in this chain counts as 0 materials, so each voxel type with an index of
        // 0 or more is then reported.
        int materials = ChunkManagerInstance?.ChunkObject?.Root.GetComponent<MeshRenderer>()?.Materials.Length ?? 0;
        for (int i = 0; i < Blocks.Length; i++)
        {
            Voxel? v = Blocks[i];
            if (v == null) continue;
            ushort id = (ushort)i;
            // CreateCustomMesh uses this index directly on Faces for a type with a model; one
            // outside that list throws, which ends the chunk's Emit early.
            if (v.VSubmeshIndex < 0)
                Log.Error("Voxel " + id + " has a material index lower than 0! Material index must be 0 or greater.");
            else if (v.VSubmeshIndex > materials - 1)
                Log.Error("Voxel " + id + " uses material index " + v.VSubmeshIndex + " but the chunk template has only " + materials
                    + " materials. Use a lower material index or add more materials to the chunk template.");
        }
    }
}
