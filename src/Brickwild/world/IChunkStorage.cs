namespace Brickwild.World;

/// <summary>Where chunk data is kept between visits (the region files).</summary>
public interface IChunkStorage
{
    /// <summary>A full save is running; chunks wait before handing in their data.</summary>
    bool SavingChunks { get; }

    /// <summary>Called when an engine starts: forget loaded regions and pending chunk data.</summary>
    void Reset();

    /// <summary>Fills the chunk from stored data and sets its VoxelsDone; false when nothing is stored.</summary>
    bool TryLoad(Chunk chunk);

    /// <summary>Fills the chunk from this session's pending data only (a new world has no files yet).</summary>
    bool TryLoadPending(Chunk chunk) => false;

    /// <summary>The chunk's stored data exists but cannot be read now (its file is held or refused).</summary>
    bool IsUnavailable(Index chunkIndex) => false;

    /// <summary>Takes the chunk's data as pending data until the next file write.</summary>
    void SaveData(Chunk chunk);
}
