namespace Brickwild.Platform.Rendering;

/// <summary>Process-wide lighting and fog: the ambient colour, the sky colour that fog fades to, the fog range.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);
    public static Color SkyColor { get; set; } = new(0.53f, 0.75f, 0.95f);
    public static bool Fog { get; set; } = true;
    public static float FogStart { get; set; } = 40f;
    public static float FogEnd { get; set; } = 120f;
    /// <summary>The sun; when unset, the first enabled directional light of the scene.</summary>
    public static Light? Sun { get; set; }

    public static void Reset()
    {
        AmbientColor = new(0.45f, 0.45f, 0.5f);
        SkyColor = new(0.53f, 0.75f, 0.95f);
        Fog = true;
        FogStart = 40f;
        FogEnd = 120f;
        Sun = null;
    }
}
