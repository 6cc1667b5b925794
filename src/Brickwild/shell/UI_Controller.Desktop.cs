using System.Globalization;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.UI;
using Brickwild.Player;

namespace Brickwild.Shell;

// Keys and mouse on a computer: shortcuts, hold-to-place, the captured cursor and the leave panel.
public sealed partial class UI_Controller
{
    /// <summary>The panel Escape shows: back to the game, to the main menu, or quit.</summary>
    public SceneObject? m_LeavePanel;
    public HotbarView? m_Hotbar;
    /// <summary>The line of key hints, written from the key bindings.</summary>
    public Text? m_KeyHints;
    /// <summary>The options page the pause panel opens.</summary>
    public DesktopOptionsPanel? m_Options;
    /// <summary>The debug overlay that F3 shows and hides.</summary>
    public DebugOverlay? m_DebugOverlay;
    /// <summary>The mouse turns the view and the buttons edit the world (a computer, outside any panel).</summary>
    public bool m_CursorCaptured;


    /// <summary>A panel over the world that needs the pointer: the shop or the banner editor.</summary>
    public bool IsOverlayOpen =>
        (bannerPanel != null && bannerPanel.ActiveInHierarchy)
        || ShopController.m_Instance?.m_MenuPanel is { ActiveInHierarchy: true }
        || Ads.TimedAdController.Instance?.IsRewardBoxOpen == true
        || SeasonGiftsController.Instance is { IsShown: true } || m_SeasonXPGainController is { IsShown: true }
        || RewardScreenKeys.IsAnyOpen
        || Brickwild.Ads.BannerAds.IsPanelOpen
        || NativeScreenshotSharing.IsPanelOpen
        || SavePointController.m_Instance?.IsPanelOpen == true
        || TreasureController.m_Instance?.IsChestOpen == true
        || Brickwild.Ads.AdsManager.IsAdOnScreen;

