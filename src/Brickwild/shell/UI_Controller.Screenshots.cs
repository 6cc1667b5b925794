using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

/// <summary>Screenshots saved as PNG files in the data folder's "screenshots" folder, named by the time taken.</summary>
public static class Screenshots
{
    // Names handed out but perhaps not written yet, so two shots in one second never share a file.
    static readonly HashSet<string> s_reserved = new(StringComparer.OrdinalIgnoreCase);

    internal static void ResetToStartValues()
    {
        lock (s_reserved) s_reserved.Clear();
    }

    public static string Folder => Path.Combine(Paths.PersistentDataPath, "screenshots");

    /// <summary>A file name for a shot taken at <paramref name="time"/> that no file in the folder has yet.</summary>
    public static string NextPath(DateTime time)
    {
        string stem = "Brickwild_" + time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        lock (s_reserved)
        {
            for (int n = 1; ; n++)
            {
                string name = n == 1 ? stem + ".png" : stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
                string path = Path.Combine(Folder, name);
                if (File.Exists(path) || s_reserved.Contains(path)) continue;
                s_reserved.Add(path);
                return path;
            }
        }
    }

    /// <summary>Asks the renderer to save the next frame; the file's path, or null when there is no window to capture.</summary>
    public static string? Save()
    {
        var renderer = Application.Current.Get<RenderSystem>();
        if (renderer.Backend == null)
        {
            Log.Warning("Screenshot skipped: no window to capture");
            return null;
        }
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the screenshots folder {Folder}: {e.Message}");
            return null;
        }
        string path = NextPath(Clock.Now);
        renderer.RequestScreenshot(path);
        Log.Info($"Screenshot requested: {path}");
        return path;
    }
}
