using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>A directional light (the sun): shines along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnabled() => Renderers.Of(SceneObject).Lights.Add(this);
    protected override void OnDisabled() => Renderers.Of(SceneObject).Lights.Remove(this);
    // The process-wide sun must not keep a left scene's light, and its object tree, alive.
    protected override void OnDestroyed()
    {
        if (RenderSettings.Sun == this) RenderSettings.Sun = null;
    }
}
