using System.Globalization;
using System.Numerics;
using Brickwild.Platform.Input;

namespace Brickwild.Platform.Hosting;

/// <summary>
/// Writes what the player does, frame by frame, as a script that <see cref="ScriptDriver"/> plays back: keys,
/// mouse buttons, moves and wheel, typed text, and the waits between them. A log line that marks a point the game
/// reaches at its own pace (a world being ready) becomes an expect-log step, and the waits after it count from
/// there, so a replay lines up again however long the loading took. Lines are written as they happen, so a
/// crash keeps the session up to the frame before it.
/// </summary>
public sealed class ScriptRecorder : IDisposable
{
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    readonly TextWriter _out;
    readonly Func<string, string?> _syncPoint;
    readonly object _lock = new();
    string? _pendingSync;
    double _since;
    bool _started, _disposed;
    Vector2? _mouse;

    /// <param name="syncPoint">For a log line, the text a replay waits for, or null when the line is no such point.</param>
    public ScriptRecorder(TextWriter output, Func<string, string?> syncPoint)
    {
        _out = output;
        _syncPoint = syncPoint;
        _out.WriteLine("# Recorded by " + WindowSettings.Title + "; replay with --script");
        Log.Message += OnLog;
    }

    public static ScriptRecorder Create(string path, Func<string, string?> syncPoint)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        return new ScriptRecorder(new StreamWriter(path, append: false) { AutoFlush = false }, syncPoint);
    }

    void OnLog(LogLevel level, string text)
    {
        if (_syncPoint(text) is { } sync) lock (_lock) _pendingSync ??= sync;
    }

    /// <summary>Before each frame's input, with the frame time a script would be given for it.</summary>
    public void BeforeFrame(float dt)
    {
        string? sync;
        lock (_lock) { sync = _pendingSync; _pendingSync = null; }
        if (sync != null)
        {
            // The replay waits for the same point; what follows counts from the frame that sees it.
            _out.WriteLine($"expect-log \"{sync}\" 600");
            _since = 0;
            _out.Flush();
            return;
        }
        if (_started) _since += dt;
        _started = true;
    }

    /// <summary>After the frame's input was taken: writes what changed in it.</summary>
    public void Capture(InputState input)
    {
        var lines = new List<string>();
        foreach (var k in s_keys)
        {
            // Up first: a key let go and pressed again in one frame replays as it happened.
            if (input.GetKeyUp(k)) lines.Add("key up " + k);
            if (input.GetKeyDown(k)) lines.Add("key down " + k);
        }
        var d = input.MouseDelta;
        if (d != Vector2.Zero) lines.Add($"mouse move {F(d.X)} {F(d.Y)}");
        // After a move, which also shifts the script's pointer: this puts it exactly where it was.
        if (_mouse is null ? input.MousePosition != Vector2.Zero : _mouse != input.MousePosition)
        {
            lines.Add($"mouse to {F(input.MousePosition.X)} {F(input.MousePosition.Y)}");
            _mouse = input.MousePosition;
        }
        for (int b = 0; b < 3; b++)
        {
            if (input.GetMouseButtonUp(b)) lines.Add("mouse up " + b.ToString(CultureInfo.InvariantCulture));
            if (input.GetMouseButtonDown(b)) lines.Add("mouse down " + b.ToString(CultureInfo.InvariantCulture));
        }
        if (input.WheelDelta != 0) lines.Add("wheel " + F(input.WheelDelta));
        if (input.TypedText.Length > 0) lines.Add("type " + input.TypedText);
        if (lines.Count == 0) return;
        if (_since > 0) _out.WriteLine("wait " + _since.ToString("0.#####", CultureInfo.InvariantCulture));
        _since = 0;
        foreach (var l in lines) _out.WriteLine(l);
        _out.Flush();
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The session ends here: the replay waits as long and quits.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Message -= OnLog;
        if (_since > 0) _out.WriteLine("wait " + _since.ToString("0.#####", CultureInfo.InvariantCulture));
        _out.WriteLine("quit");
        _out.Dispose();
    }
}
