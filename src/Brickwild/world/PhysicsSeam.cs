using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>The few physics calls the voxel world makes, kept in one place.</summary>
public static class PhysicsSeam
{
    public static string LayerName(int layer) => "";

    public static void IgnoreLayerCollision(int a, int b, bool ignore) { }

    /// <summary>Gives the object's mesh collider a new shape (the collider keeps its own copy).</summary>
    public static void SetMeshShape(SceneObject obj, List<Vector3> vertices, List<int> triangles) { }

    public static void AddMeshCollider(SceneObject obj) { }
}
