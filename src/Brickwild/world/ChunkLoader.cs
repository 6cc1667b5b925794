using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>Asks for a spawn sequence whenever its object enters another chunk.</summary>
public sealed class ChunkLoader : Component
{
    public Index? LastPos;
    public Index? currentPos;

    protected override void OnUpdate()
    {
        if (!Engine.Initialized || !ChunkManager.Initialized) return;
        currentPos = Engine.PositionToChunkIndex(Transform.Position);
        if (LastPos == null || !currentPos.IsEqual(LastPos)) ChunkManager.SpawnChunks(currentPos);
        LastPos = currentPos;
    }
}
