using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.World;

/// <summary>
/// What a player sees past the world's limits, drawn and never stored: the sea going on at sea level to the
/// horizon, and a wall of bedrock just outside the limits from the floor up to the sea, so the view over the edge
/// or through the water at it meets sea and rock instead of a drop into the open sky.
/// </summary>
public sealed class WorldEdge : Component
{
    /// <summary>How far the sea reaches past the limits, beyond the fog.</summary>
    public const float SeaReach = 480;
    /// <summary>The sea plane's height above the sea level: the top of the water blocks there.</summary>
    public const float SurfaceAbove = 0.4f;

    public Material? m_Sea, m_Rock;

    /// <summary>The edge of the running world; built once the engine has its size.</summary>
    public static WorldEdge Create(Texture2D sea, Texture2D rock)
    {
        var o = new SceneObject("WorldEdge");
        var edge = o.AddComponent<WorldEdge>();
        // Their own small textures, so one quad can repeat a tile across any distance.
        edge.m_Sea = new Material("edge sea", MaterialKind.Opaque, sea) { DoubleSided = true };
        edge.m_Rock = new Material("edge rock", MaterialKind.Opaque, rock) { DoubleSided = true };
        return edge;
    }

    protected override void OnFirstFrame()
    {
        float e = Engine.lengthLimit + 0.5f;
        float top = Engine.SeaLevel + SurfaceAbove, bottom = Engine.lowLimit - 1.5f;
        Add("Sea", SeaRing(e, top, SeaReach), m_Sea);
        Add("Rim", Rim(e, bottom, top), m_Rock);
    }

    void Add(string name, Mesh mesh, Material? material)
    {
        var o = new SceneObject(name, Transform);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        if (material != null) renderer.Materials = [material];
    }

    /// <summary>Four strips round the square of the world, at height <paramref name="y"/>.</summary>
    public static Mesh SeaRing(float edge, float y, float reach)
    {
        float far = edge + reach;
        var quads = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D)>
        {
            (new(-far, y, edge), new(far, y, edge), new(far, y, far), new(-far, y, far)),
            (new(-far, y, -far), new(far, y, -far), new(far, y, -edge), new(-far, y, -edge)),
            (new(edge, y, -edge), new(far, y, -edge), new(far, y, edge), new(edge, y, edge)),
            (new(-far, y, -edge), new(-edge, y, -edge), new(-edge, y, edge), new(-far, y, edge)),
        };
        // A tile per block, from world x and z.
        return Build("edge sea", quads, p => new Vector2(p.X + 4096, p.Z + 4096), Vector3.UnitY);
    }

    /// <summary>Walls on the four sides of the limits, facing the world, from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Mesh Rim(float edge, float bottom, float top)
    {
        var quads = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D)>
        {
            (new(-edge, bottom, edge), new(edge, bottom, edge), new(edge, top, edge), new(-edge, top, edge)),
            (new(edge, bottom, -edge), new(-edge, bottom, -edge), new(-edge, top, -edge), new(edge, top, -edge)),
            (new(edge, bottom, edge), new(edge, bottom, -edge), new(edge, top, -edge), new(edge, top, edge)),
            (new(-edge, bottom, -edge), new(-edge, bottom, edge), new(-edge, top, edge), new(-edge, top, -edge)),
        };
        return Build("edge rim", quads, p => new Vector2(p.X + p.Z, p.Y), null);
    }

    static Mesh Build(string name, List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D)> quads, Func<Vector3, Vector2> uv, Vector3? normal)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (a, b, c, d) in quads)
        {
            int i = vertices.Count;
            vertices.AddRange([a, b, c, d]);
            triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices.ToArray());
        mesh.SetUVs(vertices.Select(uv).ToArray());
        mesh.SetSubMeshCount(1);
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        if (normal is Vector3 n) mesh.SetNormals(vertices.Select(_ => n).ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
