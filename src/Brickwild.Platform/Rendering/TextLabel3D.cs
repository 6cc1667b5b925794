namespace Brickwild.Platform.Rendering;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How the lines of a multi-line label line up inside its box.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the world, laid out in the object's local x/y plane (x to the right, y up) and read from its -z side,
/// so a camera looking along +z at it reads it left to right. Billboards turn to face the camera instead.
/// </summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float Size { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    /// <summary>Distance between lines as a multiple of <see cref="Size"/> × 1.2.</summary>
    public float LineSpacing { get; set; } = 1f;
    public bool Billboard { get; set; }

    protected override void OnEnabled() => Renderers.Of(SceneObject).TextLabels.Add(this);
    protected override void OnDisabled() => Renderers.Of(SceneObject).TextLabels.Remove(this);

    /// <summary>Offset of the text box's top-left corner from the anchor point, for a box of the given size (y up).</summary>
    public static System.Numerics.Vector2 AnchorOffset(TextAnchor anchor, float width, float height)
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        return new(-width * col * 0.5f, height * row * 0.5f);
    }
}
