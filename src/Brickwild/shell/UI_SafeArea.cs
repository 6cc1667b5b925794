using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Shell;

/// <summary>Fits its panel into the screen's safe area (a phone's notch or rounded corners) on its first frame.</summary>
public sealed class UI_SafeArea : Component
{
    /// <summary>Where the safe area comes from; the screen's unless a test replaces it.</summary>
    public static Func<ScreenRect> SafeAreaSource = ScreenSafeArea;

    static ScreenRect ScreenSafeArea() => Screen.SafeArea;

    internal static void ResetToStartValues() => SafeAreaSource = ScreenSafeArea;

    protected override void OnFirstFrame() => Init();

    public void Init()
    {
        var area = SafeAreaSource();
        // An area that starts at the bottom edge leaves the panel as laid out.
        if (area.Y != 0) ApplySafeArea(area);
    }

    /// <summary>Sets the panel's anchors to the area as fractions of the screen; nothing changes for a degenerate screen or area.</summary>
    public void ApplySafeArea(ScreenRect r)
    {
        if (Screen.Width < 1 || Screen.Height < 1) return;
        SafeAreaFitter.Apply(GetComponent<RectTransform>(), r, Screen.Width, Screen.Height);
    }
}
