using System.Numerics;
using Brickwild.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>
/// Copies raylib's keyboard and mouse into <see cref="InputState"/> before each frame. It only releases what it
/// pressed itself, so a script driving the same state is not undone by an idle keyboard.
/// </summary>
internal sealed class RaylibInput
{
    static readonly (KeyboardKey From, Key To)[] s_keys = BuildKeys();
    readonly InputState _state;
    readonly HashSet<Key> _held = new();
    readonly bool[] _mouseHeld = new bool[3];
    Vector2 _lastMouse = new(float.NaN);
    bool _locked, _hidden;
    // The first reading measures from the window corner, not a movement; lock changes warp the cursor.
    int _settleFrames = 2;

    public RaylibInput(InputState state) => _state = state;

    static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int c = 'A'; c <= 'Z'; c++) list.Add(((KeyboardKey)c, Key.A + (c - 'A')));
        for (int d = 0; d <= 9; d++) list.Add(((KeyboardKey)('0' + d), Key.Alpha0 + d));
        for (int f = 0; f < 12; f++) list.Add(((KeyboardKey)(290 + f), Key.F1 + f));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Return),
            (KeyboardKey.KpEnter, Key.Return), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow),
            (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        ]);
        return list.ToArray();
    }

    public void Poll()
    {
        foreach (var (from, to) in s_keys)
        {
            bool down = RL.IsKeyDown(from);
            if (down && _held.Add(to)) _state.PressKey(to);
            else if (!down && _held.Remove(to)) _state.ReleaseKey(to);
        }
        // Printable characters only: Return, Backspace and the arrows reach text fields as keys.
        for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
            if (ch >= 32 && ch != 127) _state.AddText(char.ConvertFromUtf32(ch));

        for (int b = 0; b < 3; b++)
        {
            bool down = RL.IsMouseButtonDown((MouseButton)b);
            if (down && !_mouseHeld[b]) { _mouseHeld[b] = true; _state.PressMouse(b); }
            else if (!down && _mouseHeld[b]) { _mouseHeld[b] = false; _state.ReleaseMouse(b); }
        }

        int h = RL.GetScreenHeight();
        var raw = RL.GetMousePosition();
        var pos = new Vector2(raw.X, h - raw.Y);
        if (pos != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X)) _state.MoveMouseTo(pos);
            else if (raw != Vector2.Zero) _state.MoveMouseTo(pos);
            _lastMouse = pos;
        }
        var d = RL.GetMouseDelta();
        // Capturing or freeing the cursor warps it; that jump is no movement of the player's hand.
        if (_settleFrames > 0) _settleFrames--;
        else if (d != Vector2.Zero) _state.AddMouseDelta(new Vector2(d.X, -d.Y));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) _state.AddWheel(wheel);

        if (_state.CursorLocked != _locked)
        {
            _locked = _state.CursorLocked;
            if (_locked) RL.DisableCursor(); else RL.EnableCursor();
            _settleFrames = 2;
        }
        bool hide = !_state.CursorVisible && !_locked;
        if (hide != _hidden)
        {
            _hidden = hide;
            if (hide) RL.HideCursor(); else RL.ShowCursor();
        }
    }

    /// <summary>Focus lost: let go of what the keyboard and mouse held, so nothing sticks down.</summary>
    public void ReleaseHeld()
    {
        foreach (var k in _held) _state.ReleaseKey(k);
        _held.Clear();
        for (int b = 0; b < 3; b++)
            if (_mouseHeld[b]) { _mouseHeld[b] = false; _state.ReleaseMouse(b); }
    }
}
