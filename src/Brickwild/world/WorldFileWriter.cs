using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.World;

/// <summary>
/// The one way a world file reaches the disk: a temporary file beside the target, flushed and renamed over it,
/// so a crash or a full disk mid-write leaves the old file whole. Failures are logged and answered with false;
/// callers keep their data pending for the next save.
/// </summary>
public static class WorldFileWriter
{
    const string TempSuffix = ".tmp";

    public static bool Write(string path, string content) => AtomicFile.TryWriteAllText(path, content);

    public static bool Write(string path, ReadOnlySpan<byte> bytes) => AtomicFile.TryWriteAllBytes(path, bytes);

    /// <summary>Removes temporary files that a killed process left in a world folder.</summary>
    public static void RemoveLeftovers(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string file in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix))
            {
                try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not tidy " + folder + ": " + e.Message);
        }
    }
}
