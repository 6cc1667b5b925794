using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>A cube of S x S x S voxels on the chunk grid, with its six neighbours and companion objects.</summary>
public sealed partial class Chunk : Component
{
    public CustomVoxelData[] m_CustomVoxelData = Array.Empty<CustomVoxelData>();
    public Index ChunkIndex = new(0, 0, 0);
    public Chunk?[] m_NeighborChunks = new Chunk?[6];
    public bool Empty;
    public bool Fresh = true;
    public bool FlaggedToRemove;
    public bool FlaggedToUpdate;
    public int SideLength;
    public int SquaredSideLength;
    public ChunkMeshCreator? MeshCreator;
    public Template? MeshContainer;
    public Template? ChunkCollider;
    public List<AdditionalInformation>? spawnedObjectsInfo = new();

    // Read by mesh workers of neighbouring chunks, so a destroyed neighbour is seen as an empty slot at once.
    volatile bool _gone;

    /// <summary>Made by the chunk manager, which takes it back into its pool when it goes.</summary>
    internal bool Pooled;

    /// <summary>Fills and decodes of stored records requested for this chunk whose results have not come back yet.</summary>
    internal int FillsOnTheWay;

    public bool IsGone => _gone;

    /// <summary>Raised by each placing on the grid; a fill or a mesh result made for an earlier placing is dropped.</summary>
    public int Incarnation { get; private set; }

    /// <summary>Set by the chunk manager while it makes a chunk whose voxels it requests itself.</summary>
    [ThreadStatic] internal static bool t_fillLater;

    /// <summary>
    /// Chunk objects alive (created and not yet destroyed) and not resting in the chunk manager's pool; every
    /// one of them should be registered.
    /// </summary>
    public static int ObjectCount { get; private set; }

    protected override void OnCreated()
    {
        ObjectCount++;
        Place();
        if (!t_fillLater) FillVoxels();
    }

    /// <summary>Takes the chunk index from the object's position, registers and moves the object onto the grid.</summary>
    internal void Place(bool reuseVoxels = false)
    {
        Incarnation++;
        _gone = false;
        Empty = FlaggedToRemove = FlaggedToUpdate = VoxelsDone = false;
        spawnedObjectsInfo ??= new List<AdditionalInformation>();
        Vector3 p = Transform.Position;
        ChunkIndex = new Index((int)p.X, (int)p.Y, (int)p.Z);
        SideLength = Engine.ChunkSideLength;
        SquaredSideLength = SideLength * SideLength;
        m_NeighborChunks = new Chunk?[6];
        MeshCreator = GetComponent<ChunkMeshCreator>();
        Fresh = true;
        ChunkManager.RegisterChunk(this);
        int cells = SideLength * SquaredSideLength;
        // A chunk placed again keeps its array once no fill can still write into it: mesh builds that read it
        // meanwhile answered for its last placing and are dropped (its neighbours see it placed elsewhere).
        if (reuseVoxels && FillsOnTheWay == 0 && m_CustomVoxelData.Length == cells) Array.Clear(m_CustomVoxelData);
        // Kept as long as the chunk is loaded: see SizedArrayPool.NewArray for why it goes to the pinned heap.
        else m_CustomVoxelData = SizedArrayPool<CustomVoxelData>.NewArray(cells);
        Transform.Position = new Vector3(SideLength * ChunkIndex.x, SideLength * ChunkIndex.y, SideLength * ChunkIndex.z) * Transform.LocalScale;
    }

    /// <summary>Stored data of an existing world, else the terrain generator; here, on the calling thread.</summary>
    void FillVoxels()
    {
        if (TryLoadStored()) return;
        if (StoredDataUnavailable())
        {
            StartRoutine(WaitForStoredData());
            return;
        }
        GetComponent<TerrainGenerator>()?.InitializeGenerator();
    }

    /// <summary>Seconds between tries to read a region file that another program holds.</summary>
    public static float StoredDataRetry = 2f;

    /// <summary>Stays without voxels (neither shown, nor saved) until its region file can be read again.</summary>
    internal System.Collections.IEnumerator WaitForStoredData()
    {
        while (!_gone)
        {
            yield return Wait.RealSeconds(StoredDataRetry);
            if (_gone) yield break;
            if (TryLoadStored())
            {
                FlaggedToUpdate = true;
                yield break;
            }
        }
    }

