using Brickwild.Platform.Rendering;

namespace Brickwild.Platform;

/// <summary>The window's size in pixels, set by the host; the safe area is the whole window on a desktop.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static int RefreshRate { get; set; } = 60;
    public static bool FullScreen { get; set; }
    public static ScreenRect SafeArea => new(0, 0, Width, Height);
}
