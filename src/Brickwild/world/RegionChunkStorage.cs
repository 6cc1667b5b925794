/*
 * Forwards chunk loading, saving and resetting to the static ChunkDataFiles, so the shared
 * Instance holds no state of its own.
 */
namespace Brickwild.World;

/// <summary>Connects the chunks to the region files.</summary>
public sealed class RegionChunkStorage : IChunkStorage
{
    public static readonly RegionChunkStorage Instance = new();

    public bool SavingChunks => ChunkDataFiles.SavingChunks;

    public void Reset() => ChunkDataFiles.ResetWorldData();

    public bool TryLoad(Chunk chunk) => ChunkDataFiles.LoadData(chunk);

    /// <summary>
    /// The key test runs first, so a chunk with no entry in TempChunkData answers false without a
    /// LoadData call.
    /// </summary>
    public bool TryLoadPending(Chunk chunk) =>
        ChunkDataFiles.TempChunkData.ContainsKey(chunk.ChunkIndex.ToString()) && ChunkDataFiles.LoadData(chunk);

    public bool IsUnavailable(Index chunkIndex) => ChunkDataFiles.IsUnreadable(ChunkDataFiles.GetParentRegion(chunkIndex));

    public void SaveData(Chunk chunk) => ChunkDataFiles.SaveData(chunk);
}
