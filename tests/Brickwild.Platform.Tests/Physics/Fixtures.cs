using System.Numerics;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Physics;

namespace Brickwild.Platform.Tests.Physics;

/// <summary>Small worlds built from unit cubes, the way chunk collision meshes are made.</summary>
public static class Fixtures
{
    /// <summary>
    /// One full cube per cell, centred on the cell's integer position (±0.5), faces wound so that
    /// Cross(b - a, c - a) points out of the cube. Neighbouring cubes keep their shared faces, as chunk
    /// meshes do.
    /// </summary>
    public static (List<Vector3> vertices, List<int> triangles) Cubes(IEnumerable<(int x, int y, int z)> cells)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var (x, y, z) in cells)
        {
            var c = new Vector3(x, y, z);
            foreach (var n in normals)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(n, u); // Cross(u, w) == n
                var a = c + n * 0.5f - u * 0.5f - w * 0.5f;
                int i = v.Count;
                v.Add(a); v.Add(a + u); v.Add(a + u + w); v.Add(a + w);
                t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            }
        }
        return (v, t);
    }

    public static IEnumerable<(int, int, int)> Floor(int x0, int x1, int z0, int z1, int y = 0)
    {
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
            yield return (x, y, z);
    }

    public static MeshCollider CubeCollider(IEnumerable<(int, int, int)> cells, string name = "chunk", int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        var mc = o.AddComponent<MeshCollider>();
        var (v, t) = Cubes(cells);
        mc.SetShape(v, t);
        return mc;
    }

    public static BoxCollider Box(Vector3 center, Vector3 size, string name = "box", bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = center;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A ramp rising along +x at the given angle from (x0, top of floor) to the height, as one mesh.</summary>
    public static MeshCollider Ramp(float x0, float baseY, float height, float angleDegrees, float zHalf = 3)
    {
        float run = height / MathF.Tan(angleDegrees * MathF.PI / 180);
        var a = new Vector3(x0, baseY, -zHalf);
        var b = new Vector3(x0, baseY, zHalf);
        var c = new Vector3(x0 + run, baseY + height, zHalf);
        var d = new Vector3(x0 + run, baseY + height, -zHalf);
        // Slope and the flat top beyond it, both facing up.
        var e = new Vector3(x0 + run + 10, baseY + height, zHalf);
        var f = new Vector3(x0 + run + 10, baseY + height, -zHalf);
        var verts = new List<Vector3> { a, b, c, d, e, f };
        var tris = new List<int>();
        AddUp(verts, tris, 0, 1, 2);
        AddUp(verts, tris, 0, 2, 3);
        AddUp(verts, tris, 3, 2, 4);
        AddUp(verts, tris, 3, 4, 5);
        var o = new SceneObject("ramp");
        var mc = o.AddComponent<MeshCollider>();
        mc.SetShape(verts, tris);
        return mc;
    }

    static void AddUp(List<Vector3> v, List<int> t, int i, int j, int k)
    {
        if (Vector3.Cross(v[j] - v[i], v[k] - v[i]).Y >= 0) t.AddRange([i, j, k]);
        else t.AddRange([i, k, j]);
    }

    /// <summary>A controller standing with its feet at the position (capsule centre one unit up).</summary>
    public static CharacterController Player(Vector3 feet, float height = 2, float radius = 0.5f)
    {
        var o = new SceneObject("player") { Tag = "Player" };
        o.Transform.Position = feet;
        var cc = o.AddComponent<CharacterController>();
        cc.Height = height;
        cc.Radius = radius;
        cc.Center = new Vector3(0, height / 2, 0);
        return cc;
    }

    /// <summary>Moves like a walking player each frame: horizontal speed plus the full gravity vector, times the frame time.</summary>
    public static void Walk(CharacterController cc, Vector3 horizontalVelocity, int frames, float dt = 1f / 60f, Action<int>? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            cc.Move((horizontalVelocity + new Vector3(0, -9.81f, 0)) * dt);
            each?.Invoke(i);
        }
    }

    public static HeadlessHost Host()
    {
        Layers.Reset();
        var host = new HeadlessHost();
        host.App.RethrowExceptions = true;
        host.Step(1);
        return host;
    }
}
