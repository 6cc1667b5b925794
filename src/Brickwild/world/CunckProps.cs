using System.Numerics;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;

namespace Brickwild.World;

/// <summary>The lists of one mesh build: render geometry per material and the two collision meshes.</summary>
public class CunckProps
{
    public List<Vector3> Vertices = new();
    public List<List<int>> Faces = new();
    public List<Vector2> UVs = new();
    public int FaceCount;
    public List<Vector3> SolidColliderVertices = new();
    public List<int> SolidColliderFaces = new();
    public int SolidFaceCount;
    public List<Vector3> NoCollideVertices = new();
    public List<int> NoCollideFaces = new();
    public int NoCollideFaceCount;

    /// <summary>
    /// The render mesh and collision shapes made from the lists on the worker, so the main thread only swaps
    /// them in; null when the lists were filled some other way (they are then built on the main thread).
    /// </summary>
    public Mesh? PreparedMesh;
    public TriangleMeshShape? SolidShape;
    public TriangleMeshShape? NoCollideShape;

    /// <summary>Which request of its mesh creator the lists answer; a newer request makes older results stale.</summary>
    public int Serial;

    public void TakeResultOf(CunckProps other)
    {
        Vertices = other.Vertices;
        Faces = other.Faces;
        UVs = other.UVs;
        FaceCount = other.FaceCount;
        SolidColliderVertices = other.SolidColliderVertices;
        SolidColliderFaces = other.SolidColliderFaces;
        SolidFaceCount = other.SolidFaceCount;
        NoCollideVertices = other.NoCollideVertices;
        NoCollideFaces = other.NoCollideFaces;
        NoCollideFaceCount = other.NoCollideFaceCount;
        PreparedMesh = other.PreparedMesh;
        SolidShape = other.SolidShape;
        NoCollideShape = other.NoCollideShape;
        Serial = other.Serial;
    }
}
