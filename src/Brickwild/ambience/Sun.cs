using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Ambience;

/// <summary>A self-contained rotating sun whose light fades out on the night side and back in on the day side.</summary>
public sealed class Sun : Component
{
    public float speed = 1;
    public Light? m_Light;
    public float intensity;
    public float xRotation = 90;

    protected override void OnFirstFrame()
    {
        m_Light ??= GetComponent<Light>();
        if (m_Light != null) intensity = m_Light.Intensity;
    }

    protected override void OnUpdate()
    {
        xRotation += Time.DeltaTime * speed;
        if (xRotation > 360) xRotation = 0;
        Transform.EulerAngles = new System.Numerics.Vector3(xRotation, 0, 0);
        EnableLight();
    }

    /// <summary>The fade step: a full fade takes 7 ÷ <see cref="speed"/> seconds.</summary>
    public void EnableLight()
    {
        if (m_Light == null) return;
        float x = Transform.EulerAngles.X % 360;
        if (x < 0) x += 360;
        float step = Time.DeltaTime * (intensity * speed / 7);
        if (x >= 270 && x <= 359)
        {
            if (m_Light.Intensity > 0) m_Light.Intensity -= step;
            if (m_Light.Intensity <= 0) m_Light.Intensity = 0;
        }
        else
        {
            if (m_Light.Intensity < intensity) m_Light.Intensity += step;
            if (m_Light.Intensity >= intensity) m_Light.Intensity = intensity;
        }
    }

    public float GetBrightness() => m_Light is not { Enabled: true } || intensity <= 0 ? 0 : m_Light.Intensity / intensity;
}
