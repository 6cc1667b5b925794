using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Tests.Player;

/// <summary>
/// The smallest HUD a player can run with, for scenes without the full HUD: it registers itself, keeps the
/// underwater overlay, switches player movement and remembers the last loading request; it has no toggle button
/// and no main panel.
/// </summary>
sealed class HudStandIn : Component, IPlayerHud
{
    public SceneObject? m_WaterEffect;
    public float LastLoadingFrom = -1, LastLoadingDuration = -1;

    public SceneObject? waterEffect => m_WaterEffect;

    protected override void OnCreated() => Global.uiController = this;

    protected override void OnDestroyed()
    {
        if (Global.uiController == this) Global.uiController = null;
    }

    public void StartLoading(float fromFillAmount, float duration)
    {
        LastLoadingFrom = fromFillAmount;
        LastLoadingDuration = duration;
    }

    public void DisablePlayerMovement()
    {
        var player = PlayerController.Current;
        if (player == null) return;
        player.Jump(false);
        player.bMoveArrowUp = player.bMoveArrowDown = player.bMoveArrowLeft = player.bMoveArrowRight = false;
        player.SetPhysicalPresence(false);
    }

    public void EnablePlayerMovement() => PlayerController.Current?.SetPhysicalPresence(true);

    public void EnableToggle(bool enable) { }

    public void TurnOnToggle(bool value) { }

    public void ShowMainPanel(bool show) { }
}
