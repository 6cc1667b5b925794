/*
 * Shows a smoothed frame time and the rate derived from it. OnCreated builds a canvas and label
 * under this object and keeps the label and its rectangle; OnUpdate then smooths, places and
 * rewrites them each frame.
 */
using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

/// <summary>
/// A frame-time read-out drawn in screen pixels near the top of the window, "16.7 ms (60 fps)", sized from the
/// window's height so it reads the same on any screen.
/// </summary>
public sealed class FPS : Component
{
    public float deltaTime;
    Text? _label;
    RectTransform? _rect;

    protected override void OnCreated()
    {
        var canvas = UIFactory.Canvas("FPS");
        canvas.Transform.SetParent(Transform, false);
        var c = canvas.GetComponent<Canvas>()!;
        c.ScaleWithScreen = false;
        c.SortOrder = 90;
        var label = UIFactory.Label("Label", canvas.Transform, "", 14, TextAnchor.UpperLeft, new Color(1, 0.92156863f, 0.015686275f, 1));
        _label = label.GetComponent<Text>()!;
        _label.RaycastTarget = false;
        _label.Wrap = false;
        _rect = label.Rect();
        _rect.SetAnchors(new Vector2(0, 1));
        _rect.Pivot = new Vector2(0, 1);
    }

    protected override void OnUpdate()
    {
        // Moves a tenth of the way to the newest frame time, so single spikes barely show.
        // Starting from 0, a first frame of 16 ms gives 1.6 ms, or 625 fps, before the value
        // climbs.
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (_label == null || _rect == null || deltaTime <= 0) return;
        int h = Screen.Height;
        _rect.AnchoredPosition = new Vector2(Screen.Width / 2f - 150, -150);
        // Integer division: a height of 1080 gives a box 21 high and, below, a font size of 43.
        _rect.SizeDelta = new Vector2(200, h / 50);
        _label.FontSize = h / 25;
        _label.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
    }
}
