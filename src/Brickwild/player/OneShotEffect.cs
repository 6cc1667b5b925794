using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Rendering;

namespace Brickwild.Player;

/// <summary>A copy that plays its sound and throws its particles once, then removes itself.</summary>
public sealed class OneShotEffect : Component
{
    public AudioClip? sound;
    public float volume = 0.8f;
    public Material? particleMaterial;
    public Vector4 particleUV = new(0, 0, 1, 1);
    public int particleCount = 14;
    public float lifetime = 1.5f;

    protected override void OnFirstFrame()
    {
        if (particleMaterial != null) ParticleBurst.Emit(Transform.Position, particleMaterial, particleUV, particleCount);
        if (sound != null)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Volume = volume;
            source.Clip = sound;
            source.Play();
        }
        SceneObject.Destroy(SceneObject, lifetime);
    }
}
