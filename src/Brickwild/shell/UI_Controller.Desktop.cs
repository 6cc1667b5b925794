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
    /// <summary>The frame-rate overlay that F3 shows and hides.</summary>
    public Text? m_FrameRateText;
    /// <summary>The mouse turns the view and the buttons edit the world (a computer, outside any panel).</summary>
    public bool m_CursorCaptured;

    float _smoothedFrame = 1f / 60f;
    float _nextFrameRateText;

    /// <summary>A panel over the world that needs the pointer: the shop or the banner editor.</summary>
    public bool IsOverlayOpen =>
        (bannerPanel != null && bannerPanel.ActiveInHierarchy)
        || ShopController.m_Instance?.m_MenuPanel is { ActiveInHierarchy: true };

    protected override void OnUpdate()
    {
        UpdateFrameRate();
        bool typing = UISystem.IsTextInputFocused;
        if (typing && Input.GetKeyDown(Key.Escape) && bannerPanel is { ActiveInHierarchy: true })
        {
            CloseBannerText();
            typing = false;
        }
        else if (!typing)
        {
            if (Input.GetKeyDown(Key.Escape)) OnEscape();
            if (Input.GetKeyDown(Key.F2)) TakeScreenShot();
            if (Input.GetKeyDown(Key.F3)) ToggleFrameRate();
        }
        if (!Global.IsAndroidOnPC()) return;

        // The press that captures the cursor only does that; world actions wait for the next one.
        bool worldHadMouse = m_CursorCaptured && !IsOverlayOpen;
        UpdateCursor();
        if (!typing)
        {
            if (Input.GetKeyDown(Key.I)) { ToggleShop(); PlayClick(); }
            if (Input.GetKeyDown(Key.F)) { OnClickFlyingBtn(); PlayClick(); }
            if (Input.GetKeyDown(Key.E)) { OnClickToggle(); PlayClick(); }
        }
        if (worldHadMouse && !typing) MouseActions();
        else ReleaseMouseActions();
    }

    void MouseActions()
    {
        var sender = PlayerController.Current?.cameraEventsSender;
        bool blockVisible = sender != null && sender.IsSelectedBlockVisible();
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

        if (Input.GetMouseButtonDown(1)) RemoveBlock(true);
        if (Input.GetMouseButtonUp(1)) RemoveBlock(false);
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
        if (capture) m_LeavePanel?.SetActive(false);
        if (!Global.IsAndroidOnPC()) return;
        var state = Input.State;
        bool locked = capture && !IsOverlayOpen;
        state.CursorLocked = locked;
        state.CursorVisible = !locked;
    }

    /// <summary>Escape closes the panel on top; over the world it releases the mouse and shows the leave panel.</summary>
    public void OnEscape()
    {
        var shop = ShopController.m_Instance;
        if (shop?.m_MenuPanel is { ActiveInHierarchy: true })
        {
            shop.EnableMenu(false);
            return;
        }
        if (bannerPanel != null && bannerPanel.ActiveInHierarchy)
        {
            CloseBannerText();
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
        m_LeavePanel?.SetActive(true);
        m_CursorCaptured = false;
        if (Global.IsAndroidOnPC())
        {
            Input.State.CursorLocked = false;
            Input.State.CursorVisible = true;
        }
    }

    public void ResumeGame()
    {
        m_LeavePanel?.SetActive(false);
        if (Global.IsAndroidOnPC()) CaptureCursor(true);
    }

    void ToggleShop()
    {
        var shop = ShopController.m_Instance;
        if (shop?.m_MenuPanel is { ActiveInHierarchy: true }) shop.EnableMenu(false);
        else OnClickShopMenu();
    }

    public void ToggleFrameRate()
    {
        if (m_FrameRateText == null) return;
        var o = m_FrameRateText.SceneObject;
        o.SetActive(!o.ActiveSelf);
        _nextFrameRateText = 0;
    }

    void UpdateFrameRate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) _smoothedFrame += (dt - _smoothedFrame) * 0.1f;
        if (m_FrameRateText == null || !m_FrameRateText.SceneObject.ActiveInHierarchy || Time.RealTime < _nextFrameRateText) return;
        _nextFrameRateText = Time.RealTime + 0.25f;
        m_FrameRateText.Value = "FPS " + (1f / Math.Max(_smoothedFrame, 1e-4f)).ToString("0", CultureInfo.InvariantCulture);
    }
}
