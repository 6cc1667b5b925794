/*
 * Connects text indices with screen positions for an input field, in both directions. Layout
 * supplies the lines and the font; IndexAt searches them for the index under a point, while the
 * nested graphic uses CaretX to place the selection and caret. KeepCaretInView separately shifts
 * the text component sideways. Everything measures prefixes of _value, so the line indices have to
 * refer to that same string.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

public sealed partial class InputField
{
    /// <summary>
    /// The caret shows while the time since this value, modulo 1.0, is below 0.6: 2.3 is on, 2.7 is
    /// off.
    /// </summary>
    double _blinkStart;

    /// <summary>The laid-out lines of the shown text and the pixels per unit, or null without a text component.</summary>
    (List<TextLayout.Line> Lines, IFontMetrics Font)? Layout()
    {
        if (TextComponent == null || !SceneObject.Exists(TextComponent.SceneObject)) return null;
        // Must come before the lines are computed, so that they are laid out from the text it has
        // put in place.
        ShowText();
        var node = UILayout.Compute(TextComponent.SceneObject);
        var font = Application.Current.Get<DrawList2D>().Font;
        float unit = (node.UnitScale.X + node.UnitScale.Y) / 2;
        return (TextComponent.Lines(node.Screen, unit, font), font);
    }

    /// <summary>
    /// The text's position before any sliding, taken once. Each new position is computed from it,
    /// so shifts do not add up, and a position set elsewhere later is overwritten.
    /// </summary>
    Vector2? _textHome;
    /// <summary>
    /// Kept in reference units, so it stays valid when the scale changes.
    /// </summary>
    float _scroll;

    /// <summary>
    /// A single line longer than the field slides sideways so the caret stays in view (the field clips it);
    /// it slides back as the text gets shorter.
    /// </summary>
    void KeepCaretInView()
    {
        if (LineType != LineType.SingleLine || TextComponent == null || (int)TextComponent.Alignment % 3 != 0) return;
        var rt = TextComponent.GetComponent<RectTransform>();
        if (rt == null) return;
        _textHome ??= rt.AnchoredPosition;
        // Only scale and width are read from the node, so the present shift does not feed back
        // into the result.
        var node = UILayout.Compute(TextComponent.SceneObject);
        float unit = node.UnitScale.X, width = node.Screen.Width;
        if (unit <= 0 || width <= 0) return;
        var font = Application.Current.Get<DrawList2D>().Font;
        float size = TextComponent.FontSize * (node.UnitScale.X + node.UnitScale.Y) / 2;
        float caret = TextLayout.Advance(font, _value[..Math.Min(CaretPosition, _value.Length)], size);
        float total = TextLayout.Advance(font, _value, size);
        float scroll = _scroll * unit;
        // In pixels, with width 100 and total 250: a caret at 180 scrolls to 80, and moving it
        // back to 50 scrolls to 50. If the text then shrinks to 120, the clamp lowers that to 20.
        if (caret - scroll > width) scroll = caret - width;
        if (caret < scroll) scroll = caret;
        scroll = Math.Clamp(scroll, 0, Math.Max(0, total - width));
        _scroll = scroll / unit;
        rt.AnchoredPosition = _textHome.Value - new Vector2(_scroll, 0);
    }

    /// <summary>The text index nearest a screen point.</summary>
    internal int IndexAt(Vector2 p)
    {
        if (Layout() is not var (lines, font)) return _value.Length;
        // Lines run from top to bottom with y upwards, so the first line whose lower edge is not
        // above the point wins. Points below them all fall to the last line; the list must not be
        // empty.
        var line = lines[^1];
        foreach (var l in lines)
            if (p.Y >= l.Top - l.Height * TextLayout.LineFactor) { line = l; break; }
        int best = line.Start;
        float bestDist = float.MaxValue;
        // End is included so the place after the last character can be hit. On a tie the lower
        // index stays.
        for (int i = line.Start; i <= line.End; i++)
        {
            float d = MathF.Abs(CaretX(line, i, font) - p.X);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    float CaretX(TextLayout.Line line, int index, IFontMetrics font)
    {
        float size = TextComponent!.FontSize;
        if (line.Pieces.Count > 0) size = line.Pieces[0].Size;
        // Bounded by the line and by _value: start 5, end 9, length 7 and index 9 measure 2
        // characters.
        int n = Math.Clamp(index - line.Start, 0, Math.Max(0, Math.Min(line.End, _value.Length) - line.Start));
        return line.X + TextLayout.Advance(font, _value.Substring(line.Start, n), size);
    }

    static TextLayout.Line LineOf(List<TextLayout.Line> lines, int index)
    {
        // Where one line ends at the index the next starts with, the next one wins: with 0–5 and
        // 5–9, index 5 is on the second line, with 0–5 and 6–9 on the first.
        for (int i = 0; i < lines.Count; i++)
            if (index <= lines[i].End && (i == lines.Count - 1 || index < lines[i + 1].Start)) return lines[i];
        return lines[^1];
    }

    /// <summary>Draws the selection and the blinking caret over the field's text.</summary>
    internal sealed class CaretGraphic(InputField owner) : Graphic
    {
        public InputField Field => owner;

        protected internal override void Populate(UIDrawContext ctx, ScreenRect rect, float unitScale)
        {
            if (!owner.IsFocused || owner.Layout() is not var (lines, font)) return;
            int s = owner.SelectionStart, e = owner.SelectionEnd;
            if (e > s)
            {
                foreach (var line in lines)
                {
                    int a = Math.Max(s, line.Start), b = Math.Min(e, line.End);
                    if (b <= a) continue;
                    float x0 = owner.CaretX(line, a, font), x1 = owner.CaretX(line, b, font);
                    float h = line.Height * TextLayout.LineFactor;
                    ctx.List.Add(new DrawList2D.Quad(new ScreenRect(x0, line.Top - h, x1 - x0, h), owner.SelectionColor, null, new Vector4(0, 0, 1, 1), ctx.Clip));
                }
            }
            // Blinks twice a second, solid just after typing or moving.
            bool on = ((Time.RealTime - owner._blinkStart) % 1.0) < 0.6;
            // The selection is already in the list by now, so only the caret blinks.
            if (!on) return;
            var caretLine = LineOf(lines, owner.CaretPosition);
            float x = owner.CaretX(caretLine, owner.CaretPosition, font);
            float lh = caretLine.Height * TextLayout.LineFactor;
            // Two units wide, but at least one pixel, so it does not vanish at small scales.
            float w = Math.Max(1, 2 * unitScale);
            ctx.List.Add(new DrawList2D.Quad(new ScreenRect(x - w / 2, caretLine.Top - lh, w, lh), owner.CaretColor, null, new Vector4(0, 0, 1, 1), ctx.Clip));
        }
    }
}
