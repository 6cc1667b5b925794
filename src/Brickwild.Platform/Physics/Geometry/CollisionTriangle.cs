using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>A world-space triangle that a capsule collides with; Source tells its owner.</summary>
public readonly struct CollisionTriangle
{
    public readonly Vector3 A, B, C;
    /// <summary>Unit front normal (Cross(B - A, C - A) normalised).</summary>
    public readonly Vector3 Normal;
    public readonly Aabb Bounds;
    public readonly int Source;

    public CollisionTriangle(Vector3 a, Vector3 b, Vector3 c, int source)
    {
        A = a;
        B = b;
        C = c;
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        Normal = len > 1e-12f ? n / len : Vector3.Zero;
        Bounds = Aabb.Of(a, b, c);
        Source = source;
    }

    public bool IsDegenerate => Normal == Vector3.Zero;

    /// <summary>The 12 outward-facing triangles of a box given in its local space and placed by m.</summary>
    public static void AddBox(Vector3 center, Vector3 size, in Matrix4x4 m, int source, List<CollisionTriangle> into)
    {
        var h = Vector3.Abs(size) * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = Vector3.Transform(local, m);
        }
        // A mirroring transform turns the winding inside out; swap to keep the fronts outside.
        bool mirrored = m.GetDeterminant() < 0;
        foreach (var (a, b, c) in BoxFaces)
        {
            if (mirrored) into.Add(new CollisionTriangle(p[a], p[c], p[b], source));
            else into.Add(new CollisionTriangle(p[a], p[b], p[c], source));
        }
    }

    // Corner i has x from bit 0, y from bit 1, z from bit 2. Each face is wound so that Cross(b-a, c-a)
    // points out of the box.
    static readonly (int, int, int)[] BoxFaces =
    [
        (0, 2, 3), (0, 3, 1), // -z
        (4, 5, 7), (4, 7, 6), // +z
        (0, 4, 6), (0, 6, 2), // -x
        (1, 3, 7), (1, 7, 5), // +x
        (0, 1, 5), (0, 5, 4), // -y
        (2, 6, 7), (2, 7, 3), // +y
    ];
}
