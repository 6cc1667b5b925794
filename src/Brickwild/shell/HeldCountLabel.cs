using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Player;

namespace Brickwild.Shell;

/// <summary>
/// The held block's count ("∞" or a number) drawn by the HUD just left of the block in the hand, outlined so it
/// reads over sky, sand and water alike. The player's 3D count labels still hold the value; they are not drawn.
/// </summary>
public sealed class HeldCountLabel : Component
{
    public Text? m_Text;
    public Text[] m_Outline = [];
    RectTransform? _rect;

    protected override void OnCreated() => _rect = GetComponent<RectTransform>();

    protected override void OnLateUpdate()
    {
        var player = PlayerController.Current;
        var source = player?.m_TextInvCount;
        var camera = player?.firstPerson.camera?.GetComponent<Camera>();
        var held = player?.currentInventoryObject;
        bool show = source != null && camera != null && held is { ActiveInHierarchy: true } && m_Text != null && _rect != null;
        if (source != null && source.Enabled)
        {
            source.Enabled = false;
            if (player!.m_Outline != null) player.m_Outline.Enabled = false;
        }
        if (m_Text != null && m_Text.SceneObject.ActiveSelf != show)
        {
            m_Text.SceneObject.SetActive(show);
            foreach (var o in m_Outline) o.SceneObject.SetActive(show);
        }
        if (!show) return;

        m_Text!.Value = source!.Text;
        m_Text.Color = source.Color;
        foreach (var o in m_Outline) o.Value = source.Text;
        var screen = camera!.WorldToScreenPoint(held!.Transform.Position);
        var parent = UILayout.Compute(SceneObject.Transform.Parent!.SceneObject);
        var local = (new Vector2(screen.X, screen.Y) - new Vector2(parent.Screen.X, parent.Screen.Y)) / parent.UnitScale;
        // Left of the block, a little above its middle: beside it, clear of the arm below.
        _rect!.AnchoredPosition = local + new Vector2(-_rect.SizeDelta.X / 2 - 60, 30);
    }

    public static HeldCountLabel Build(Transform parent)
    {
        var root = UIFactory.Element("HeldCount", parent);
        var rt = root.Rect();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(90, 44);
        var label = root.AddComponent<HeldCountLabel>();
        var outline = new List<Text>();
        foreach (var offset in new[] { new Vector2(-2, 0), new Vector2(2, 0), new Vector2(0, -2), new Vector2(0, 2), new Vector2(2, -2) })
        {
            var o = UIFactory.Label("Outline", root.Transform, "", 34, TextAnchor.MiddleRight, new Color(0.05f, 0.05f, 0.08f, 0.9f));
            o.Rect().Stretch(offset.X, -offset.X, -offset.Y, offset.Y);
            o.GetComponent<Text>()!.RaycastTarget = false;
            outline.Add(o.GetComponent<Text>()!);
        }
        var text = UIFactory.Label("Text", root.Transform, "", 34, TextAnchor.MiddleRight, Color.White);
        text.Rect().Stretch();
        text.GetComponent<Text>()!.RaycastTarget = false;
        label.m_Text = text.GetComponent<Text>();
        label.m_Outline = outline.ToArray();
        return label;
    }
}
