using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;

namespace Brickwild.Shell;

/// <summary>
/// The options page a computer player reaches from the pause panel and from the menu's options: every change
/// takes effect and is stored at once. Its key page rebinds a key by clicking the action, then pressing the key.
/// </summary>
public sealed class DesktopOptionsPanel : Component
{
    public Dropdown? m_Quality, m_FrameCap, m_Placing;
    public Slider? m_Sensitivity, m_Fov, m_Volume;
    public Text? m_SensitivityText, m_FovText, m_VolumeText;
    /// <summary>On/off switches: a button whose label reads On or Off.</summary>
    public Button? m_Sound, m_VSync, m_Fullscreen, m_Invert, m_AmbientOcclusion;
    public SceneObject? m_MainPage, m_KeysPage;
    public Text?[] m_KeyLabels = new Text?[KeyBindings.All.Length];
    /// <summary>Shown again when the panel closes (the pause panel, or the menu's options page).</summary>
    public SceneObject? m_ReturnTo;

    /// <summary>Raised after the panel closed, so a page under it can show what changed.</summary>
    public event Action? Closed;

    KeyBindings.Action? _waitingFor;
    float _shownSensitivity = 1;

    public bool IsOpen => SceneObject.ActiveSelf;
    public KeyBindings.Action? WaitingForKey => _waitingFor;

    public void Open()
    {
        m_ReturnTo?.SetActive(false);
        SceneObject.SetActive(true);
        ShowPage(keys: false);
        Refresh();
    }

    public void Close()
    {
        _waitingFor = null;
        SceneObject.SetActive(false);
        m_ReturnTo?.SetActive(true);
        Prefs.Save();
        Closed?.Invoke();
    }

    /// <summary>Escape: first stops waiting for a key, then leaves the key page, then closes.</summary>
    public void Back()
    {
        if (_waitingFor != null) { _waitingFor = null; ShowKeys(); }
        else if (m_KeysPage is { ActiveSelf: true }) ShowPage(keys: false);
        else Close();
    }

    public void ShowPage(bool keys)
    {
        m_MainPage?.SetActive(!keys);
        m_KeysPage?.SetActive(keys);
        if (keys) ShowKeys();
    }

    /// <summary>Shows the stored values without reporting them as changes.</summary>
    public void Refresh()
    {
        m_Quality?.SetValueWithoutNotify(DisplaySettings.StoredQuality());
        m_FrameCap?.SetValueWithoutNotify(DesktopSettings.FrameCap);
        m_Placing?.SetValueWithoutNotify(DesktopSettings.HoldToPlace ? 1 : 0);
        _shownSensitivity = Math.Clamp(Finite(Global.ReadFloat(Global.Keys.Sensitivity, 1), 1), 0.2f, 1.8f);
        m_Sensitivity?.SetValueWithoutNotify(_shownSensitivity);
        m_Fov?.SetValueWithoutNotify(DesktopSettings.FieldOfView);
        m_Volume?.SetValueWithoutNotify(DesktopSettings.Volume * 100);
        ShowSwitch(m_Sound, Global.bAudioOn);
        ShowSwitch(m_VSync, DesktopSettings.VSync);
        ShowSwitch(m_Fullscreen, DesktopSettings.Fullscreen);
        ShowSwitch(m_Invert, DesktopSettings.InvertMouse);
        ShowSwitch(m_AmbientOcclusion, DesktopSettings.AmbientOcclusion);
        ShowValues();
    }

    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    void ShowValues()
    {
        if (m_SensitivityText != null) m_SensitivityText.Value = Global.Round(m_Sensitivity?.Value ?? 1, 2).ToString(CultureInfo.CurrentCulture);
        if (m_FovText != null) m_FovText.Value = ((int)MathF.Round(m_Fov?.Value ?? DesktopSettings.DefaultFov)).ToString(CultureInfo.InvariantCulture) + "°";
        if (m_VolumeText != null) m_VolumeText.Value = ((int)MathF.Round(m_Volume?.Value ?? 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    static readonly Platform.Rendering.Color OnColor = new(0.98f, 0.78f, 0.2f), OffColor = new(0.62f, 0.64f, 0.68f);

    static void ShowSwitch(Button? button, bool on)
    {
        var label = button?.SceneObject.Find("Text")?.GetComponent<Text>();
        if (label != null) label.Value = on ? "On" : "Off";
        if (button?.SceneObject.GetComponent<Image>() is { } face) face.Color = on ? OnColor : OffColor;
    }

    static bool IsOn(Button? button) => button?.SceneObject.Find("Text")?.GetComponent<Text>()?.Value == "On";

    public void OnQuality(int level)
    {
        Prefs.SetInt(Global.Keys.Quality, level);
        UI_Controller.ApplyQuality(level);
    }

    public void OnSensitivity(float value)
    {
        Prefs.SetFloat(Global.Keys.Sensitivity, value);
        // The player's look was multiplied by the old factor; this takes it to the new one.
        if (_shownSensitivity > 0) PlayerController.Current?.MultiplySensitivity(value / _shownSensitivity);
        _shownSensitivity = value;
        ShowValues();
    }

    public void OnFov(float value)
    {
        DesktopSettings.FieldOfView = value;
        ShowValues();
    }

    public void OnVolume(float percent)
    {
        DesktopSettings.Volume = percent / 100;
        ShowValues();
    }

    public void OnFrameCap(int index) => DesktopSettings.FrameCap = index;

    public void OnPlacing(int index) => DesktopSettings.HoldToPlace = index == 1;

    public void Toggle(Button button)
    {
        bool on = !IsOn(button);
        ShowSwitch(button, on);
        if (button == m_Sound)
        {
            Global.bAudioOn = on;
            Prefs.SetInt(Global.Keys.AudioOn, on ? 1 : 0);
        }
        else if (button == m_VSync) DesktopSettings.VSync = on;
        else if (button == m_Fullscreen) DesktopSettings.Fullscreen = on;
        else if (button == m_Invert) DesktopSettings.InvertMouse = on;
        else if (button == m_AmbientOcclusion) DesktopSettings.AmbientOcclusion = on;
    }

    /// <summary>The action's key button was clicked: the next key pressed becomes its key.</summary>
    public void WaitForKey(int action)
    {
        _waitingFor = (KeyBindings.Action)action;
        ShowKeys();
    }

    public void ResetKeys()
    {
        _waitingFor = null;
        KeyBindings.Reset();
        ShowKeys();
    }

    void ShowKeys()
    {
        for (int i = 0; i < m_KeyLabels.Length; i++)
            if (m_KeyLabels[i] is { } label)
                label.Value = _waitingFor == (KeyBindings.Action)i ? "press a key..." : KeyBindings.KeyName(KeyBindings.Get((KeyBindings.Action)i));
    }

    protected override void OnUpdate()
    {
        if (_waitingFor is not { } action) return;
        if (Input.GetKeyDown(Key.Escape)) return; // Escape cancels, through Back
        foreach (var key in Enum.GetValues<Key>())
        {
            if (!Input.GetKeyDown(key)) continue;
            if (KeyBindings.Bind(action, key))
            {
                Log.Info($"Key for {KeyBindings.All[(int)action].Name}: {KeyBindings.KeyName(key)}");
                _waitingFor = null;
            }
            ShowKeys();
            return;
        }
    }
}
