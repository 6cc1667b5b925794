using System.Runtime.InteropServices;

namespace Brickwild.Platform.Hosting;

/// <summary>Settings the game changes at run time and the window host applies before the next frame.</summary>
public static class WindowSettings
{
    /// <summary>Frames per second to aim for: -1 the display's refresh rate, 0 as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    public static string Title { get; set; } = "Brickwild";
    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public static bool VSync { get; set; } = true;
    /// <summary>The key that switches fullscreen on and off.</summary>
    public static Input.Key FullscreenKey { get; set; } = Input.Key.F11;
}

/// <summary>Facts about the machine the host checks before opening a window.</summary>
public static class HostEnvironment
{
    /// <summary>The exit code of a run that could not have its window.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>
    /// Why no window can be opened here, or null when one can. The graphics library takes the whole process down
    /// when it cannot reach a display, so on Linux this also connects to the X display once to be sure (the
    /// window library speaks X11; under Wayland that is XWayland's DISPLAY).
    /// </summary>
    public static string? MissingDisplayReason(Func<string, string?>? getEnv = null, Func<string, string?>? probeX11 = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = getEnv("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start it under xvfb-run, or pass --headless)"
                : "no X display: only WAYLAND_DISPLAY is set, and the window needs X11 (XWayland's DISPLAY), xvfb-run or --headless";
        }
        return (probeX11 ?? ProbeX11)(display);
    }

    /// <summary>The xvfb-run program on the PATH, or null.</summary>
    public static string? FindXvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Why no window can be had here, not even on a display of our own under Xvfb, or null. The one check of the
    /// window tests and the window benchmarks.
    /// </summary>
    public static string? NoWindowReason()
    {
        string? missing = MissingDisplayReason();
        if (missing == null || FindXvfbRun() != null) return null;
        return missing + "; and there is no xvfb-run on PATH (install xvfb)";
    }

    static unsafe string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "the OpenGL library (libGL.so.1) is not installed";
        var open = (delegate* unmanaged<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var query = (delegate* unmanaged<nint, sbyte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        nint d = open(null);
        if (d == 0) return $"cannot connect to the X display '{display}' (DISPLAY is set, but no server answers or it refuses us)";
        try
        {
            int opcode, firstEvent, firstError;
            fixed (byte* name = "GLX\0"u8)
                if (query(d, (sbyte*)name, &opcode, &firstEvent, &firstError) == 0)
                    return $"the X display '{display}' offers no OpenGL (its GLX extension is missing)";
        }
        finally { close(d); }
        return null;
    }
}
