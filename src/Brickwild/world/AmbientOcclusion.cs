using System.Numerics;
using System.Runtime.CompilerServices;
using Brickwild.Platform.Rendering;

namespace Brickwild.World;

/// <summary>
/// Corner shading for block faces: each vertex of a face is darkened by the solid blocks touching it in front of
/// the face (the two along its edges and the one across its corner), so creases and corners read in flat light.
/// Worked out from the voxels alone, on the mesh worker; the textures and the sun are left as they are.
/// </summary>
public static class AmbientOcclusion
{
    /// <summary>Brightness for 0 to 3 open neighbours.</summary>
    static readonly byte[] Shades = [115, 160, 205, 255];
    public static readonly Color32 Open = new(255, 255, 255, 255);

    /// <summary>Per model: each vertex's face normal (outward), or zero where the face is not square to an axis.</summary>
    static readonly ConditionalWeakTable<Vector3[], Vector3[]> s_normals = new();
    /// <summary>Per model and rotation: for each vertex the three cells that darken it (side, side, corner), -1 for none.</summary>
    static readonly ConditionalWeakTable<Vector3[], int[]?[]> s_cells = new();

    /// <summary>
    /// Where each vertex of a model turned by <paramref name="rotation"/> looks for its shade, as indices into the
    /// 3×3×3 block around it; worked out once per model and rotation.
    /// </summary>
    public static int[] Cells(Vector3[] vertices, int[] triangles, int rotation)
    {
        var byRotation = s_cells.GetValue(vertices, _ => new int[]?[4]);
        int r = rotation is >= 0 and <= 3 ? rotation : 0;
        var cells = Volatile.Read(ref byRotation[r]);
        if (cells != null) return cells;
        var normals = FaceNormals(vertices, triangles);
        cells = new int[vertices.Length * 3];
        for (int i = 0; i < vertices.Length; i++)
            Cells(BlockRotation.Rotate(vertices[i], r), BlockRotation.Rotate(normals[i], r), cells.AsSpan(i * 3, 3));
        Volatile.Write(ref byRotation[r], cells);
        return cells;
    }

    /// <summary>Per model and rotation: <see cref="Cells"/> packed one vertex to a number (see <see cref="ShadePacked"/>).</summary>
    static readonly ConditionalWeakTable<Vector3[], int[]?[]> s_packed = new();

    // A cell number no solid mask has: it stands for "no cell".
    const int NoCell = 27;

    /// <summary>
    /// <see cref="Cells"/> with each vertex's three cells in one number, 5 bits each (none as 27), or -1 for a
    /// vertex no cell darkens; worked out once per model and rotation.
    /// </summary>
    public static int[] Packed(Vector3[] vertices, int[] triangles, int rotation)
    {
        var byRotation = s_packed.GetValue(vertices, _ => new int[]?[4]);
        int r = rotation is >= 0 and <= 3 ? rotation : 0;
        var packed = Volatile.Read(ref byRotation[r]);
        if (packed != null) return packed;
        int[] cells = Cells(vertices, triangles, r);
        packed = new int[vertices.Length];
        for (int i = 0; i < packed.Length; i++)
        {
            int a = cells[i * 3], b = cells[i * 3 + 1], c = cells[i * 3 + 2];
            packed[i] = a < 0 && b < 0 ? -1 : (a < 0 ? NoCell : a) | (b < 0 ? NoCell : b) << 5 | (c < 0 ? NoCell : c) << 10;
        }
        Volatile.Write(ref byRotation[r], packed);
        return packed;
    }

    /// <summary>
    /// <see cref="Shade"/> from a packed vertex (see <see cref="Packed"/>) and the 3×3×3 block as bits (bit i set when
    /// cell i is solid).
    /// </summary>
    public static Color32 ShadePacked(int packed, int solidCells)
    {
        if (packed < 0) return Open;
        int s1 = (solidCells >> (packed & 31)) & 1, s2 = (solidCells >> ((packed >> 5) & 31)) & 1, corner = (solidCells >> (packed >> 10)) & 1;
        int open = (s1 & s2) != 0 ? 0 : 3 - s1 - s2 - corner;
        byte b = Shades[open];
        return new Color32(b, b, b, 255);
    }

