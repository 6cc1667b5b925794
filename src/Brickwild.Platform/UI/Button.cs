namespace Brickwild.Platform.UI;

/// <summary>
/// A button: click listeners run in the order they were added when a press is released over it; press and
/// release events serve hold buttons. A button that is hidden while held reports its release.
/// </summary>
public sealed class Button : Selectable
{
    readonly List<Action> _onClick = new(), _onPress = new(), _onRelease = new();
    bool _held;

    public UIEvent OnClick => new(_onClick, $"{Name}.OnClick");
    public UIEvent OnPress => new(_onPress, $"{Name}.OnPress");
    public UIEvent OnRelease => new(_onRelease, $"{Name}.OnRelease");

    public bool IsHeld => _held;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!Interactable) return;
        _held = true;
        OnPress.Invoke();
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        Release();
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (Interactable) OnClick.Invoke();
    }

    /// <summary>Runs the click listeners as if the button was clicked (when it is interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    void Release()
    {
        if (!_held) return;
        _held = false;
        OnRelease.Invoke();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Release();
    }
}
