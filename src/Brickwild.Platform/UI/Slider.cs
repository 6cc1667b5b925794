/*
 * Turns pointer positions and assigned numbers into a value within a range, and shows it by moving
 * the anchors of the fill and the handle. Every change goes through Set, which limits the value,
 * stores it, updates the visuals and then tells the listeners. Presses and drags reach it by way
 * of SetFromPointer and NormalizedValue.
 */
using System.Numerics;

namespace Brickwild.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value in a range set by pressing or dragging along the slider. The fill grows from the start to the value
/// and the handle sits at the value; both are rect transforms laid out inside their parents.
/// </summary>
public sealed class Slider : Selectable, IDragTarget
{
    float _min, _max = 1, _value;
    readonly List<Action<float>> _onValueChanged = new();

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction;
    public bool WholeNumbers;

    public UIEvent<float> OnValueChanged => new(_onValueChanged, $"{Name}.OnValueChanged");

    /// <summary>
    /// Moving a limit clamps the current value again, which can change it and so notify listeners.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A range running backwards also
        // works: from 10 to 0, the value 7.5 gives -2.5 / -10 = 0.25.
        get => Math.Abs(_max - _min) < 1e-9f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * value;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a limit may have moved. The value is
        // already stored, so listeners that read Value see the new one.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            Vector2 min = FillRect.AnchorMin, max = FillRect.AnchorMax;
            // Only the slider's own axis is touched. Reversed with n = 0.25, the fill spans 0.75
            // to 1.
            if (Reversed) { min[axis] = 1 - n; max[axis] = 1; }
            else { min[axis] = 0; max[axis] = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = HandleRect.AnchorMin, max = HandleRect.AnchorMax;
            min[axis] = max[axis] = Reversed ? 1 - n : n;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    /// <summary>
    /// Assigning the rects or Direction, which are plain fields, redraws nothing; this applies
    /// them.
    /// </summary>
    protected override void OnFirstFrame() => UpdateVisuals();

    void SetFromPointer(Vector2 p)
    {
        if (!Interactable) return;
        // The handle travels over its parent's rectangle; without a handle, over the slider's own.
        var area = HandleRect?.Transform.Parent?.SceneObject ?? SceneObject;
        var r = UILayout.Compute(area).Screen;
        // With an area starting at 100 and 200 wide, a pointer at 150 gives 0.25, or 0.75 once
        // reversed. An area without size gives 0.
        float t = Vertical ? (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (p.X - r.X) / r.Width : 0);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnEndDrag(PointerEvent e) { }
}
