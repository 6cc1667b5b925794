using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

/// <summary>The main menu built the way the menu scene builds it, without the widgets.</summary>
public abstract class MenuFixture : ShellFixture
{
    protected Start_Menu Menu = null!;
    protected bool GameSceneLoaded;

    protected MenuFixture()
    {
        SceneManager.Register(0, () => Menu = BuildMenu());
        SceneManager.Register(1, () => GameSceneLoaded = true);
    }

    protected void OpenMenu()
    {
        SceneManager.LoadSceneNow(0);
        Host.Step();
    }

    static Start_Menu BuildMenu()
    {
        var root = new SceneObject("Start_Menu");
        root.SetActive(false);
        var menu = root.AddComponent<Start_Menu>();
        SceneObject Panel(string name, bool active = false)
        {
            var p = new SceneObject(name, root.Transform);
            p.SetActive(active);
            return p;
        }
        SceneObject Switch(string name)
        {
            var s = new SceneObject(name, root.Transform);
            new SceneObject("On", s.Transform);
            new SceneObject("Off", s.Transform);
            return s;
        }
        menu.m_MenuPanel = Panel("MenuPanel", active: true);
        menu.m_OptionsPanel = Panel("OptionsPanel");
        menu.m_CreatePanel = Panel("CreatePanel");
        menu.m_LoadPanel = Panel("LoadPanel");
        menu.m_UWPInfo = Panel("UWPInfo");
        menu.m_ScrollListWorlds = new SceneObject("Worlds", root.Transform);
        var row = new Template("WorldName");
        row.Root.AddComponent<WorldRow>();
        menu.m_PF_WorldName = row;
        var bar = Panel("LoadingBar");
        menu.m_LoadingBar = bar.AddComponent<LoadingBar>();
        menu.m_Btn_Sound = Switch("Sound");
        menu.m_Btn_Notifications = Switch("Notifications");
        menu.m_Btn_DayNight = Switch("DayNight");
        menu.m_Btn_PowerSaver = Switch("PowerSaver");
        root.SetActive(true);
        return menu;
    }

    protected WorldRow Row(int i) => Menu.WorldRows()[i].GetComponent<WorldRow>()!;
}
