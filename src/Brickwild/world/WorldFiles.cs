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

    // A folder set by hand; none follows the data folder.
    static string? s_dataPath;

    /// <summary>
    /// Folder of all worlds: under the data folder, read each time so a host that moves it (tests, benchmarks)
    /// never leaves saves going to the old one; a folder set by hand is kept until null or empty is set.
    /// </summary>
    internal static void ResetToStartValues() => s_dataPath = null;

    public static string DataPath
    {
        get => s_dataPath ?? Paths.PersistentDataPath.Replace('\\', '/').TrimEnd('/') + WorldsSubPath;
        set => s_dataPath = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>The current world's folder, ending with "/".</summary>
    public static string WorldPath => WorldFolders.WorldPath(Global.WorldName);

    /// <summary>Empty text when the file is missing or cannot be read; a byte-order mark is dropped.</summary>
    public static string ReadFile(string filePath)
    {
        try
        {
            if (!File.Exists(filePath)) return "";
            return File.ReadAllText(filePath, AtomicFile.Utf8NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not read " + filePath + ": " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/> as UTF-8 without byte-order mark; false when it failed
    /// (logged). A file that already holds exactly these bytes is left alone: a save of an unchanged record
    /// costs a read instead of a flushed write.
    /// </summary>
    public static bool WriteFile(string filePath, string content)
    {
        byte[] bytes = AtomicFile.Utf8NoBom.GetBytes(content);
        return HoldsExactly(filePath, bytes) || WorldFileWriter.Write(filePath, bytes);
    }

    // Small records only: anything larger is written without comparing.
    const int CompareUpTo = 1 << 16;

    static bool HoldsExactly(string filePath, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > CompareUpTo) return false;
        try
        {
            using var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (fs.Length != bytes.Length) return false;
            Span<byte> held = bytes.Length <= 4096 ? stackalloc byte[bytes.Length] : new byte[bytes.Length];
            fs.ReadExactly(held);
            return held.SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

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
