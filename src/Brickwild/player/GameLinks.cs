using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Player;

/// <summary>What the player still needs from parts of the game scene that are not there yet.</summary>
public static class GameLinks
{
    /// <summary>Recreates the placed characters once the player is in the world.</summary>
    public static Action? LoadCharacters;

    /// <summary>The HUD of the running game scene (<see cref="Global.uiController"/>) when it offers the player's operations.</summary>
    public static IPlayerHud? Hud => Global.uiController as IPlayerHud;

    public static void Reset() => LoadCharacters = null;
}

/// <summary>The HUD operations the player, the look events and the catalogue call.</summary>
public interface IPlayerHud
{
    SceneObject? waterEffect { get; }
    void StartLoading(float fromFillAmount, float duration);
    void DisablePlayerMovement();
    void EnablePlayerMovement();
    void EnableToggle(bool enable);
    void TurnOnToggle(bool value);
    /// <summary>Shows or hides the HUD's main panel (the shop hides it while open).</summary>
    void ShowMainPanel(bool show);
}

