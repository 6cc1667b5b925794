using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.World;

/// <summary>The world folder and the small file operations every world record uses.</summary>
public static class WorldFiles
{
    static string? m_DataPath;

    /// <summary>Folder of all worlds, below the persistent data folder unless set. Setting null goes back to that.</summary>
    public static string DataPath
    {
        // Follows the data folder, which hosts (and tests) may change; a set value takes its place.
        get => m_DataPath ?? Paths.PersistentDataPath.Replace('\\', '/') + "/Tumbleford/Worlds";
        set => m_DataPath = value;
    }

    /// <summary>The current world's folder, ending with "/".</summary>
    public static string WorldPath => DataPath + "/" + WorldHooks.CurrentWorldName + "/";

    /// <summary>Empty text when the file is missing or cannot be read; a byte-order mark is dropped.</summary>
    public static string ReadFile(string filePath)
    {
        try
        {
            if (!File.Exists(filePath)) return "";
            return File.ReadAllText(filePath, ChunkRecord.Utf8NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not read " + filePath + ": " + e.Message);
            return "";
        }
    }

    /// <summary>Replaces the file with <paramref name="content"/> as UTF-8 without byte-order mark; false when it failed (logged).</summary>
    public static bool WriteFile(string filePath, string content) => WorldFileWriter.Write(filePath, content);

    /// <summary>"x,y,z" in the invariant number format; anything but three pieces gives zero, a bad piece gives 0.</summary>
    public static Vector3 LineToVector3(string? st)
    {
        string[] pieces = (st ?? "").Split(',');
        if (pieces.Length != 3) return Vector3.Zero;
        return new Vector3(Parse(pieces[0]), Parse(pieces[1]), Parse(pieces[2]));
    }

    static float Parse(string piece) =>
        float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
}
