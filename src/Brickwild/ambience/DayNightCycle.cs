using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Ambience;

/// <summary>
/// The time of day of the game scene: turns the sun, fades its light at dawn and dusk, blends the ambient light,
/// the sky and the fog between night and day, tints the clouds, and keeps the time of day across runs. It only
/// runs while the day-and-night option is on; otherwise the world stays at midday.
/// </summary>
public sealed class DayNightCycle : Component
{
    public static DayNightCycle? m_Instance;

    public Light? sunLight;
    /// <summary>Turned with the time of day. The light hangs under it turned half a turn about x, so it shines down at noon.</summary>
    public Transform? trSun;
    public Color m_NightAmbientColor = new(0.1f, 0.12f, 0.2f);
    public Color m_DayAmbienColor = new(0.42f, 0.44f, 0.5f);
    public float secondsInFullDay = 86400;
    public float currentTimeOfDay = 0.5f;
    public float timeMultiplier = 1;
    public float sunInitialIntensity;
    public Vector3 localRot;

    // The sky behind everything and the fog that fades into it.
    public Color m_NightSkyColor = new(0.03f, 0.05f, 0.13f);
    public Color m_TwilightSkyColor = new(1f, 0.6f, 0.32f);
    public Color m_DaySkyColor = new(0.55f, 0.76f, 0.96f);
    /// <summary>Tinted from night to day; unlit, so the clouds' brightness is set here.</summary>
    public Material? m_CloudMaterial;
    public Color m_NightCloudColor = new(0.16f, 0.18f, 0.26f, 0.85f);
    public Color m_TwilightCloudColor = new(1f, 0.78f, 0.66f, 0.9f);
    public Color m_DayCloudColor = new(1f, 1f, 1f, 0.9f);

    protected override void OnCreated() => m_Instance = this;

    protected override void OnFirstFrame()
    {
        currentTimeOfDay = Global.bDayNight ? StoredTime() : 0.5f;
        if (sunLight != null) sunInitialIntensity = sunLight.Intensity;
        localRot.Y = UniformRandom.Range(0f, 360f);
        if (trSun != null) trSun.LocalEulerAngles = localRot;
        UpdateSun();
    }

    protected override void OnUpdate()
    {
        if (!Global.bDayNight) return;
        UpdateSun();
        if (secondsInFullDay > 0) currentTimeOfDay += Time.DeltaTime / secondsInFullDay * timeMultiplier;
        if (currentTimeOfDay >= 1) currentTimeOfDay = 0;
    }

    public void UpdateSun()
    {
        float t = currentTimeOfDay;
        localRot.X = t * 360 + 90;
        if (trSun != null) trSun.LocalEulerAngles = new Vector3(localRot.X, localRot.Y, localRot.Z);
        if (sunLight != null) sunLight.Intensity = DaylightFactor(t) * sunInitialIntensity;
        RenderSettings.AmbientColor = Color.Lerp(m_NightAmbientColor, m_DayAmbienColor, AmbientBlend(t));

        float day = SkyDayness(t), warm = Twilight(t);
        RenderSettings.SkyColor = Color.Lerp(Color.Lerp(m_NightSkyColor, m_DaySkyColor, day), m_TwilightSkyColor, warm * 0.65f);
        if (m_CloudMaterial != null)
            m_CloudMaterial.Tint = Color.Lerp(Color.Lerp(m_NightCloudColor, m_DayCloudColor, day), m_TwilightCloudColor, warm * 0.6f);
    }

    /// <summary>0 at night, 1 in full day, ramping over 0.26–0.28 and 0.72–0.74.</summary>
    public static float DaylightFactor(float t)
    {
        if (t <= 0.26f || t >= 0.74f) return 0;
        if (t <= 0.28f) return Math.Clamp((t - 0.26f) * 50, 0, 1);
        if (t >= 0.72f) return Math.Clamp(1 - (t - 0.72f) * 50, 0, 1);
        return 1;
    }

    /// <summary>2t folded back at midday: 0 at midnight, 1 at noon.</summary>
    public static float AmbientBlend(float t) => Math.Clamp(t <= 0.5f ? 2 * t : 2 - 2 * t, 0, 1);

    // The sky turns more slowly than the light: it starts to pale before sunrise and keeps some light after sunset.
    static float SkyDayness(float t) => Math.Clamp(t <= 0.5f ? (t - 0.22f) / 0.1f : (0.78f - t) / 0.1f, 0, 1);

    static float Twilight(float t) => Math.Max(0, 1 - Math.Min(MathF.Abs(t - 0.27f), MathF.Abs(t - 0.73f)) / 0.05f);

    /// <summary>"Time" as a fraction of the day; a stored value that is no number or lies outside [0, 1) is wrapped into it.</summary>
    public static float StoredTime()
    {
        if (!Prefs.HasKey(Global.Keys.Time)) return 0.5f;
        float t = Global.ReadFloat(Global.Keys.Time, float.NaN);
        if (t is >= 0 and < 1) return t;
        float wrapped = float.IsFinite(t) ? t - MathF.Floor(t) : 0.5f;
        // Rounding can land a tiny negative value on exactly 1.
        if (wrapped >= 1) wrapped = 0;
        Log.Warning($"The stored time of day {t} is outside a day; using {wrapped}");
        return wrapped;
    }

    void SaveTime()
    {
        if (Global.bDayNight) Prefs.SetFloat(Global.Keys.Time, currentTimeOfDay);
    }

    protected override void OnPause(bool paused)
    {
        if (paused) SaveTime();
    }

    // A desktop game is rarely paused: leaving the scene or closing the window keeps the time of day too.
    protected override void OnQuit() => SaveTime();

    protected override void OnDestroyed()
    {
        if (Application.HasCurrent && !Application.Current.QuitRequested) SaveTime();
        if (m_Instance == this) m_Instance = null;
    }
}
