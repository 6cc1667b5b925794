using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Hosting;

/// <summary>
/// Plays a script of player actions into the running game, one frame at a time, before each frame's input is
/// taken. Steps: wait S, key down K, key up K, press K, mouse move DX DY, mouse to X Y, mouse down B,
/// mouse up B, wheel N, click PATH, type TEXT, screenshot FILE, expect-log "TEXT" [TIMEOUT] (logged at any time so far),
/// expect-new-log "TEXT" [TIMEOUT] (logged after the step began), log-text PATH (writes what the label at PATH
/// shows to the log, for a test to read), expect-moved PATH DISTANCE [TIMEOUT] (the object at PATH has gone that
/// far across the ground from where it stood when the step began), quit. Lines starting with # are comments.
/// A failed step ends the script with <see cref="Failed"/> set.
/// </summary>
public sealed class ScriptDriver : IDisposable
{
    public sealed record Step(int Line, string Verb, string[] Args, string Text);

    public const float DefaultTimeout = 10f;
    readonly List<Step> _steps;
    readonly List<string> _log = new();
    int _index;
    float _stepTime;
    bool _stepStarted;
    int _logMark;
    Action? _nextFrame;

    ScriptDriver(List<Step> steps, string name)
    {
        _steps = steps;
        Name = name;
        Log.Message += OnLog;
    }

    public string Name { get; }
    public IReadOnlyList<Step> Steps => _steps;
    public bool Finished => _index >= _steps.Count && _nextFrame == null;
    public bool Failed { get; private set; }
    public string? FailureMessage { get; private set; }
    public bool QuitRequested { get; private set; }

