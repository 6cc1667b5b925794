using System.Collections;
using Brickwild.Platform;

namespace Brickwild.World;

public sealed partial class Chunk
{
    public Chunk?[] NeighborChunks => m_NeighborChunks;

    /// <summary>
    /// Fills empty slots (and slots of chunks that are gone) from the chunk registry. A chunk whose voxels are
    /// still being made is left out: once they arrive and it is meshed, it links itself and this chunk is rebuilt.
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