    // A new world has no files yet, but a chunk that left this session has its record pending.
    internal bool TryLoadStored() =>
        Engine.SaveVoxelData && Engine.ChunkStorage != null
        && (Engine.NewWorld ? Engine.ChunkStorage.TryLoadPending(this) : Engine.ChunkStorage.TryLoad(this));

    /// <summary>Its region file exists but cannot be read now: the chunk must not be made as new land.</summary>
    internal bool StoredDataUnavailable() =>
        Engine.SaveVoxelData && !Engine.NewWorld && Engine.ChunkStorage != null && Engine.ChunkStorage.IsUnavailable(ChunkIndex);

    /// <summary>The after-update step: rebuild when flagged, save and go when flagged for removal.</summary>
    protected override void OnLateUpdate()
    {
        ChunkManager.SavesThisFrame = 0;
        if (FlaggedToUpdate && VoxelsDone && Engine.GenerateMeshes)
        {
            FlaggedToUpdate = false;
            RebuildMesh();
        }
        if (!FlaggedToRemove) return;
        // Many chunks leave at once when the player crosses a border: the rest go in the next frames.
        if (!ChunkManager.MayRemoveAnotherChunk()) return;
        // A chunk whose voxels never arrived has nothing of the player's to keep.
        if (Engine.SaveVoxelData && VoxelsDone)
        {
            if (Engine.ChunkStorage?.SavingChunks == true) return;
            if (ChunkManager.SavesThisFrame >= Engine.MaxChunkSaves) return;
            ChunkManager.SavesThisFrame++;
            SaveData();
        }
        ChunkManager.RemovalsThisFrame++;
        DestroySelf();
    }

    public void SaveData()
    {
        if (!Engine.SaveVoxelData)
        {
            Log.Warning("Cubeloom: Saving is disabled. You can enable it in the Engine Settings.");
            return;
        }
        Engine.ChunkStorage?.SaveData(this);
    }

    public void DestroySelf()
    {
        if (_gone) return;
        _gone = true;
        // The object goes at the end of the frame; a chunk made at this index before then takes the slot.
        ChunkManager.UnregisterChunk(this);
        // A mesh worker may still be reading the voxel array; it stays whole until the chunk is placed again.
        // The neighbour table is swapped for an empty one, and neighbours forget this chunk.
        Chunk?[] old = m_NeighborChunks;
        m_NeighborChunks = new Chunk?[6];
        for (int d = 0; d < 6; d++)
        {
            Chunk? n = old[d];
            if (n != null && n.m_NeighborChunks[d ^ 1] == this) n.m_NeighborChunks[d ^ 1] = null;
        }
        if (spawnedObjectsInfo != null)
        {
            foreach (AdditionalInformation info in spawnedObjectsInfo) SceneObject.Destroy(info.spawnedObj);
            spawnedObjectsInfo.Clear();
        }
        MeshCreator?.ClearChilds();
        // A chunk the manager made goes back to its pool; its voxel array is cleared when it is placed again.
        if (Engine.ChunkManagerInstance?.TakeBack(this) == true)
        {
            _resting = true;
            ObjectCount--;
            return;
        }
        spawnedObjectsInfo = null;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Placed again from the pool at the position its object was moved to.</summary>
    internal void PlaceAgain()
    {
        _resting = false;
        ObjectCount++;
        Place(reuseVoxels: true);
    }

    bool _resting;

    protected override void OnDestroyed()
    {
        if (!_resting) ObjectCount--;
        _gone = true;
        ChunkManager.UnregisterChunk(this);
    }

    public void SetSpawnedObject(AdditionalInformation info)
    {
        if (spawnedObjectsInfo == null) return;
        int at = GetSpawnedObjectID(info.index);
        if (at >= 0) spawnedObjectsInfo[at].spawnedObj = info.spawnedObj;
        else spawnedObjectsInfo.Add(info);
    }

    public int GetSpawnedObjectID(Index? index)
    {
        if (index == null || spawnedObjectsInfo == null) return -1;
        for (int i = 0; i < spawnedObjectsInfo.Count; i++)
            if (spawnedObjectsInfo[i].index.IsEqual(index)) return i;
        return -1;
    }

    public SceneObject? GetSpawnedObject(Index? index)
    {
        int at = GetSpawnedObjectID(index);
        return at < 0 ? null : spawnedObjectsInfo![at].spawnedObj;
    }
}
