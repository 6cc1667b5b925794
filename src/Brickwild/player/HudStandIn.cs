using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Shell;

namespace Brickwild.Player;

/// <summary>
/// The smallest HUD a scene with a player can run with: it registers itself, keeps the underwater overlay and
/// the toggle button, and switches player movement. Scenes without the full HUD (tests, tools) use it.
/// </summary>
public sealed class HudStandIn : Component, IPlayerHud
{
    public SceneObject? m_WaterEffect;
    public SceneObject? btn_Toggle;
    public SceneObject? mainPanel;
    public bool bToggleTurnedOn;
    /// <summary>On a computer the cursor is hidden and the mouse turns the view.</summary>
    public bool desktop = true;
    public float LastLoadingFrom = -1, LastLoadingDuration = -1;

    public SceneObject? waterEffect => m_WaterEffect;

    protected override void OnCreated() => Global.uiController = this;

    protected override void OnFirstFrame()
    {
        if (desktop)
        {
            Global.bEditorTest = true;
            Input.State.CursorVisible = false;
            Input.State.CursorLocked = true;
        }
        EnableToggle(false);
    }

    protected override void OnDestroyed()
    {
        if (Global.uiController == this) Global.uiController = null;
    }

    protected override void OnUpdate()
    {
        if (!desktop) return;
        var player = PlayerController.Current;
        if (player == null) return;
        // The keys and mouse buttons of a computer, in their smallest form: hold a button to keep editing.
        if (Input.GetKeyDown(Key.F)) player.bCanFly = !player.bCanFly;
        if (Input.GetKeyDown(Key.E)) player.cameraEventsSender?.OnClickButton(World.ButtonTypes.toggle);
        if (Input.GetKeyDown(Key.I)) ToggleShop();
        HandAction(player, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), 1);
        HandAction(player, Input.GetMouseButtonDown(1), Input.GetMouseButtonUp(1), 2);
    }

    static void HandAction(PlayerController player, bool down, bool up, int action)
    {
        if (down && player.CurrentBlockEvent == 0) player.CurrentBlockEvent = action;
        else if (up && player.CurrentBlockEvent == action) player.CurrentBlockEvent = 0;
    }

    static void ToggleShop()
    {
        var shop = ShopController.m_Instance;
        if (shop?.m_MenuPanel == null) return;
        bool open = !shop.m_MenuPanel.ActiveSelf;
        if (open) (Global.uiController as IPlayerHud)?.DisablePlayerMovement();
        shop.EnableMenu(open);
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

    public void EnableToggle(bool enable)
    {
        if (btn_Toggle != null && btn_Toggle.ActiveSelf != enable) btn_Toggle.SetActive(enable);
    }

    public void TurnOnToggle(bool value) => bToggleTurnedOn = value;

    public void ShowMainPanel(bool show)
    {
        if (mainPanel != null) mainPanel.SetActive(show);
        if (desktop)
        {
            // The cursor is needed while a panel covers the world.
            Input.State.CursorVisible = !show;
            Input.State.CursorLocked = show;
        }
    }
}
