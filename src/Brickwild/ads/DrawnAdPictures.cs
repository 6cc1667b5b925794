/*
 * Paints three ad pictures in code, with no image files. Make calls one painter per picture; each
 * takes a fresh, fully filled array from Sky and draws over it with Rect, Disc and Block. Shapes
 * replace pixels without blending, so the order of calls decides what lies in front. Pixels run
 * row by row from the top, at y * Width + x.
 */
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Services;
using Brickwild.Shell;

namespace Brickwild.Ads;

/// <summary>House ads drawn by the game itself, for when the live server has none to give.</summary>
public static class DrawnAdPictures
{
    public const int Width = 480, Height = 270;

    public static IReadOnlyList<HouseAdCreative> Make() =>
    [
        new("drawn-island", "Build your own island, block by block", MenuLinks.WebServer + "/", Width, Height, Island()),
        new("drawn-wheel", "Spin the wheel every day for free coins", MenuLinks.SocialPage, Width, Height, Wheel()),
        new("drawn-season", "A new season with new gifts every month", MenuLinks.CommunityInvite, Width, Height, Season()),
    ];

    /// <summary>
    /// Needs t within 0 to 1, or a channel can leave the byte range. The cast cuts off decimals: 92
    /// mixed with 255 at 0.3 is 140.9 and becomes 140.
    /// </summary>
    static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);

    static Color32[] Sky(Color32 top, Color32 bottom)
    {
        var p = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            var c = Mix(top, bottom, y / (float)(Height - 1));
            p.AsSpan(y * Width, Width).Fill(c);
        }
        return p;
    }

    /// <summary>
    /// Clipping keeps a shape from running into the next row: a dot 2 wide at x 479 paints one
    /// column, as x 480 would land at the start of the row below.
    /// </summary>
    static void Rect(Color32[] p, int x0, int y0, int w, int h, Color32 c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                p[y * Width + x] = c;
    }

    /// <summary>
    /// The colour function gets offsets from the centre and may return null to leave a pixel alone,
    /// which is how the star gets its outline.
    /// </summary>
    static void Disc(Color32[] p, int cx, int cy, int r, Func<int, int, Color32?> colour)
    {
        for (int y = Math.Max(0, cy - r); y < Math.Min(Height, cy + r + 1); y++)
            for (int x = Math.Max(0, cx - r); x < Math.Min(Width, cx + r + 1); x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r && colour(x - cx, y - cy) is { } c) p[y * Width + x] = c;
    }

    // A block with a lighter top edge and a darker bottom edge, as the world draws them.
    static void Block(Color32[] p, int x, int y, int size, Color32 c)
    {
        Rect(p, x, y, size, size, c);
        Rect(p, x, y, size, 3, Mix(c, new Color32(255, 255, 255, 255), 0.3f));
        Rect(p, x, y + size - 3, size, 3, Mix(c, new Color32(0, 0, 0, 255), 0.3f));
        Rect(p, x + size - 2, y, 2, size, Mix(c, new Color32(0, 0, 0, 255), 0.2f));
    }

    static Color32[] Island()
    {
        var p = Sky(new Color32(96, 168, 236, 255), new Color32(196, 230, 250, 255));
        Rect(p, 0, 200, Width, 70, new Color32(40, 110, 190, 255));
        Disc(p, 400, 50, 24, (_, _) => new Color32(255, 236, 140, 255));
        const int s = 24;
        int[] heights = [1, 2, 3, 4, 4, 5, 4, 3, 3, 2, 1];
        var grass = new Color32(92, 170, 66, 255);
        var dirt = new Color32(134, 96, 62, 255);
        // Columns stand on the water line at y 200. Block j starts at 200 - (j + 1) * 24, so the
        // grass block of column 5, its fifth, starts at 80.
        for (int i = 0; i < heights.Length; i++)
            for (int j = 0; j < heights[i]; j++)
                Block(p, 100 + i * s, 200 - (j + 1) * s, s, j == heights[i] - 1 ? grass : dirt);
        var trunk = new Color32(110, 76, 44, 255);
        var leaves = new Color32(50, 130, 52, 255);
        // The 6 rests on column 5 being five blocks high: the lowest trunk block covers y 56 to
        // 79, right above the grass.
        for (int j = 0; j < 3; j++) Block(p, 100 + 5 * s, 200 - (6 + j) * s, s, trunk);
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = 0; dy < 2; dy++)
                Block(p, 100 + (5 + dx) * s, 200 - (9 + dy) * s, s, leaves);
        return p;
    }

    static Color32[] Wheel()
    {
        var p = Sky(new Color32(70, 40, 110, 255), new Color32(150, 70, 140, 255));
        Color32[] sectors =
        [
            new(236, 86, 72, 255), new(250, 196, 60, 255), new(92, 180, 90, 255), new(70, 150, 230, 255),
        ];
        Disc(p, 240, 135, 112, (_, _) => new Color32(250, 240, 220, 255));
        Disc(p, 240, 135, 104, (x, y) =>
        {
            double a = Math.Atan2(y, x) + Math.PI;
            // Eight sectors of 45 degrees share four colours, so opposite sectors match. The
            // remainder also brings the 8 at exactly a full turn back to colour 0.
            return sectors[(int)(a / (Math.PI / 4)) % sectors.Length];
        });
        Disc(p, 240, 135, 14, (_, _) => new Color32(250, 240, 220, 255));
        foreach (var (cx, cy) in new[] { (60, 60), (420, 70), (70, 210), (410, 215) })
        {
            Disc(p, cx, cy, 22, (_, _) => new Color32(214, 160, 30, 255));
            Disc(p, cx, cy, 16, (_, _) => new Color32(250, 206, 64, 255));
        }
        return p;
    }

    static Color32[] Season()
    {
        var p = Sky(new Color32(16, 24, 60, 255), new Color32(44, 70, 130, 255));
        var random = new Random(7);
        for (int i = 0; i < 70; i++) Rect(p, random.Next(Width), random.Next(190), 2, 2, new Color32(240, 240, 255, 255));
        // A five-pointed star: inside when the point lies within the star's radius at its angle.
        Disc(p, 240, 120, 90, (x, y) =>
        {
            double a = Math.Atan2(x, -y);
            // The double remainder folds negative angles into 0 to 72 degrees. At a tip k is 1 and
            // the reach 90; midway between tips k is about 0.809, its eighth power 0.18, and the
            // reach about 44.
            double k = Math.Cos(Math.PI / 5) / Math.Cos((((a % (2 * Math.PI / 5)) + 2 * Math.PI / 5) % (2 * Math.PI / 5)) - Math.PI / 5);
            double reach = 90 * (0.38 + 0.62 * Math.Pow(k, 8));
            return x * x + y * y <= reach * reach ? new Color32(250, 206, 64, 255) : null;
        });
        Rect(p, 0, 230, Width, 40, new Color32(92, 170, 66, 255));
        return p;
    }
}