    void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add(text);
    }

    public static ScriptDriver Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Reads a whole script; a line it does not understand is an error naming the line.</summary>
    public static ScriptDriver Parse(string text, string name = "script")
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = Tokenize(line);
            string verb = words[0].ToLowerInvariant();
            int skip = 1;
            if (verb is "key" or "mouse" && words.Count > 1) { verb += " " + words[1].ToLowerInvariant(); skip = 2; }
            var args = words.Skip(skip).ToArray();
            string rest = RestAfter(line, skip);
            var step = new Step(i + 1, verb, args, rest);
            string? problem = Check(step);
            if (problem != null) throw new FormatException($"{name} line {i + 1}: {problem}: '{line}'");
            steps.Add(step);
        }
        return new ScriptDriver(steps, name);
    }

    static string? Check(Step s)
    {
        int n = s.Args.Length;
        switch (s.Verb)
        {
            case "wait": return n == 1 && Num(s.Args[0]) is >= 0 ? null : "wait needs a number of seconds";
            case "key down" or "key up" or "press": return n == 1 && ParseKey(s.Args[0]) != Key.None ? null : "unknown key";
            case "mouse move" or "mouse to": return n == 2 && Num(s.Args[0]) != null && Num(s.Args[1]) != null ? null : "needs two numbers";
            case "mouse down" or "mouse up": return n == 1 && int.TryParse(s.Args[0], out int b) && b is >= 0 and <= 2 ? null : "needs a mouse button 0-2";
            case "wheel": return n == 1 && Num(s.Args[0]) is float w && float.IsFinite(w) ? null : "wheel needs a number of notches";
            case "click": return n == 1 ? null : "click needs one object path";
            case "type": return s.Text.Length > 0 ? null : "type needs text";
            case "screenshot": return n == 1 ? null : "screenshot needs a file name";
            case "expect-log" or "expect-new-log": return n is 1 or 2 && (n == 1 || Num(s.Args[1]) is > 0) ? null : "expect-log needs \"text\" and an optional timeout";
            case "log-text": return n == 1 ? null : "log-text needs one object path";
            case "expect-moved": return n is 2 or 3 && Num(s.Args[1]) is > 0 && (n == 2 || Num(s.Args[2]) is > 0) ? null : "expect-moved needs an object path, a distance and an optional timeout";
            case "quit": return n == 0 ? null : "quit takes nothing";
            default: return "unknown step";
        }
    }

    static float? Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    static readonly Dictionary<string, Key> s_aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape, ["Enter"] = Key.Return, ["Up"] = Key.UpArrow, ["Down"] = Key.DownArrow,
        ["Left"] = Key.LeftArrow, ["Right"] = Key.RightArrow, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt,
    };

    /// <summary>A key by name (W, Space, F11, Escape, Up), a digit, or a classic key code (119).</summary>
    public static Key ParseKey(string s)
    {
        if (s.Length == 1 && char.IsAsciiLetter(s[0])) return Key.A + (char.ToLowerInvariant(s[0]) - 'a');
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return Key.Alpha0 + (s[0] - '0');
        if (s_aliases.TryGetValue(s, out var k)) return k;
        if (int.TryParse(s, out int code)) return Enum.IsDefined((Key)code) ? (Key)code : Key.None;
        return Enum.TryParse<Key>(s, ignoreCase: true, out k) && Enum.IsDefined(k) ? k : Key.None;
    }

    static List<string> Tokenize(string line)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char c in line)
        {
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any) words.Add(sb.ToString());
                sb.Clear(); any = false;
                continue;
            }
            sb.Append(c); any = true;
        }
        if (any) words.Add(sb.ToString());
        return words;
    }

    /// <summary>The line after its first <paramref name="words"/> words, unquoted when it is one quoted string.</summary>
    static string RestAfter(string line, int words)
    {
        int i = 0;
        for (int w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        string rest = line[i..].Trim();
        return rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"' ? rest[1..^1] : rest;
    }

    /// <summary>Runs the steps due before this frame. <paramref name="dt"/> is the real time of the last frame.</summary>
    public void BeforeFrame(Application app, float dt)
    {
        var input = app.Get<InputState>();
        if (_nextFrame != null)
        {
            var a = _nextFrame;
            _nextFrame = null;
            a();
            return;
        }
        if (_stepStarted) _stepTime += dt;
        while (!Failed && !QuitRequested && _index < _steps.Count && _nextFrame == null)
        {
            var s = _steps[_index];
            if (!_stepStarted)
            {
                _stepStarted = true;
                _stepTime = 0;
                lock (_log) _logMark = _log.Count;
            }
            if (!Run(s, app, input)) return;
            _index++;
            _stepStarted = false;
        }
    }

    /// <summary>Runs one step; false while it is still waiting.</summary>
    bool Run(Step s, Application app, InputState input)
    {
        switch (s.Verb)
        {
            case "wait":
                // A recorded wait is a sum of frame times written to five places: within a hair of it is there.
                return _stepTime >= Num(s.Args[0])!.Value - 1e-4f;
            case "key down": input.PressKey(ParseKey(s.Args[0])); return true;
            case "key up": input.ReleaseKey(ParseKey(s.Args[0])); return true;
            case "press":
            {
                var k = ParseKey(s.Args[0]);
                input.PressKey(k);
                _nextFrame = () => input.ReleaseKey(k);
                return true;
            }
            case "mouse move":
            {
                var d = new Vector2(Num(s.Args[0])!.Value, Num(s.Args[1])!.Value);
                input.AddMouseDelta(d);
                input.MoveMouseTo(Clamp(_mouse + d));
                _mouse = Clamp(_mouse + d);
                return true;
            }
            case "mouse to":
                _mouse = new Vector2(Num(s.Args[0])!.Value, Num(s.Args[1])!.Value);
                input.MoveMouseTo(_mouse);
                return true;
            case "mouse down": input.PressMouse(int.Parse(s.Args[0])); return true;
            case "mouse up": input.ReleaseMouse(int.Parse(s.Args[0])); return true;
            case "wheel": input.AddWheel(Num(s.Args[0])!.Value); return true;
            case "click":
            {
                var p = ScriptTargets.Find(s.Args[0]);
                if (p == null)
                {
                    if (_stepTime < DefaultTimeout) return false;
                    return Fail(s, $"nothing to click at '{s.Args[0]}'");
                }
                _mouse = p.Value;
                input.MoveMouseTo(_mouse);
                input.PressMouse(0);
                _nextFrame = () => input.ReleaseMouse(0);
                return true;
            }
            case "type": input.AddText(s.Text); return true;
            case "screenshot":
            {
                var rs = app.Get<RenderSystem>();
                if (rs.Backend == null) { Log.Warning($"{Name} line {s.Line}: no window, screenshot skipped"); return true; }
                rs.RequestScreenshot(Path.GetFullPath(s.Args[0]));
                // Let the frame that draws it finish before the next step (it may be quit).
                _nextFrame = static () => { };
                return true;
            }
            case "expect-log" or "expect-new-log":
            {
                string text = s.Args[0];
                bool seen;
                int from = s.Verb == "expect-log" ? 0 : _logMark;
                lock (_log) seen = _log.FindIndex(from, l => l.Contains(text, StringComparison.Ordinal)) >= 0;
                if (seen) return true;
                float timeout = s.Args.Length > 1 ? Num(s.Args[1])!.Value : DefaultTimeout;
                return _stepTime >= timeout && Fail(s, $"\"{text}\" was not logged within {timeout} s");
            }
            case "log-text":
            {
                var label = SceneObject.FindInScene(s.Args[0])?.GetComponent<UI.Text>();
                if (label == null)
                {
                    if (_stepTime < DefaultTimeout) return false;
                    return Fail(s, $"no label at '{s.Args[0]}'");
                }
                Log.Info($"Script: {s.Args[0]} reads \"{label.Value}\"");
                return true;
            }
            case "expect-moved":
            {
                var o = SceneObject.FindInScene(s.Args[0]);
                float timeout = s.Args.Length > 2 ? Num(s.Args[2])!.Value : DefaultTimeout;
                if (o != null)
                {
                    var at = o.Transform.Position;
                    _movedFrom ??= at;
                    float gone = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(_movedFrom.Value.X, _movedFrom.Value.Z));
                    if (gone >= Num(s.Args[1])!.Value)
                    {
                        _movedFrom = null;
                        return true;
                    }
                }
                return _stepTime >= timeout && Fail(s, o == null ? $"nothing at '{s.Args[0]}'" : $"'{s.Args[0]}' did not go {s.Args[1]} within {timeout} s");
            }
            case "quit": QuitRequested = true; return true;
        }
        return Fail(s, "unknown step");
    }

    Vector2 _mouse = new(Screen.Width / 2f, Screen.Height / 2f);
    Vector3? _movedFrom;

    static Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));

    bool Fail(Step s, string why)
    {
        Failed = true;
        FailureMessage = $"{Name} line {s.Line} ({s.Verb}): {why}";
        Log.Error("Script failed: " + FailureMessage);
        return false;
    }

    public void Dispose() => Log.Message -= OnLog;
}