    protected override void OnUpdate()
    {
        bool typing = UISystem.IsTextInputFocused;
        if (typing && Input.GetKeyDown(Key.Escape) && bannerPanel is { ActiveInHierarchy: true })
        {
            CloseBannerText();
            typing = false;
        }
        else if (m_Options is { IsOpen: true })
        {
            // The options page has the keyboard: a key pressed there may be the one being bound.
            if (Input.GetKeyDown(Key.Escape)) OnEscape();
            typing = true;
        }
        else if (!typing)
        {
            if (Input.GetKeyDown(Key.Escape)) OnEscape();
            if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.Screenshot))) TakeScreenShot();
            if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.DebugOverlay))) ToggleDebugOverlay();
        }
        if (!Global.IsAndroidOnPC()) return;

        // The press that captures the cursor only does that; world actions wait for the next one.
        bool worldHadMouse = m_CursorCaptured && !IsOverlayOpen;
        UpdateCursor();
        if (!typing)
        {
            if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.Catalogue))) { ToggleShop(); PlayClick(); }
            if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.Fly))) { OnClickFlyingBtn(); PlayClick(); }
            if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.Use))) { OnClickToggle(); PlayClick(); }
            if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.Checkpoints))) { ToggleCheckpoints(); PlayClick(); }
            if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.Season))) { ToggleSeason(); PlayClick(); }
            if (!IsOverlayOpen) HotbarKeys();
        }
        if (worldHadMouse && !typing) HotbarMouse();
        if (worldHadMouse && !typing) MouseActions();
        else ReleaseMouseActions();
    }

    void MouseActions()
    {
        var sender = PlayerController.Current?.cameraEventsSender;
        bool blockVisible = sender != null && sender.IsSelectedBlockVisible();
        if (DesktopSettings.HoldToPlace) HoldToPlace(blockVisible);
        else ClickToPlace(blockVisible);

        if (Input.GetMouseButtonDown(1)) RemoveBlock(true);
        if (Input.GetMouseButtonUp(1)) RemoveBlock(false);
    }

    /// <summary>Longest a click waits for its swing to reach the edit.</summary>
    const float ClickGrace = 0.5f;
    float _pressAge;
    int _swingsAtPress;

    /// <summary>
    /// A click places one block through the hand's swing, as a touch button does; holding keeps the swing going,
    /// a block each time the hand comes forward.
    /// </summary>
    void ClickToPlace(bool blockVisible)
    {
        if (Input.GetMouseButtonDown(0) && blockVisible)
        {
            m_CanCheckAddBlock = true;
            _pressAge = 0;
            _swingsAtPress = PlayerAnimationController.AddSwings;
            AddBlock(true);
            return;
        }
        if (!m_CanCheckAddBlock) return;
        _pressAge += Time.DeltaTime;
        // A click shorter than the swing still gets its block: the swing runs on to the edit.
        bool clickWaiting = PlayerAnimationController.AddSwings == _swingsAtPress && _pressAge < ClickGrace;
        if ((Input.GetMouseButton(0) && blockVisible) || clickWaiting) return;
        m_CanCheckAddBlock = false;
        AddBlock(false);
    }

    /// <summary>The left button held over a block for <see cref="m_FillingTime"/> places, with the ring filling meanwhile.</summary>
    void HoldToPlace(bool blockVisible)
    {
        if (Input.GetMouseButtonDown(0) && blockVisible) m_CanCheckAddBlock = true;
        if (Input.GetMouseButtonUp(0)) m_CanCheckAddBlock = false;

        if (m_CanCheckAddBlock && Input.GetMouseButton(0) && blockVisible)
        {
            if (!m_IsLMouseButtonDown)
            {
                m_IsLMouseButtonDown = true;
                m_ClickTime = 0;
                ShowFiller(true, 0);
            }
            else
            {
                m_ClickTime += Time.DeltaTime;
                ShowFiller(true, m_ClickTime / m_FillingTime);
            }
            if (m_ClickTime > m_FillingTime)
            {
                m_ClickTime = 0;
                AddBlock(true);
                ShowFiller(false, 0);
            }
        }
        else EndHold();
    }

    void EndHold()
    {
        bool wasHolding = m_IsLMouseButtonDown;
        m_IsLMouseButtonDown = false;
        m_ClickTime = 0;
        ShowFiller(false, 0);
        if (wasHolding || PlayerController.Current?.CurrentBlockEvent == EventAdd) AddBlock(false);
    }

    /// <summary>A panel took the mouse: a running hold or removal ends as if its button was let go.</summary>
    void ReleaseMouseActions()
    {
        m_CanCheckAddBlock = false;
        EndHold();
        if (PlayerController.Current?.CurrentBlockEvent == EventRemove) RemoveBlock(false);
    }

    void ShowFiller(bool show, float fill)
    {
        if (m_AddBlockFiller == null) return;
        m_AddBlockFiller.FillAmount = fill;
        if (m_AddBlockFiller.SceneObject.ActiveSelf != show) m_AddBlockFiller.SceneObject.SetActive(show);
    }

    void UpdateCursor()
    {
        bool overlay = IsOverlayOpen;
        if (!m_CursorCaptured && !overlay && Input.GetMouseButtonDown(0) && !Global.IsPointerOverUIObject(Input.MousePosition))
            CaptureCursor(true);
        bool locked = m_CursorCaptured && !overlay;
        var state = Input.State;
        state.CursorLocked = locked;
        state.CursorVisible = !locked;
    }

    /// <summary>Captures the mouse for the view (and hides the leave panel), or releases it.</summary>
    public void CaptureCursor(bool capture)
    {
        m_CursorCaptured = capture;
        if (capture && m_LeavePanel is { ActiveSelf: true }) ResumeGame();
        if (!Global.IsAndroidOnPC()) return;
        var state = Input.State;
        bool locked = capture && !IsOverlayOpen;
        state.CursorLocked = locked;
        state.CursorVisible = !locked;
    }

    /// <summary>Escape closes the panel on top; over the world it releases the mouse and shows the leave panel.</summary>
    public void OnEscape()
    {
        // Escape belongs to the ad on screen (its close key).
        if (Brickwild.Ads.AdsManager.IsAdOnScreen) return;
        if (m_Options is { IsOpen: true })
        {
            m_Options.Back();
            return;
        }
        if (Ads.TimedAdController.Instance?.CloseRewardBox() == true) return;
        if (SeasonGiftsController.Instance is { IsShown: true } season)
        {
            season.OnCloseSeasonButtonClicked();
            return;
        }
        if (ShopController.m_Instance?.CloseTop() == true) return;
        if (RewardScreenKeys.CloseTop()) return;
        if (bannerPanel != null && bannerPanel.ActiveInHierarchy)
        {
            CloseBannerText();
            return;
        }
        if (SavePointController.m_Instance is { IsPanelOpen: true } points)
        {
            points.ShowCheckPointsPanel(false);
            return;
        }
        if (TreasureController.m_Instance is { IsChestOpen: true } treasures)
        {
            treasures.OnCloseChestMenu();
            return;
        }
        if (m_LeavePanel != null && m_LeavePanel.ActiveSelf) ResumeGame();
        else ShowLeavePanel();
    }

    /// <summary>Switching to another window lets go of the mouse and pauses on the leave panel.</summary>
    protected override void OnFocus(bool focused)
    {
        if (!focused && Global.IsAndroidOnPC() && m_CursorCaptured) ShowLeavePanel();
    }

    public void ShowLeavePanel()
    {
        ReleaseMouseActions();
        // The player stands still under the pause panel, as under every other panel.
        if (m_LeavePanel is { ActiveSelf: false }) DisablePlayerMovement();
        m_LeavePanel?.SetActive(true);
        m_CursorCaptured = false;
        if (Global.IsAndroidOnPC())
        {
            Input.State.CursorLocked = false;
            Input.State.CursorVisible = true;
        }
    }

    /// <summary>The pause panel's options button.</summary>
    public void OpenOptions() => m_Options?.Open();

    public void ResumeGame()
    {
        if (m_LeavePanel is { ActiveSelf: true })
        {
            m_LeavePanel.SetActive(false);
            if (!IsOverlayOpen) EnablePlayerMovement();
        }
        if (Global.IsAndroidOnPC()) CaptureCursor(true);
    }

    void ToggleShop()
    {
        var shop = ShopController.m_Instance;
        if (shop?.m_MenuPanel is { ActiveInHierarchy: true }) shop.EnableMenu(false);
        else OnClickShopMenu();
    }

    void ToggleCheckpoints()
    {
        if (SavePointController.m_Instance is not { } points) return;
        // Not over another panel, nor while the world is still loading.
        if (!points.IsPanelOpen && (IsOverlayOpen || m_LoadingBar is { IsVisible: true })) return;
        points.ShowCheckPointsPanel(!points.IsPanelOpen);
    }

    public void ToggleDebugOverlay()
    {
        if (m_DebugOverlay == null) return;
        var o = m_DebugOverlay.SceneObject;
        o.SetActive(!o.ActiveSelf);
        // The overlay takes the top of the screen the key hints use.
        m_KeyHints?.SceneObject.SetActive(!o.ActiveSelf);
        m_DebugOverlay.Restart();
    }
}
