using System.Collections;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    /// <summary>How often the season button's "Ends in" is brought up to date while the menu is shown.</summary>
    const float SeasonLabelRefreshSeconds = 30;

    FrameRoutine? _seasonRefresh;

    /// <summary>The server's time has arrived: announce the running season on its button, or note that it ended.</summary>
    public void CheckSeasonAvailability()
    {
        _seasonState = null;
        ShowSeasonState();
        if (_seasonRefresh is not { IsDone: false }) _seasonRefresh = StartRoutine(RefreshSeasonState());
        StartNewSeasonIfDue();
    }

    /// <summary>True while the new-season panel waits to be shown.</summary>
    public bool m_ShowNewSeasonScreen;

    public SeasonGiftsController? m_SeasonGiftsController;

    // The first check that sees a season this device has not started resets the progress, once.
    void StartNewSeasonIfDue()
    {
        var season = Global.m_SeasonParams;
        if (season == null || !Global.m_SeasonIsAvailable) return;
        // "SSN" is the first season id not started yet; a device that missed whole seasons holds a lower one.
        if (Global.ReadInt(Global.Keys.SSN, season.ID) <= season.ID)
        {
            Prefs.SetInt(Global.Keys.SSN, season.ID + 1);
            Global.XP = 0;
            Global.XPLevel = 0;
            Log.Info("New Season has started:  check it out");
            m_ShowNewSeasonScreen = true;
        }
        if (m_ShowNewSeasonScreen)
        {
            m_ShowNewSeasonScreen = false;
            Global.ResetPremium();
            Prefs.DeleteKey(Global.Keys.SGS);
            Global.m_SeasonGiftStatus = null;
            ShowNewSeasonPanel(season.ID);
        }
        Global.GetGifts();
        SetSeasonHint(Global.SeasonGiftClaimHint);
        Prefs.Save();
        m_SeasonGiftsController?.Init();
        // The season button asks the screen's controller whether it can open; Init has just made it the one.
        if (m_BtnSeason?.GetComponent<Button>() is { } button) button.Interactable = FeatureButton.IsAvailable(GameFeature.Season);
    }

    void ShowNewSeasonPanel(int id)
    {
        if (m_NewSeasonPanel == null) return;
        m_NewSeasonPanel.SetActive(true);
        var window = m_NewSeasonPanel.Transform.ChildCount > 0 ? m_NewSeasonPanel.Transform.GetChild(0) : null;
        if (window != null && window.ChildCount > 2 && window.GetChild(2).SceneObject.GetComponent<Text>() is { } label)
            label.Value = "Season <color=lime>" + id + "</color> is out!";
    }

    /// <summary>The season button: the ad policy may show an interstitial, then the season screen opens.</summary>
    public void OnClickSeason()
    {
        Ads.AdsManager.instance?.CheckInterstitialProbabilityAndShow(Ads.EInterstitialAdsZone.I_MainMenu_Season);
        m_SeasonGiftsController?.ReInit();
    }

    IEnumerator RefreshSeasonState()
    {
        while (true)
        {
            yield return Wait.RealSeconds(SeasonLabelRefreshSeconds);
            ShowSeasonState();
        }
    }

    bool? _seasonState;

    void ShowSeasonState()
    {
        var season = Global.m_SeasonParams;
        bool available = season != null && IsRunning(season.ExpireDate, season.ID);
        bool changed = _seasonState != available;
        _seasonState = available;
        Global.m_SeasonIsAvailable = available;
        if (!available)
        {
            if (changed) Log.Info("Season Expired");
            m_BtnSeason?.SetActive(false);
            return;
        }
        var left = GetSeasonEndDate();
        if (changed) Log.Info($"Season Ends in {left.Days} Days {left.Hours} Hours");
        if (m_BtnSeason == null) return;
        var labels = m_BtnSeason.GetComponentsInChildren<Text>(includeInactive: true);
        if (labels.Count > 0) labels[0].Value = "Ends in <color=orange>" + left.Days + "</color> Days ";
        if (labels.Count > 1) labels[1].Value = "Season <color=lime>" + season!.ID + "</color>";
        if (m_BtnSeason.GetComponent<Button>() is { } button) button.Interactable = FeatureButton.IsAvailable(GameFeature.Season);
        m_BtnSeason.SetActive(true);
    }

    // Seasons count up while the shipped gift table serves them all, so a build serves its first season and every later one.
    static bool IsRunning(string expireDate, int id) =>
        id >= Global.m_SeasonID && ServerDate.TryParse(expireDate, out var end) && end.UtcDateTime > EconomyClock.UtcNow;

    /// <summary>Time left in the season by the economy clock; zero without an end date or once it has passed.</summary>
    public TimeSpan GetSeasonEndDate() => Global.SeasonTimeLeft();
}
