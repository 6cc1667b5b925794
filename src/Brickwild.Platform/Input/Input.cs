using System.Numerics;

namespace Brickwild.Platform.Input;

/// <summary>Keys the game names. Values below 512 match the classic key codes (W 119, Space 32, arrows 273-276).</summary>
public enum Key
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    Home = 278, End = 279, PageUp = 280, PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The input of this frame. The backend (window, script driver or a test) writes it at the start of each frame.
/// Screen coordinates have their origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new(), _down = new(), _up = new();
    readonly bool[] _mouseHeld = new bool[3], _mouseDown = new bool[3], _mouseUp = new bool[3];
    readonly List<Touch> _touches = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;
    /// <summary>In touch mode the left mouse button acts as finger 0.</summary>
    public bool TouchMode { get; set; }
    public IReadOnlyList<Touch> Touches => _touches;

    Vector2 _pendingDelta;
    float _pendingWheel;
    readonly System.Text.StringBuilder _pendingText = new();
    readonly HashSet<Key> _pendingDown = new(), _pendingUp = new();
    readonly bool[] _pendingMouseDown = new bool[3], _pendingMouseUp = new bool[3];
    Vector2 _pendingMouse;
    Vector2 _lastTouchPos;

    // Writers: the backend or a script calls these at any time; they take effect at the next frame start.

    public void PressKey(Key k) { if (_held.Add(k)) _pendingDown.Add(k); }
    public void ReleaseKey(Key k) { if (_held.Remove(k)) _pendingUp.Add(k); }
    public void PressMouse(int button) { if (!_mouseHeld[button]) { _mouseHeld[button] = true; _pendingMouseDown[button] = true; } }
    public void ReleaseMouse(int button) { if (_mouseHeld[button]) { _mouseHeld[button] = false; _pendingMouseUp[button] = true; } }
    public void MoveMouseTo(Vector2 position) => _pendingMouse = position;
    public void AddMouseDelta(Vector2 delta) => _pendingDelta += delta;
    public void AddWheel(float delta) => _pendingWheel += delta;
    public void AddText(string text) => _pendingText.Append(text);

    /// <summary>Turns what was written since the last frame into this frame's state.</summary>
    public void BeginFrame()
    {
        _down.Clear(); _up.Clear();
        foreach (var k in _pendingDown) _down.Add(k);
        foreach (var k in _pendingUp) _up.Add(k);
        _pendingDown.Clear(); _pendingUp.Clear();
        for (int i = 0; i < 3; i++)
        {
            _mouseDown[i] = _pendingMouseDown[i]; _mouseUp[i] = _pendingMouseUp[i];
            _pendingMouseDown[i] = _pendingMouseUp[i] = false;
        }
        MousePosition = _pendingMouse;
        MouseDelta = _pendingDelta; _pendingDelta = Vector2.Zero;
        WheelDelta = _pendingWheel; _pendingWheel = 0;
        TypedText = _pendingText.ToString(); _pendingText.Clear();
        BuildTouches();
    }

    void BuildTouches()
    {
        _touches.Clear();
        if (!TouchMode) return;
        if (_mouseDown[0])
            _touches.Add(new Touch(0, TouchPhase.Began, MousePosition, Vector2.Zero));
        else if (_mouseUp[0])
            _touches.Add(new Touch(0, TouchPhase.Ended, MousePosition, MousePosition - _lastTouchPos));
        else if (_mouseHeld[0])
        {
            var d = MousePosition - _lastTouchPos;
            _touches.Add(new Touch(0, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, MousePosition, d));
        }
        _lastTouchPos = MousePosition;
    }

    public bool GetKey(Key k) => _held.Contains(k) || _down.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);
    public bool GetMouseButton(int b) => (uint)b < 3 && (_mouseHeld[b] || _mouseDown[b]);
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _mouseUp[b];

    /// <summary>Releases everything held (focus lost), so no key sticks down.</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held.ToArray()) ReleaseKey(k);
        for (int i = 0; i < 3; i++) ReleaseMouse(i);
    }
}

/// <summary>The running application's input, read by the game.</summary>
public static class Input
{
    public static InputState State => Application.Current.Get<InputState>();

    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);
    /// <summary>By classic key code (W 119, arrows 273-276).</summary>
    public static bool GetKey(int code) => State.GetKey((Key)code);
    public static bool GetKeyDown(int code) => State.GetKeyDown((Key)code);
    public static bool GetMouseButton(int b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => State.GetMouseButtonUp(b);
    public static Vector2 MousePosition => State.MousePosition;
    public static float WheelDelta => State.WheelDelta;
    public static string TypedText => State.TypedText;
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static int TouchCount => State.Touches.Count;
    public static Touch GetTouch(int i) => State.Touches[i];

    /// <summary>"Mouse X" and "Mouse Y": mouse movement of this frame (y up).</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => State.MouseDelta.X * AxisScale,
        "Mouse Y" => State.MouseDelta.Y * AxisScale,
        "Mouse ScrollWheel" => State.WheelDelta,
        _ => 0,
    };

    /// <summary>
    /// Axis units per pixel of mouse movement. One unit per pixel makes a hidden-cursor look of about
    /// 0.15 degrees per pixel at the game's default sensitivity, which is what a desktop player expects.
    /// </summary>
    public static float AxisScale { get; set; } = 1f;
}
