/*
 * Runs the options page as a draft that takes effect only when applied. InitOptions fills the
 * controls from Global and the stored preferences; the player's changes then live in the controls
 * alone, and OptionsChanged turns the apply button on. SaveOptions copies the controls back to
 * Global and Prefs and turns the button off. Leaving without it drops the draft, because reopening
 * the page runs InitOptions again.
 */
using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    /// <summary>Option switches: each has the children "On" and "Off", exactly one of them shown.</summary>
    public SceneObject? m_Btn_Sound, m_Btn_Notifications, m_Btn_DayNight, m_Btn_PowerSaver;
    public Dropdown? m_DropDownQuality;
    public Slider? m_SliderSensitivity;
    /// <summary>Shows the slider's value.</summary>
    public Text? m_SensitivityText;
    public Button? m_BtnApply;
    /// <summary>The computer options page, opened from the options page.</summary>
    public DesktopOptionsPanel? m_DesktopOptions;
    /// <summary>
    /// Moves together with the apply button: true from the first change until InitOptions or
    /// SaveOptions clears it.
    /// </summary>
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

        // Shown without reporting a change, so only the player's own changes turn the apply button on.
        if (m_DropDownQuality is { } quality)
        {
            // With three options last is 2, so a stored 5 is logged and shown as 2; an empty list
            // gives 0 rather than -1, which keeps the Clamp range valid.
            int last = Math.Max(0, quality.Options.Count - 1);
            int q = Global.ReadInt(Global.Keys.Quality, quality.Value);
            if (q < 0 || q > last)
            {
                Log.Warning($"Preference 'Quality' holds {q}, which the options do not offer; showing {Math.Clamp(q, 0, last)}");
                q = Math.Clamp(q, 0, last);
            }
            quality.SetValueWithoutNotify(q);
        }
        if (m_SliderSensitivity is { } slider)
        {
            float middle = (slider.MinValue + slider.MaxValue) / 2;
            slider.SetValueWithoutNotify(Global.ReadFloat(Global.Keys.Sensitivity, middle, slider.MinValue, slider.MaxValue));
            // Set by hand, because the silent set above raises no change that would update the
            // label.
            if (m_SensitivityText != null) m_SensitivityText.Value = SensitivityText(slider.Value);
        }

        bOptionsChanged = false;
        SetInteractable(m_BtnApply, false);
        Ads.AdsManager.instance?.CheckInterstitialProbabilityAndShow(Ads.EInterstitialAdsZone.I_MainMenu_Settings);
    }

    static void ShowSwitch(SceneObject? btn, bool on)
    {
        if (btn == null) return;
        btn.Find("On")?.SetActive(on);
        btn.Find("Off")?.SetActive(!on);
    }

    /// <summary>
    /// The shown "On" child is the switch's state; a missing button or child reads as off.
    /// </summary>
    static bool IsOn(SceneObject? btn) => btn?.Find("On") is { ActiveSelf: true };

    /// <summary>
    /// Flips each child on its own, so exactly one stays shown only if that held before, which
    /// ShowSwitch sets up. Global keeps the old value until SaveOptions.
    /// </summary>
    public void ChangeBtnValue(SceneObject btn)
    {
        var on = btn.Find("On");
        var off = btn.Find("Off");
        on?.SetActive(!on.ActiveSelf);
        off?.SetActive(!off.ActiveSelf);
        OptionsChanged();
    }

    static string SensitivityText(float value) => Global.Round(value, 2).ToString(CultureInfo.CurrentCulture);

    public void OnSensitivityChange(Text outText)
    {
        outText.Value = SensitivityText(m_SliderSensitivity?.Value ?? 1);
        OptionsChanged();
    }

    public void OptionsChanged()
    {
        // A dragged slider can report many changes; only the first has work to do.
        if (bOptionsChanged) return;
        bOptionsChanged = true;
        SetInteractable(m_BtnApply, true);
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
        // Without a slider or dropdown the stored value is left as it was.
        if (m_SliderSensitivity != null) Prefs.SetFloat(Global.Keys.Sensitivity, m_SliderSensitivity.Value);
        if (m_DropDownQuality != null) Prefs.SetInt(Global.Keys.Quality, m_DropDownQuality.Value);
        // Written at once: the options should survive a crash, not only a clean quit.
        Prefs.Save();
        SetFramerate();
        bOptionsChanged = false;
        SetInteractable(m_BtnApply, false);
    }
}
