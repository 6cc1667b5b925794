using System.Collections;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>A burning charge: after its fuse it shows the explosion and clears the 27 cells around its voxel.</summary>
public sealed class Dynamite : Component
{
    /// <summary>The bottom-layer block the blast leaves standing.</summary>
    public const ushort Bedrock = 140;

    public Template? ps_Explosion;
    public float explosionTime = 3f;
    public VoxelInfo? voxelInfo;

    protected override void OnFirstFrame() => StartRoutine(Fuse());

    IEnumerator Fuse()
    {
        yield return Wait.Seconds(explosionTime);
        Explosion();
    }

    public void Explosion()
    {
        if (ps_Explosion == null) return;
        SceneObject.Instantiate(ps_Explosion, Transform.Position, ps_Explosion.Transform.Rotation);
        if (voxelInfo != null && voxelInfo.chunk.IsAlive) Blast(voxelInfo);
        // Also when the chunk has gone meanwhile: a charge must not burn on for ever.
        SceneObject.Destroy(SceneObject);
    }

    static void Blast(VoxelInfo centre)
    {
        Index c = centre.index;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    // Each cell in the chunk that holds it, so its companion objects are found there.
                    VoxelInfo? cell = centre.chunk.GetNormalizedVoxelInfo(c.x + dx, c.y + dy, c.z + dz);
                    if (cell == null) continue;
                    ushort id = cell.GetVoxel().data;
                    if (Engine.GetVoxelObject(id).GetComponent<VoxelDynamiteEvents>() is { } dynamite) dynamite.Detonate(cell, true);
                    // A blast is no work of the player's hand: it earns no season experience.
                    else if (id != 0 && id != Bedrock) Voxel.DestroyBlock(cell, detonate: true);
                }
    }
}
