/*
 * Runs the main menu with no live server to answer and checks what the game falls back on. With
 * nothing cached, the defaults are stored under GAME_DATA and no season is offered; with a cached
 * copy, that copy is applied. MainController reads the settings and must remain a single instance
 * through scene changes.
 */
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Brickwild.Tests.Shell;

namespace Brickwild.Tests.LiveSettings;

public class OfflineMenuTests : LiveMenuFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstRunWithoutAServerStoresTheDefaultsAndOffersNoSeason(bool unreachable)
    {
        // The two cases end differently in the log: a refused connection says "failed", no address
        // at all says "No live server". The state afterwards must be the same.
        if (unreachable) LiveServer.Use(NobodyListening());
        OpenMenu();
        StepUntil(() => Logs.Contains(unreachable ? "failed" : "No live server"), "the settings request to end");

        var controller = MainController.Instance!;
        Assert.Equal(JsonHelper.ToJson(GameData.Default), Preferences.InFolder(Host.DataDir).GetString("GAME_DATA"));
        Assert.Equal([20f, 80f], controller.m_GameData.m_AdWeight_Interstitial_MainMenu_Shop.Select(w => w.probabilityWeight));
        Assert.Null(Global.m_SeasonParams);
        Assert.False(Global.m_SeasonIsAvailable);
        Assert.False(Menu.m_BtnSeason!.ActiveSelf);
        Assert.False(controller.isConnected);
        Assert.Equal(DateTime.MinValue, controller.m_ServerTime);
    }

    [Fact]
    public void TheCachedSettingsApplyOfflineAndOneControllerOutlivesSceneChanges()
    {
        Prefs.SetString("GAME_DATA", """{"m_VideosNeededToSkipLevel":7,"m_Google":9.1}""");
        OpenMenu();
        var controller = MainController.Instance!;
        Assert.Equal(7, controller.m_GameData.m_VideosNeededToSkipLevel);
        Assert.Equal(9.1f, Global.GetVersion());
        // An offline start never shows the update panel: only fresh settings do.
        Assert.False(Menu.m_ForceUpdate!.ActiveSelf);

        SceneManager.LoadSceneNow(1);
        Host.Step();
        Assert.Same(controller, MainController.Instance);
        OpenMenu();
        Assert.Same(controller, MainController.Instance);
        // A second controller placed in the scene must give way to the first, and is gone after
        // one step.
        new SceneObject("Second").AddComponent<MainController>();
        Host.Step();
        Assert.Same(controller, MainController.Instance);
        Assert.Single(SceneObject.FindComponents<MainController>());
    }
}
