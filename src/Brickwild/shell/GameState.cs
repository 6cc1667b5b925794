using Brickwild.Ads;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Economy;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Shell;

/// <summary>
/// The game's process-wide state, put back to its start values in one place: every test fixture calls
/// <see cref="Reset"/>, and each scene builder calls <see cref="ResetScene"/>, so no scene inherits what the last
/// one left behind. A feature that adds a static field adds its reset here; the reset test fails until it does.
/// </summary>
public static class GameState
{
    /// <summary>Everything, as when the process starts: the hand-over and options of <see cref="Global"/> too.</summary>
    public static void Reset()
    {
        Global.ResetToStartValues();
        Engine.ResetToStartValues();
        ChunkMeshCreator.ResetToStartValues();
        ChunkManager.ResetWorkers();
        ResetScene();
        Start_Menu.ResetToStartValues();
        Browser.ResetToStartValues();
        UI_SafeArea.ResetToStartValues();
        Screenshots.ResetToStartValues();
        NativeScreenshotSharing.ResetToStartValues();
        WorldFiles.ResetToStartValues();
        Inventory.ResetToStartValues();
        PlayerAnimationController.ResetToStartValues();
        // Objects that outlive scenes; their objects are gone with the host.
        BlockLoader.m_Instance = null;
        AchievementData.m_Instance = null;
        GameServicesController.instance = null;
        AdsManager.instance = null;
        AdsManager.m_CurrentAdDelay = 180;
        AdNetworks.ResetToStartValues();
        PauseAdsWithVideosManager.ResetToStartValues();
        BannerAds_Data.m_Instance = null;
        BannerAds_Data.BannerServer = null;
        BannerAds.OfferPercent = BannerAds.StartOfferPercent();
        MainController.Instance = null;
        SeasonLoader.Instance = null;
        WebService.Instance = null;
        Wyx_HTMLManager.ResetToStartValues();
        EconomyClock.ResetToStartValues();
        RewardClock.ResetToStartValues();
        TimeBaseItemsController.instance = null;
        LocalNotificationController.m_Instance = null;
        // Only the game's own start reaches out to the desktop.
        LocalNotificationController.DesktopIntegration = false;
        LocalNotificationController.OpenedFrom = null;
    }

    /// <summary>
    /// What belongs to one scene: the chunk lists, the pending chunk data and the scene's one-of-a-kind objects.
    /// What the menu hands to the game scene (world name, load type, size, terrain) and the engine's settings, which
    /// the engine object copies when it is created, stay.
    /// </summary>
    public static void ResetScene()
    {
        ChunkManager.ResetToStartValues();
        ChunkDataFiles.ResetToStartValues();
        Global.uiController = null;
        Global.playerController = null;
        Global.characterData = null;
        Global.fpsDisplay = null;
        TreasureController.m_Instance = null;
        SavePointController.m_Instance = null;
        DailyQuests.m_Instance = null;
        ChestGameManager.m_Instance = null;
        RewardScreenKeys.ResetToStartValues();
        SkipSeasonLevelesWithVideosManager.m_Instance = null;
        PauseAdsWithVideosManager.m_Instance = null;
        TimedAdController.Instance = null;
        BannerAds.m_Instance = null;
        SeasonGiftsController.Instance = null;
        SeasonGiftsController.ResetToStartValues();
        ShopController.m_Instance = null;
        ShopController.ResetToStartValues();
        NativeScreenshotSharing.m_Instance = null;
        StartupPopups.m_Instance = null;
        DebugBlockEditor.Current = null;
    }
}
