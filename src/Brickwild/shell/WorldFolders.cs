using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Shell;

/// <summary>
/// The worlds folder and the folder of each world. Every path built from a world name is checked to be a
/// direct child of the worlds folder, so no name can reach a file outside it.
/// </summary>
public static class WorldFolders
{
    /// <summary>The folder of a world, with a trailing separator.</summary>
    public static string WorldPath(string worldName) => WorldFiles.DataPath + "/" + worldName + "/";

    /// <summary>The full path of a world's folder, or null when the name would point anywhere but one folder inside the worlds folder.</summary>
    public static string? ResolveInside(string? worldName)
    {
        if (string.IsNullOrEmpty(worldName) || worldName is "." or ".." || worldName.IndexOfAny(['/', '\\', '\0']) >= 0)
            return null;
        try
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(WorldFiles.DataPath));
            string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(root, worldName)));
            return string.Equals(Path.GetDirectoryName(full), root, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Creates the worlds folder when missing and returns the names of its sub-folders in the order the file system gives them.</summary>
    public static string[] List()
    {
        try
        {
            Directory.CreateDirectory(WorldFiles.DataPath);
            string root = Path.TrimEndingDirectorySeparator(WorldFiles.DataPath);
            // A world still being made (killed before it took its name) is no world.
            return Directory.GetDirectories(root).Select(d => d[(root.Length + 1)..])
                .Where(n => !(n.StartsWith('.') && n.EndsWith(Engine.CreatingSuffix, StringComparison.Ordinal))).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot list the worlds in {WorldFiles.DataPath}: {e.Message}");
            return [];
        }
    }

    public static bool Exists(string worldName) => ResolveInside(worldName) is string path && Directory.Exists(path);

    /// <summary>Deletes a world's folder with everything in it. True when the folder is gone (or was never there).</summary>
    public static bool Delete(string worldName)
    {
        string? path = ResolveInside(worldName);
        if (path == null)
        {
            Log.Warning($"Refusing to delete the world '{worldName}': its name does not name a folder inside {WorldFiles.DataPath}");
            return false;
        }
        try
        {
            var info = new DirectoryInfo(path);
            if (info.LinkTarget != null)
            {
                // A linked world folder: remove the link, never what it points at.
                info.Delete();
                return true;
            }
            if (!info.Exists) return true;
            info.Delete(recursive: true);
            Log.Info($"Deleted the world '{worldName}'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete the world '{worldName}': {e.Message}");
            return false;
        }
    }
}
