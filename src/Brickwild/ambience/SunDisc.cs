using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Ambience;

/// <summary>
/// The sun's disc in the sky: kept far out from the camera where the light comes from, facing the camera, and
/// hidden once it has sunk under the horizon.
/// </summary>
public sealed class SunDisc : Component
{
    public Light? sunLight;
    /// <summary>Inside the camera's far plane, beyond the fog's end, so the land in front hides it.</summary>
    public float distance = 400;

    MeshRenderer? _renderer;

    protected override void OnCreated() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (sunLight == null || cam == null || _renderer == null) return;
        var toSun = -Vector3.Normalize(sunLight.Direction);
        _renderer.Visible = toSun.Y > -0.08f;
        if (!_renderer.Visible) return;
        var eye = cam.Transform.Position;
        Transform.Position = eye + toSun * distance;
        Transform.LookAt(eye);
    }
}
