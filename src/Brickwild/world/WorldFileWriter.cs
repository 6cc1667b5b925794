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
    public static bool[] WriteAll(IReadOnlyList<string> paths, Func<int, byte[]> bytesOf) => Begin(paths, bytesOf).Finish();

    /// <summary>
    /// The first half of <see cref="WriteAll"/>, on the thread pool: the caller may do other work while the
    /// temporary files are written and flushed, then calls <see cref="Pending.Finish"/> to rename them.
    /// </summary>
    public static Pending Begin(IReadOnlyList<string> paths, Func<int, byte[]> bytesOf)
    {
        var pending = new Pending(paths);
        void WriteOne(int i)
        {
            try
            {
                pending.Temps[i] = AtomicFile.WriteTemporary(paths[i], bytesOf(i));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                pending.Failures[i] = "Could not save " + paths[i] + ": " + e.Message;
            }
        }
        pending.Writing = paths.Count switch
        {
            0 => Task.CompletedTask,
            1 => Task.Run(() => WriteOne(0)),
            _ => Task.Run(() => Parallel.For(0, paths.Count, WriteOne)),
        };
        return pending;
    }

    /// <summary>Temporary files being written; <see cref="Finish"/> waits for them and renames them over their targets.</summary>
    public sealed class Pending(IReadOnlyList<string> paths)
    {
        internal readonly string?[] Temps = new string?[paths.Count];
        // Logged by the caller's thread, in file order, as the writes used to log.
        internal readonly string?[] Failures = new string?[paths.Count];
        internal Task Writing = Task.CompletedTask;
        bool[]? _replaced;

        public bool[] Finish()
        {
            if (_replaced != null) return _replaced;
            Writing.GetAwaiter().GetResult();
            var replaced = new bool[paths.Count];
            for (int i = 0; i < paths.Count; i++)
            {
                if (Failures[i] is { } failure) Log.Error(failure);
                if (Temps[i] is not { } temp) continue;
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
            return _replaced = replaced;
        }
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
