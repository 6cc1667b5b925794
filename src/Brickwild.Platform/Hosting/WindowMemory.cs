using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Hosting;

/// <summary>The window's size, place and fullscreen from the last run, in the preferences store.</summary>
public static class WindowMemory
{
    public readonly record struct Window(int Width, int Height, int? X, int? Y, bool Fullscreen);

    const string Width = "Window.Width", Height = "Window.Height", X = "Window.X", Y = "Window.Y", Fullscreen = "Window.Fullscreen";
    const int MinSize = 320, MaxSize = 16384;

    /// <summary>The last window, or null when none was kept or what was kept is no usable size.</summary>
    public static Window? Read(Preferences? prefs)
    {
        if (prefs == null || !prefs.HasKey(Width) || !prefs.HasKey(Height)) return null;
        int w = prefs.GetInt(Width), h = prefs.GetInt(Height);
        if (w is < MinSize or > MaxSize || h is < MinSize or > MaxSize)
        {
            Log.Warning($"The kept window size {w}x{h} is not usable; opening at the default size");
            return null;
        }
        int? x = prefs.HasKey(X) ? prefs.GetInt(X) : null, y = prefs.HasKey(Y) ? prefs.GetInt(Y) : null;
        return new Window(w, h, x, y, prefs.GetInt(Fullscreen) == 1);
    }

    public static void Write(Preferences? prefs, Window window)
    {
        if (prefs == null || window.Width < MinSize || window.Height < MinSize) return;
        prefs.SetInt(Width, window.Width);
        prefs.SetInt(Height, window.Height);
        if (window.X is int x) prefs.SetInt(X, x);
        if (window.Y is int y) prefs.SetInt(Y, y);
        prefs.SetInt(Fullscreen, window.Fullscreen ? 1 : 0);
    }
}
