/*
 * Writes the built-in cross-promotion content into a data folder, drawing its PNG pictures in
 * code. Write walks Games, saving a picture per entry of Lines and an HTML page per game, then the
 * list and the version file. Picture paints into an RGBA buffer and encodes it; Text draws Glyph
 * patterns through the Set function that Picture hands it. A game's position in Games fixes its
 * folder number, page name and hill seeds, so reordering the table changes them all.
 */
using System.Text.Json.Nodes;
using StbImageWriteSharp;

namespace Brickwild.LiveOps;

/// <summary>
/// The banners the server ships: a picture per banner, drawn here (sky, blocky hills, the game's name in block
/// letters and a play button), the version file, the game list and a page per game.
/// </summary>
static class ShippedBanners
{
    public const string Version = "y,1.0";
    const int Width = 960, Height = 540;

    /// <summary>
    /// Each entry of Lines becomes one banner. Name and Lines are drawn with Glyph, so they need
    /// its upper-case letters, "!" or "-"; other characters come out blank.
    /// </summary>
    sealed record Game(string Name, string[] Lines, (byte R, byte G, byte B) Sky, (byte R, byte G, byte B) Ground, string Blurb);

    static readonly Game[] Games =
    [
        new("TUMBLEFORD KARTS", ["RACE ON BLOCKS!", "BUILD YOUR TRACK"], (250, 170, 90), (200, 90, 40), "Race karts over tracks you build yourself, block by block."),
        new("SKY ISLANDS", ["FLOAT AND BUILD"], (110, 170, 240), (90, 170, 80), "Build homes on islands that drift above the clouds."),
        new("BRICK FARM", ["GROW YOUR FARM!", "NEW ANIMALS"], (150, 210, 240), (110, 160, 60), "Plant, harvest and raise animals on a farm of blocks."),
    ];

