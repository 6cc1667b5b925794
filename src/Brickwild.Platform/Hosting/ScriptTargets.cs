using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Hosting;

/// <summary>
/// Finds where on screen a script's "click PATH" lands. The user interface installs <see cref="Resolve"/>
/// (object path → centre of the element, bottom-left origin) to override the lookup; otherwise a user-interface
/// element at that path is clicked at its centre, and any other scene object where the main camera sees it.
/// </summary>
public static class ScriptTargets
{
    public static Func<string, Vector2?>? Resolve { get; set; }

    public static Vector2? Find(string path)
    {
        var p = Resolve?.Invoke(path);
        if (p != null) return p;
        var o = SceneObject.FindInScene(path);
        if (o?.GetComponent<UI.RectTransform>() != null) return UI.UISystem.ScreenCenterOf(o);
        var cam = Camera.Main;
        if (o == null || cam == null) return null;
        var s = cam.WorldToScreenPoint(o.Transform.Position);
        return s.Z > 0 ? new Vector2(s.X, s.Y) : null;
    }
}
