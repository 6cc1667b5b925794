namespace Brickwild.Platform.Hosting;

/// <summary>Settings the game changes at run time and the window host applies before the next frame.</summary>
public static class WindowSettings
{
    /// <summary>Frames per second to aim for: -1 the display's refresh rate, 0 as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    public static string Title { get; set; } = "Brickwild";
}

/// <summary>Facts about the machine the host checks before opening a window.</summary>
public static class HostEnvironment
{
    /// <summary>Why no window can be opened here, or null when a display is available.</summary>
    public static string? MissingDisplayReason(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(getEnv("DISPLAY")) || !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start it under xvfb-run, or pass --headless)";
    }
}
