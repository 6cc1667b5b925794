using System.Numerics;
using Brickwild.Platform.Input;

namespace Brickwild.Platform.UI;

public sealed partial class UISystem
{
    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public static float DragThreshold = 5;

    IPointerTarget? _pressTarget;
    IDragTarget? _dragTarget;
    IKeyboardTarget? _selected;
    PointerEvent? _press;
    Vector2 _lastPosition;

    internal bool PointerOverUIThisFrame;
    bool _captured;

    /// <summary>The pointer is over an element this frame (any element that takes hits).</summary>
    public static bool PointerOverUI => Current.PointerOverUIThisFrame;

    /// <summary>
    /// The pointer belongs to the user interface this frame: it is over an element, or the press being held (or
    /// released this frame) began over one. The world should ignore clicks and drags while this holds.
    /// </summary>
    public static bool ConsumedPointer => Current.PointerOverUIThisFrame || Current._captured;

    /// <summary>A text field has the keyboard; key shortcuts of the game should wait.</summary>
    public static bool IsTextInputFocused => Current._selected is Component { IsActiveAndEnabled: true };

    /// <summary>The widget that has the keyboard, if any.</summary>
    public static IKeyboardTarget? Selected => Current._selected;

    /// <summary>Gives the keyboard to a widget (or to none), telling the old one first.</summary>
    public static void Select(IKeyboardTarget? target) => Current.SetSelected(target);

    internal void SetSelected(IKeyboardTarget? target)
    {
        if (ReferenceEquals(_selected, target)) return;
        var old = _selected;
        _selected = target;
        if (old != null) GuardCall(old.OnDeselect, old);
        if (target != null) GuardCall(target.OnSelect, target);
    }

    static T? FindUp<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T found && c.IsActiveAndEnabled) return found;
        return null;
    }

    static bool Alive(object? target) => target is Component { IsActiveAndEnabled: true };

    static void GuardCall(Action a, object target)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, target.ToString() ?? "UI"); }
    }

    /// <summary>True while the press that began on this target is held.</summary>
    internal bool IsPressing(object target) => ReferenceEquals(_pressTarget, target);

    /// <summary>The objects under the pointer, from the front element up to its root.</summary>
    readonly HashSet<SceneObject> _hovered = new();

    internal bool IsHovered(SceneObject o) => _hovered.Contains(o);

    void HandlePointer()
    {
        var input = Application.Current.TryGet<InputState>();
        if (input == null) return;
        bool locked = input.CursorLocked;
        var pos = input.MousePosition;
        var front = locked ? null : FrontHit(pos);
        PointerOverUIThisFrame = front != null;
        _hovered.Clear();
        for (var t = front?.Transform; t != null; t = t.Parent) _hovered.Add(t.SceneObject);

        // A release in the last frame ends the capture only now, so the world never sees that release either.
        if (_press == null) _captured = false;

        if (input.GetMouseButtonDown(0) && !locked)
            PointerDown(pos, front);
        else if (_press != null && input.GetMouseButton(0))
            PointerMove(pos);

        if (input.GetMouseButtonUp(0) && _press != null)
            PointerUp(pos, front);

        if (input.WheelDelta != 0 && front != null && FindUp<IScrollTarget>(front) is { } scroll)
        {
            var e = new PointerEvent { Position = pos, ScrollDelta = input.WheelDelta };
            GuardCall(() => scroll.OnScroll(e), scroll);
        }
        _lastPosition = pos;
    }

    void PointerDown(Vector2 pos, SceneObject? front)
    {
        _press = new PointerEvent { Position = pos, PressPosition = pos, PressedObject = front };
        _captured = front != null;
        _lastPosition = pos;
        _pressTarget = FindUp<IPointerTarget>(front);
        _dragTarget = FindUp<IDragTarget>(front);
        SetSelected(FindUp<IKeyboardTarget>(front) is { CanTakeKeyboard: true } k ? k : null);
        if (_pressTarget is { } p) GuardCall(() => p.OnPointerDown(_press), p);
    }

    void PointerMove(Vector2 pos)
    {
        var e = _press!;
        if (pos == _lastPosition) return;
        e.Delta = pos - _lastPosition;
        e.Position = pos;
        if (!e.Dragging && _dragTarget != null && Alive(_dragTarget) && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            // A drag that belongs to something else (a list under a button) takes the press away: no click.
            if (_pressTarget != null && !ReferenceEquals(_pressTarget, _dragTarget))
            {
                var p = _pressTarget;
                _pressTarget = null;
                if (Alive(p)) GuardCall(() => p.OnPointerUp(e), p);
            }
            var d = _dragTarget;
            GuardCall(() => d.OnBeginDrag(e), d);
        }
        if (e.Dragging && _dragTarget is { } drag && Alive(drag))
            GuardCall(() => drag.OnDrag(e), drag);
    }

    void PointerUp(Vector2 pos, SceneObject? front)
    {
        var e = _press!;
        e.Delta = pos - _lastPosition;
        e.Position = pos;
        if (pos != _lastPosition && e.Dragging && _dragTarget is { } moved && Alive(moved))
            GuardCall(() => moved.OnDrag(e), moved);
        var press = _pressTarget;
        var drag = _dragTarget;
        _pressTarget = null;
        _dragTarget = null;
        _press = null;
        if (press != null && Alive(press))
        {
            GuardCall(() => press.OnPointerUp(e), press);
            if (!e.Dragging && ReferenceEquals(FindUp<IPointerTarget>(front), press))
                GuardCall(() => press.OnPointerClick(e), press);
        }
        if (e.Dragging && drag != null && Alive(drag))
            GuardCall(() => drag.OnEndDrag(e), drag);
    }

    /// <summary>A widget going away in the middle of a press lets go of it.</summary>
    internal void Forget(object target)
    {
        if (ReferenceEquals(_pressTarget, target)) _pressTarget = null;
        if (ReferenceEquals(_dragTarget, target)) _dragTarget = null;
        if (ReferenceEquals(_selected, target)) _selected = null;
    }

    void HandleKeyboard()
    {
        if (_selected == null) return;
        if (!Alive(_selected)) { _selected = null; return; }
        var input = Application.Current.TryGet<InputState>();
        if (input == null) return;
        var target = _selected;
        GuardCall(() => target.OnKeyboard(input), target);
    }
}
