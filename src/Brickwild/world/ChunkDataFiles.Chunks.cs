using System.Collections;
using Brickwild.Platform;

namespace Brickwild.World;

public partial class ChunkDataFiles
{
    /// <summary>Fills the chunk from its stored record; false when there is none.</summary>
    public static bool LoadData(Chunk chunk)
    {
        string data = GetChunkData(chunk.ChunkIndex);
        if (string.IsNullOrEmpty(data)) return false;
        bool fromRegion = !TempChunkData.ContainsKey(chunk.ChunkIndex.ToString());
        var result = DecompressData(chunk, data);
        if (result.Damaged && fromRegion)
            RegionDamaged(GetParentRegion(chunk.ChunkIndex), "holds a damaged record for chunk " + chunk.ChunkIndex
                + " (slot " + GetChunkRegionIndex(chunk.ChunkIndex) + ")");
        chunk.VoxelsDone = true;
        return true;
    }

    /// <summary>Keeps the chunk's record as pending data until the next file write.</summary>
    public static void SaveData(Chunk chunk) => TempChunkData[chunk.ChunkIndex.ToString()] = CompressData(chunk);

    public static string CompressData(Chunk chunk) => ChunkRecord.Compress(chunk.m_CustomVoxelData);

    public static ChunkRecord.DecodeResult DecompressData(Chunk chunk, string data)
    {
        var result = ChunkRecord.Decompress(data, chunk.m_CustomVoxelData.Length, Engine.Blocks.Length, (start, count, id, dir) =>
        {
            chunk.SetVoxelRunSimple(start, count, id, dir);
        });
        if (result.Empty) chunk.Empty = true;
        if (result.Overflow)
            Log.Error("Cubeloom: Corrupt chunk data for chunk: " + chunk.ChunkIndex + ". Has the data been saved using a different chunk size?");
        else if (result.Trailing)
            Log.Error("Cubeloom: Chunk data for chunk: " + chunk.ChunkIndex + " goes on past the last voxel; the rest was not read.");
        return result;
    }

    /// <summary>Full save spread over frames: at most MaxChunkSaves + 1 chunks are compressed per frame.</summary>
    public static IEnumerator SaveAllChunks()
    {
        if (!Engine.SaveVoxelData)
        {
            Log.Warning("Cubeloom: Saving is disabled. You can enable it in the Engine Settings.");
            yield break;
        }
        while (SavingChunks) yield return Wait.EndOfFrame;
        SavingChunks = true;
        try
        {
            var snapshot = new List<Chunk>(ChunkManager.Chunks.Values);
            int count = 0;
            foreach (Chunk chunk in snapshot)
            {
                // A chunk may have gone between frames; its record is already pending.
                if (!chunk.IsGone && chunk.VoxelsDone) SaveData(chunk);
                count++;
                if (count > Engine.MaxChunkSaves)
                {
                    yield return Wait.EndOfFrame;
                    count = 0;
                }
            }
            WriteLoadedChunks();
        }
        finally
        {
            SavingChunks = false;
        }
    }

    // Below this many chunks handing work to the pool costs more than it saves.
    const int ParallelCompressFrom = 64;

    /// <summary>Full save in one go: every registered chunk compressed and every region file written.</summary>
    public static void SaveAllChunksInstant() => BeginSaveAllChunksInstant()?.Finish();

    /// <summary>
    /// <see cref="SaveAllChunksInstant"/> up to the renames of the region files, which are written and flushed on
    /// the thread pool meanwhile; null when there is nothing to save.
    /// </summary>
    internal static RegionWrite? BeginSaveAllChunksInstant()
    {
        if (!Engine.SaveVoxelData || ChunkManager.Chunks == null || ChunkManager.Chunks.Count == 0) return null;
        var chunks = new List<Chunk>(ChunkManager.Chunks.Count);
        foreach (Chunk chunk in ChunkManager.Chunks.Values)
            if (chunk.VoxelsDone) chunks.Add(chunk);
        // The main thread waits here, so nothing edits voxels meanwhile; each worker encodes into its own buffer.
        var records = new (Index, string)[chunks.Count];
        if (chunks.Count >= ParallelCompressFrom) Parallel.For(0, chunks.Count, i => records[i] = (chunks[i].ChunkIndex, CompressData(chunks[i])));
        else for (int i = 0; i < chunks.Count; i++) records[i] = (chunks[i].ChunkIndex, CompressData(chunks[i]));
        return BeginWriteLoadedChunks(records);
    }
}
