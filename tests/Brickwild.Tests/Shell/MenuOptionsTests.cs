/*
 * Checks how the options page reads, shows and stores the player's settings, and what the stored
 * values do to the spawn distance and the frame rate. The tests put values into Prefs or change
 * the controls, open the menu through the fixture and compare controls, stored keys and Global
 * fields. Stored values must be set before the menu opens, because opening it is what applies
 * them. The screen's refresh rate and the target frame rate are static, so Dispose puts them back
 * for the tests that follow.
 */
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

public class MenuOptionsTests : MenuFixture
{
    /// <summary>
    /// C# runs a derived class's field initialisers before the base constructors, so this holds the
    /// value from before the host was made.
    /// </summary>
    readonly int _refreshRate = Screen.RefreshRate;

    public override void Dispose()
    {
        Screen.RefreshRate = _refreshRate;
        Brickwild.Platform.Hosting.WindowSettings.TargetFrameRate = -1;
        base.Dispose();
    }

    [Fact]
    public void OpeningAndClosingWithoutAChangeWritesNothing()
    {
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Options"));
        Assert.False(Menu.m_BtnApply!.Interactable);
        Assert.Equal(1, Menu.m_DropDownQuality!.Value);
        Assert.Equal(1f, Menu.m_SliderSensitivity!.Value);
        Assert.True(Click("OptionsPanel/Btn_Back"));
        // Going back without Apply leaves the keys missing, so the defaults shown (quality 1,
        // sensitivity 1) are not turned into stored choices.
        Assert.False(Prefs.HasKey("Quality") || Prefs.HasKey("Sensitivity") || Prefs.HasKey("PowerSaver"));
        Assert.True(Menu.m_MenuPanel!.ActiveSelf);
    }

    [Fact]
    public void ApplyWritesEveryOptionAndTheQualitySetsTheSpawnDistance()
    {
        UseCulture("de-DE");
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Options"));
        Assert.True(Menu.m_Btn_Sound!.Find("On")!.ActiveSelf);

        Assert.True(Click("OptionsPanel/Btn_Sound"));
        Assert.False(Menu.m_Btn_Sound.Find("On")!.ActiveSelf);
        Assert.True(Menu.m_BtnApply!.Interactable);
        Assert.True(Click("OptionsPanel/Btn_PowerSaver"));
        Menu.m_DropDownQuality!.Value = 2;
        Menu.m_SliderSensitivity!.Value = 1.456f;
        // The label rounds to two decimals and uses the German comma, while the exact 1.456 is
        // what gets stored below.
        Assert.Equal("1,46", Menu.m_SensitivityText!.Value);

        Assert.True(Click("OptionsPanel/Btn_Apply"));

        Assert.Equal(0, Prefs.GetInt("AudioOn"));
        // Notifications and day-night were not touched here; Apply writes them all the same, with
        // the values shown.
        Assert.Equal(1, Prefs.GetInt("Notifications"));
        Assert.Equal(1, Prefs.GetInt("DayNight"));
        Assert.Equal(1, Prefs.GetInt("PowerSaver"));
        Assert.Equal(2, Prefs.GetInt("Quality"));
        Assert.Equal(1.456f, Prefs.GetFloat("Sensitivity"));
        Assert.False(Global.bAudioOn);
        Assert.True(Global.bPowerSaver);
        Assert.False(Menu.m_BtnApply.Interactable);
        Assert.Equal(8, DisplaySettings.SpawnDistanceForQuality(DisplaySettings.StoredQuality()));
    }

    [Theory]
    [InlineData(null, 6)]
    [InlineData(0, 4)]
    [InlineData(1, 6)]
    [InlineData(2, 8)]
    [InlineData(40, 8)]
    public void TheStoredQualityGivesTwiceTheLevelPlusFourChunks(int? quality, int chunks)
    {
        // With null the key stays missing and counts as level 1, giving 2 * 1 + 4 = 6. A stored 40
        // is held to level 2 and gives 2 * 2 + 4 = 8.
        if (quality is int q) Prefs.SetInt("Quality", q);
        Assert.Equal(chunks, DisplaySettings.SpawnDistanceForQuality(DisplaySettings.StoredQuality()));
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 144)]
    public void PowerSaverCapsTheFrameRate(bool powerSaver, int frameRate)
    {
        Screen.RefreshRate = 144;
        Prefs.SetInt("PowerSaver", powerSaver ? 1 : 0);
        OpenMenu();
        // Without the power saver the target follows the screen's 144; with it the target is 30,
        // whatever the screen could do.
        Assert.Equal(frameRate, Brickwild.Platform.Hosting.WindowSettings.TargetFrameRate);
    }

    [Fact]
    public void StoredOptionsOutsideTheirRangeAreShownWithinIt()
    {
        Prefs.SetInt("Quality", 7);
        Prefs.SetFloat("Sensitivity", 50);
        OpenMenu();
        Menu.EnableOptions(true);
        Assert.Equal(2, Menu.m_DropDownQuality!.Value);
        Assert.Equal(Menu.m_SliderSensitivity!.MaxValue, Menu.m_SliderSensitivity.Value);
        // Bringing 7 and 50 into range for display does not count as a change by the player, so
        // there is nothing to apply.
        Assert.False(Menu.m_BtnApply!.Interactable);
    }
}
