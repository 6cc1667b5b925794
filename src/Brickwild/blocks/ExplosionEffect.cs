/*
 * Emits fire and smoke once on the first frame, then grows a flash cube until flashTime has
 * passed. Each of the three parts is left out when its material is null. The whole object is
 * scheduled for removal at the start, independent of the flash.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Blocks;

/// <summary>A blast: a large burst of particles and a flash that swells and fades (its sound controller booms). Removes itself.</summary>
public sealed class ExplosionEffect : Component
{
    public Material? fireMaterial;
    public Material? smokeMaterial;
    public Material? flashMaterial;
    public float flashTime = 0.25f;
    public float lifetime = 2f;

    SceneObject? _flash;
    float _start;

    protected override void OnFirstFrame()
    {
        _start = Time.GameTime;
        Vector3 p = Transform.Position;
        if (fireMaterial != null) ParticleBurst.Emit(p, fireMaterial, new Vector4(0, 0, 1, 1), count: 60, lifetime: 0.9f, speed: 7f, size: 0.22f);
        if (smokeMaterial != null) ParticleBurst.Emit(p, smokeMaterial, new Vector4(0, 0, 1, 1), count: 30, lifetime: 1.6f, speed: 3f, size: 0.35f);
        if (flashMaterial != null)
        {
            _flash = new SceneObject("Flash");
            // As a child placed without keeping its world position, the cube sits at the blast's
            // centre.
            _flash.Transform.SetParent(Transform, false);
            var r = _flash.AddComponent<MeshRenderer>();
            r.Mesh = MeshShapes.Cube(1f);
            r.Material = flashMaterial;
        }
        SceneObject.Destroy(SceneObject, lifetime);
    }

    protected override void OnUpdate()
    {
        // Null when there is no flash material or the flash is over.
        if (_flash == null) return;
        float t = (Time.GameTime - _start) / flashTime;
        if (t >= 1)
        {
            SceneObject.Destroy(_flash);
            _flash = null;
            return;
        }
        // Grows from 1 towards 4.5; halfway, at t = 0.5, the scale is 2.75.
        _flash.Transform.LocalScale = new Vector3(1 + 3.5f * t);
    }
}
