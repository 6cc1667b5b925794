using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.UI;
using Brickwild.World;

namespace Brickwild.Player;

/// <summary>The name of the catalogue block under the pointer, in a small box beside it.</summary>
public sealed class CatalogueTooltip : Component
{
    const string ButtonPrefix = "Btn_Block_";
    public Text? m_Text;
    public RectTransform? m_Box;
    /// <summary>The block shown now, 0 for none.</summary>
    public int Shown { get; private set; }

    protected override void OnLateUpdate()
    {
        int id = BlockUnder(Input.MousePosition);
        if (id != Shown)
        {
            Shown = id;
            string name = id > 0 && id < Engine.Blocks.Length ? Engine.Blocks[id]?.VName ?? "" : "";
            if (m_Text != null) m_Text.Value = name;
            if (name.Length == 0) id = 0;
            m_Box?.SceneObject.SetActive(id != 0);
        }
        if (m_Box != null && id != 0)
        {
            // From screen pixels to this panel's units: below and right of the pointer, kept inside the panel.
            var node = UILayout.Compute(SceneObject);
            var p = (Input.MousePosition - new Vector2(node.Screen.X, node.Screen.Y)) / node.UnitScale;
            var size = node.LocalSize;
            m_Box.AnchoredPosition = new Vector2(Math.Min(p.X + 18, size.X - m_Box.SizeDelta.X - 4), Math.Max(p.Y - 18, m_Box.SizeDelta.Y + 4));
        }
    }

    static int BlockUnder(Vector2 point)
    {
        foreach (var hit in UISystem.RaycastAll(point))
            for (var t = hit.Object.Transform; t != null; t = t.Parent)
                if (t.SceneObject.Name.StartsWith(ButtonPrefix, StringComparison.Ordinal))
                    return int.TryParse(t.SceneObject.Name.AsSpan(ButtonPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
        return 0;
    }
}
