using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Engine
{
    // The seed could not be written: the next save tries again, so the world keeps its land.
    static bool s_seedPending;

    /// <summary>Reads the world's seed from its folder, or draws a new one and stores it there.</summary>
    public static int GetSeed()
    {
        if (GivenSeed != 0) return WorldSeed = GivenSeed;
        string path = WorldFiles.WorldPath + WorldRecord.SeedFile;
        int stored = File.Exists(path) ? WorldRecord.ParseSeed(WorldFiles.ReadFile(path)) : 0;
        if (stored != 0)
        {
            WorldSeed = stored;
            return WorldSeed;
        }
        if (File.Exists(path))
        {
            string? aside = Brickwild.Platform.Storage.AtomicFile.KeepAside(path, "damaged");
            Log.Warning("Cubeloom: The seed file of this world holds no seed from 1 to 65534; a new seed is drawn"
                + (aside != null ? " and the old file is kept as " + Path.GetFileName(aside) : "") + ".");
        }
        while (WorldSeed == 0) WorldSeed = UniformRandom.Range(0, 0xFFFF);
        s_seedPending = !WriteSeed();
        return WorldSeed;
    }

    static bool WriteSeed() =>
        CreateWorldFolder() && WorldFiles.WriteFile(WorldFiles.WorldPath + WorldRecord.SeedFile, WorldRecord.FormatSeed(WorldSeed));
}
