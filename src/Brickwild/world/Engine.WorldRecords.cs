using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.World;

public sealed partial class Engine
{
    /// <summary>Writes "WorldData.qub": the terrain type and the world size.</summary>
    public void SaveTerrainType()
    {
        string? record = WorldRecord.EncodeWorldData(TerrainType, m_CurrentWorldSize);
        if (record == null)
        {
            Log.Error("Cubeloom: Terrain type " + TerrainType + " or world size " + m_CurrentWorldSize + " cannot be stored; WorldData.qub is left as it was.");
            return;
        }
        if (!CreateWorldFolder()) return;
        WorldFiles.WriteFile(WorldFiles.WorldPath + WorldRecord.WorldDataFile, record);
    }

    /// <summary>
    /// Reads "WorldData.qub"; a world without one is hilly and of the default size. A record that describes no
    /// world this game makes is kept aside, read as missing and written again soundly.
    /// </summary>
    public void LoadTerrainType()
    {
        string path = WorldFiles.WorldPath + WorldRecord.WorldDataFile;
        TerrainType = 0;
        m_CurrentWorldSize = DefaultWorldSize;
        if (!File.Exists(path)) return;
        string text = WorldFiles.ReadFile(path);
        if (WorldRecord.WorldDataProblem(text, DefaultWorldSize) is not string problem)
        {
            (TerrainType, m_CurrentWorldSize) = WorldRecord.DecodeWorldData(text);
            return;
        }
        string? aside = Brickwild.Platform.Storage.AtomicFile.KeepAside(path, "damaged");
        Log.Warning("Cubeloom: The world record " + path + " is damaged (" + problem + "); the world opens as hills of size "
            + DefaultWorldSize + (aside != null ? ", the damaged record is kept as " + Path.GetFileName(aside) : "") + ".");
        SaveTerrainType();
    }

    /// <summary>Suffix of the folder a new world's records are written in before it takes the world's name.</summary>
    public const string CreatingSuffix = ".creating";

    /// <summary>
    /// A new world's folder says what it is from the moment it exists: its world record and seed are written in a
    /// folder beside it, which is then renamed to the world's name. A world killed while it is being made either
    /// does not exist yet or comes back as the same world.
    /// </summary>
    void CreateWorldRecords()
    {
        string world = Path.TrimEndingDirectorySeparator(WorldFiles.WorldPath);
        if (!Directory.Exists(world))
        {
            string staging = Path.Combine(Path.GetDirectoryName(world)!, "." + Path.GetFileName(world) + CreatingSuffix);
            string? record = WorldRecord.EncodeWorldData(TerrainType, m_CurrentWorldSize);
            if (GivenSeed == 0) while (WorldSeed == 0) WorldSeed = UniformRandom.Range(0, 0xFFFF);
            try
            {
                if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
                Directory.CreateDirectory(staging);
                if (record != null) WorldFiles.WriteFile(Path.Combine(staging, WorldRecord.WorldDataFile), record);
                if (GivenSeed == 0) WorldFiles.WriteFile(Path.Combine(staging, WorldRecord.SeedFile), WorldRecord.FormatSeed(WorldSeed));
                Directory.Move(staging, world);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Cubeloom: Could not make the world folder in one step (" + e.Message + "); writing its records in place.");
            }
        }
        SaveTerrainType();
        if (GivenSeed == 0) GetSeed();
    }

    /// <summary>Saves the whole world; the chunks are spread over the following frames.</summary>
    public static void SaveWorld()
    {
        if (EngineInstance != null) EngineInstance.StartRoutine(ChunkDataFiles.SaveAllChunks());
        SaveRecords();
    }

    /// <summary>Saves the whole world before returning.</summary>
    public static void SaveWorldInstant()
    {
        // The region files are written and flushed on workers while the records are written here; the regions'
        // renames come last.
        var regions = ChunkDataFiles.BeginSaveAllChunksInstant();
        try
        {
            SaveRecords();
        }
        finally
        {
            regions?.Finish();
        }
    }

    static void SaveRecords()
    {
        if (s_seedPending && WorldSeed != 0) s_seedPending = !WriteSeed();
        EngineInstance?.SaveTerrainType();
        EngineInstance?.SaveBannerInfo();
        Global.characterData?.SaveData();
        PlayerController.Current?.SavePlayerData();
        SavePointController.m_Instance?.SaveCheckPoints();
        Brickwild.Economy.AchievementData.m_Instance?.SaveData();
        // The season's experience is kept in the preferences; a world save writes it too.
        Platform.Storage.Prefs.Save();
        Global.loadType = Global.LoadType.Existed;
    }

    static bool CreateWorldFolder()
    {
        try
        {
            Directory.CreateDirectory(WorldFiles.WorldPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not create the world folder " + WorldFiles.WorldPath + ": " + e.Message);
            return false;
        }
    }

    protected override void OnPause(bool paused)
    {
        applicationIsPaused = paused;
        if (paused) SaveWorldInstant();
    }

    protected override void OnQuit()
    {
        // A pause has already saved.
        if (!applicationIsPaused) SaveWorldInstant();
    }
}
