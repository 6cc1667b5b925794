/*
 * Checks how colour markup is split into runs and how labels wrap, align and draw those runs. The
 * parser is tested alone with a table of inputs, and the drawing tests place one label, step the
 * host and read the text items from the draw list. Expected positions are worked out from the
 * font's character widths, with one test swapping in a font of its own.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Platform.Tests.UI;

public class TextTests
{
    static readonly Color Base = new(0.1f, 0.2f, 0.3f);

    /// <summary>
    /// Colours nest, and closing one restores the outer. An unclosed tag runs to the end, other
    /// known tags are dropped, and an unknown colour name or a stray closing tag stays in the text
    /// as written.
    /// </summary>
    public static TheoryData<string, string> Markup => new()
    {
        // text → runs as text|#RRGGBB joined by "/", the base colour written as "base"
        { "plain", "plain|base" },
        { "<color=orange>150</color> coins", "150|#FFA500/ coins|base" },
        { "<color=lime>+5</color><color=yellow>!</color>", "+5|#00FF00/!|#FFFF00" },
        { "<color=#FF8000>a<color=#00FF00>b</color>c</color>d", "a|#FF8000/b|#00FF00/c|#FF8000/d|base" },
        { "<color=\"red\">q</color>", "q|#FF0000" },
        { "<color=mauve>x</color>", "<color=mauve>x</color>|base" },
        { "a</color>b", "a</color>b|base" },
        { "<color=lime>open", "open|#00FF00" },
        { "<b>bold</b> and <size=40>big</size>", "bold and big|base" },
        { "1 < 2 > 0", "1 < 2 > 0|base" },
    };

    /// <summary>
    /// Compares with Base before converting to bytes, so text outside any colour tag must carry
    /// exactly the colour given to the parser.
    /// </summary>
    static string Hex(Color c) => c == Base ? "base" : "#" + $"{c.ToColor32().R:X2}{c.ToColor32().G:X2}{c.ToColor32().B:X2}";

    [Theory]
    [MemberData(nameof(Markup))]
    public void ColourMarkupSplitsTextIntoRuns(string text, string expected)
    {
        var runs = RichText.Parse(text, Base);
        // Neighbouring runs of one colour are the same to the eye: merge them before comparing.
        var merged = new List<(string Text, string Color)>();
        foreach (var r in runs)
        {
            string c = Hex(r.Color);
            if (merged.Count > 0 && merged[^1].Color == c) merged[^1] = (merged[^1].Text + r.Text, c);
            else merged.Add((r.Text, c));
        }
        Assert.Equal(expected, string.Join("/", merged.Select(m => $"{m.Text}|{m.Color}")));
    }

    [Fact]
    public void LabelsWrapAlignAndColourTheirRuns()
    {
        using var ui = new UiFixture();
        // Headless font: 0.55 × size per character, so 20-unit text is 11 px a character.
        var o = UiFixture.At(UIFactory.Label("Info", ui.Root, "aaaa bbbb <color=orange>cccc</color>", 20, TextAnchor.UpperRight), 200, 300, 100, 100);
        ui.Host.Step();
        var texts = ui.Draw.Items.OfType<DrawList2D.Text>().ToList();
        // At 11 px each, "aaaa bbbb" takes 99 of the 100 available and adding "cccc" would not
        // fit. The space at the break is not drawn, otherwise the right-aligned start would shift.
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, texts.Select(t => t.Value));
        // Right-aligned in 150..250, first line at the top (y 350).
        Assert.Equal(250 - 9 * 11, texts[0].Position.X, 2);
        Assert.Equal(250 - 4 * 11, texts[1].Position.X, 2);
        Assert.True(texts[0].Position.Y > texts[1].Position.Y);
        Assert.True(texts[0].Position.Y <= 350 && texts[0].Position.Y > 340);
        Assert.Equal(new Color(1, 165 / 255f, 0), texts[1].Color);
    }

    /// <summary>Like the window's font: spacing between characters but none after the last.</summary>
    sealed class SpacedFont : IFontMetrics
    {
        /// <summary>
        /// Measuring "ab " gives 3 x 10 + 2 x 2 = 34, but the next character starts at 36. Placing
        /// a run by the measured width alone would therefore be 2 short.
        /// </summary>
        public Vector2 Measure(string text, float size) => new(text.Length == 0 ? 0 : text.Length * 10 + (text.Length - 1) * 2, size);
    }

    [Fact]
    public void RunsAreSpacedAsTheFontDrawsThemAcrossColourChanges()
    {
        using var ui = new UiFixture();
        ui.Draw.Font = new SpacedFont();
        UiFixture.At(UIFactory.Label("Price", ui.Root, "ab <color=red>cd</color>", 20), 300, 300, 400, 40);
        ui.Host.Step();
        var texts = ui.Draw.Items.OfType<DrawList2D.Text>().ToList();
        Assert.Equal(new[] { "ab", "cd" }, texts.Select(t => t.Value));
        // "ab " moves the pen 3 × (10 + 2).
        Assert.Equal(36, texts[1].Position.X - texts[0].Position.X, 3);
    }

    [Fact]
    public void TheInfinitySignIsDrawnAsStrokesNotAsAGlyph()
    {
        using var ui = new UiFixture();
        UiFixture.At(UIFactory.Label("Count", ui.Root, "x\u221E", 40, TextAnchor.MiddleCenter), 640, 360, 200, 60);
        ui.Host.Step();
        Assert.Equal("x", Assert.Single(ui.Draw.Items.OfType<DrawList2D.Text>()).Value);
        var sign = Assert.Single(ui.Draw.Items.OfType<DrawList2D.Triangles>());
        float minX = sign.Points.Min(p => p.X), maxX = sign.Points.Max(p => p.X);
        float minY = sign.Points.Min(p => p.Y), maxY = sign.Points.Max(p => p.Y);
        // Wider than tall, to the right of the "x", around the line's middle.
        Assert.True(maxX - minX > 1.5f * (maxY - minY));
        // The "x" is 0.55 x 40 = 22 wide and the sign is taken as 38, so the centred line starts
        // at 640 - 30 = 610 and the sign near 632, with 2 of tolerance.
        Assert.True(minX > 640 - (22 + 38) / 2f + 22 - 2);
        Assert.InRange((minY + maxY) / 2, 350, 370);
    }

    [Fact]
    public void LongWordsAreCutAndLineBreaksKept()
    {
        using var ui = new UiFixture();
        UiFixture.At(UIFactory.Label("Banner", ui.Root, "abcdefghij\nxy", 20, TextAnchor.UpperLeft), 200, 300, 56, 200);
        ui.Host.Step();
        // A width of 56 holds five characters of 11, so the ten-letter word, having no space to
        // break at, is cut in two. The line break then starts "xy" on a line of its own.
        Assert.Equal(new[] { "abcde", "fghij", "xy" }, ui.Draw.Items.OfType<DrawList2D.Text>().Select(t => t.Value));
    }
}
