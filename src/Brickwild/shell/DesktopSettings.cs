using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

/// <summary>
/// The settings a computer player expects beside the view distance and look speed, kept in the preferences
/// store and applied at once: field of view, volume, vsync, frame-rate cap, fullscreen, inverted mouse, and how
/// the left button places.
/// </summary>
public static class DesktopSettings
{
    public const string FovKey = "PC_FieldOfView", VolumeKey = "PC_Volume", VSyncKey = "PC_VSync", FrameCapKey = "PC_FrameCap",
        InvertKey = "PC_InvertMouse", HoldKey = "PC_HoldToPlace", AmbientOcclusionKey = "PC_AmbientOcclusion";

    public const float MinFov = 50, MaxFov = 110, DefaultFov = 70;
    /// <summary>The frame-rate caps offered: 0 the display's rate, -1 none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, -1];
    public static readonly string[] FrameCapNames = ["Display", "30", "60", "120", "144", "None"];

    public static float FieldOfView
    {
        get => ReadFinite(FovKey, DefaultFov, MinFov, MaxFov);
        set { Prefs.SetFloat(FovKey, Math.Clamp(value, MinFov, MaxFov)); ApplyFieldOfView(); }
    }

    /// <summary>0 to 1; the sound option still switches sound on and off as a whole.</summary>
    public static float Volume
    {
        get => ReadFinite(VolumeKey, 1, 0, 1);
        set { Prefs.SetFloat(VolumeKey, Math.Clamp(value, 0, 1)); ApplyVolume(); }
    }

    public static bool VSync
    {
        get => Prefs.GetInt(VSyncKey, 1) == 1;
        set { Prefs.SetInt(VSyncKey, value ? 1 : 0); WindowSettings.VSync = value; }
    }

    /// <summary>An index into <see cref="FrameCaps"/>.</summary>
    public static int FrameCap
    {
        get => Math.Clamp(Prefs.GetInt(FrameCapKey, 0), 0, FrameCaps.Length - 1);
        set { Prefs.SetInt(FrameCapKey, Math.Clamp(value, 0, FrameCaps.Length - 1)); ApplyFrameRate(); }
    }

    public static bool Fullscreen
    {
        get => Screen.FullScreen;
        // The window host keeps it for the next run with the window's size and place.
        set => Screen.FullScreen = value;
    }

    public static bool InvertMouse
    {
        get => Prefs.GetInt(InvertKey, 0) == 1;
        set { Prefs.SetInt(InvertKey, value ? 1 : 0); Global.bInverseRotation = value; }
    }

    /// <summary>The left button places after a 0.5 s hold with its ring, instead of at a click.</summary>
    public static bool HoldToPlace
    {
        get => Prefs.GetInt(HoldKey, 0) == 1;
        set => Prefs.SetInt(HoldKey, value ? 1 : 0);
    }

    /// <summary>Block corners darkened by their neighbours.</summary>
    public static bool AmbientOcclusion
    {
        get => Prefs.GetInt(AmbientOcclusionKey, 1) == 1;
        set => Prefs.SetInt(AmbientOcclusionKey, value ? 1 : 0);
    }

    static float ReadFinite(string key, float fallback, float min, float max)
    {
        float v = Prefs.GetFloat(key, fallback);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Log.Warning($"Preference '{key}' holds {v}, outside {min} to {max}; using {fallback}");
        return fallback;
    }

    /// <summary>Puts every stored setting into effect; the scenes call it as they start.</summary>
    public static void ApplyAll()
    {
        Global.bInverseRotation = InvertMouse;
        WindowSettings.VSync = VSync;
        ApplyVolume();
        ApplyFrameRate();
        ApplyFieldOfView();
        KeyBindings.Load();
    }

    public static void ApplyVolume()
    {
        if (Application.HasCurrent && Application.Current.TryGet<AudioMixer>() is { } mixer) mixer.MasterVolume = Volume;
    }

    /// <summary>The power saver's 30 frames a second wins over the cap.</summary>
    public static void ApplyFrameRate()
    {
        int cap = FrameCaps[FrameCap];
        WindowSettings.TargetFrameRate = Global.bPowerSaver ? DisplaySettings.PowerSaverFrameRate : cap switch { 0 => Math.Max(1, Screen.RefreshRate), -1 => 0, _ => cap };
    }

    public static void ApplyFieldOfView()
    {
        var camera = Player.PlayerController.Current?.firstPerson.camera?.GetComponent<Camera>();
        if (camera != null) camera.FieldOfView = FieldOfView;
    }
}
