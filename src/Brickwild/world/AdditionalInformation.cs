using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>A companion object shown in the world for one voxel of a chunk; the chunk destroys it with itself.</summary>
public sealed class AdditionalInformation
{
    public SceneObject? spawnedObj;
    public Index index;

    public AdditionalInformation(SceneObject? spawnedObj, Index index)
    {
        this.spawnedObj = spawnedObj;
        this.index = index;
    }
}
