/*
 * Builds a font by extending raylib's default one with hand-drawn symbols and composed accented
 * letters. The tables hold the shapes and the letter-to-mark pairs. Build copies the default glyph
 * image into a taller one, packs the additions into rows beneath it and uploads the result as a
 * single texture. It needs an open window, because it reads one texture back from the GPU and
 * creates another.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>
/// raylib's built-in pixel font (printable ASCII) with a few more glyphs drawn here: the infinity sign the block
/// count shows, some symbols, and accented letters made from their base letter and a mark, so world names and
/// labels with them do not turn into question marks.
/// </summary>
internal static unsafe class RaylibFont
{
    // Cells are 10 pixels high like the built-in ones: capitals from row 1, small letters from row 3, baseline under row 7.
    static readonly (int Code, string[] Rows)[] s_symbols =
    [
        ('∞', [".........", ".........", ".........", ".##...##.", "#..#.#..#", "#...#...#", "#..#.#..#", ".##...##.", ".........", "........."]),
        ('×', [".....", ".....", ".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "....."]),
        ('•', ["...", "...", "...", "...", "###", "###", "###", "...", "...", "..."]),
        ('…', [".......", ".......", ".......", ".......", ".......", ".......", ".......", "#.#.#..", ".......", "......."]),
        ('—', [".......", ".......", ".......", ".......", ".......", "#######", ".......", ".......", ".......", "......."]),
        ('°', ["...", ".#.", "#.#", ".#.", "...", "...", "...", "...", "...", "..."]),
    ];

    // Accent marks, centred over the letter: two rows for small letters (rows 0-1), the second row alone for capitals (row 0).
    static readonly Dictionary<char, string[]> s_marks = new()
    {
        ['´'] = ["..#", ".#."], ['`'] = ["#..", ".#."], ['^'] = [".#.", "#.#"], ['¨'] = ["...", "#.#"], ['~'] = [".##", "##."],
    };

    static readonly (int Code, char Base, char Mark)[] s_accented = BuildAccented();

    static (int, char, char)[] BuildAccented()
    {
        var list = new List<(int, char, char)>();
        // Pairs the strings by position, so both must have the same length and order: index 6 of
        // the first call joins 'É' with 'E'.
        void Add(string letters, string bases, char mark)
        {
            for (int i = 0; i < letters.Length; i++) list.Add((letters[i], bases[i], mark));
        }
        Add("áéíóúÁÉÍÓÚ", "aeiouAEIOU", '´');
        Add("àèìòùÀÈÌÒÙ", "aeiouAEIOU", '`');
        Add("âêîôûÂÊÎÔÛ", "aeiouAEIOU", '^');
        Add("äëïöüÄËÏÖÜ", "aeiouAEIOU", '¨');
        Add("ñãõÑÃÕ", "naoNAO", '~');
        // The comma has no entry in s_marks; Build draws it as a cedilla below the letter.
        list.Add(('ç', 'c', ',')); list.Add(('Ç', 'C', ','));
        return list.ToArray();
    }

    public static Font Build()
    {
        var baseFont = RL.GetFontDefault();
        var src = RL.LoadImageFromTexture(baseFont.Texture);
        // Four bytes per pixel, so that the data can be read through a Color pointer further down.
        RL.ImageFormat(ref src, PixelFormat.UncompressedR8G8B8A8);
        int extra = s_symbols.Length + s_accented.Length;
        // Room for three rows of 11 pixels, a 10-pixel cell and a gap each. They start 1, 12 and
        // 23 pixels below the old image, and the last ends exactly at the bottom edge. Additions
        // that need a fourth row need more height here.
        int width = src.Width, height = src.Height + 3 * 11;
        var img = RL.GenImageColor(width, height, new Color(0, 0, 0, 0));
        RL.ImageDraw(ref img, src, new Rectangle(0, 0, src.Width, src.Height), new Rectangle(0, 0, src.Width, src.Height), Color.White);

        int count = baseFont.GlyphCount + extra;
        // Allocated by raylib because its UnloadFont frees these arrays; managed memory could not
        // be handed over.
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * count));
        var recs = (Rectangle*)RL.MemAlloc((uint)(sizeof(Rectangle) * count));
        for (int i = 0; i < baseFont.GlyphCount; i++)
        {
            glyphs[i] = baseFont.Glyphs[i];
            // The copied struct still points to image data owned by the default font. Clearing it
            // prevents both fonts from freeing the same memory.
            glyphs[i].Image = default;
            recs[i] = baseFont.Recs[i];
        }

        int n = baseFont.GlyphCount, x = 0, y = src.Height + 1;
        var pixels = (Color*)img.Data;
        // Reserves the next cell, starting a new row when the width does not fit, and passes its
        // top-left corner to the callback. Glyph and rectangle share index n, which must stay in
        // step for lookups to find the right picture.
        void Place(int code, int w, Action<int, int> draw)
        {
            if (x + w > width) { x = 0; y += 11; }
            draw(x, y);
            glyphs[n] = new GlyphInfo { Value = code };
            recs[n] = new Rectangle(x, y, w, 10);
            n++;
            x += w + 1;
        }
        // Ignores pixels outside the image, since a mark wider than its letter can start left of
        // the cell.
        void Set(int px, int py) { if (px >= 0 && px < width && py >= 0 && py < height) pixels[py * width + px] = Color.White; }

        foreach (var (code, rows) in s_symbols)
            Place(code, rows[0].Length, (ox, oy) =>
            {
                for (int r = 0; r < rows.Length; r++)
                    for (int c = 0; c < rows[r].Length; c++)
                        if (rows[r][c] == '#') Set(ox + c, oy + r);
            });

        var srcPixels = (Color*)src.Data;
        foreach (var (code, letter, mark) in s_accented)
        {
            int gi = RL.GetGlyphIndex(baseFont, letter);
            var r = baseFont.Recs[gi];
            int w = (int)r.Width;
            bool small = char.IsLower(letter);
            Place(code, w, (ox, oy) =>
            {
                for (int row = 0; row < 10; row++)
                {
                    // Small letters lose what sits above them (the dot of i) to make room for the mark.
                    if (small && row < 3) continue;
                    // Only alpha decides whether a pixel is set, and Set writes opaque white.
                    for (int c = 0; c < w; c++)
                        if (srcPixels[((int)r.Y + row) * src.Width + (int)r.X + c].A > 128) Set(ox + c, oy + row);
                }
                if (mark == ',')
                {
                    // Two pixels under the baseline, stepping left: for a letter 5 wide, column 2
                    // in row 8 and column 1 in row 9.
                    Set(ox + w / 2, oy + 8); Set(ox + w / 2 - 1, oy + 9);
                    return;
                }
                var shape = s_marks[mark];
                // Centres the 3-pixel mark: a width of 5 starts it at column 1, while a width of 1
                // starts it one pixel left of the cell.
                int left = ox + (w - 3) / 2;
                string[] rows = small ? shape : [shape[1]];
                int top = small ? oy : oy;
                for (int rr = 0; rr < rows.Length; rr++)
                    for (int c = 0; c < 3; c++)
                        if (rows[rr][c] == '#') Set(left + c, top + rr);
            });
        }
        // Not earlier, because srcPixels points into this image while the accented letters are
        // drawn.
        RL.UnloadImage(src);

        var texture = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        // The caller owns the texture and both arrays. Base size and padding are inherited, so old
        // and new glyphs scale alike.
        return new Font
        {
            BaseSize = baseFont.BaseSize,
            GlyphCount = n,
            GlyphPadding = baseFont.GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
