/*
 * Every log call goes through one method, which prefixes the level, writes to the console and an
 * optional file under one lock, then notifies subscribers. The file can be opened, replaced or
 * closed while logging goes on; without one, lines still reach the other outputs. A capture object
 * subscribes on construction and collects levels and texts in memory until disposed.
 */
namespace Brickwild.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Process-wide log: console, an optional file, and listeners (tests read lines through <see cref="LogCapture"/>).</summary>
public static class Log
{
    static readonly object s_lock = new();
    static StreamWriter? s_file;

    public static event Action<LogLevel, string>? Message;

    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string text)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + text,
            LogLevel.Error => "[error] " + text,
            _ => "[info] " + text,
        };
        lock (s_lock)
        {
            if (ToConsole)
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            if (s_file != null)
            {
                // An IOException drops the file: later lines skip it until OpenFile succeeds
                // again, and the code that logged sees no exception.
                try { s_file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}"); }
                catch (IOException) { s_file = null; }
            }
        }
        // Raised on the logging thread after the lock is released, so a slow listener does not
        // block other writers. Listeners get the text without its prefix.
        Message?.Invoke(level, text);
    }

    /// <summary>Sends the log to a file as well; the previous run's file is kept as ".old".</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            // The lock is re-entrant, so CloseFile can take it again. Closing first releases path
            // for the move if it is already the open file, and leaves s_file null if opening
            // fails.
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path))
                    File.Move(path, path + ".old", overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => Log.Message += OnMessage;

    void OnMessage(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a snapshot, so callers can enumerate it while other threads log.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The static event keeps this object reachable, and collecting, until it is removed here.
    /// </summary>
    public void Dispose() => Log.Message -= OnMessage;
}
