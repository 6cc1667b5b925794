using System.Text;
using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Services;

/// <summary>The desktop entry that starts the reminder agent at login (XDG autostart, Linux desktops).</summary>
public static class XdgAutostart
{
    public const string FileName = "brickwild-reminders.desktop";

    /// <summary>$XDG_CONFIG_HOME/autostart, or ~/.config/autostart; none off Linux.</summary>
    public static string? Folder()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, "autostart");
    }

    /// <summary>Writes the entry to run <paramref name="command"/> (the program and its arguments) at login.</summary>
    public static bool Install(IReadOnlyList<string> command)
    {
        if (Folder() is not { } folder) return false;
        var text = new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Name=Brickwild reminders\n")
            .Append("Comment=Shows Brickwild's reminders once they are due\n")
            .Append("Exec=").Append(string.Join(' ', command.Select(Quote))).Append('\n')
            .Append("NoDisplay=true\n")
            .Append("Terminal=false\n")
            .Append("X-GNOME-Autostart-enabled=true\n");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: the autostart folder {folder} cannot be made: {e.Message}");
            return false;
        }
        return AtomicFile.TryWriteAllText(Path.Combine(folder, FileName), text.ToString());
    }

    public static void Remove()
    {
        if (Folder() is not { } folder) return;
        string path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: could not remove {path}: {e.Message}");
        }
    }

    /// <summary>
    /// An argument as the desktop entry format wants it: in double quotes with its reserved characters escaped,
    /// then the value's own escaping of backslashes, so a folder with a space, a quote or a dollar stays one
    /// argument and runs nothing else.
    /// </summary>
    public static string Quote(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in argument)
        {
            if (c is '\n' or '\r') continue;
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            // A lone percent would be read as a field code.
            if (c == '%') quoted.Append('%');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\");
    }
}
