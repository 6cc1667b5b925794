using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Shell;

/// <summary>
/// An outline for a 3D text label: eight copies of the text in the outline colour, each moved a few screen
/// units in one of the eight directions, so the text reads over any background.
/// </summary>
public sealed class TextOutline : Component
{
    public float pixelSize = 1;
    public Color outlineColor = new(0, 0, 0, 1);
    public TextLabel3D? textMesh;
    readonly List<TextLabel3D> _outlines = new();

    protected override void OnCreated()
    {
        textMesh = GetComponent<TextLabel3D>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("outline", Transform);
            o.Transform.LocalScale = Vector3.One;
            o.Transform.LocalRotation = Quaternion.Identity;
            _outlines.Add(o.AddComponent<TextLabel3D>());
        }
        UpdateOutline();
    }

    // The label may be switched off by its owner; its outline follows.
    protected override void OnLateUpdate()
    {
        bool shown = textMesh is { Enabled: true };
        foreach (var o in _outlines)
            if (o.Enabled != shown) o.Enabled = shown;
    }

    public void UpdateOutline()
    {
        if (textMesh == null) return;
        var camera = Camera.Main;
        var screen = camera?.WorldToScreenPoint(Transform.Position) ?? Vector3.Zero;
        var colour = outlineColor with { A = textMesh.Color.A * textMesh.Color.A };
        for (int i = 0; i < _outlines.Count; i++)
        {
            var o = _outlines[i];
            o.Color = colour;
            o.Text = textMesh.Text;
            o.Alignment = textMesh.Alignment;
            o.Anchor = textMesh.Anchor;
            o.Size = textMesh.Size;
            o.LineSpacing = textMesh.LineSpacing;
            o.Billboard = textMesh.Billboard;
            o.Enabled = textMesh.Enabled;
            o.Transform.Position = camera != null && screen.Z > 0
                ? camera.ScreenToWorldPoint(screen + GetOffset(i) * pixelSize)
                : Transform.Position;
        }
    }

    /// <summary>The eight directions, clockwise from up; a negative index is no offset.</summary>
    public static Vector3 GetOffset(int i)
    {
        if (i < 0) return Vector3.Zero;
        return (i % 8) switch
        {
            0 => new Vector3(0, 1, 0),
            1 => new Vector3(1, 1, 0),
            2 => new Vector3(1, 0, 0),
            3 => new Vector3(1, -1, 0),
            4 => new Vector3(0, -1, 0),
            5 => new Vector3(-1, -1, 0),
            6 => new Vector3(-1, 0, 0),
            _ => new Vector3(-1, 1, 0),
        };
    }
}
