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

    /// <summary>
    /// Writes several files: every temporary file is written and flushed first (side by side, so their waits for
    /// the disk overlap), and only then are they renamed over their targets. Each file's bytes are made by
    /// <paramref name="bytesOf"/> on the thread that writes it. Answers which files were replaced.
    /// </summary>
    public static bool[] WriteAll(IReadOnlyList<string> paths, Func<int, byte[]> bytesOf)
    {
        var temps = new string?[paths.Count];
        void WriteOne(int i)
        {
            try
            {
                temps[i] = AtomicFile.WriteTemporary(paths[i], bytesOf(i));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Could not save " + paths[i] + ": " + e.Message);
            }
        }
        if (paths.Count > 1) Parallel.For(0, paths.Count, WriteOne);
        else if (paths.Count == 1) WriteOne(0);

        var replaced = new bool[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            if (temps[i] is not { } temp) continue;
            try
            {
                AtomicFile.Replace(temp, paths[i]);
                replaced[i] = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Could not save " + paths[i] + ": " + e.Message);
            }
        }
        return replaced;
    }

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
