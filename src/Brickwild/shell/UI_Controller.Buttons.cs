using System.Collections;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Ads;
using Brickwild.Player;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

// The operations the HUD's buttons and other parts of the game call.
public sealed partial class UI_Controller
{
    public const int EventNone = 0, EventAdd = 1, EventRemove = 2, EventAttack = 3;

    public void MoveArrowUp(bool click) { if (PlayerController.Current is { } p) p.bMoveArrowUp = click; }
    public void MoveArrowDown(bool click) { if (PlayerController.Current is { } p) p.bMoveArrowDown = click; }
    public void MoveArrowLeft(bool click) { if (PlayerController.Current is { } p) p.bMoveArrowLeft = click; }
    public void MoveArrowRight(bool click) { if (PlayerController.Current is { } p) p.bMoveArrowRight = click; }

    public void OnJump(bool click) => PlayerController.Current?.Jump(click);

    public void AddBlock(bool click) => SetBlockEvent(EventAdd, click);
    public void RemoveBlock(bool click) => SetBlockEvent(EventRemove, click);
    public void AttackEnemy(bool click) => SetBlockEvent(EventAttack, click);

    /// <summary>An action starts only from none and ends only itself; the others are left alone meanwhile.</summary>
    static void SetBlockEvent(int action, bool click)
    {
        var player = PlayerController.Current;
        if (player == null) return;
        int current = player.CurrentBlockEvent;
        if (current != EventNone && current != action) return;
        player.CurrentBlockEvent = click ? action : EventNone;
    }

    public void OnClickToggle() => PlayerController.Current?.cameraEventsSender?.OnClickButton(ButtonTypes.toggle);

    public void OnClickFlyingBtn()
    {
        var player = PlayerController.Current;
        if (player == null) return;
        player.bCanFly = !player.bCanFly;
        ShowFlyingState(player.bCanFly);
        Prefs.SetInt(Global.Keys.Flying, player.bCanFly ? 1 : 0);
    }

    void ShowFlyingState(bool flying)
    {
        var icon = m_BtnFlying?.SceneObject.Find("Icon_Fly")?.GetComponent<Graphic>();
        if (icon != null) icon.Color = flying ? Color.White : m_DesaturatedMaterial;
        m_FlyModeON?.SetActive(flying);
    }

    public void OnClickShopMenu()
    {
        var shop = ShopController.m_Instance;
        if (shop == null) return;
        DisablePlayerMovement();
        shop.EnableMenu(true);
    }

    public void OnClickFreeGift()
    {
        if (DailyQuests.m_Instance is not { } daily) return;
        DisablePlayerMovement();
        daily.ShowFreeGift();
    }

    public void OnClickDailyGifts()
    {
        if (DailyQuests.m_Instance is not { } daily) return;
        DisablePlayerMovement();
        daily.OpenDailyQuest();
    }

    public void OnClickSeason()
    {
        if (SeasonGiftsController.Instance is not { } season) return;
        DisablePlayerMovement();
        season.ReInit();
    }

    /// <summary>The season key: opens the season screen over the world, or closes it.</summary>
    void ToggleSeason()
    {
        if (SeasonGiftsController.Instance is not { } season) return;
        if (season.IsShown) season.OnCloseSeasonButtonClicked();
        else if (!IsOverlayOpen && m_LoadingBar is not { IsVisible: true }) OnClickSeason();
    }

    public void OnClickSpinWOF()
    {
        if (DailyQuests.m_Instance?.m_WheelOfFortune is not { } wheel) return;
        DisablePlayerMovement();
        wheel.ShowWOF();
    }

    public void OnClickChestGame()
    {
        if (ChestGameManager.m_Instance is not { } chests) return;
        DisablePlayerMovement();
        chests.OpenChestGamePanel();
    }

