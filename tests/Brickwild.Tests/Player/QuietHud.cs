using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Tests.Player;

/// <summary>
/// The game's HUD with only what a player needs: registered, with the underwater overlay and a loading bar. It is
/// switched off, so it neither sets itself up on its first frame nor maps keys and mouse buttons.
/// </summary>
static class QuietHud
{
    public static UI_Controller Make()
    {
        var o = new SceneObject("HUD");
        o.SetActive(false);
        var hud = o.AddComponent<UI_Controller>();
        hud.Enabled = false;
        hud.waterEffect = new SceneObject("WaterEffect", o.Transform);
        hud.waterEffect.SetActive(false);
        var bar = new SceneObject("LoadingBar", o.Transform);
        o.SetActive(true);
        // Given after creation, so the bar shows only what the player asks of it.
        bar.SetActive(false);
        hud.m_LoadingBar = bar.AddComponent<LoadingBar>();
        return hud;
    }
}
