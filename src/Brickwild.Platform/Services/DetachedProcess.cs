using System.Diagnostics;

namespace Brickwild.Platform.Services;

/// <summary>Starts a program that outlives its starter: in a session of its own where setsid is there, its output to nobody.</summary>
public static class DetachedProcess
{
    /// <summary>Starts <paramref name="command"/> (the program and its arguments); its process id, or none with a log line.</summary>
    public static int? Start(IReadOnlyList<string> command, string what)
    {
        // In the starter's session it would be hung up with the terminal the game was started from.
        string? setsid = OperatingSystem.IsLinux() ? Find("setsid") : null;
        var start = new ProcessStartInfo(setsid ?? command[0])
        {
            UseShellExecute = false,
            // Pipes of its own: the child must not hold the starter's output open after the starter has gone.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in setsid != null ? command : command.Skip(1)) start.ArgumentList.Add(a);
        try
        {
            using var child = Process.Start(start);
            return child?.Id;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"{what} could not be started ({e.Message})");
            return null;
        }
    }

    static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(d => d.Length > 0 && Path.IsPathRooted(d))
            .Select(d => Path.Combine(d, program))
            .FirstOrDefault(File.Exists);
}
