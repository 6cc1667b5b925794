using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>The nearest surface a ray reached.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Unit normal of the surface that was hit, facing the ray's origin.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    /// <summary>Triangle number in the mesh collider's triangle list (index / 3); -1 for other shapes.</summary>
    public int TriangleIndex;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Transform? Transform => Collider?.Transform;
}
