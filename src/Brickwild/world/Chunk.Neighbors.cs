using System.Collections;
using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Chunk
{
    public Chunk?[] NeighborChunks => m_NeighborChunks;

    /// <summary>Fills empty slots (and slots of chunks that are gone) from the chunk registry.</summary>
    public void GetNeighbors()
    {
        for (int d = 0; d < 6; d++)
        {
            if (Neighbor(d) != null) continue;
            Index i = ChunkIndex.GetAdjacentIndex((Direction)d)!;
            m_NeighborChunks[d] = ChunkManager.GetChunkComponent(i);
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

    public IEnumerator DoAddToQueueWhenReady()
    {
        while (true)
        {
            if (VoxelsDone && AllNeighborsHaveData())
            {
                ChunkManager.AddChunkToUpdateQueue(this);
                yield break;
            }
            if (ChunkManager.StopSpawning) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>A neighbour meshed before this chunk existed learns of it and is rebuilt once, to cull its border.</summary>
    public void ConnectNeighbors()
    {
        for (int d = 0; d < 6; d++)
        {
            Chunk? n = Neighbor(d);
            if (n == null || n.MeshCreator == null || !n.MeshCreator.HasShownMesh) continue;
            int opposite = d ^ 1;
            if (n.Neighbor(opposite) != null) continue;
            n.StartRoutine(n.DoAddToQueueWhenReady());
            n.m_NeighborChunks[opposite] = this;
        }
    }

    public void RebuildMesh()
    {
        MeshCreator?.RebuildMesh();
        ConnectNeighbors();
    }
}
