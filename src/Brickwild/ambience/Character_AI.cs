using System.Numerics;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Ambience;

/// <summary>
/// The base of every placed creature: which catalogue block placed it and whether the placement gave it a start
/// direction; the range test against the player and the wait for solid ground that all of them share.
/// </summary>
public abstract class Character_AI : Component
{
    public int voxelID;
    public bool bStartRotationInitialized;

    /// <summary>Start direction code from the placement: 0 forward, 1 back, 2 left, 3 right, -1 none.</summary>
    public virtual void InitStartRotation(int dir)
    {
    }

    /// <summary>Within <paramref name="distance"/> of the player. Without a player (loading, the viewer) nothing is.</summary>
    public bool IsNearPlayer(float distance)
    {
        PlayerController? player = PlayerController.Current;
        if (player == null || player.IsDestroyed) return false;
        return Vector3.DistanceSquared(Transform.Position, player.Transform.Position) <= distance * distance;
    }

    /// <summary>Beyond this a frozen creature is left alone; it is woken by <see cref="CharacterData"/>.</summary>
    public abstract float WakeDistance { get; }

    /// <summary>Called by <see cref="CharacterData"/> when the player comes back within range.</summary>
    public virtual void Wake() => Enabled = true;

    /// <summary>
    /// Stops the per-frame calls of a creature far from the player: the scene's character list checks it again
    /// now and then. Without a list (a scene without one) it keeps checking itself every frame.
    /// </summary>
    protected void Sleep()
    {
        if (Global.characterData is not { } data || data.IsDestroyed) return;
        Enabled = false;
        data.Frozen(this);
    }

    Chunk? _ground, _under;

    /// <summary>
    /// Whether the chunk the creature stands in, and the one below it, have their collision mesh (or are empty),
    /// so it does not fall through land that is still being made. A chunk the streaming will never make (above or
    /// below the loaded layers) counts as open space. Looked up again only when the creature changes chunks.
    /// </summary>
    protected bool IsGroundReady()
    {
        if (Engine.ChunkManagerInstance == null) return true;
        // The chunk index as Engine.PositionToChunkIndex gives it, without making an Index each frame.
        Vector3 p = Transform.Position, scale = Engine.ChunkScale;
        int s = Engine.ChunkSideLength;
        int cx = (int)MathF.Round(p.X / scale.X) / s, cy = (int)MathF.Round(p.Y / scale.Y) / s, cz = (int)MathF.Round(p.Z / scale.Z) / s;
        if (!ChunkReady(ref _ground, cx, cy, cz)) return false;
        int bottom = (int)MathF.Round(Engine.lowLimit / scale.Y) / s;
        return cy - 1 < bottom || ChunkReady(ref _under, cx, cy - 1, cz);
    }

    static bool ChunkReady(ref Chunk? cached, int x, int y, int z)
    {
        if (cached == null || cached.IsGone || cached.IsDestroyed || !Is(cached.ChunkIndex, x, y, z))
            cached = ChunkManager.GetChunkComponent(x, y, z);
        if (cached != null) return cached.Empty || cached.MeshCreator?.HasShownMesh == true;
        return !WillBeStreamed(y);
    }

    static bool Is(Index i, int x, int y, int z) => i.x == x && i.y == y && i.z == z;

    /// <summary>Whether chunk layer y lies in the layers the streaming keeps around the player.</summary>
    static bool WillBeStreamed(int y)
    {
        PlayerController? player = PlayerController.Current;
        if (player == null) return true;
        Vector3 p = player.Transform.Position;
        int py = (int)MathF.Round(p.Y / Engine.ChunkScale.Y) / Engine.ChunkSideLength;
        return MathF.Abs(y - py) <= Engine.HeightRange;
    }

    /// <summary>A random heading code 0 to 3 other than <paramref name="current"/>.</summary>
    protected static int OtherCode(int current)
    {
        if ((uint)current > 3) return UniformRandom.Range(0, 4);
        int code = UniformRandom.Range(0, 3);
        return code >= current ? code + 1 : code;
    }

    /// <summary>The gravity of the world the creatures live in.</summary>
    protected static Vector3 Gravity => Brickwild.Platform.Physics.Physics.Gravity;
}