    /// <summary>Writes the banner folder and the pages into <paramref name="dataDir"/>, replacing files of the same names.</summary>
    public static void Write(string dataDir)
    {
        string banners = Path.Combine(dataDir, BannerFolder.FolderName), pages = Path.Combine(dataDir, BannerFolder.PagesFolderName);
        Directory.CreateDirectory(banners);
        Directory.CreateDirectory(pages);
        var list = new JsonArray();
        for (int g = 0; g < Games.Length; g++)
        {
            var game = Games[g];
            // Numbering starts at 1 with two digits: index 0 becomes "01". The folder, the page
            // and the link share this id and must agree.
            string id = (g + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            Directory.CreateDirectory(Path.Combine(banners, "Game_" + id));
            // The last argument seeds the hills: the second banner of the third game gets 21.
            // Seeds stay distinct while a game has at most ten lines.
            for (int b = 0; b < game.Lines.Length; b++)
                WriteFile(Path.Combine(banners, "Game_" + id, $"Banner_{b + 1:00}.png"), Picture(game, game.Lines[b], g * 10 + b));
            WriteFile(Path.Combine(pages, $"Game_{id}.html"), System.Text.Encoding.UTF8.GetBytes(Page(game)));
            // bannerCount must match the number of pictures written above, and link must name the
            // page just saved.
            list.Add(new JsonObject { ["bannerCount"] = game.Lines.Length, ["link"] = $"{BannerFolder.PagePath}/Game_{id}.html" });
        }
        WriteFile(Path.Combine(banners, "Data.dt"), System.Text.Encoding.UTF8.GetBytes(new JsonObject { ["MyData"] = list }.ToJsonString()));
        // Written last, so a run that fails earlier leaves any previous version file as it was.
        WriteFile(Path.Combine(banners, "BannerVersion"), System.Text.Encoding.UTF8.GetBytes(Version));
    }

    // Beside the target, then renamed over it, so a game reading the folder never sees half a file.
    static void WriteFile(string path, byte[] bytes)
    {
        // The same folder keeps the move a plain rename. A temp file left by a failed run is
        // overwritten by the next one.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// With two dollar signs only double braces insert values, so the single braces of the CSS stay
    /// literal. The texts go in unescaped and must be valid HTML as they stand.
    /// </summary>
    static string Page(Game game) => $$"""
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><title>{{Title(game.Name)}}</title>
        <style>body{font-family:sans-serif;background:#f4f1e6;color:#222;max-width:40em;margin:3em auto}h1{color:#3a6}</style></head>
        <body><h1>{{Title(game.Name)}}</h1><p>{{game.Blurb}}</p><p>Coming soon from the makers of Brickwild.</p></body></html>
        """;

    /// <summary>
    /// "SKY ISLANDS" becomes "Sky Islands". Words must be separated by single spaces, since w[0]
    /// throws on an empty word.
    /// </summary>
    static string Title(string name) => string.Join(' ', name.Split(' ').Select(w => w[0] + w[1..].ToLowerInvariant()));

    /// <summary>
    /// Later steps paint over earlier ones, so the order is sky, hills, text, button. The same
    /// game, line and seed repeat the same drawing.
    /// </summary>
    static byte[] Picture(Game game, string line, int seed)
    {
        var px = new byte[Width * Height * 4];
        void Set(int x, int y, (byte R, byte G, byte B) c)
        {
            // The cast turns a negative coordinate into a huge one, so one comparison per axis
            // covers both edges and pixels outside the picture are dropped.
            if ((uint)x >= Width || (uint)y >= Height) return;
            // Rows run from the top, four bytes a pixel: (1, 0) starts at byte 4 and (0, 1) at
            // 3840.
            int i = (y * Width + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, 255);
        }
        void Box(int x0, int y0, int w, int h, (byte, byte, byte) c)
        {
            for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) Set(x, y, c);
        }
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)Height;
            // The sky pales downwards, to almost 60% of the way to white at the bottom. A channel
            // of 110 is 153 halfway down.
            var sky = (Mix(game.Sky.R, 255, t * 0.6f), Mix(game.Sky.G, 255, t * 0.6f), Mix(game.Sky.B, 255, t * 0.6f));
            for (int x = 0; x < Width; x++) Set(x, y, sky);
        }
        // Hills of 40-pixel blocks, each block with a darker rim.
        var random = new Random(seed);
        const int block = 40;
        int level = 2;
        // 960 / 40 gives 24 columns with no strip left over; a Width that is no multiple of the
        // block would leave one on the right.
        for (int col = 0; col < Width / block; col++)
        {
            // Next excludes its upper bound, so the step is -1, 0 or 1 and neighbouring columns
            // differ by at most one block.
            level = Math.Clamp(level + random.Next(-1, 2), 1, 4);
            for (int row = 0; row < level; row++)
            {
                // Only the top block of a column takes the game's ground colour; those below are
                // brown.
                var c = row == level - 1 ? game.Ground : ((byte)120, (byte)85, (byte)55);
                // Rows count up from the bottom edge: row 0 starts at y 500, row 3 at y 380.
                int x0 = col * block, y0 = Height - (row + 1) * block;
                // The full block is filled dark first, then a 34-pixel square inset by 3 covers
                // its middle and leaves the rim.
                Box(x0, y0, block, block, Dark(c));
                Box(x0 + 3, y0 + 3, block - 6, block - 6, c);
            }
        }
        // At scale 8 a name of up to 20 characters fits the width; the 16 of "TUMBLEFORD KARTS"
        // take 760 pixels. At scale 5 the limit is 32.
        Text(game.Name, 8, 70, (255, 255, 255), Set, shadow: true);
        Text(line, 5, 180, (255, 245, 200), Set, shadow: true);
        // The play button.
        Box(Width / 2 - 170, 300, 340, 90, (40, 120, 40));
        // Inset by 6 on each side, leaving a dark border. The button comes after the hills because
        // four-block columns reach y 380, above its lower edge at 390.
        Box(Width / 2 - 164, 306, 328, 78, (70, 170, 60));
        Text("PLAY NOW", 6, 324, (255, 255, 255), Set, shadow: false);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, Width, Height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Moves from a to b as t goes from 0 to 1, dropping the fraction. The subtraction is done in
    /// int, so b may be below a.
    /// </summary>
    static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);
    static (byte, byte, byte) Dark((byte R, byte G, byte B) c) => ((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f));

    /// <summary>A line of block letters, centred across the picture, its top at <paramref name="top"/>.</summary>
    static void Text(string text, int scale, int top, (byte, byte, byte) colour, Action<int, int, (byte, byte, byte)> set, bool shadow)
    {
        // A character takes six cells, five for the glyph and one for the gap, and the last gap is
        // taken off. "PLAY NOW" at scale 6 is 8 * 36 - 6 = 282 wide and starts at x 339.
        int width = text.Length * 6 * scale - scale;
        int left = (Width - width) / 2;
        // The shadow pass comes first, shifted right and down by half the scale, so the coloured
        // letters land on top of it.
        foreach (var (dx, dy, c) in shadow ? new[] { (scale / 2, scale / 2, ((byte)40, (byte)40, (byte)50)), (0, 0, colour) } : [(0, 0, colour)])
            for (int i = 0; i < text.Length; i++)
            {
                string[] glyph = Glyph(text[i]);
                // Each "#" becomes a square of scale by scale pixels, so a line is 7 * scale high.
                for (int gy = 0; gy < 7; gy++)
                    for (int gx = 0; gx < 5; gx++)
                        if (glyph[gy][gx] == '#')
                            for (int sy = 0; sy < scale; sy++)
                                for (int sx = 0; sx < scale; sx++)
                                    set(left + (i * 6 + gx) * scale + sx + dx, top + gy * scale + sy + dy, c);
            }
    }

    /// <summary>
    /// Each pattern must have seven rows of five characters, because Text indexes them without
    /// checking lengths. The space relies on the blank default, which also takes digits and
    /// lower-case letters.
    /// </summary>
    static string[] Glyph(char c) => c switch
    {
        'A' => [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        'B' => ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        'C' => [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        'D' => ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        'E' => ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        'F' => ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        'G' => [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        'H' => ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        'I' => [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        'J' => ["..###", "...#.", "...#.", "...#.", "#..#.", "#..#.", ".##.."],
        'K' => ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        'L' => ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        'M' => ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        'N' => ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
        'O' => [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        'P' => ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        'Q' => [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        'R' => ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        'S' => [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        'T' => ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        'U' => ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        'V' => ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        'W' => ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        'X' => ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        'Y' => ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        'Z' => ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        '!' => ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        '-' => [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        _ => [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };
}
