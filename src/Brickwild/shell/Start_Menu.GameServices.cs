/*
 * Readies the leaderboard and achievement buttons with the service behind them, whose screens open
 * only once an instance exists and passes CheckInitialization.
 */
using Brickwild.Economy;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    // Each menu makes sure the game services exist, retries a failed sign-in and posts the counters.
    void SetUpGameServices()
    {
        m_BtnLeaderBoard?.SetActive(true);
        m_BtnAchievement?.SetActive(true);
        if (GameServicesController.instance is not { } services) GameServicesController.Ensure();
        else if (services.m_GooglePlayAuthFailed)
        {
            // Cleared before InitGPG, so a failure recorded during the new attempt stays set for
            // the next retry.
            services.m_GooglePlayAuthFailed = false;
            services.InitGPG();
        }
        Global.SetAchievements();
        // The instance is read afresh, since the first check may have found none.
        if (GameServicesController.instance != null) AchievementData.Instance.SubmetLeaderboards();
    }

    public void OnClickAchievement()
    {
        if (GameServicesController.instance is { } services && services.CheckInitialization()) services.ShowAchievementsUI();
    }

    public void OnClickLeaderboard()
    {
        if (GameServicesController.instance is { } services && services.CheckInitialization()) services.ShowLeaderBoard();
    }
}
