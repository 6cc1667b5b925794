using System.Text;

namespace Brickwild.Platform.Storage;

/// <summary>
/// Writes a file so that a crash or a full disk mid-write leaves either the old or the new content:
/// a temporary file beside the target is written, flushed to disk and renamed over the target.
/// </summary>
public static class AtomicFile
{
    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Test seam: runs between the flushed temporary file and the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Replace(WriteTemporary(path, bytes), path);

    /// <summary>
    /// The first half of a write: the bytes in a temporary file beside the target, flushed to disk. Answers the
    /// temporary file's path for <see cref="Replace"/>; several files can be written first and renamed after.
    /// </summary>
    public static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");
        try
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>The second half: renames a flushed temporary file over the target; on failure the temporary file goes.</summary>
    public static void Replace(string temp, string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            BeforeRename?.Invoke(full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes a temporary file that will not be renamed.</summary>
    public static void Discard(string temp) => TryDelete(temp);

    /// <summary>Writes and logs a failure instead of throwing; true when the file was replaced.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            WriteAllBytes(path, bytes);
            return true;
        }
        // A path that cannot be a file here (bad characters, a name the system refuses) fails as a full disk does.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save {path}: {e.Message}");
            return false;
        }
    }

    public static bool TryWriteAllText(string path, string text) => TryWriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Moves a damaged file aside (next to it, with a time stamp) so its bytes can still be recovered.</summary>
    public static string? KeepAside(string path, string reason)
    {
        try
        {
            if (!File.Exists(path)) return null;
            string stamp = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            // Two copies within one millisecond (the game, then a repair) each get their own name.
            string aside = stamp;
            for (int n = 2; File.Exists(aside); n++) aside = $"{stamp}-{n}";
            File.Copy(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
