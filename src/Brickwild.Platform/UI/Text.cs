using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>A text label: size in canvas units, colour, alignment in its rectangle, word wrapping and colour markup.</summary>
public sealed class Text : Graphic
{
    string _value = "";
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Wrap at the rectangle's width; otherwise lines run on past it.</summary>
    public bool Wrap = true;
    public bool RichText = true;
    public float LineSpacing = 1;

    public Text() => Color = new Color(0.1f, 0.1f, 0.1f);

    // Most labels do not change from frame to frame: what they drew last is kept and drawn again.
    readonly record struct DrawKey(string Value, ScreenRect Rect, ScreenRect Clip, float Unit, float Size, Color Color,
        TextAnchor Alignment, bool Wrap, bool Rich, float LineSpacing, IFontMetrics Font);

    DrawKey? _drawnKey;
    List<DrawList2D.Item>? _drawn;

    protected internal override void Populate(UIDrawContext ctx, ScreenRect rect, float unitScale)
    {
        if (_value.Length == 0) return;
        var key = new DrawKey(_value, rect, ctx.Clip, unitScale, FontSize, DrawColor, Alignment, Wrap, RichText, LineSpacing, ctx.Font);
        if (_drawn == null || _drawnKey != key)
        {
            var own = new UIDrawContext(new DrawList2D { Font = ctx.Font }, ctx.Clip);
            TextLayout.Emit(Lines(rect, unitScale, ctx.Font), own);
            _drawn = own.List.Items.ToList();
            _drawnKey = key;
        }
        foreach (var item in _drawn) ctx.List.Add(item);
    }

    internal List<TextLayout.Line> Lines(ScreenRect rect, float unitScale, IFontMetrics font) =>
        TextLayout.Build(_value, RichText, DrawColor, FontSize * unitScale, Alignment, Wrap, LineSpacing, rect, font, unitScale);

    /// <summary>The width the text needs on one line per paragraph, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var lines = TextLayout.Build(_value, RichText, Color, FontSize, Alignment, false, LineSpacing,
                new ScreenRect(0, 0, 0, 0), Font());
            return lines.Max(l => l.Width);
        }
    }

    /// <summary>The height the text needs when wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = GetComponent<RectTransform>()?.Size.X ?? float.PositiveInfinity;
            var lines = TextLayout.Build(_value, RichText, Color, FontSize, Alignment, Wrap, LineSpacing,
                new ScreenRect(0, 0, width, 0), Font());
            float h = 0;
            for (int i = 0; i < lines.Count; i++) h += lines[i].Height * TextLayout.LineFactor * (i == lines.Count - 1 ? 1 : LineSpacing);
            return h;
        }
    }

    static IFontMetrics Font() => Application.Current.Get<DrawList2D>().Font;

    public override string ToString() => $"Text '{_value}' on '{Name}'";
}
