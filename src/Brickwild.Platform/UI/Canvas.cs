using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>
/// The root of a user interface: everything below it is laid out over the whole window and drawn in tree
/// order. With <see cref="ScaleWithScreen"/> one reference unit grows and shrinks with the window so a layout
/// made for <see cref="ReferenceResolution"/> keeps its proportions.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    public bool ScaleWithScreen = true;
    /// <summary>0 follows the width, 1 the height, between them a blend (in log space).</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Canvases with a higher order draw later, on top.</summary>
    public int SortOrder;

    internal int Sequence;

    /// <summary>Pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreen || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1;
            float w = Math.Max(1, Screen.Width) / ReferenceResolution.X;
            float h = Math.Max(1, Screen.Height) / ReferenceResolution.Y;
            float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
            return MathF.Exp(MathF.Log(w) * (1 - m) + MathF.Log(h) * m);
        }
    }

    /// <summary>A canvas with no canvas above it; nested canvases are plain elements of their parent.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The canvas's size in reference units.</summary>
    public Vector2 Size => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    internal UILayout.Node RootNode()
    {
        float k = ScaleFactor;
        return new UILayout.Node(new ScreenRect(0, 0, Screen.Width, Screen.Height), new Vector2(k, k));
    }

    protected override void OnEnabled() => SceneObject.App.Get<UISystem>().AddCanvas(this);
    protected override void OnDisabled() => SceneObject.App.TryGet<UISystem>()?.RemoveCanvas(this);
}