    /// <summary>The shade from a vertex's three cells.</summary>
    public static Color32 Shade(ReadOnlySpan<int> cells, ReadOnlySpan<bool> solid)
    {
        if (cells[0] < 0 && cells[1] < 0) return Open;
        bool s1 = cells[0] >= 0 && solid[cells[0]], s2 = cells[1] >= 0 && solid[cells[1]];
        bool corner = cells[2] >= 0 && solid[cells[2]];
        int open = s1 && s2 ? 0 : 3 - (s1 ? 1 : 0) - (s2 ? 1 : 0) - (corner ? 1 : 0);
        byte b = Shades[open];
        return new Color32(b, b, b, 255);
    }

    static void Cells(Vector3 p, Vector3 n, Span<int> to)
    {
        to.Fill(-1);
        int k = Axis(n);
        if (k < 0) return;
        int front = MathF.Abs(Component(p, k)) > 0.45f ? (int)Component(n, k) : 0;
        int u = (k + 1) % 3, v = (k + 2) % 3;
        int su = Side(Component(p, u)), sv = Side(Component(p, v));
        if (su != 0) to[0] = Cell(k, front, u, su, v, 0);
        if (sv != 0) to[1] = Cell(k, front, u, 0, v, sv);
        if (su != 0 && sv != 0) to[2] = Cell(k, front, u, su, v, sv);
    }

    public static Vector3[] FaceNormals(Vector3[] vertices, int[] triangles) =>
        s_normals.GetValue(vertices, v => MakeNormals(v, triangles));

    static Vector3[] MakeNormals(Vector3[] v, int[] t)
    {
        var normals = new Vector3[v.Length];
        // Which winding faces out: decided by the faces on the block's surface, whose side gives the answer.
        int outward = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            int k = Axis(n);
            if (k < 0) continue;
            float p = Component(v[t[i]], k);
            if (MathF.Abs(p) > 0.49f) outward += MathF.Sign(Component(n, k)) == MathF.Sign(p) ? 1 : -1;
        }
        float w = outward >= 0 ? 1 : -1;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]) * w;
            int k = Axis(n);
            var axis = k < 0 ? Vector3.Zero : Unit(k, MathF.Sign(Component(n, k)));
            normals[t[i]] = normals[t[i + 1]] = normals[t[i + 2]] = axis;
        }
        return normals;
    }

    /// <summary>The axis a direction is square to (0 x, 1 y, 2 z), or -1 when it leans.</summary>
    static int Axis(Vector3 n)
    {
        float len = n.Length();
        if (len < 1e-8f) return -1;
        n /= len;
        if (MathF.Abs(n.X) > 0.99f) return 0;
        if (MathF.Abs(n.Y) > 0.99f) return 1;
        if (MathF.Abs(n.Z) > 0.99f) return 2;
        return -1;
    }

    static float Component(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;
    static Vector3 Unit(int k, float sign) => k == 0 ? new(sign, 0, 0) : k == 1 ? new(0, sign, 0) : new(0, 0, sign);

    static int Cell(int k, int dk, int u, int du, int v, int dv)
    {
        int dx = k == 0 ? dk : u == 0 ? du : dv;
        int dy = k == 1 ? dk : u == 1 ? du : dv;
        int dz = k == 2 ? dk : u == 2 ? du : dv;
        return (dx + 1) + 3 * (dy + 1) + 9 * (dz + 1);
    }

    // A vertex near the middle of a face's edge has no neighbour on that side to darken it.
    static int Side(float c) => c > 0.25f ? 1 : c < -0.25f ? -1 : 0;
}
