/*
 * Draws one picture per style in memory and serves it as PNG bytes. Png lets only listed styles
 * through, takes the bytes from the cache or has Draw paint a Canvas and Encode pack its pixels.
 * Draw paints from back to front, so later shapes cover earlier ones and the order of its calls is
 * part of the picture. The scenes hold fixed coordinates made for 480 by 270 pixels and must be
 * looked at again if that size changes.
 */
using System.Collections.Concurrent;
using StbImageWriteSharp;

namespace Brickwild.LiveOps;

/// <summary>The house ads' pictures, drawn by the server itself in a few styles and kept once made.</summary>
static class HouseAdArt
{
    public const int Width = 480, Height = 270;
    public static readonly string[] Styles = ["castle", "caves", "sunset"];

    /// <summary>
    /// Holds at most one entry per listed style. Two first requests at once may both draw, but the
    /// drawing is repeatable and one result is kept. Callers share the same array and must not
    /// write to it.
    /// </summary>
    static readonly ConcurrentDictionary<string, byte[]> s_made = new();

    /// <summary>The PNG of a style; an unknown style has none.</summary>
    public static byte[]? Png(string style) =>
        Styles.Contains(style) ? s_made.GetOrAdd(style, s => Encode(Draw(s))) : null;

    static byte[] Encode(byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, Width, Height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    readonly record struct Rgb(byte R, byte G, byte B)
    {
        /// <summary>
        /// Mixes two colours: t = 0 keeps this one, t = 1 gives the other, and fractions are cut
        /// off, so 150 toward 255 at 0.35 is 186. A t outside 0 to 1 could leave the range of a
        /// byte.
        /// </summary>
        public Rgb Toward(Rgb o, double t) => new((byte)(R + (o.R - R) * t), (byte)(G + (o.G - G) * t), (byte)(B + (o.B - B) * t));
    }

    sealed class Canvas
    {
        public readonly byte[] Pixels = new byte[Width * Height * 4];

        public void Set(int x, int y, Rgb c)
        {
            // As uint a negative number becomes huge, so one comparison catches both edges. Shapes
            // may therefore reach over the border and are clipped here.
            if ((uint)x >= Width || (uint)y >= Height) return;
            int i = (y * Width + x) * 4;
            (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) = (c.R, c.G, c.B, 255);
        }

        public void Gradient(Rgb top, Rgb bottom)
        {
            // Dividing by Height - 1 gives the last row exactly the bottom colour; without the
            // cast, whole-number division would give 0 for all rows but the last. Each scene
            // starts with this, which also makes every pixel opaque.
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    Set(x, y, top.Toward(bottom, y / (double)(Height - 1)));
        }

        public void Box(int x0, int y0, int w, int h, Rgb c)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    Set(x, y, c);
        }

        // A block: its face, then a light top rim and a dark bottom rim.
        public void Block(int x, int y, int size, Rgb c)
        {
            Box(x, y, size, size, c);
            Box(x, y, size, 2, c.Toward(new Rgb(255, 255, 255), 0.35));
            Box(x, y + size - 2, size, 2, c.Toward(new Rgb(0, 0, 0), 0.35));
            // Painted last, so the right rim covers the right ends of the top and bottom rims.
            Box(x + size - 2, y, 2, size, c.Toward(new Rgb(0, 0, 0), 0.25));
        }

        public void Circle(int cx, int cy, int r, Rgb c)
        {
            // Compares squared distances and needs no root: for r = 10 the offset (6, 8) gives 100
            // and is inside, (8, 7) gives 113 and is outside.
            for (int y = cy - r; y <= cy + r; y++)
                for (int x = cx - r; x <= cx + r; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Set(x, y, c);
        }
    }

    static byte[] Draw(string style)
    {
        var c = new Canvas();
        const int s = 20;
        switch (style)
        {
            case "castle":
                c.Gradient(new Rgb(250, 160, 90), new Rgb(255, 220, 170));
                for (int x = 0; x < Width; x += s)
                {
                    // The cast cuts toward zero, so columns are 2 to 4 blocks high: at x = 100 the
                    // wave gives 1.98, cut to 1, and h is 4.
                    int h = 3 + (int)(2 * Math.Sin(x / 70.0));
                    for (int j = 0; j < h; j++) c.Block(x, Height - (j + 1) * s, s, j == h - 1 ? new Rgb(96, 160, 70) : new Rgb(130, 95, 60));
                }
                var stone = new Rgb(150, 150, 160);
                for (int i = 0; i < 7; i++)
                    for (int j = 0; j < (i is 0 or 6 ? 8 : 5); j++)
                        c.Block(170 + i * s, Height - 5 * s - (j + 1) * s, s, stone);
                // Every second column gets a block in the row above the wall. At both ends it
                // falls on a tower block of the same colour, so only the two inner ones show.
                for (int i = 0; i < 7; i += 2) c.Block(170 + i * s, Height - 11 * s, s, stone);
                c.Box(230, Height - 8 * s, 20, 40, new Rgb(60, 40, 30));
                break;
            case "caves":
                c.Gradient(new Rgb(40, 36, 44), new Rgb(20, 18, 24));
                // The fixed seed makes the picture the same after each start.
                var random = new Random(11);
                for (int y = 0; y < Height; y += s)
                    for (int x = 0; x < Width; x += s)
                    {
                        // Leaves a winding band free around the middle: at x = 0 the rows from 100
                        // to 180 stay empty. Hollow cells take no random number, so changing the
                        // band also changes which colours the later rocks get.
                        bool hollow = Math.Abs(y - Height / 2 - 30 * Math.Sin(x / 60.0)) < 50;
                        if (hollow) continue;
                        int roll = random.Next(20);
                        var rock = roll == 0 ? new Rgb(250, 200, 60) : roll == 1 ? new Rgb(90, 210, 230) : new Rgb(96, 92, 100);
                        c.Block(x, y, s, rock);
                    }
                c.Circle(120, Height / 2, 10, new Rgb(255, 180, 60));
                break;
            // Reached by "sunset", and also by a style added to Styles without a case of its own.
            default:
                c.Gradient(new Rgb(120, 60, 130), new Rgb(250, 140, 80));
                c.Circle(Width / 2, 170, 50, new Rgb(255, 210, 110));
                // The sea starts at the height of the sun's centre and is painted after it, which
                // hides the sun's lower half. The 100 rows down to the border keep the mix between
                // 0 and 0.99.
                for (int y = 170; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        c.Set(x, y, new Rgb(40, 70, 130).Toward(new Rgb(20, 40, 90), (y - 170) / 100.0));
                for (int i = 0; i < 5; i++) c.Block(180 + i * s, 150, s, new Rgb(140, 95, 55));
                c.Box(225, 90, 6, 60, new Rgb(90, 60, 40));
                c.Box(231, 95, 40, 45, new Rgb(245, 240, 230));
                break;
        }
        return c.Pixels;
    }
}
