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
