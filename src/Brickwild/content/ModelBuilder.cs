using System.Numerics;

namespace Brickwild.Content;

/// <summary>Sides of a box; a model leaves out the sides it does not draw.</summary>
[Flags]
public enum Faces
{
    None = 0,
    Up = 1,
    Down = 2,
    Right = 4,
    Left = 8,
    Forward = 16,
    Back = 32,
    Sides = Right | Left | Forward | Back,
    All = Up | Down | Sides,
}

/// <summary>A texture tile's place in the atlas (u0, v0) to (u1, v1); v0 is the tile's top row.</summary>
public readonly record struct TileRect(float U0, float V0, float U1, float V1)
{
    public static readonly TileRect Unit = new(0, 0, 1, 1);

    /// <summary>s runs left to right, t bottom to top, both 0 to 1 over the tile.</summary>
    public Vector2 At(float s, float t) => new(U0 + (U1 - U0) * s, V0 + (V1 - V0) * (1 - t));
}

/// <summary>
/// Appends quads and boxes. Front faces wind so that Cross(b - a, c - a) points out of the model,
/// which the renderer and the ray tests take as the visible side.
/// </summary>
public sealed class ModelBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _triangles = new();

    public BlockModel Build() => new(_vertices.ToArray(), _uv.ToArray(), _triangles.ToArray());

    /// <summary>A quad a-b-c-d with its texture coordinates; the winding is fixed to face <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c); _vertices.Add(d);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc); _uv.Add(ud);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0)
            _triangles.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        else
            _triangles.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0)
            _triangles.AddRange(new[] { i, i + 1, i + 2 });
        else
            _triangles.AddRange(new[] { i, i + 2, i + 1 });
    }

    /// <summary>A quad whose texture follows its position in the cell, so partial faces show part of the tile.</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, TileRect tile, float tOffset = 0)
        => Quad(a, b, c, d, normal, Uv(a, normal, tile, tOffset), Uv(b, normal, tile, tOffset), Uv(c, normal, tile, tOffset), Uv(d, normal, tile, tOffset));

    /// <summary>An axis-aligned box; <paramref name="tileFor"/> gives each drawn side's tile.</summary>
    public void Box(Vector3 min, Vector3 max, Func<Faces, TileRect> tileFor, Faces faces = Faces.All, float tOffset = 0)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        if (faces.HasFlag(Faces.Up))
            Face(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY, tileFor(Faces.Up), tOffset);
        if (faces.HasFlag(Faces.Down))
            Face(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, tileFor(Faces.Down), tOffset);
        if (faces.HasFlag(Faces.Right))
            Face(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, tileFor(Faces.Right), tOffset);
        if (faces.HasFlag(Faces.Left))
            Face(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, tileFor(Faces.Left), tOffset);
        if (faces.HasFlag(Faces.Forward))
            Face(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, tileFor(Faces.Forward), tOffset);
        if (faces.HasFlag(Faces.Back))
            Face(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ, tileFor(Faces.Back), tOffset);
    }

    /// <summary>
    /// Tile coordinates from the point's place in the cell, seen from outside the face
    /// (for the dominant axis of a slanted normal).
    /// </summary>
    static Vector2 Uv(Vector3 p, Vector3 n, TileRect tile, float tOffset)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        float s, t;
        if (ay >= ax && ay >= az) { s = p.X + 0.5f; t = n.Y > 0 ? p.Z + 0.5f : 0.5f - p.Z; }
        else if (ax >= az) { s = n.X > 0 ? p.Z + 0.5f : 0.5f - p.Z; t = p.Y + 0.5f; }
        else { s = n.Z > 0 ? 0.5f - p.X : p.X + 0.5f; t = p.Y + 0.5f; }
        return tile.At(s, t - tOffset);
    }
}
