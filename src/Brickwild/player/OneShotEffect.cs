using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.World;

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

    /// <summary>A removal burst takes the removed block's look: its material and the middle of its texture; nulls remove its particles.</summary>
    public void TakeLook(Voxel? look, Material? material)
    {
        particleMaterial = material;
        if (look?.VMesh is { } mesh && mesh.UV.Length > 0)
        {
            var min = mesh.UV[0];
            var max = mesh.UV[0];
            foreach (var uv in mesh.UV)
            {
                min = Vector2.Min(min, uv);
                max = Vector2.Max(max, uv);
            }
            // One face's tile: a quarter of the model's UV span from its corner.
            var size = (max - min) / 2;
            particleUV = new Vector4(min.X, min.Y, min.X + MathF.Min(size.X, size.Y), min.Y + MathF.Min(size.X, size.Y));
        }
    }

    protected override void OnFirstFrame()
    {
        if (particleMaterial != null) ParticleBurst.Emit(Transform.Position, particleMaterial, particleUV, particleCount);
        SceneObject.Destroy(SceneObject, lifetime);
    }
}
