using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Economy;

/// <summary>
/// The two looks of a reward button: "Idle" (plain) and "Blink" (a gold badge at its corner, glowing softly). Only
/// the small badge moves, and only a little, so a blinking button does not stir a screen that is otherwise still.
/// </summary>
public sealed class ButtonBlink : Component
{
    public const string Idle = "Idle", Blink = "Blink";

    public Color m_Highlight = new(0.98f, 0.78f, 0.2f);
    public float m_Period = 1.2f;
    public string State { get; private set; } = Idle;

    RoundShape? _badge;

    protected override void OnCreated()
    {
        var badge = UIFactory.Element("Badge", Transform).Place(new Vector2(1, 1), new Vector2(4, 4), new Vector2(18, 18));
        _badge = badge.AddComponent<RoundShape>();
        _badge.RaycastTarget = false;
        _badge.Color = m_Highlight;
        badge.SetActive(false);
    }

    public void Play(string state)
    {
        State = state;
        _badge?.SceneObject.SetActive(state == Blink);
    }

    protected override void OnUpdate()
    {
        if (State != Blink || _badge == null) return;
        float t = 0.5f - 0.5f * MathF.Cos(Time.RealTime * MathF.Tau / m_Period);
        _badge.Color = Color.Lerp(m_Highlight, new Color(1f, 0.85f, 0.32f), t);
    }
}
