/*
 * Turns a label's marked-up string into a flat list of runs, each with one colour and size. Parse
 * scans left to right, gathering characters in a buffer until TryTag recognises a tag. The buffer
 * is then flushed under the settings open so far, and the tag's action pushes or pops a stack for
 * what follows. Strip runs the same scan and joins the run texts, so both agree on what counts as
 * markup.
 */
using System.Globalization;
using System.Text;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>A stretch of text in one colour and size (null size: the label's).</summary>
public readonly record struct TextRun(string Text, Color Color, float? Size = null);

/// <summary>
/// The markup of text labels: &lt;color=name|#RRGGBB[AA]&gt;…&lt;/color&gt;, &lt;size=N&gt;…&lt;/size&gt; and
/// &lt;b&gt;, &lt;i&gt; (accepted and dropped; the font has one face). Tags nest. A tag that is not understood,
/// or a closing tag with nothing open, is shown as written.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff), ["cyan"] = Hex(0x00ffff), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000ff),
        ["brown"] = Hex(0xa52a2a), ["darkblue"] = Hex(0x0000a0), ["fuchsia"] = Hex(0xff00ff), ["magenta"] = Hex(0xff00ff),
        ["green"] = Hex(0x008000), ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xadd8e6),
        ["lime"] = Hex(0x00ff00), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xff0000), ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xffffff), ["yellow"] = Hex(0xffff00),
    };

    /// <summary>
    /// Takes red from the top byte: 0xffa500 gives 1, 165/255 (about 0.65) and 0.
    /// </summary>
    static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (s_names.TryGetValue(value, out color)) return true;
        // Doubles each digit of the short form, so "#f80" is parsed as "#ff8800".
        if (value.StartsWith('#') && value.Length == 4)
            value = "#" + string.Concat(value.Skip(1).Select(c => new string(c, 2)));
        return value.StartsWith('#') && Color.TryParseHex(value, out color);
    }

    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // Never reaches a run; its count only decides whether a closing b or i is dropped or
        // shown.
        var styles = new Stack<char>();
        var sb = new StringBuilder();
        Color Current() => colors.Count > 0 ? colors.Peek() : baseColor;
        float? CurrentSize() => sizes.Count > 0 ? sizes.Peek() : null;
        void Flush()
        {
            // Neighbouring tags with no text between them add no empty run, and an empty string
            // gives an empty list.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), Current(), CurrentSize()));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // Without a closing bracket this is -1 and the "<" is kept as text. After a refused
            // tag only the "<" is consumed, so in "<x<b>" the inner tag is still found.
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(text.Substring(i + 1, close - i - 1), out var apply))
            {
                // Must come before apply: in "a<color=red>b" the "a" still needs the base colour.
                Flush();
                apply();
                i = close + 1;
                continue;
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;

        bool TryTag(string tag, out Action apply)
        {
            apply = () => { };
            string t = tag.Trim();
            if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryParseColor(t[6..], out var c)) return false;
                apply = () => colors.Push(c);
                return true;
            }
            if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                // The invariant culture reads "1.5" alike under every locale; zero or negative
                // sizes leave the tag visible.
                if (!float.TryParse(t[5..].Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
                apply = () => sizes.Push(s);
                return true;
            }
            switch (t.ToLowerInvariant())
            {
                // Parse runs the action straight after this count check, so Pop never meets an
                // empty stack.
                case "/color" when colors.Count > 0: apply = () => colors.Pop(); return true;
                case "/size" when sizes.Count > 0: apply = () => sizes.Pop(); return true;
                case "b" or "i": apply = () => styles.Push(t[0]); return true;
                case "/b" or "/i" when styles.Count > 0: apply = () => styles.Pop(); return true;
                default: return false;
            }
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White).Select(r => r.Text));
}
