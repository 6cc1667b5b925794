namespace Brickwild.World;

/// <summary>Connects the chunks to the region files.</summary>
public sealed class RegionChunkStorage : IChunkStorage
{
    public static readonly RegionChunkStorage Instance = new();

    public bool SavingChunks => ChunkDataFiles.SavingChunks;

    public void Reset() => ChunkDataFiles.ResetWorldData();

    public bool TryLoad(Chunk chunk) => ChunkDataFiles.LoadData(chunk);

    public void SaveData(Chunk chunk) => ChunkDataFiles.SaveData(chunk);
}
