using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Hosting;

/// <summary>
/// Finds where on screen a script's "click PATH" lands: a user-interface element at that path at its centre,
/// any other scene object where the main camera sees it (bottom-left origin). <see cref="Resolve"/>, when set,
/// is asked first (object path → screen point, or null to fall back).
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
