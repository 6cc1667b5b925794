using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.Blocks;

/// <summary>Reports the voxel at a probe point of its object to that voxel's behaviour each frame.</summary>
public sealed class ColliderEventsSender : Component
{
    /// <summary>Probe point height above the object's position.</summary>
    public float height;
    public Vector3 pos;
}
