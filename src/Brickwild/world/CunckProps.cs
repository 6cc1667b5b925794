using System.Collections.Concurrent;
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
    /// <summary>A shade per vertex with ambient occlusion on; empty with it off.</summary>
    public List<Color32> Colors = new();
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

    /// <summary>
    /// The mesh and every shape the result needs were made on the worker and the lists already went back to the
    /// pool (so builds waiting for the main thread hold no lists); only these counts of them are kept.
    /// </summary>
    public bool Prepared;
    public int SolidVertexCount, RayOnlyVertexCount;

    /// <summary>There is a result to show: prepared, or lists with at least one submesh.</summary>
    public bool HasResult => Prepared || (Faces != null && Faces.Count > 0);

    /// <summary>Set when the lists were lent from the shared pool; they go back once the result is applied or dropped.</summary>
    BuildLists? _lent;

    public void TakeResultOf(CunckProps other)
    {
        DropPrepared();
        GiveBackLists();
        Vertices = other.Vertices;
        Faces = other.Faces;
        UVs = other.UVs;
        Colors = other.Colors;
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
        Prepared = other.Prepared;
        SolidVertexCount = other.SolidVertexCount;
        RayOnlyVertexCount = other.RayOnlyVertexCount;
        _lent = other._lent;
        other._lent = null;
    }

    /// <summary>
    /// Once the worker made the mesh and every shape the result needs, the lists go back to the pool at once
    /// instead of when the result is shown, so builds waiting for the main thread hold no lists.
    /// </summary>
    public void LetListsGoIfPrepared()
    {
        if (PreparedMesh == null || !Engine.GenerateColliders) return;
        if ((SolidColliderVertices.Count > 0 && SolidShape == null) || (NoCollideVertices.Count > 0 && NoCollideShape == null)) return;
        SolidVertexCount = SolidColliderVertices.Count;
        RayOnlyVertexCount = NoCollideVertices.Count;
        Prepared = true;
        GiveBackLists();
    }

    /// <summary>Lets go of a prepared mesh and shapes that will not be shown; their pooled arrays go back.</summary>
    public void DropPrepared()
    {
        PreparedMesh?.Clear();
        PreparedMesh = null;
        SolidShape?.ReturnArrays();
        NoCollideShape?.ReturnArrays();
        SolidShape = NoCollideShape = null;
    }

    /// <summary>Fills the fields with lists from the pool (cleared, their capacity kept), one triangle list per submesh.</summary>
    public void BorrowLists(int submeshes)
    {
        GiveBackLists();
        BuildLists lists = BuildLists.Rent(submeshes);
        _lent = lists;
        Vertices = lists.Vertices;
        Faces = lists.Faces;
        UVs = lists.UVs;
        Colors = lists.Colors;
        SolidColliderVertices = lists.SolidVertices;
        SolidColliderFaces = lists.SolidFaces;
        NoCollideVertices = lists.RayOnlyVertices;
        NoCollideFaces = lists.RayOnlyFaces;
        FaceCount = SolidFaceCount = NoCollideFaceCount = 0;
    }

    /// <summary>Hands lent lists back; nothing may read them through this object afterwards.</summary>
    public void GiveBackLists()
    {
        if (_lent == null) return;
        BuildLists lists = _lent;
        _lent = null;
        Vertices = BuildLists.None.Vertices;
        Faces = BuildLists.None.Faces;
        UVs = BuildLists.None.UVs;
        Colors = BuildLists.None.Colors;
        SolidColliderVertices = BuildLists.None.SolidVertices;
        SolidColliderFaces = BuildLists.None.SolidFaces;
        NoCollideVertices = BuildLists.None.RayOnlyVertices;
        NoCollideFaces = BuildLists.None.RayOnlyFaces;
        BuildLists.Return(lists);
    }

    /// <summary>
    /// One set of build lists. Builds run side by side on the thread pool and their results wait for the main
    /// thread, so the sets are shared through a pool; each keeps the capacity its largest build needed.
    /// </summary>
    sealed class BuildLists
    {
        public readonly List<Vector3> Vertices = new(), SolidVertices = new(), RayOnlyVertices = new();
        public readonly List<Vector2> UVs = new();
        public readonly List<Color32> Colors = new();
        public readonly List<List<int>> Faces = new();
        public readonly List<int> SolidFaces = new(), RayOnlyFaces = new();

        static readonly ConcurrentBag<BuildLists> s_pool = new();

        /// <summary>Stands in after lists went back; empty, and never written (builds borrow before they emit).</summary>
        public static readonly BuildLists None = new();

        public static BuildLists Rent(int submeshes)
        {
            if (s_pool.TryTake(out BuildLists? lists)) Interlocked.Decrement(ref s_held);
            else lists = new BuildLists();
            while (lists.Faces.Count < submeshes) lists.Faces.Add(new List<int>());
            if (lists.Faces.Count > submeshes) lists.Faces.RemoveRange(submeshes, lists.Faces.Count - submeshes);
            return lists;
        }

        // Sets beyond this many wait for nobody: each keeps its largest build's capacity, so they are let go.
        static readonly int s_keep = Environment.ProcessorCount + 1;
        static int s_held;

        public static void Return(BuildLists lists)
        {
            if (Interlocked.Increment(ref s_held) > s_keep)
            {
                Interlocked.Decrement(ref s_held);
                return;
            }
            lists.Vertices.Clear(); lists.SolidVertices.Clear(); lists.RayOnlyVertices.Clear();
            lists.UVs.Clear();
            lists.Colors.Clear();
            foreach (List<int> f in lists.Faces) f.Clear();
            lists.SolidFaces.Clear(); lists.RayOnlyFaces.Clear();
            s_pool.Add(lists);
        }
    }
}
