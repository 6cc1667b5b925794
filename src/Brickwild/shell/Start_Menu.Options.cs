using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    /// <summary>Option switches: each has the children "On" and "Off", exactly one of them shown.</summary>
    public SceneObject? m_Btn_Sound, m_Btn_Notifications, m_Btn_DayNight, m_Btn_PowerSaver;
    public MenuDropdown m_DropDownQuality = new() { Options = ["Near", "Medium", "Far"], Value = 1 };
    public MenuSlider m_SliderSensitivity = new() { MinValue = 0.2f, MaxValue = 1.8f, Value = 1 };
    public MenuLabel m_SensitivityText = new();
    public MenuButton m_BtnApply = new() { Interactable = false };
    public bool bOptionsChanged;

    public void EnableOptions(bool enable)
    {
        m_OptionsPanel?.SetActive(enable);
        m_MenuPanel?.SetActive(!enable);
        if (enable) InitOptions();
    }

    public void InitOptions()
    {
        ShowSwitch(m_Btn_Sound, Global.bAudioOn);
        ShowSwitch(m_Btn_Notifications, Global.bCanSendPush);
        ShowSwitch(m_Btn_DayNight, Global.bDayNight);
        ShowSwitch(m_Btn_PowerSaver, Global.bPowerSaver);

        int last = Math.Max(0, m_DropDownQuality.Options.Length - 1);
        int quality = Global.ReadInt(Global.Keys.Quality, m_DropDownQuality.Value);
        if (quality < 0 || quality > last)
        {
            Log.Warning($"Preference 'Quality' holds {quality}, which the options do not offer; showing {Math.Clamp(quality, 0, last)}");
            quality = Math.Clamp(quality, 0, last);
        }
        m_DropDownQuality.Value = quality;

        var slider = m_SliderSensitivity;
        float sensitivity = Global.ReadFloat(Global.Keys.Sensitivity, slider.Middle);
        if (!float.IsFinite(sensitivity)) sensitivity = slider.Middle;
        slider.Value = Math.Clamp(sensitivity, slider.MinValue, slider.MaxValue);
        m_SensitivityText.Text = SensitivityText(slider.Value);

        bOptionsChanged = false;
        m_BtnApply.Interactable = false;
        // The settings-page interstitial joins here once ads exist.
    }

    static void ShowSwitch(SceneObject? btn, bool on)
    {
        if (btn == null) return;
        btn.Find("On")?.SetActive(on);
        btn.Find("Off")?.SetActive(!on);
    }

    static bool IsOn(SceneObject? btn) => btn?.Find("On") is { ActiveSelf: true };

    public void ChangeBtnValue(SceneObject btn)
    {
        var on = btn.Find("On");
        var off = btn.Find("Off");
        on?.SetActive(!on.ActiveSelf);
        off?.SetActive(!off.ActiveSelf);
        OptionsChanged();
    }

    static string SensitivityText(float value) => Global.Round(value, 2).ToString(CultureInfo.CurrentCulture);

    public void OnSensitivityChange(MenuLabel outText)
    {
        outText.Text = SensitivityText(m_SliderSensitivity.Value);
        OptionsChanged();
    }

    public void OptionsChanged()
    {
        if (bOptionsChanged) return;
        bOptionsChanged = true;
        m_BtnApply.Interactable = true;
    }

    public void SaveOptions()
    {
        Global.bAudioOn = IsOn(m_Btn_Sound);
        Global.bCanSendPush = IsOn(m_Btn_Notifications);
        Global.bDayNight = IsOn(m_Btn_DayNight);
        Global.bPowerSaver = IsOn(m_Btn_PowerSaver);
        Prefs.SetInt(Global.Keys.AudioOn, Global.bAudioOn ? 1 : 0);
        Prefs.SetInt(Global.Keys.Notifications, Global.bCanSendPush ? 1 : 0);
        Prefs.SetInt(Global.Keys.DayNight, Global.bDayNight ? 1 : 0);
        Prefs.SetInt(Global.Keys.PowerSaver, Global.bPowerSaver ? 1 : 0);
        Prefs.SetFloat(Global.Keys.Sensitivity, m_SliderSensitivity.Value);
        Prefs.SetInt(Global.Keys.Quality, m_DropDownQuality.Value);
        // Written at once: the options should survive a crash, not only a clean quit.
        Prefs.Save();
        SetFramerate();
        bOptionsChanged = false;
        m_BtnApply.Interactable = false;
    }
}
