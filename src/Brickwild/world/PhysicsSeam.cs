using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Physics;

namespace Brickwild.World;

/// <summary>The few physics calls the voxel world makes, kept in one place.</summary>
public static class PhysicsSeam
{
    public static string LayerName(int layer) => Layers.LayerToName(layer);

    public static void IgnoreLayerCollision(int a, int b, bool ignore) => Physics.IgnoreLayerCollision(a, b, ignore);

    /// <summary>Gives the object's mesh collider a new shape (the collider keeps its own copy), or the one already built from these lists.</summary>
    public static void SetMeshShape(SceneObject obj, List<Vector3> vertices, List<int> triangles, TriangleMeshShape? prepared = null)
    {
        MeshCollider? collider = obj.GetComponent<MeshCollider>();
        if (collider == null) return;
        if (vertices.Count == 0) collider.ClearShape();
        else if (prepared != null) collider.SetShape(prepared);
        else collider.SetShape(vertices, triangles);
    }

    /// <summary>Gives the object's mesh collider a shape built elsewhere (a chunk build on a worker).</summary>
    public static void SetMeshShape(SceneObject obj, TriangleMeshShape prepared) => obj.GetComponent<MeshCollider>()?.SetShape(prepared);

    public static void ClearMeshShape(SceneObject obj) => obj.GetComponent<MeshCollider>()?.ClearShape();

    public static void AddMeshCollider(SceneObject obj) => obj.AddComponent<MeshCollider>();
}
