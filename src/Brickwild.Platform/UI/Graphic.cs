using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>What a graphic draws into this frame: the draw list, the clip of the masks above it, the font.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(DrawList2D list, ScreenRect clip)
    {
        List = list;
        Clip = clip;
    }

    public DrawList2D List { get; }
    public ScreenRect Clip { get; internal set; }
    public IFontMetrics Font => List.Font;
}

/// <summary>A visible element: something that draws and, when <see cref="RaycastTarget"/>, can be hit by the pointer.</summary>
public abstract class Graphic : Component, Animation.IAnimatedColor
{
    public Color Color = Color.White;
    /// <summary>Hit by the pointer test (and so able to take clicks) even when fully transparent.</summary>
    public bool RaycastTarget = true;
    /// <summary>The look a selectable gives its graphic (normal, hover, pressed, disabled tint).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: own colour times the selectable's tint.</summary>
    public Color DrawColor => Color * StateTint;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>What colour curves of an animation drive.</summary>
    public Color AnimatedColor
    {
        get => Color;
        set => Color = value;
    }

    protected internal abstract void Populate(UIDrawContext ctx, ScreenRect rect, float unitScale);
}
