using System.Collections;
using Brickwild.Platform;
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
        // The new-season panel, the premium reset and the gift states join here with the season pass.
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
    public TimeSpan GetSeasonEndDate()
    {
        var expire = Global.m_SeasonParams?.ExpireDate;
        if (string.IsNullOrEmpty(expire) || !ServerDate.TryParse(expire, out var end)) return TimeSpan.Zero;
        return EconomyClock.Until(end.UtcDateTime);
    }
}
