/*
 * Draws flat content through raylib's batch: the interface's draw list on the screen, and text
 * labels standing in the world. DrawFrame runs DrawOverlay after the 3D pass, while Draw3D runs
 * DrawLabels between its opaque and transparent items, so labels depend on the camera matrices set
 * there. Overlay y counts upwards, so each item is flipped with the screen height on its way to
 * raylib. Both paths turn culling off and flush the batch before turning it on again, because
 * queued vertices are drawn with the state in force at the flush.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>The 2D overlay (the user interface's draw list) and text labels in the world.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    const int RlQuads = 0x0007;

    public IFontMetrics FontMetrics => new RaylibFontMetrics(Font);

    void DrawOverlay(DrawList2D? list)
    {
        if (list == null || list.Items.Count == 0) return;
        int h = RL.GetScreenHeight();
        // Null differs from any item's clip, so the first item always sets or ends the scissor. An
        // empty clip is remembered but not given to raylib; later items with that same clip are
        // skipped by the else branch.
        ScreenRect? clip = null;
        Rlgl.DisableBackfaceCulling();
        foreach (var item in list.Items)
        {
            if (item.Clip != clip)
            {
                clip = item.Clip;
                var c = item.Clip;
                if (c == default) RL.EndScissorMode();
                else
                {
                    if (c.Width <= 0 || c.Height <= 0) continue;
                    // The scissor counts rows from the top: on a screen 720 high, a clip with YMax
                    // 700 starts at row 20.
                    RL.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(h - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            else if (clip is { } cur && cur != default && (cur.Width <= 0 || cur.Height <= 0)) continue;
            switch (item)
            {
                case DrawList2D.Quad q: DrawQuad(q, h); break;
                case DrawList2D.Triangles t: DrawTriangles(t, h); break;
                case DrawList2D.Text t: DrawText2D(t, h); break;
            }
        }
        RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawQuad(DrawList2D.Quad q, int h)
    {
        var dest = new Rectangle(q.Rect.X, h - q.Rect.YMax, q.Rect.Width, q.Rect.Height);
        if (q.Texture == null)
        {
            RL.DrawRectangleRec(dest, ToRl(q.Color));
            return;
        }
        var tex = Gpu(q.Texture);
        // UV is (left, top, right, bottom) in fractions of the texture: (0.25, 0, 0.5, 1) on 64 by
        // 32 pixels selects x 16, y 0, width 16, height 32.
        var src = new Rectangle(q.UV.X * tex.Width, q.UV.Y * tex.Height, (q.UV.Z - q.UV.X) * tex.Width, (q.UV.W - q.UV.Y) * tex.Height);
        RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, ToRl(q.Color));
    }

    void DrawTriangles(DrawList2D.Triangles t, int h)
    {
        uint texId = t.Texture == null ? _white.Id : Gpu(t.Texture).Id;
        var c = t.Color.ToColor32();
        // As quads with the last corner doubled: switching rlgl to triangle mode would drop the texture.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i + 2 < t.Points.Length; i += 3)
            for (int k = 0; k < 4; k++)
            {
                // The index stops at the third corner, so the triangle starting at point 3 sends
                // points 3, 4, 5, 5.
                int j = i + Math.Min(k, 2);
                var p = t.Points[j];
                var uv = j < t.UVs.Length ? t.UVs[j] : Vector2.Zero;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(p.X, h - p.Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText2D(DrawList2D.Text t, int h)
    {
        if (string.IsNullOrEmpty(t.Value) || t.Size <= 0) return;
        // Measure uses the same Spacing, so the width that layout reckoned with is the width drawn
        // here.
        RL.DrawTextEx(Font, t.Value, new Vector2(t.Position.X, h - t.Position.Y), t.Size, RaylibFontMetrics.Spacing(t.Size), ToRl(t.Color));
    }

    /// <summary>Glyph quads from the font texture in each label's plane, depth-tested with the scene.</summary>
    void DrawLabels(RenderFrame f)
    {
        if (f.Labels.Count == 0 || f.Camera == null) return;
        Rlgl.DisableBackfaceCulling();
        // Glyph quads are mostly empty: test against the scene but write no depth, or they would hide what is behind.
        Rlgl.DisableDepthMask();
        var camRot = f.Camera.Transform.Rotation;
        foreach (var label in f.Labels)
        {
            var tr = label.Transform;
            // Row vectors apply the leftmost matrix first: scale, then turn, then move. A
            // billboard takes the camera's rotation in place of its own.
            var world = label.Billboard
                ? Matrix4x4.CreateScale(tr.LossyScale) * Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(tr.Position)
                : tr.LocalToWorld;
            DrawLabel(label, world);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawLabel(TextLabel3D label, Matrix4x4 world)
    {
        var font = Font;
        // Scale turns font pixels into label units, and the gap between glyphs is one font pixel.
        // Size 0.5 with a base size of 32 gives 1/64 for both.
        float scale = label.Size / font.BaseSize, spacing = scale;
        var lines = label.Text.Split('\n');
        float lineHeight = label.Size * 1.2f * label.LineSpacing;
        var widths = lines.Select(l => LineWidth(l, scale, spacing)).ToArray();
        float width = widths.Max();
        // The last line adds only its own size: three lines of size 1 with LineSpacing 1 are 2 ×
        // 1.2 + 1 = 3.4 high.
        float height = lineHeight * (lines.Length - 1) + label.Size;
        var origin = TextLabel3D.AnchorOffset(label.Anchor, width, height);
        var c = label.Color.ToColor32();
        var tex = font.Texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        float y = origin.Y;
        float align = label.Alignment switch { TextAlignment.Left => 0, TextAlignment.Right => 1, _ => 0.5f };
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            // A line of width 3 in a block of width 4 moves right by 0, 0.5 or 1 for left, centre
            // and right.
            float x = origin.X + (width - widths[li]) * align;
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = RL.GetGlyphIndex(font, rune.Value);
                var g = font.Glyphs[gi];
                var r = font.Recs[gi];
                if (rune.Value != ' ')
                {
                    float x0 = x + g.OffsetX * scale, y0 = y - g.OffsetY * scale;
                    float x1 = x0 + r.Width * scale, y1 = y0 - r.Height * scale;
                    float u0 = r.X / tex.Width, v0 = r.Y / tex.Height, u1 = (r.X + r.Width) / tex.Width, v1 = (r.Y + r.Height) / tex.Height;
                    Vertex(world, x0, y0, u0, v0, c); Vertex(world, x0, y1, u0, v1, c);
                    Vertex(world, x1, y1, u1, v1, c); Vertex(world, x1, y0, u1, v0, c);
                }
                // A glyph without an advance moves on by its rectangle's width. LineWidth must
                // follow the same rule, or alignment and anchoring would no longer fit the drawn
                // glyphs.
                x += (g.AdvanceX == 0 ? r.Width : g.AdvanceX) * scale + spacing;
            }
            y -= lineHeight;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    float LineWidth(string line, float scale, float spacing)
    {
        float w = 0;
        int n = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = RL.GetGlyphIndex(Font, rune.Value);
            var g = Font.Glyphs[gi];
            w += (g.AdvanceX == 0 ? Font.Recs[gi].Width : g.AdvanceX) * scale;
            n++;
        }
        return w + Math.Max(0, n - 1) * spacing;
    }

    /// <summary>
    /// Colour and texture coordinates go first, because rlgl attaches the current ones to a vertex
    /// when its position arrives.
    /// </summary>
    static void Vertex(in Matrix4x4 world, float x, float y, float u, float v, Color32 c)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

/// <summary>Text sizes from raylib's built-in font, for layout.</summary>
internal sealed class RaylibFontMetrics(Font font) : IFontMetrics
{
    /// <summary>
    /// A tenth of the size but at least one pixel: size 20 gives 2, size 8 gives 1.
    /// </summary>
    public static float Spacing(float size) => MathF.Max(1f, size / 10f);

    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : RL.MeasureTextEx(font, text, size, Spacing(size));
}
