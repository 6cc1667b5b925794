using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.World;

/// <summary>The world folder and the small file operations every world record uses.</summary>
public static class WorldFiles
{
    public const string WorldsSubPath = "/Tumbleford/Worlds";

    // The data folder the cached worlds folder was computed from, and what it gave; a value set by hand is kept.
    static string? s_derivedFrom, s_derivedValue;

    /// <summary>Folder of all worlds, computed on first use and cached in Global; null or empty computes it again.</summary>
    public static string DataPath
    {
        get
        {
            // A host that moves the data folder (tests, benchmarks) must not leave saves going to the old one.
            string persistent = Paths.PersistentDataPath;
            if (s_derivedFrom != persistent && Global.m_DataPath == s_derivedValue) Global.m_DataPath = "";
            if (string.IsNullOrEmpty(Global.m_DataPath))
            {
                Global.m_DataPath = persistent.Replace('\\', '/').TrimEnd('/') + WorldsSubPath;
                s_derivedFrom = persistent;
                s_derivedValue = Global.m_DataPath;
            }
            return Global.m_DataPath;
        }
        set
        {
            Global.m_DataPath = value ?? "";
        }
    }

    /// <summary>The current world's folder, ending with "/".</summary>
    public static string WorldPath => WorldFolders.WorldPath(Global.WorldName);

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
