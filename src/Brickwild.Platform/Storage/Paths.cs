namespace Brickwild.Platform.Storage;

/// <summary>Where the application keeps its data: worlds, preferences, logs, screenshots.</summary>
public static class Paths
{
    public const string EnvironmentVariable = "BRICKWILD_DATA_DIR";
    static string? s_dataPath;

    /// <summary>The persistent data folder; set once by the host (command line, environment or the OS default).</summary>
    public static string PersistentDataPath
    {
        get => s_dataPath ??= Resolve(null);
        set => s_dataPath = Path.GetFullPath(value);
    }

    public static string TemporaryCachePath => Path.Combine(PersistentDataPath, "cache");

    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return DefaultForOs();
    }

    /// <summary>
    /// Why the folder cannot hold the game's data (a file in its place, no permission to write), or null when it
    /// can. A missing folder is created; writing is proven with a small file that is removed again.
    /// </summary>
    public static string? WritableProblem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId + ".tmp");
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "it cannot be written: " + e.Message;
        }
    }

    static string DefaultForOs()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Brickwild");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Brickwild");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Brickwild");
    }
}
