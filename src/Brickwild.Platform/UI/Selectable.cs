/*
 * Chooses a tint from the interactable flag and from what UISystem reports about the pointer, and
 * writes it to the target graphic's StateTint. The state is worked out on every read and never
 * stored, so RefreshTint can run at any time; the Interactable setter, the late update and pointer
 * down and up all call it. An override of the pointer methods that skips the base leaves the tint
 * to the next late update.
 */
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the pointer works: interactable or not, and a tint on its target graphic for each state
/// (normal, hovered, pressed, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerTarget
{
    bool _interactable = true;
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshTint(); }
    }

    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public SelectionState State
    {
        get
        {
            // The order decides: a widget that is not interactable is Disabled even during a
            // press, and a press counts only while the pointer is still over the object, so
            // sliding off it gives Normal.
            if (!_interactable) return SelectionState.Disabled;
            var ui = SceneObject.App.TryGet<UISystem>();
            if (ui == null) return SelectionState.Normal;
            bool hovered = ui.IsHovered(SceneObject);
            if (ui.IsPressing(this) && hovered) return SelectionState.Pressed;
            return hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    internal void RefreshTint()
    {
        if (Target is not { } g) return;
        g.StateTint = State switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }

    protected override void OnLateUpdate() => RefreshTint();

    /// <summary>
    /// Resets the tint, so the graphic does not keep a hovered or pressed colour while the
    /// component is off.
    /// </summary>
    protected override void OnDisabled()
    {
        SceneObject.App.TryGet<UISystem>()?.Forget(this);
        if (Target is { } g) g.StateTint = Color.White;
    }

    public virtual void OnPointerDown(PointerEvent e) => RefreshTint();
    public virtual void OnPointerUp(PointerEvent e) => RefreshTint();
    public virtual void OnPointerClick(PointerEvent e) { }
}
