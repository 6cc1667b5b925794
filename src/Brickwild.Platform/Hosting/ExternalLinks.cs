using System.Diagnostics;

namespace Brickwild.Platform.Hosting;

/// <summary>Opens web links in the system's browser: only http and https, and without a shell in between.</summary>
public static class ExternalLinks
{
    /// <summary>Test seam: starts the process; returns false when it could not.</summary>
    internal static Func<ProcessStartInfo, bool> Start = DefaultStart;

    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{url}': only http and https links are opened");
            return false;
        }
        var psi = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return Start(psi);
    }

    /// <summary>Shows a folder of this machine in the system's file manager; only a folder that exists.</summary>
    public static bool OpenFolder(string? path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) || !Directory.Exists(path))
        {
            Log.Warning($"Not opening '{path}': no such folder");
            return false;
        }
        var psi = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        psi.ArgumentList.Add(Path.GetFullPath(path));
        return Start(psi);
    }

    static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    static bool DefaultStart(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open the link with {psi.FileName}: {e.Message}");
            return false;
        }
    }
}
