using System.Collections;
using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Chunk
{
    public Chunk?[] NeighborChunks => m_NeighborChunks;

    /// <summary>
    /// Fills empty slots (and slots of chunks that are gone) from the chunk registry. A chunk whose voxels are
    /// still being made is left out: once they arrive, it links itself and this chunk is rebuilt.
    /// </summary>
    public void GetNeighbors()
    {
        for (int d = 0; d < 6; d++)
        {
            if (Neighbor(d) != null) continue;
            Index i = ChunkIndex.GetAdjacentIndex((Direction)d)!;
            Chunk? n = ChunkManager.GetChunkComponent(i);
            m_NeighborChunks[d] = n != null && n.VoxelsDone ? n : null;
        }
    }

    public bool AllNeighborsHaveData()
    {
        for (int d = 0; d < 6; d++)
        {
            Chunk? n = Neighbor(d);
            if (n != null && !n.VoxelsDone) return false;
        }
        return true;
    }

    /// <summary>Frames a chunk waits for the chunks along its edges and across its corners to fill before it is meshed anyway.</summary>
    const int EdgeWaitFrames = 60;

    public IEnumerator DoAddToQueueWhenReady()
    {
        List<(Chunk c, int incarnation)>? edges = null;
        int waited = 0;
        while (true)
        {
            if (VoxelsDone && AllNeighborsHaveData())
            {
                // Those already made are waited for a little, so a build does not go by air there only to be redone
                // as they fill; chunks made later rebuild this one when they fill.
                edges ??= EdgeChunks();
                if (waited++ >= EdgeWaitFrames || edges.TrueForAll(e => e.c.VoxelsDone || e.c.IsGone || e.c.Incarnation != e.incarnation))
                {
                    ChunkManager.AddChunkToUpdateQueue(this);
                    yield break;
                }
            }
            if (ChunkManager.StopSpawning) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    List<(Chunk, int)> EdgeChunks()
    {
        var edges = new List<(Chunk, int)>();
        for (int dz = -1; dz <= 1; dz++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (Math.Abs(dx) + Math.Abs(dy) + Math.Abs(dz) < 2) continue;
                    if (ChunkManager.GetChunkComponent(ChunkIndex.x + dx, ChunkIndex.y + dy, ChunkIndex.z + dz) is { VoxelsDone: false } c)
                        edges.Add((c, c.Incarnation));
                }
        return edges;
    }

    /// <summary>
    /// The chunks around this one (3×3×3, bit (dx+1) + 3(dy+1) + 9(dz+1)) whose voxels its last mesh build could
    /// read, and the placing that build was for. Corner shades and hidden-block tests look across faces, edges
    /// and corners, so a build made while one of them was missing went by open air there.
    /// </summary>
    int _builtWith, _builtIncarnation;
    const int AllAround = (1 << 27) - 1;

    bool _voxelsDone;

    /// <summary>The voxels are in; as they arrive, the chunks around whose meshes went without them are told.</summary>
    public bool VoxelsDone
    {
        get => _voxelsDone;
        set
        {
            bool arrived = value && !_voxelsDone;
            _voxelsDone = value;
            if (arrived) ConnectNeighbors();
        }
    }

    /// <summary>
    /// Every chunk around this one whose mesh was built without being able to read it (or, through it, a chunk
    /// beyond) is rebuilt once, unless all it gained is empty air; a face neighbour learns of it on the way.
    /// </summary>
    public void ConnectNeighbors()
    {
        for (int dz = -1; dz <= 1; dz++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0 && dz == 0) continue;
                    int? face = Face(dx, dy, dz);
                    Chunk? n = face is int d ? Neighbor(d) : null;
                    n ??= ChunkManager.GetChunkComponent(ChunkIndex.x + dx, ChunkIndex.y + dy, ChunkIndex.z + dz);
                    if (n == null || n._builtIncarnation != n.Incarnation || n._builtWith == AllAround) continue;
                    if (face is int f && n.Neighbor(f ^ 1) == null) n.m_NeighborChunks[f ^ 1] = this;
                    int gained = n.Reachable(~n._builtWith & AllAround, out int withBlocks);
                    n._builtWith |= gained;
                    if (withBlocks != 0 && n.MeshCreator != null) n.StartRoutine(n.DoAddToQueueWhenReady());
                }
    }

    static int? Face(int dx, int dy, int dz) =>
        (dx, dy, dz) switch
        {
            (0, 1, 0) => (int)Direction.up,
            (0, -1, 0) => (int)Direction.down,
            (1, 0, 0) => (int)Direction.right,
            (-1, 0, 0) => (int)Direction.left,
            (0, 0, 1) => (int)Direction.forward,
            (0, 0, -1) => (int)Direction.back,
            _ => null,
        };

    /// <summary>
    /// Of the chunks around named in <paramref name="which"/>, those a build would now reach with their voxels,
    /// walking the links x first, then y, then z as the routed read does and linking empty slots on the way;
    /// <paramref name="withBlocks"/> holds those of them that are not empty.
    /// </summary>
    int Reachable(int which, out int withBlocks)
    {
        int reached = 0;
        withBlocks = 0;
        for (int dz = -1, bit = 0; dz <= 1; dz++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++, bit++)
                {
                    if ((which & (1 << bit)) == 0) continue;
                    Chunk? c = this;
                    if (dx != 0) c = c.Step(dx > 0 ? Direction.right : Direction.left);
                    if (dy != 0) c = c?.Step(dy > 0 ? Direction.up : Direction.down);
                    if (dz != 0) c = c?.Step(dz > 0 ? Direction.forward : Direction.back);
                    if (c == null || !c.VoxelsDone) continue;
                    reached |= 1 << bit;
                    if (!c.Empty) withBlocks |= 1 << bit;
                }
        return reached;
    }

    /// <summary>The neighbour on one side, linked from the registry when the slot is still empty.</summary>
    Chunk? Step(Direction d)
    {
        if (Neighbor((int)d) == null) GetNeighbors();
        return Neighbor((int)d);
    }

    public void RebuildMesh()
    {
        if (MeshCreator != null)
        {
            GetNeighbors();
            _builtWith = Reachable(AllAround, out _) | 1 << 13;
            _builtIncarnation = Incarnation;
        }
        MeshCreator?.RebuildMesh();
    }
}
