/*
 * Builds the sun and the clouds as scene objects with generated meshes. BuildSunDisc puts the mesh
 * from Disc beside a SunDisc component that holds the light. BuildClouds hangs the groups under
 * one root, and CloudMesh makes each group's mesh out of AddBox calls. One seeded Random runs
 * through both placement and mesh making, so an extra or reordered draw changes the clouds that
 * follow it.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Content;

/// <summary>The sky's things, made by code: the sun's disc and flat, soft cloud groups.</summary>
public static class SkyContent
{
    /// <summary>
    /// Height of the cloud root; each group sits a further 0 to 14 above it.
    /// </summary>
    public const float CloudHeight = 96;

    /// <summary>A round disc of radius 1 in the x-y plane.</summary>
    public static Mesh Disc(int segments = 32)
    {
        // Vertex 0 is the centre, so the rim starts at index 1.
        var verts = new List<Vector3> { Vector3.Zero };
        var tris = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            verts.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), 0));
            // The remainder closes the fan: with 32 segments the last triangle is 0, 32, 1.
            tris.AddRange([0, 1 + i, 1 + (i + 1) % segments]);
        }
        var m = new Mesh("disc");
        m.SetVertices(verts);
        m.SetNormals(Enumerable.Repeat(-Vector3.UnitZ, verts.Count).ToArray());
        m.SetUVs(Enumerable.Repeat(new Vector2(0.5f, 0.5f), verts.Count).ToArray());
        m.SetTriangles(tris, 0);
        return m;
    }

    public static SunDisc BuildSunDisc(Light light)
    {
        var o = new SceneObject("SunDisc");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Disc();
        r.Material = new Material("sun disc") { Tint = new Color(1f, 0.96f, 0.82f), Unlit = true, NoFog = true, DoubleSided = true };
        // About two and a half degrees across at its distance.
        o.Transform.LocalScale = new Vector3(9);
        // The light is set only after AddComponent returns, so code that runs during the add can't
        // see it yet.
        var disc = o.AddComponent<SunDisc>();
        disc.sunLight = light;
        return disc;
    }

    /// <summary>The cloud material: soft white, see-through a little, and out of the fog's reach.</summary>
    public static Material CloudMaterial() =>
        new("clouds", MaterialKind.Transparent) { Tint = new Color(1, 1, 1, 0.9f), Unlit = true, NoFog = true };

    /// <summary>Cloud groups spread over a 400 by 400 square around the origin, under a <see cref="CloudController"/>.</summary>
    public static CloudController BuildClouds(Material material, int groups = 16, int seed = 5)
    {
        var rng = new Random(seed);
        var root = new SceneObject("Clouds");
        root.Transform.Position = new Vector3(0, CloudHeight, 0);
        for (int g = 0; g < groups; g++)
        {
            var group = new SceneObject("CloudGroup" + g, root.Transform);
            // A jittered grid keeps the groups apart without leaving large gaps.
            int cx = g % 4, cz = g / 4 % 4;
            // Cells are 100 apart and the jitter stays within 30, so origins in neighbouring cells
            // keep at least 40 between them. Group 6 has cx 2 and cz 1, so it lies around (50,
            // -50). From group 16 on, the cells are used again.
            group.Transform.LocalPosition = new Vector3(-150 + cx * 100 + (float)(rng.NextDouble() - 0.5) * 60,
                (float)rng.NextDouble() * 14, -150 + cz * 100 + (float)(rng.NextDouble() - 0.5) * 60);
            var r = group.AddComponent<MeshRenderer>();
            r.Mesh = CloudMesh(rng);
            r.Material = material;
        }
        return root.AddComponent<CloudController>();
    }

    /// <summary>A few flat boxes run together; the underside is a little greyer than the top.</summary>
    static Mesh CloudMesh(Random rng)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var tris = new List<int>();
        // The upper bound is exclusive: 3 to 6 boxes.
        int boxes = rng.Next(3, 7);
        var at = Vector3.Zero;
        for (int b = 0; b < boxes; b++)
        {
            var size = new Vector3(14 + (float)rng.NextDouble() * 26, 3 + (float)rng.NextDouble() * 3, 10 + (float)rng.NextDouble() * 20);
            AddBox(at, size, verts, normals, colors, tris);
            // Steps from the previous centre by at most 15, 1 and 12, against boxes at least 14, 3
            // and 10 in size, so neighbours mostly overlap. The step after the last box is unused
            // but still takes three draws from the shared Random.
            at += new Vector3((float)(rng.NextDouble() - 0.5) * 30, (float)(rng.NextDouble() - 0.5) * 2, (float)(rng.NextDouble() - 0.5) * 24);
        }
        var m = new Mesh("cloud");
        m.SetVertices(verts);
        m.SetNormals(normals);
        m.SetColors(colors.ToArray());
        m.SetUVs(Enumerable.Repeat(new Vector2(0.5f, 0.5f), verts.Count).ToArray());
        m.SetTriangles(tris, 0);
        return m;
    }

    static void AddBox(Vector3 centre, Vector3 size, List<Vector3> verts, List<Vector3> normals, List<Color32> colors, List<int> tris)
    {
        var h = size / 2;
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // Must not be parallel to n, or the cross product is zero and the face collapses to a
            // line.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(n, up);
            byte shade = n.Y > 0.5f ? (byte)255 : n.Y < -0.5f ? (byte)214 : (byte)236;
            // Each face gets four vertices of its own, since the normal and shade differ between
            // faces that meet at a corner.
            int i = verts.Count;
            foreach (var (r, u) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // The three axes add up to plus or minus 1 in each component, which h scales to a
                // corner: for +x with r and u both -1 it is (1, -1, -1) * h.
                verts.Add(centre + (n + right * r + up * u) * h);
                normals.Add(n);
                colors.Add(new Color32(shade, shade, shade));
            }
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
    }
}