    /// <summary>Releases jump and the arrows, then takes the player's body out of the world's collisions and contacts.</summary>
    public void DisablePlayerMovement()
    {
        OnJump(false);
        MoveArrowUp(false);
        MoveArrowDown(false);
        MoveArrowLeft(false);
        MoveArrowRight(false);
        PlayerController.Current?.SetPhysicalPresence(false);
    }

    /// <summary>
    /// Puts the player's body back into the world. Until the player's loading has brought it in, that is left to
    /// the loading: a panel closing early (the catalogue choosing its first block) must not drop the player
    /// onto land that is not there yet.
    /// </summary>
    public void EnablePlayerMovement()
    {
        var player = PlayerController.Current;
        if (player == null || !player.bLoaded) return;
        player.SetPhysicalPresence(true);
    }

    public void EnableToggle(bool enable)
    {
        if (btn_Toggle != null && btn_Toggle.ActiveSelf != enable) btn_Toggle.SetActive(enable);
    }

    public void TurnOnToggle(bool value) => bToggleTurnedOn = value;

    public void SetSeasonHint(bool hint)
    {
        m_BtnShop?.Find("Hint")?.SetActive(hint);
        ShopController.m_Instance?.m_BtnStartMenu?.Find("Hint")?.SetActive(hint);
    }

    /// <summary>Shows or hides the main panel (the shop hides it while open).</summary>
    public void ShowMainPanel(bool show) => mainPanel?.SetActive(show);

    /// <summary>After a screenshot: what the shot took away comes back (the banner ad, the main panel, movement).</summary>
    public void ShowMainPanel()
    {
        var took = _shotTook;
        _shotTook = default;
        if (took.Panel)
        {
            AdsManager.instance?.ShowBanner(true);
            ShowMainPanel(true);
        }
        if (took.Movement) EnablePlayerMovement();
    }

    // What the running screenshot hid; a panel that was already down (the catalogue open) stays as it was.
    (bool Panel, bool Movement) _shotTook;

    public void StartLoading(float fromFillAmount, float duration) => m_LoadingBar?.StartLoading(fromFillAmount, duration);

    public void TakeScreenShot()
    {
        bool panel = mainPanel is { ActiveSelf: true };
        bool movement = PlayerController.Current?.Controller is { Enabled: true };
        // A second shot within the first one's 1.5 s keeps the first one's list.
        _shotTook = (_shotTook.Panel || panel, _shotTook.Movement || movement);
        if (panel)
        {
            ShowMainPanel(false);
            AdsManager.instance?.ShowBanner(false);
        }
        if (movement) DisablePlayerMovement();
        Global.bIsTakingScreenshot = true;
        if (NativeScreenshotSharing.m_Instance is { } sharer) sharer.OnShareButtonClick(1);
        // Without a sharer the picture goes to the screenshots folder once the panel is off the screen.
        else StartRoutine(SaveScreenshotNextFrame());
        Invoke(nameof(ShowMainPanel), 1.5f);
    }

    static IEnumerator SaveScreenshotNextFrame()
    {
        yield return null;
        Screenshots.Save();
    }

    /// <summary>Starts the loading bar, lets the ad policy consider an app-open ad, then loads the scene.</summary>
    public void LoadScene(int index)
    {
        m_LoadingBar?.StartLoading(0, UniformRandom.Range(2f, 4f));
        AdsManager.instance?.CheckAppOpenAdProbabilityAndShow(EAppOpenAdsZone.A_LevelChange);
        StartRoutine(LoadSceneAfter(0.2f, index));
    }

    static IEnumerator LoadSceneAfter(float seconds, int index)
    {
        yield return Wait.Seconds(seconds);
        SceneManager.LoadScene(index);
    }

    /// <summary>Saves the world and goes back to the main menu.</summary>
    public void OnClickBackToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        DisablePlayerMovement();
        Engine.SaveWorldInstant();
        Log.Info($"World '{Global.WorldName}' saved; back to the main menu");
        LoadScene(0);
    }

    bool _leaving;
}
