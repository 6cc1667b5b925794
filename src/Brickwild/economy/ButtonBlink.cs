using Brickwild.Platform;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Economy;

/// <summary>The two looks of a reward button: "Idle" (its own colour) and "Blink" (pulsing towards the highlight).</summary>
public sealed class ButtonBlink : Component
{
    public const string Idle = "Idle", Blink = "Blink";

    public Color m_Highlight = new(0.98f, 0.78f, 0.2f, 0.95f);
    public float m_Period = 1.2f;
    public string State { get; private set; } = Idle;

    Image? _image;
    Color _base;

    protected override void OnCreated() => _image = GetComponent<Image>();

    public void Play(string state)
    {
        if (_image == null) return;
        if (State == Idle) _base = _image.Color;
        State = state;
        if (state == Idle) _image.Color = _base;
    }

    protected override void OnUpdate()
    {
        if (State != Blink || _image == null) return;
        float t = 0.5f - 0.5f * MathF.Cos(Time.RealTime * MathF.Tau / m_Period);
        _image.Color = Color.Lerp(_base, m_Highlight, t * 0.8f);
    }
}
