using System.Diagnostics;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brickwild.Platform.Hosting.Raylib;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Touch { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Open with the size, place and fullscreen the window had when it last closed (no size asked for).</summary>
    public bool RememberWindow { get; init; }
    public ScriptDriver? Script { get; init; }
    /// <summary>Writes the session as a script.</summary>
    public ScriptRecorder? Record { get; init; }
    /// <summary>Save a screenshot here on the last frame (with <see cref="Frames"/> or <see cref="Seconds"/>).</summary>
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
}

/// <summary>
/// Runs the application in a desktop window: polls input into <see cref="InputState"/>, steps a frame, draws it
/// and keeps the window's state (size, fullscreen, minimised, focus) in step with the application.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly Application _app;
    readonly WindowOptions _options;
    RaylibRenderer? _renderer;
    RaylibInput? _input;
    bool _open, _minimised, _focused = true;
    int _fps = int.MinValue;
    float _dt = 1f / 60f;
    bool _shotRequested;

    public RaylibHost(Application app, WindowOptions options)
    {
        _app = app;
        _options = options;
    }

    public int ExitCode { get; private set; }
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _renderer?.DrawCalls ?? 0;
    /// <summary>Stopwatch ticks of the last frame's drawing spent in the graphics driver, and in the whole draw.</summary>
    public long DriverTicks => _renderer?.DriverTicks ?? 0;
    public long DrawTicks => _renderer?.FrameTicks ?? 0;
    /// <summary>Meshes with a GPU copy right now.</summary>
    public int UploadedMeshes => _renderer?.UploadedMeshes ?? 0;

    /// <summary>Opens the window; false (with a logged reason) when it cannot.</summary>
    public bool Open()
    {
        var missing = HostEnvironment.MissingDisplayReason();
        if (missing != null)
        {
            Log.Error("Cannot open a window: " + missing);
            return false;
        }
        RaylibLog.Install();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        _vsync = _options.VSync && WindowSettings.VSync;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        var last = _options.RememberWindow ? WindowMemory.Read(Store()) : null;
        _windowed = last is { } l ? (l.Width, l.Height) : (_options.Width, _options.Height);
        s_opening = true;
        try { RL.InitWindow(_windowed.Width, _windowed.Height, WindowSettings.Title); }
        finally { s_opening = false; }
        if (!RL.IsWindowReady())
        {
            Log.Error("Cannot open a window: the graphics library could not create one");
            return false;
        }
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        if (last is { X: int x, Y: int y }) PlaceWindow(x, y);
        if (_options.Fullscreen || last?.Fullscreen == true) ToggleFullscreen();
        UpdateScreen();

        _renderer = new RaylibRenderer();
        _app.Get<RenderSystem>().Backend = _renderer;
        _app.Get<DrawList2D>().Font = _renderer.FontMetrics;
        var state = _app.Get<InputState>();
        state.TouchMode = _options.Touch;
        _input = new RaylibInput(state);
        var clipboard = _app.Get<ClipboardService>();
        clipboard.SetBackend = text => RL.SetClipboardText(text);
        clipboard.GetBackend = () => RL.GetClipboardText_() ?? "";

        var mixer = _app.Get<AudioMixer>();
        var output = RaylibAudioOutput.TryOpen(out var why);
        if (output == null) Log.Info($"Sound is off: {why}; sounds still play silently");
        mixer.Output = output;
        Log.Info($"Window open: {Screen.Width}x{Screen.Height}");
        return true;
    }

    static bool s_opening;

    /// <summary>
    /// raylib goes on after the window system refuses it (a display that went away after our check, a server
    /// that turns the connection down) and then crashes on the window it does not have. Its warning comes first,
    /// on this thread, so the run ends here with the no-display code and message instead.
    /// </summary>
    internal static void HeardWhileOpening(string message)
    {
        if (!s_opening || !message.Contains("GLFW: Failed to initialize", StringComparison.Ordinal)) return;
        string why = $"the window system refused the window ({message.Replace("raylib: ", "")})";
        Log.Error("Cannot open a window: " + why);
        Console.Error.WriteLine($"{WindowSettings.Title}: cannot open the game window: {why}");
        Log.CloseFile();
        Environment.Exit(HostEnvironment.NoDisplayExitCode);
    }

    /// <summary>Runs frames until the window closes, the game quits or the script ends it; returns the exit code.</summary>
    public int Run()
    {
        if (!_open && !Open()) return 1;
        var clock = Stopwatch.StartNew();
        while (Step())
        {
            if (_options.Frames is int n && Time.FrameCount >= n) break;
            if (_options.Seconds is float s && _app.Time.RealTime >= s) break;
        }
        Close();
        return ExitCode;
    }

    /// <summary>One frame: window events, input, the script, the frame itself (which draws). False to stop.</summary>
    public bool Step()
    {
        if (RL.WindowShouldClose()) return false;
        _input!.Poll();
        if (Screen.FullScreen != RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        WindowEvents();
        UpdateScreen();
        ApplyFrameRate();
        ApplyVSync();

        _options.Record?.BeforeFrame(_dt);
        var script = _options.Script;
        if (script != null)
        {
            script.BeforeFrame(_app, _dt);
            if (script.Failed) { ExitCode = 1; return false; }
            if (script.QuitRequested) return false;
        }
        RequestFinalScreenshot();
        var input = _app.Get<InputState>();
        input.BeginFrame();
        _options.Record?.Capture(input);
        // F11 from the keyboard or a script; the new size shows from the next frame on.
        if (input.GetKeyDown(WindowSettings.FullscreenKey)) ToggleFullscreen();
        _app.Frame(_dt);
        if (_app.QuitRequested) return false;
        float dt = RL.GetFrameTime();
        _dt = dt > 0 ? MathF.Min(dt, 1f / 3f) : 1f / 60f;
        return true;
    }

    void RequestFinalScreenshot()
    {
        if (_options.Screenshot == null || _shotRequested) return;
        bool last = _options.Frames is int n ? Time.FrameCount + 1 >= n
            : _options.Seconds is float s && _app.Time.RealTime + _dt >= s;
        if (!last) return;
        _shotRequested = true;
        _app.Get<RenderSystem>().RequestScreenshot(Path.GetFullPath(_options.Screenshot));
    }

    void WindowEvents()
    {
        bool min = RL.IsWindowMinimized();
        if (min != _minimised)
        {
            _minimised = min;
            Log.Info(min ? "Window minimised: pausing" : "Window restored: resuming");
            _app.SetPaused(min);
        }
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Log.Info(focused ? "Window focused" : "Window lost focus");
            if (!focused) _input!.ReleaseHeld();
            _app.SetFocus(focused);
        }
    }

    void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        Screen.FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Log.Info(Screen.FullScreen ? "Fullscreen on" : "Fullscreen off");
    }

    void UpdateScreen()
    {
        Screen.Width = RL.GetScreenWidth();
        Screen.Height = RL.GetScreenHeight();
        if (!Screen.FullScreen) _windowed = (Screen.Width, Screen.Height);
        int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        Screen.RefreshRate = hz > 0 ? hz : 60;
    }

    bool _vsync;
    (int Width, int Height) _windowed;

    /// <summary>The application's preferences, read from the data folder on first use.</summary>
    Preferences Store()
    {
        var store = _app.TryGet<Preferences>();
        if (store == null) _app.Set(store = Preferences.InFolder(Paths.PersistentDataPath));
        return store;
    }

    void ApplyVSync()
    {
        if (WindowSettings.VSync == _vsync) return;
        _vsync = WindowSettings.VSync;
        if (_vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        Log.Info(_vsync ? "Vsync on" : "Vsync off");
    }

    /// <summary>Moves the window to where it was, kept on the monitor it opens on so it never ends up out of reach.</summary>
    static void PlaceWindow(int x, int y)
    {
        int monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        int w = RL.GetMonitorWidth(monitor), h = RL.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) return;
        RL.SetWindowPosition(Math.Clamp(x, (int)origin.X, (int)origin.X + Math.Max(0, w - 100)), Math.Clamp(y, (int)origin.Y, (int)origin.Y + Math.Max(0, h - 100)));
    }

    void ApplyFrameRate()
    {
        int want = WindowSettings.TargetFrameRate < 0 ? Screen.RefreshRate : WindowSettings.TargetFrameRate;
        if (want == _fps) return;
        _fps = want;
        RL.SetTargetFPS(want);
    }

    /// <summary>Closes like a player closing the window: components hear it, preferences are written.</summary>
    public void Close()
    {
        if (!_open) return;
        _open = false;
        var position = RL.GetWindowPosition();
        WindowMemory.Write(Store(), new(_windowed.Width, _windowed.Height, (int)position.X, (int)position.Y, Screen.FullScreen));
        _app.Shutdown();
        _app.TryGet<Preferences>()?.Flush();
        _renderer?.Dispose();
        _renderer = null;
        RL.CloseWindow();
    }

    public void Dispose() => Close();
}
