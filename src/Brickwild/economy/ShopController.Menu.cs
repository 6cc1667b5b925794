using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

// Opening and closing the shop menu and its page, the way back to the main menu, and the keys of the shop.
public sealed partial class ShopController
{
    public SceneObject? m_BtnStore;
    /// <summary>Quit confirmation in the menu scene; leave-world confirmation in the game world.</summary>
    public SceneObject? m_ExitPanel, m_GoToMainMenuPanel;

    public bool IsMenuOpen => m_MenuPanel is { ActiveInHierarchy: true };
    public bool IsShopPageOpen => m_ShoPanel is { ActiveInHierarchy: true };

    public void EnableMenu(bool enable)
    {
        var hud = UI_Controller.Current;
        hud?.ShowMainPanel(!enable);
        Start_Menu.m_Instance?.m_MenuPanel?.SetActive(!enable);
        m_MenuPanel?.SetActive(enable);
        ActivateCoinsPanel(enable);
        // The banner lies over the tabs: a tap meant for a tab would open the ad's page.
        AdsManager.instance?.HoldBanner(this, enable);
        if (enable)
            AdsManager.instance?.CheckInterstitialProbabilityAndShow(SceneManager.ActiveSceneIndex != 0
                ? EInterstitialAdsZone.I_Game_Shop : EInterstitialAdsZone.I_MainMenu_Shop);
        else
        {
            CloseBoxes();
            hud?.EnablePlayerMovement();
        }
    }

    // The boxes lie over the menu: they go with it, and a won reward is paid on the way.
    void CloseBoxes()
    {
        m_MsgBox_BuyBlock?.SetActive(false);
        if (m_MsgBox_FreeGold is { ActiveSelf: true }) TakeFreeGold(1);
    }

    public void EnableShop(bool enable)
    {
        if ((uint)m_OldBlockType < (uint)m_BlockTabs.Count) m_BlockTabs[m_OldBlockType].SetActive(!enable);
        m_ShoPanel?.SetActive(enable);
        // Too few gems in the season's premium box bring the player here: the season screen must not stay over the page.
        if (SeasonGiftsController.Instance is { IsShown: true } season) season.OnCloseSeasonButtonClicked();
        if (enable) EnableMenu(true);
    }

    public void ActivateCoinsPanel(bool enable)
    {
        m_CoinsText?.SceneObject.Transform.Parent?.SceneObject.SetActive(enable);
        m_GemsText?.SceneObject.Transform.Parent?.SceneObject.SetActive(enable);
    }

    /// <summary>The ad pause is sold on the shop page.</summary>
    public void OpenPauseAdsPage()
    {
        EnableMenu(true);
        EnableShop(true);
    }

    /// <summary>Saves the world and goes back to the main menu (the game world only).</summary>
    public void OpenMainMenu() => UI_Controller.Current?.OnClickBackToMenu();

    public void ShowExitPanel(bool _Show) => (UI_Controller.Current != null ? m_GoToMainMenuPanel : m_ExitPanel)?.SetActive(_Show);

    public void ExitGame() => Start_Menu.m_Instance?.OnClickLeaveGame();

    /// <summary>
    /// Escape: closes what of the shop is on top (a box, the shop page, the menu); false when none was open.
    /// The free-coins box pays its single reward on the way out, as the video was watched.
    /// </summary>
    public bool CloseTop()
    {
        if (m_MsgBox_BuyBlock is { ActiveInHierarchy: true })
        {
            m_MsgBox_BuyBlock.SetActive(false);
            return true;
        }
        if (m_MsgBox_FreeGold is { ActiveInHierarchy: true })
        {
            TakeFreeGold(1);
            return true;
        }
        if (IsShopPageOpen)
        {
            EnableShop(false);
            return true;
        }
        if (!IsMenuOpen) return false;
        EnableMenu(false);
        return true;
    }

    // Enter answers the box on top; Tab and Shift+Tab step through the block tabs.
    void MenuKeys()
    {
        if (!IsMenuOpen || UISystem.IsTextInputFocused) return;
        if (Input.GetKeyDown(Key.Return))
        {
            if (m_MsgBox_BuyBlock is { ActiveInHierarchy: true }) BuyBlock();
            else if (m_MsgBox_FreeGold is { ActiveInHierarchy: true }) TakeFreeGold(1);
            return;
        }
        if (Input.GetKeyDown(Key.Tab) && m_BlockTabs.Count > 0 && m_MsgBox_BuyBlock is not { ActiveInHierarchy: true })
        {
            int step = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1;
            int from = IsShopPageOpen ? (step > 0 ? -1 : 0) : m_OldBlockType;
            SelectBlockTab(((from + step) % m_BlockTabs.Count + m_BlockTabs.Count) % m_BlockTabs.Count);
            PlayClickSound();
        }
    }
}
