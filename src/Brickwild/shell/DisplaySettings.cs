using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>Frame rate and view distance as the options set them.</summary>
public static class DisplaySettings
{
    public const int PowerSaverFrameRate = 30;

    /// <summary>Chunks loaded around the player for a view-distance level.</summary>
    public static int SpawnDistanceForQuality(int quality) => 2 * quality + 4;

    public const int MaxQuality = 2;

    /// <summary>The stored view-distance level (default 1), kept to the levels the options offer.</summary>
    public static int StoredQuality()
    {
        int q = Global.ReadInt(Global.Keys.Quality, 1);
        if (q is >= 0 and <= MaxQuality) return q;
        Log.Warning($"Preference 'Quality' holds {q}, which is no view-distance level; using {Math.Clamp(q, 0, MaxQuality)}");
        return Math.Clamp(q, 0, MaxQuality);
    }
}
