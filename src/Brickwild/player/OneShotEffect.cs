using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Player;

/// <summary>
/// A copy that throws its particles once and removes itself after <see cref="lifetime"/>; its sound, if any, is
/// the sound controller beside it, which may remove the copy sooner.
/// </summary>
public sealed class OneShotEffect : Component
{
    public Material? particleMaterial;
    public Vector4 particleUV = new(0, 0, 1, 1);
    public int particleCount = 14;
    public float lifetime = 1.5f;

    protected override void OnFirstFrame()
    {
        if (particleMaterial != null) ParticleBurst.Emit(Transform.Position, particleMaterial, particleUV, particleCount);
        SceneObject.Destroy(SceneObject, lifetime);
    }
}
