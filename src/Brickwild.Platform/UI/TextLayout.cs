/*
 * Turns a string into positioned lines and draws them. Build runs the steps in a fixed order:
 * markup is parsed into runs, Tokenise cuts these into words, spaces, line ends and infinity
 * signs, Wrap fills lines from left to right, and Place sets where each line sits, for which it
 * needs the finished widths and heights. Emit then sends the pieces to the draw list. No state is
 * kept between calls, and Y grows upwards, so later lines have a smaller Top.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>Lines of text placed in a rectangle: word wrapping, alignment, colour runs, drawn glyphs.</summary>
internal static class TextLayout
{
    /// <summary>The infinity sign; fonts lack it, so it is drawn as strokes.</summary>
    public const char Infinity = '\u221E';
    public const float LineFactor = 1.2f;

    /// <summary>A piece of one line in one style. Start is its index in the markup-free text.</summary>
    public readonly record struct Piece(string Text, Color Color, float Size, float X, float Width, int Start, bool Glyph);

    public sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        /// <summary>
        /// Finish fills Width and Height, and Place fills Top and X. A piece's own X counts from
        /// the line's X.
        /// </summary>
        public float Width, Height, Top, X;
        public int Start, End;
    }

    /// <summary>
    /// Kind is 'n' for a line end, 's' for spaces, 'w' for a word and 'g' for the infinity sign.
    /// </summary>
    readonly record struct Token(string Text, Color Color, float Size, int Start, char Kind);

    /// <summary>
    /// The caller has already scaled sizePx; unitScale is only for sizes given in markup. At scale
    /// 2, a 24-unit label passes 48, and a markup size of 10 becomes 20.
    /// </summary>
    public static List<Line> Build(string text, bool rich, Color color, float sizePx, TextAnchor anchor, bool wrap,
        float lineSpacing, ScreenRect rect, IFontMetrics font, float unitScale = 1)
    {
        var runs = rich ? RichText.Parse(text, color) : new List<TextRun> { new(text, color) };
        var tokens = Tokenise(runs, sizePx, unitScale);
        var lines = Wrap(tokens, wrap ? rect.Width : float.PositiveInfinity, sizePx, font);
        Place(lines, anchor, rect, lineSpacing);
        return lines;
    }

    static List<Token> Tokenise(List<TextRun> runs, float sizePx, float unitScale)
    {
        var tokens = new List<Token>();
        int index = 0;
        foreach (var run in runs)
        {
            // Sizes in markup are in the label's units.
            float size = run.Size.HasValue ? run.Size.Value * unitScale : sizePx;
            string s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                char kind = c == '\n' ? 'n' : c == ' ' ? 's' : c == Infinity ? 'g' : 'w';
                int j = i + 1;
                // Spaces and word characters are gathered into one token, while a line end or
                // infinity sign stands alone: "ab  c" gives "ab", two spaces, "c".
                if (kind is 's' or 'w')
                    while (j < s.Length && Kind(s[j]) == kind) j++;
                tokens.Add(new Token(s[i..j], run.Color, size, index + i, kind));
                i = j;
            }
            // Carries the count over to the next run, so Start is an index into the whole text and
            // not into one run.
            index += s.Length;
        }
        return tokens;

        static char Kind(char c) => c == '\n' ? 'n' : c == ' ' ? 's' : c == Infinity ? 'g' : 'w';
    }

    public static float GlyphWidth(float size) => size * 0.95f;

    static float Measure(IFontMetrics font, Token t) => t.Kind == 'g' ? GlyphWidth(t.Size) : Advance(font, t.Text, t.Size);

    /// <summary>
    /// How far the pen moves over a text: a font may put spacing between characters that a measure of the text
    /// alone leaves out at its end, so pieces drawn one after another are placed by this, not by their measure.
    /// </summary>
    public static float Advance(IFontMetrics font, string text, float size) =>
        text.Length == 0 ? 0 : font.Measure(text + "x", size).X - font.Measure("x", size).X;

    /// <summary>
    /// Fills lines greedily. At least one line comes back even without tokens, and
    /// Text.PreferredWidth needs that because it takes a maximum over the lines.
    /// </summary>
    static List<Line> Wrap(List<Token> tokens, float maxWidth, float sizePx, IFontMetrics font)
    {
        var lines = new List<Line>();
        var line = new Line();
        bool softBreak = false;
        float x = 0;

        void Add(Token t, string text, int start, float w)
        {
            var last = line.Pieces.Count > 0 ? line.Pieces[^1] : default;
            // Text joins the previous piece only if the style matches and it follows on directly
            // in the source, so that Start plus an offset still finds the right character.
            bool merge = line.Pieces.Count > 0 && t.Kind != 'g' && !last.Glyph && last.Color == t.Color && last.Size == t.Size
                && last.Start + last.Text.Length == start;
            if (merge) line.Pieces[^1] = last with { Text = last.Text + text, Width = last.Width + w };
            else line.Pieces.Add(new Piece(text, t.Color, t.Size, x, w, start, t.Kind == 'g'));
            x += w;
            line.End = start + text.Length;
        }

        void Break(bool soft, int nextStart)
        {
            Finish(line, sizePx, font);
            lines.Add(line);
            line = new Line { Start = nextStart, End = nextStart };
            x = 0;
            softBreak = soft;
        }

        foreach (var t in tokens)
        {
            switch (t.Kind)
            {
                case 'n':
                    // The line end belongs to neither line: in "ab\ncd" the first line runs from 0
                    // to 2 and the second starts at 3.
                    line.End = t.Start;
                    Break(false, t.Start + 1);
                    continue;
                case 's':
                    if (softBreak && line.Pieces.Count == 0) { line.Start = line.End = t.Start + t.Text.Length; continue; }
                    // Spaces are added without a width check and may hang over the edge; Finish
                    // leaves trailing ones out of the width.
                    Add(t, t.Text, t.Start, Measure(font, t));
                    continue;
            }
            float w = Measure(font, t);
            // Half a unit of slack absorbs small measuring differences. At a maximum of 100 with x
            // at 70, a word 30.4 wide stays and one 31 wide moves down. An empty line is never
            // broken, so a word that is too wide leaves no blank line above it.
            if (line.Pieces.Count > 0 && x + w > maxWidth + 0.5f)
                Break(true, t.Start);
            if (t.Kind == 'w' && w > maxWidth + 0.5f)
            {
                // A word wider than the box is cut where it no longer fits.
                string rest = t.Text;
                int start = t.Start;
                while (rest.Length > 0)
                {
                    // At least one character is taken each time, or a box narrower than a
                    // character would loop forever. With characters 10 wide and a maximum of 35,
                    // "abcdefgh" becomes "abc", "def" and "gh".
                    int n = 1;
                    while (n < rest.Length && font.Measure(rest[..(n + 1)], t.Size).X <= maxWidth) n++;
                    Add(t, rest[..n], start, Advance(font, rest[..n], t.Size));
                    rest = rest[n..];
                    start += n;
                    // No break after the last part, so the text that follows continues on its
                    // line.
                    if (rest.Length > 0) Break(true, start);
                }
                continue;
            }
            Add(t, t.Text, t.Start, w);
        }
        Finish(line, sizePx, font);
        lines.Add(line);
        return lines;
    }

    static void Finish(Line line, float sizePx, IFontMetrics font)
    {
        // Starting from the label's size gives an empty line its height and keeps smaller markup
        // from shrinking a line.
        float h = sizePx, w = 0;
        foreach (var p in line.Pieces)
        {
            h = Math.Max(h, p.Size);
            // Alignment goes by the inked width: no trailing spaces, no spacing after the last character.
            if (p.Glyph) w = p.X + p.Width;
            else if (p.Text.Trim(' ').Length > 0) w = p.X + font.Measure(p.Text.TrimEnd(' '), p.Size).X;
        }
        line.Width = w;
        line.Height = h;
    }

    static void Place(List<Line> lines, TextAnchor anchor, ScreenRect rect, float lineSpacing)
    {
        float total = 0;
        // The last line has no spacing below it. Two lines of height 20 at spacing 1.5 take 36 +
        // 24 = 60. Text.PreferredHeight uses the same sum, so the two must change together.
        for (int i = 0; i < lines.Count; i++) total += lines[i].Height * LineFactor * (i == lines.Count - 1 ? 1 : lineSpacing);
        // Relies on the TextAnchor values running row by row from the top, three to a row: 5 gives
        // column 2 and row 1, the right edge at middle height.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch { 0 => rect.YMax, 1 => rect.Center.Y + total / 2, _ => rect.Y + total };
        foreach (var line in lines)
        {
            line.Top = top;
            line.X = col switch { 0 => rect.X, 1 => rect.Center.X - line.Width / 2, _ => rect.XMax - line.Width };
            top -= line.Height * LineFactor * lineSpacing;
        }
    }

    public static void Emit(List<Line> lines, UIDrawContext ctx)
    {
        foreach (var line in lines)
            foreach (var p in line.Pieces)
            {
                float lineH = line.Height * LineFactor;
                // Centres a piece in the line's height. In a line of height 20, which takes 24, a
                // piece of size 20 starts 2 below the top and one of size 10 starts 7 below.
                float top = line.Top - (lineH - p.Size) / 2;
                if (p.Color.A <= 0) continue;
                if (p.Glyph)
                {
                    var pts = InfinityStrokes(new Vector2(line.X + p.X + p.Width / 2, top - p.Size * 0.5f), p.Width, p.Size);
                    ctx.List.Add(new DrawList2D.Triangles(pts, new Vector2[pts.Length], p.Color, null, ctx.Clip));
                }
                else if (p.Text.Trim(' ').Length > 0)
                    ctx.List.Add(new DrawList2D.Text(p.Text.TrimEnd(' '), new Vector2(line.X + p.X, top), p.Size, p.Color, ctx.Clip));
            }
    }

    /// <summary>The infinity sign as a stroked lemniscate, centred at c.</summary>
    public static Vector2[] InfinityStrokes(Vector2 c, float width, float size)
    {
        const int segments = 40;
        // Half the stroke's thickness, kept to at least 1 so that small text still shows the sign:
        // size 40 gives 2.2, size 10 gives 1 and not 0.55.
        float a = width * 0.46f, half = Math.Max(1f, size * 0.055f);
        var path = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = MathF.PI * 2 * i / segments, s = MathF.Sin(t), k = 1 + s * s;
            // At width 100, a is 46: the path starts 46 right of c, crosses c a quarter of the way
            // round and returns to its start at the last point.
            path[i] = c + new Vector2(a * MathF.Cos(t) / k, a * 1.6f * s * MathF.Cos(t) / k);
        }
        var tris = new List<Vector2>(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            var d = path[i + 1] - path[i];
            // Normalising a vector of no length would give NaN corners, so such a segment is left
            // out.
            if (d.LengthSquared() < 1e-8f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
            // Segments overlap a little at the joints so the curve shows no cracks.
            var e = Vector2.Normalize(d) * half * 0.5f;
            Vector2 p0 = path[i] - e, p1 = path[i + 1] + e;
            tris.Add(p0 - n); tris.Add(p1 - n); tris.Add(p1 + n);
            tris.Add(p0 - n); tris.Add(p1 + n); tris.Add(p0 + n);
        }
        return tris.ToArray();
    }
}
