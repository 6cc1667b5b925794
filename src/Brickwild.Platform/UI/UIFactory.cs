/*
 * Creates scene objects with their components and children already connected. Element gives a bare
 * object with a RectTransform, Panel adds a coloured Image, and the larger builders stack these,
 * add the widget's component and point its fields at the child parts. The sizes they set are
 * starting values that the caller can change on the returned object, for example with Place.
 * Nothing is remembered between calls.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>
/// Builds the standard widgets with their usual children, so layouts made by code find the same parts by
/// name: a button's label "Text", a text field's "Text" and "Placeholder", a slider's "Fill Area/Fill" and
/// "Handle Slide Area/Handle", a drop-down's "Label", a scroll view's "Viewport/Content".
/// </summary>
public static class UIFactory
{
    public static readonly Color TextColor = new(0.1f, 0.1f, 0.1f);

    public static SceneObject Canvas(string name = "Canvas", float referenceWidth = 1280, float referenceHeight = 720)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Stretch();
        var c = o.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        return o;
    }

    public static SceneObject Element(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>Anchors and pivot at one point of the parent, then position and size in canvas units.</summary>
    public static SceneObject Place(this SceneObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Also serves objects that were not made by Element: a missing RectTransform is added
        // instead of failing.
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.SetAnchors(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    public static SceneObject Panel(string name, Transform parent, Color color)
    {
        var o = Element(name, parent);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    /// <summary>The fill of a progress bar: fills its parent (less an inset), from the left, starting empty.</summary>
    public static Image BarFill(string name, Transform parent, Color color, float inset = 0)
    {
        var o = Panel(name, parent, color);
        o.Rect().Stretch(inset, inset, inset, inset);
        var image = o.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.FillAmount = 0;
        return image;
    }

    /// <summary>
    /// The colour is nullable because a Color cannot be a constant default in a signature; null
    /// means white here.
    /// </summary>
    public static SceneObject Image(string name, Transform parent, Sprite? sprite, Color? color = null)
    {
        var o = Element(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        return o;
    }

    public static SceneObject Label(string name, Transform parent, string text, float size = 24, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var o = Element(name, parent);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        return o;
    }

    public static SceneObject Button(string name, Transform parent, string label, Color? color = null, float fontSize = 24)
    {
        var o = Panel(name, parent, color ?? new Color(0.92f, 0.92f, 0.92f));
        o.Rect().SizeDelta = new Vector2(160, 40);
        o.AddComponent<Button>();
        var text = Label("Text", o.Transform, label, fontSize, TextAnchor.MiddleCenter);
        // The label is stretched over the button, so it follows when the caller changes the size.
        text.Rect().Stretch();
        return o;
    }

    public static SceneObject InputField(string name, Transform parent, string placeholder = "Enter text...", float fontSize = 24)
    {
        var o = Panel(name, parent, Color.White);
        o.Rect().SizeDelta = new Vector2(240, 40);
        var field = o.AddComponent<InputField>();
        var ph = Label("Placeholder", o.Transform, placeholder, fontSize, TextAnchor.MiddleLeft, new Color(0.5f, 0.5f, 0.5f));
        ph.Rect().Stretch(10, 10, 4, 4);
        var text = Label("Text", o.Transform, "", fontSize, TextAnchor.MiddleLeft);
        // Uses the same insets as the placeholder, so typed text appears just where the hint
        // stood.
        text.Rect().Stretch(10, 10, 4, 4);
        field.TextComponent = text.GetComponent<Text>();
        field.Placeholder = ph.GetComponent<Text>();
        // Clips text that is longer than the field.
        o.AddComponent<RectMask>();
        return o;
    }

    public static SceneObject Slider(string name, Transform parent, float min = 0, float max = 1, float value = 0)
    {
        var o = Element(name, parent);
        o.Rect().SizeDelta = new Vector2(240, 24);
        var background = Panel("Background", o.Transform, new Color(0.8f, 0.8f, 0.8f));
        background.Rect().Stretch(0, 0, 6, 6);
        var fillArea = Element("Fill Area", o.Transform);
        fillArea.Rect().Stretch(5, 15, 6, 6);
        var fill = Panel("Fill", fillArea.Transform, new Color(0.3f, 0.6f, 1f));
        var frt = fill.Rect();
        // Across the slider the anchors run from 0 to 1, so the fill takes the area's full height.
        // Along it Slider rewrites them whenever the value is set, and the 10 units of SizeDelta
        // come on top of the anchored length.
        frt.AnchorMin = Vector2.Zero; frt.AnchorMax = new Vector2(0, 1); frt.SizeDelta = new Vector2(10, 0);
        var slideArea = Element("Handle Slide Area", o.Transform);
        // The inset of 10 is half the handle's width of 20, so a handle centred on either end of
        // this area stays within the slider.
        slideArea.Rect().Stretch(10, 10, 0, 0);
        var handle = Panel("Handle", slideArea.Transform, Color.White);
        var hrt = handle.Rect();
        hrt.AnchorMin = Vector2.Zero; hrt.AnchorMax = new Vector2(0, 1); hrt.SizeDelta = new Vector2(20, 0);
        // The whole slider takes the pointer, not only the handle.
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        var s = o.AddComponent<Slider>();
        s.FillRect = frt;
        s.HandleRect = hrt;
        // Without this, Selectable would fall back to the object's own graphic, which is the clear
        // hit image, and the handle would show no tint.
        s.TargetGraphic = handle.GetComponent<Image>();
        // The rects are connected first, so these calls already move the fill and handle. Setting
        // the limits one by one can turn the range round for a moment, which Slider.Set allows:
        // for 5 to 10, the first call gives 5 to 1 and a value of 1, the second raises the value
        // to 5, and the last line sets the wanted one.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return o;
    }

    public static SceneObject Dropdown(string name, Transform parent, IEnumerable<string> options, float fontSize = 24)
    {
        var o = Panel(name, parent, Color.White);
        o.Rect().SizeDelta = new Vector2(240, 40);
        var d = o.AddComponent<Dropdown>();
        var label = Label("Label", o.Transform, "", fontSize, TextAnchor.MiddleLeft);
        // The right inset of 30 keeps the caption clear of the arrow, which is 28 wide.
        label.Rect().Stretch(10, 30, 2, 2);
        var arrow = Label("Arrow", o.Transform, "v", fontSize, TextAnchor.MiddleCenter);
        // Both anchors lie on the right edge and span its height, and the pivot is on the right
        // too, so the arrow stays at that edge whatever the width.
        arrow.Rect().AnchorMin = new Vector2(1, 0);
        arrow.Rect().AnchorMax = new Vector2(1, 1);
        arrow.Rect().Pivot = new Vector2(1, 0.5f);
        arrow.Rect().SizeDelta = new Vector2(28, 0);
        arrow.GetComponent<Text>()!.RaycastTarget = false;
        // The caption and item size are set before the options are added, so the drop-down has
        // them by the time it receives its entries.
        d.CaptionText = label.GetComponent<Text>();
        d.ItemFontSize = fontSize * 0.9f;
        d.AddOptions(options);
        return o;
    }

    /// <summary>A scroll view with "Viewport" (clipping) and its "Content", anchored at the viewport's top-left.</summary>
    public static SceneObject ScrollView(string name, Transform parent, bool horizontal = false, bool vertical = true)
    {
        var o = Panel(name, parent, new Color(0.95f, 0.95f, 0.95f));
        o.Rect().SizeDelta = new Vector2(300, 200);
        var viewport = Panel("Viewport", o.Transform, Color.Clear);
        viewport.Rect().Stretch();
        viewport.AddComponent<RectMask>();
        var content = Element("Content", viewport.Transform);
        var crt = content.Rect();
        // With anchors and pivot all at the top-left corner, content that is made larger grows
        // right and down, and its first row stays in place.
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0, 1);
        // Starts at the view's own default size; the builder does not fit it to children added
        // later, so the caller sets the size the content needs.
        crt.SizeDelta = new Vector2(300, 200);
        var sr = o.AddComponent<ScrollRect>();
        sr.Viewport = viewport.Rect();
        sr.Content = crt;
        sr.Horizontal = horizontal;
        sr.Vertical = vertical;
        return o;
    }
}
