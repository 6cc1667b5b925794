/*
 * Turns a pointer drag into a knob position and a pair of axes in virtualAxes. Init runs a tenth
 * of a second after the first frame and stores the knob's resting place, from which dragging and
 * releasing are then measured. A press is handled as a drag of its own, and a release zeroes the
 * axes and puts the knob back.
 */
using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.Player;

/// <summary>An on-screen stick dragged inside a zone; publishes normalised axes.</summary>
public sealed class Joystick : Component
{
    public enum JoystickType { square = 0, circle = 1 }

    public Vector2 virtualAxes;
    /// <summary>The knob.</summary>
    public Transform? m_JoystickButton;
    public int joystickZone = 100;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public JoystickType JoystickZoneType = JoystickType.circle;

    protected override void OnFirstFrame() => Invoke(nameof(Init), 0.1f);

    public void Init()
    {
        virtualAxes = Vector2.Zero;
        if (m_JoystickButton != null)
        {
            var p = m_JoystickButton.LocalPosition;
            startPosition = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Pointer down and drag: <paramref name="position"/> is the pointer now, <paramref name="pressPosition"/> where it went down.</summary>
    public void OnPointerDown(Vector2 position, Vector2 pressPosition) => OnDrag(position, pressPosition);

    public void OnDrag(Vector2 position, Vector2 pressPosition)
    {
        // The axes are divided by the zone, so a zone of zero or less leaves knob and axes as they
        // were.
        if (joystickZone <= 0) return;
        if (JoystickZoneType == JoystickType.circle)
        {
            var v = position - pressPosition - startPosition;
            // With a zone of 100 and a start of zero, a drag of (300, 400) is 500 long, is cut to
            // (60, 80) and gives axes (0.6, 0.8).
            if (v.Length() > joystickZone) v = Vector2.Normalize(v) * joystickZone;
            endPosition = v;
            if (m_JoystickButton != null) m_JoystickButton.LocalPosition = new Vector3(startPosition + v, 0);
            virtualAxes = v / joystickZone;
        }
        else
        {
            var w = position - startPosition;
            // Each axis is clamped on its own, so a corner such as (100, 100) can be reached,
            // which the circle forbids.
            w = new Vector2(Math.Clamp(MathF.Truncate(w.X), -joystickZone, joystickZone), Math.Clamp(MathF.Truncate(w.Y), -joystickZone, joystickZone));
            if (m_JoystickButton != null) m_JoystickButton.Position = new Vector3(startPosition + w, 0);
            var own = Transform.Position;
            virtualAxes = (new Vector2(own.X, own.Y) - startPosition) / joystickZone;
        }
    }

    public void OnPointerUp()
    {
        virtualAxes = Vector2.Zero;
        if (m_JoystickButton != null) m_JoystickButton.LocalPosition = new Vector3(startPosition, 0);
    }
}
