using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Scenes;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

/// <summary>The main menu scene on the headless host; scene 1 only records that it was loaded.</summary>
public abstract class MenuFixture : ShellFixture
{
    protected Start_Menu Menu = null!;
    protected bool GameSceneLoaded;

    protected MenuFixture()
    {
        SceneManager.Register(0, () => Menu = MainMenuScene.Build());
        SceneManager.Register(1, () => GameSceneLoaded = true);
    }

    protected void OpenMenu()
    {
        SceneManager.LoadSceneNow(0);
        Host.Step();
    }

    /// <summary>Clicks a shown button by its path under the menu's canvas; false when it is hidden or off.</summary>
    protected static bool Click(string path)
    {
        var button = SceneObject.FindInScene("MainMenu/" + path)?.GetComponent<Button>();
        if (button == null || !button.Interactable) return false;
        button.Click();
        return true;
    }

    /// <summary>The ad consent card answered on an earlier start: the menu's own pop-ups need not wait for it.</summary>
    protected static void ConsentAnswered() => Prefs.SetInt(Brickwild.Ads.AdNetworks.ConsentKey, LocalConsentService.Allowed);

    protected void TypeWorldName(string name) => Menu.m_InpWorldName!.Value = name;

    protected string RowLabel(int i) => Menu.WorldRows()[i].GetComponentInChildren<Text>(includeInactive: true)!.Value;
}
