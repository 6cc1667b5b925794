/*
 * Points the static world path at a fresh folder under the temp directory and resets the region
 * state at both ends of a test. World follows that static path, so it is valid only until Dispose.
 */
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

/// <summary>A throw-away data folder with the world "Alpha" selected and empty region state.</summary>
public sealed class WorldFolderFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "brickwild-records-" + Guid.NewGuid().ToString("N")[..10]);

    public WorldFolderFixture(string worldName = "Alpha")
    {
        WorldFiles.DataPath = Root + "/Tumbleford/Worlds";
        Brickwild.Shell.Global.WorldName = worldName;
        ChunkDataFiles.ResetWorldData();
    }

    public string World => WorldFiles.WorldPath;

    public string RegionFile(string region) => World + region + ChunkDataFiles.RegionSuffix;

    public void Dispose()
    {
        Brickwild.Shell.Global.WorldName = "DefaultWorld";
        WorldFiles.DataPath = null!;
        ChunkDataFiles.ResetWorldData();
        // A folder that was never created also ends up here, since DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
