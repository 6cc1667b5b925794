using System.Numerics;

namespace Brickwild.Content;

/// <summary>A block model in voxel units around the voxel centre, before it becomes an engine mesh.</summary>
public sealed class BlockModel
{
    public Vector3[] Vertices { get; }
    public Vector2[] UV { get; }
    public int[] Triangles { get; }

    public BlockModel(Vector3[] vertices, Vector2[] uv, int[] triangles)
    {
        Vertices = vertices;
        UV = uv;
        Triangles = triangles;
    }

    public static readonly BlockModel Empty = new(Array.Empty<Vector3>(), Array.Empty<Vector2>(), Array.Empty<int>());
}
