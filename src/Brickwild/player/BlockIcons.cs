/*
 * Software-renders a block's mesh into a small square texture on the CPU. Render turns the
 * vertices into view space, scales them to pixels without perspective and hands each triangle with
 * its flat shade to FillTriangle, which samples the atlas and writes the icon's pixels. Both share
 * one depth buffer per icon, so triangles may come in any order. Apply runs once all pixels are
 * written.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Player;

/// <summary>Catalogue icons drawn from a block's own model: a small isometric view, lit from above, sampled from the block atlas.</summary>
public static class BlockIcons
{
    public const int Size = 48;

    public static Texture2D Render(Mesh mesh, Texture2D atlas, string name)
    {
        var icon = new Texture2D(Size, Size, name) { PointFilter = true };
        var depth = new float[Size * Size];
        // Smaller z is nearer, so the largest float lets the first texel at a pixel win.
        Array.Fill(depth, float.MaxValue);

        var vertices = mesh.Vertices;
        var uvs = mesh.UV;
        if (vertices.Length == 0) { icon.Apply(); return icon; }
        var view = Quaternion.CreateFromYawPitchRoll(45f * MathF.PI / 180, 30f * MathF.PI / 180, 0);
        // Turning the model by the inverse of the camera's rotation equals looking at it from that
        // rotation.
        var inverse = Quaternion.Inverse(view);
        var projected = new Vector3[vertices.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], inverse);
            projected[i] = p;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // A full cube fills the icon with a small margin; smaller shapes keep the cube's scale.
        float extent = MathF.Max(1.75f, MathF.Max(max.X - min.X, max.Y - min.Y));
        // A unit cube spans about 1.41 by 1.57 here, so the 1.75 floor applies: 44 / 1.75 is about
        // 25 pixels per unit, some 40 pixels tall.
        float scale = (Size - 4) / extent;
        var center = new Vector2(0, 0);
        // The model's origin, not the middle of its bounds, lands at the icon's centre; y flips
        // because rows run downwards.
        Vector2 Screen(Vector3 p) => new(Size / 2f + (p.X - center.X) * scale, Size / 2f - (p.Y - center.Y) * scale);

        var light = Vector3.Normalize(new Vector3(0.4f, 1f, -0.7f));
        for (int sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var tris = mesh.GetTriangles(sub);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
                var wa = vertices[ia]; var wb = vertices[ib]; var wc = vertices[ic];
                var normal = Vector3.Cross(wb - wa, wc - wa);
                // A triangle without area has no normal; normalizing it would give NaN.
                if (normal.LengthSquared() < 1e-12f) continue;
                normal = Vector3.Normalize(normal);
                // Normal and light are both in model space. The absolute value makes winding
                // irrelevant and keeps shade within 0.55 to 1: an upward face gets about 0.90.
                float shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(normal, light));
                FillTriangle(icon, depth, atlas,
                    Screen(projected[ia]), Screen(projected[ib]), Screen(projected[ic]),
                    projected[ia].Z, projected[ib].Z, projected[ic].Z,
                    ia < uvs.Length ? uvs[ia] : default, ib < uvs.Length ? uvs[ib] : default, ic < uvs.Length ? uvs[ic] : default,
                    shade);
            }
        }
        icon.Apply();
        return icon;
    }

    static void FillTriangle(Texture2D icon, float[] depth, Texture2D atlas, Vector2 a, Vector2 b, Vector2 c,
        float za, float zb, float zc, Vector2 ua, Vector2 ub, Vector2 uc, float shade)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Seen edge-on, a triangle covers nothing and would divide by zero below.
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Dividing by the signed area makes the weights positive inside for either winding.
            float w0 = ((b.X - p.X) * (c.Y - p.Y) - (b.Y - p.Y) * (c.X - p.X)) / area;
            float w1 = ((c.X - p.X) * (a.Y - p.Y) - (c.Y - p.Y) * (a.X - p.X)) / area;
            float w2 = 1 - w0 - w1;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            float z = w0 * za + w1 * zb + w2 * zc;
            int i = y * Size + x;
            if (z >= depth[i]) continue;
            var uv = ua * w0 + ub * w1 + uc * w2;
            int tx = Math.Clamp((int)(uv.X * atlas.Width), 0, atlas.Width - 1);
            // Texture rows run from the top, texture coordinates from the bottom.
            int ty = Math.Clamp((int)((1 - uv.Y) * atlas.Height), 0, atlas.Height - 1);
            var texel = atlas.GetPixel(tx, ty);
            // Skipped before the depth write, so cut-out texels leave whatever lies behind them
            // visible.
            if (texel.A < 128) continue;
            depth[i] = z;
            icon.Pixels[i] = new Color32((byte)(texel.R * shade), (byte)(texel.G * shade), (byte)(texel.B * shade), 255);
        }
    }
}
