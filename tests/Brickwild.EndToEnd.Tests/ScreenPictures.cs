using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>A screenshot read back, for comparing what the player saw.</summary>
internal sealed record Picture(int W, int H, Color32[] Px)
{
    public static Picture Load(string path)
    {
        var (w, h, px) = PngFile.Decode(File.ReadAllBytes(path));
        return new Picture(w, h, px);
    }
}

/// <summary>A box of the screen, top-left origin as the pictures are stored.</summary>
internal readonly record struct ScreenBox(int X, int Y, int W, int H)
{
    /// <summary>
    /// How different the two pictures are in the box: the mean colour difference (0-255 per channel, summed over
    /// three) of 20-pixel cells, so a block's colours count and the texture under a slightly moved view does not.
    /// </summary>
    public float Difference(Picture a, Picture b)
    {
        const int Cell = 20;
        double sum = 0;
        int cells = 0;
        for (int cy = Y; cy + Cell <= Y + H; cy += Cell)
            for (int cx = X; cx + Cell <= X + W; cx += Cell)
            {
                var (p, q) = (Mean(a, cx, cy, Cell), Mean(b, cx, cy, Cell));
                sum += Math.Abs(p.X - q.X) + Math.Abs(p.Y - q.Y) + Math.Abs(p.Z - q.Z);
                cells++;
            }
        return (float)(sum / cells);
    }

    /// <summary>How many pixels differ clearly (by more than 60 over the three channels).</summary>
    public int Changed(Picture a, Picture b)
    {
        int n = 0;
        for (int y = Y; y < Y + H; y++)
            for (int x = X; x < X + W; x++)
            {
                Color32 p = a.Px[y * a.W + x], q = b.Px[y * b.W + x];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }

    public float Share(Picture pic, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = Y; y < Y + H; y++)
            for (int x = X; x < X + W; x++)
                if (match(pic.Px[y * pic.W + x])) n++;
        return n / (float)(W * H);
    }

    static System.Numerics.Vector3 Mean(Picture pic, int x0, int y0, int size)
    {
        var sum = System.Numerics.Vector3.Zero;
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
            {
                var c = pic.Px[y * pic.W + x];
                sum += new System.Numerics.Vector3(c.R, c.G, c.B);
            }
        return sum / (size * size);
    }
}
