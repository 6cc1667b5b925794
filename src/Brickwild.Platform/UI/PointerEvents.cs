using System.Numerics;

namespace Brickwild.Platform.UI;

/// <summary>One pointer (the mouse, or finger 0 in touch mode) as the widgets see it; positions in screen pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The object hit first when the press began.</summary>
    public SceneObject? PressedObject { get; internal set; }
    public bool Dragging { get; internal set; }
}

/// <summary>Gets the press, the release (wherever it happens) and the click (release over the same element).</summary>
public interface IPointerTarget
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
    void OnPointerClick(PointerEvent e);
}

/// <summary>Gets a drag once the pointer has moved a few pixels while pressed.</summary>
public interface IDragTarget
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

public interface IScrollTarget
{
    void OnScroll(PointerEvent e);
}

/// <summary>A widget that takes the keyboard while it is selected (the text field).</summary>
public interface IKeyboardTarget
{
    bool CanTakeKeyboard { get; }
    void OnSelect();
    void OnDeselect();
    void OnKeyboard(Input.InputState input);
}
