using System.Collections;
using Brickwild.Blocks;
using Brickwild.Platform;

namespace Brickwild.World;

// The water update queue: changes next to water queue the water, and the queue is worked off in bursts.
public sealed partial class Engine
{
    public readonly List<VoxelInfo> updateWaterVoxels = new();
    public float waterLastUpdateTime;
    public float waterUpdateDelay = 0.02f;

    /// <summary>Bursts that found work, counted for tests and benchmarks.</summary>
    public int WaterBursts { get; private set; }

    readonly HashSet<(Chunk, int)> _queuedWaters = new();
    bool _workingOffWater;
    static VoxelWaterEvents?[] s_waterEvents = Array.Empty<VoxelWaterEvents?>();

    static void CacheWaterEvents()
    {
        s_waterEvents = new VoxelWaterEvents?[s_blockObjects.Length];
        for (int i = 0; i < s_blockObjects.Length; i++) s_waterEvents[i] = s_blockObjects[i]?.GetComponent<VoxelWaterEvents>();
    }

    /// <summary>The water behaviour of a block type, or nothing when it is not water (no data is not water).</summary>
    public static VoxelWaterEvents? GetWaterEvents(ushort voxelId) =>
        voxelId < s_waterEvents.Length ? s_waterEvents[voxelId] : null;

    public static bool IsWater(ushort voxelId) => GetWaterEvents(voxelId) != null;

    /// <summary>Queues each water voxel next to the voxel, in the order up, down, right, left, forward, back.</summary>
    public static void AddAdjacentWatersToUpdate(Chunk chunk, Index voxelIndex)
    {
        Engine? engine = EngineInstance;
        if (engine == null || !chunk.IsAlive) return;
        for (int d = 0; d < 6; d++)
        {
            Index n = chunk.GetAdjacentIndex(voxelIndex, (Direction)d);
            VoxelInfo? info = chunk.GetNormalizedVoxelInfo(n);
            if (info == null || !IsWater(info.GetVoxel().data)) continue;
            engine.StartRoutine(engine.IEAddWaterVoxelToUpdate(info));
        }
    }

    /// <summary>Queues the voxel after this frame, so what a burst queues waits for a later burst.</summary>
    public IEnumerator IEAddWaterVoxelToUpdate(VoxelInfo voxelInfo)
    {
        yield return Wait.Seconds(Time.DeltaTime);
        AddWaterVoxelToUpdate(voxelInfo);
    }

    public void AddWaterVoxelToUpdate(VoxelInfo voxelInfo)
    {
        if (_workingOffWater)
        {
            StartRoutine(IEAddWaterVoxelToUpdate(voxelInfo));
            return;
        }
        VoxelInfo? info = voxelInfo.chunk.GetNormalizedVoxelInfo(voxelInfo.index);
        if (info == null || !info.chunk.IsAlive) return;
        VoxelWaterEvents? water = GetWaterEvents(info.GetVoxel().data);
        if (water == null) return;
        if (!_queuedWaters.Add((info.chunk, info.chunk.RawIndex(info.index)))) return;

        int at = updateWaterVoxels.Count;
        if (water.m_type == VoxelWaterEvents.Type.Source)
            at = FindQueued(kind => kind != VoxelWaterEvents.Type.Source);
        else if (water.m_type == VoxelWaterEvents.Type.Middle)
            at = FindQueued(kind => kind == VoxelWaterEvents.Type.End);
        updateWaterVoxels.Insert(at, info);
    }

    // An entry whose voxel is no longer water counts as an end piece.
    int FindQueued(Func<VoxelWaterEvents.Type, bool> match)
    {
        for (int i = 0; i < updateWaterVoxels.Count; i++)
        {
            VoxelInfo e = updateWaterVoxels[i];
            VoxelWaterEvents? w = e.chunk.IsAlive ? GetWaterEvents(e.GetVoxel().data) : null;
            if (match(w?.m_type ?? VoxelWaterEvents.Type.End)) return i;
        }
        return updateWaterVoxels.Count;
    }

    protected override void OnUpdate() => WorkOffWaterQueue();

    void WorkOffWaterQueue()
    {
        if (Time.GameTime - waterLastUpdateTime <= waterUpdateDelay) return;
        if (updateWaterVoxels.Count > 0)
        {
            WaterBursts++;
            _workingOffWater = true;
            try
            {
                for (int i = 0; i < updateWaterVoxels.Count; i++)
                {
                    VoxelInfo e = updateWaterVoxels[i];
                    // A chunk unloaded since keeps its voxels out of the world: nothing is written there.
                    if (!e.chunk.IsAlive) continue;
                    GetWaterEvents(e.GetVoxel().data)?.UpdateWater(e.chunk, e.index);
                }
            }
            finally
            {
                updateWaterVoxels.Clear();
                _queuedWaters.Clear();
                _workingOffWater = false;
            }
        }
        waterLastUpdateTime = Time.GameTime;
    }
}
