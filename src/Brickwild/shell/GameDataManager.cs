using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

/// <summary>Keeps the last live settings in the preferences store, so they apply when the server is away.</summary>
public static class GameDataManager
{
    public const string Key = "GAME_DATA";

    public static void SaveGameData(GameData gameData)
    {
        try
        {
            Prefs.SetString(Key, JsonHelper.ToJson(gameData));
            if (!Prefs.Save()) throw new IOException("the preferences file could not be written");
            Log.Info("Game data saved successfully");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Error saving game data: " + e.Message);
        }
    }

    /// <summary>The cached settings, or none when there are none or they cannot be read (then the caller makes the defaults).</summary>
    public static GameData? LoadGameData()
    {
        try
        {
            if (!Prefs.HasKey(Key))
            {
                Log.Info("No saved game data found, returning new GameData instance");
                return null;
            }
            var data = JsonHelper.FromJson<GameData>(Prefs.GetString(Key));
            if (data == null)
            {
                Log.Warning("Loaded game data was null, returning new GameData instance");
                return null;
            }
            // The cache is outside input as well: a hand-edited or damaged copy must not reach the economy.
            if (GameDataRules.FindProblem(data) is { } problem)
            {
                Log.Error("Error loading game data: " + problem);
                return null;
            }
            Log.Info("Game data loaded successfully");
            return data;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Error loading game data: " + e.Message);
            return null;
        }
    }

    public static void ClearGameData()
    {
        try
        {
            Prefs.DeleteKey(Key);
            if (!Prefs.Save()) throw new IOException("the preferences file could not be written");
            Log.Info("Game data cleared successfully");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Error clearing game data: " + e.Message);
        }
    }
}
