using System.Collections;
using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// Buys one season level with rewarded videos: after the live settings' number of videos the level rises by
/// one and the offer pauses for 8 hours, then the count starts again from 0. At the season's last level the
/// offer stays locked. Count and pause start are stored, so a pause goes on across restarts.
/// </summary>
public sealed class SkipSeasonLevelesWithVideosManager : Component
{
    public static SkipSeasonLevelesWithVideosManager? m_Instance;

    public const int DISABLED_ADS_TIMOUT_HOURS = 8;
    public const string MaxLevelText = "Max Level Achieved";

    public Button? m_SkipLevelButton;
    public SceneObject? m_PausedPanel;
    public SceneObject? m_ButtonText;
    public Image? m_Progress;
    public Text? m_ProgressText;
    public Text? m_PausedTimer;
    /// <summary>The words over the countdown; hidden when the label says the last level is reached.</summary>
    public SceneObject? m_PausedCaption;
    public SceneObject? m_XPGainedPanel;
    public Text? m_CurrentLevelText, m_NextLevelText;
    public Animator? m_LevelAnimator;

    FrameRoutine? _timer;

    static TimeSpan Pause => TimeSpan.FromHours(DISABLED_ADS_TIMOUT_HOURS);

    /// <summary>Videos per level from the live settings; a need below 1 would pay a level for nothing, so it is 1.</summary>
    public static int VideosNeeded => Math.Max(1, MainController.CurrentGameData.m_VideosNeededToSkipLevel);

    static bool AtMaxLevel => Global.m_SeasonParams is { } season && Global.XPLevel >= season.MaxLevelPerSeason;

    /// <summary>Videos count toward a level: a season runs, its last level is not reached and no pause runs.</summary>
    public static bool IsCollecting =>
        Global.m_SeasonParams is { } season && !Global.SeasonHasEnded(season) && !AtMaxLevel
        && Global.GetSkipLevelVideoCount() < VideosNeeded;

    protected override void OnCreated()
    {
        m_Instance = this;
        Global.m_LastSkipLevelAdsDisableTime = Global.ReadDate(Global.Keys.SkipLevelAdsDisableTime);
    }

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnFirstFrame() => InitSkipLevelWithVideosManager();

    /// <summary>Shows the offer as the stored state has it; the season screen calls it again whenever it refreshes.</summary>
    public void InitSkipLevelWithVideosManager()
    {
        if (AtMaxLevel)
        {
            SetLocked(true);
            RefreshProgress();
            if (m_PausedTimer != null) m_PausedTimer.Value = MaxLevelText;
            m_PausedCaption?.SetActive(false);
            return;
        }
        if (_timer is { IsDone: false }) return;
        SetLocked(false);
        RefreshProgress();
        if (Global.GetSkipLevelVideoCount() >= VideosNeeded) StartTimer();
    }

    void SetLocked(bool locked)
    {
        if (m_SkipLevelButton != null) m_SkipLevelButton.Interactable = !locked;
        m_PausedCaption?.SetActive(true);
        m_PausedPanel?.SetActive(locked);
        m_ButtonText?.SetActive(!locked);
    }

    public void RefreshProgress()
    {
        int count = Global.GetSkipLevelVideoCount(), need = VideosNeeded;
        if (m_Progress != null) m_Progress.FillAmount = (float)count / need;
        if (m_ProgressText != null) m_ProgressText.Value = count.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The skip button: a rewarded video in the skip-level zone, only while videos count.</summary>
    public void OnClickSlipLevel()
    {
        if (!IsCollecting) return;
        Ads.AdsManager.instance?.ShowRewardVideo(Ads.ERewardedVideoAdsZone.RV_IAP_SkipSeasonLevel);
    }

    /// <summary>A skip-level video was watched.</summary>
    public void UpdateVideoCountForSkipLevel()
    {
        // A video finished after the pause began (or at the last level) buys nothing and is not counted.
        if (!IsCollecting)
        {
            Log.Info("Skip level: the offer is paused or at its end; the video is not counted");
            return;
        }
        int count = Global.GetSkipLevelVideoCount() + 1;
        Global.SetSkipLevelVideoCount(count);
        Log.Info($"Skip level: video {count} of {VideosNeeded}");
        RefreshProgress();
        if (count < VideosNeeded) return;
        Global.m_LastSkipLevelAdsDisableTime = EconomyClock.Now;
        Global.WriteDate(Global.Keys.SkipLevelAdsDisableTime, Global.m_LastSkipLevelAdsDisableTime);
        StartTimer();
        Global.AddXPLevel(1);
        if (IsActiveAndEnabled) StartRoutine(PlayXpGainAnim());
    }

    void StartTimer()
    {
        if (_timer is { IsDone: false } || !IsActiveAndEnabled) return;
        _timer = StartRoutine(IE_UpdateSkipLevelTimer());
    }

    /// <summary>What a skip-level button says: the videos so far, the pause's time left, or the end of the season's levels.</summary>
    public static string OfferCaption()
    {
        // Past its end no pause is worth counting down.
        if (Global.m_SeasonParams is not { } season || Global.SeasonHasEnded(season)) return "No season running";
        if (AtMaxLevel) return MaxLevelText;
        if (IsCollecting) return "Skip a level: video " + Global.GetSkipLevelVideoCount().ToString(CultureInfo.InvariantCulture) + "/" + VideosNeeded.ToString(CultureInfo.InvariantCulture);
        return "Next skip in " + TimerText(PauseLeft());
    }

    static string TimerText(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);

    /// <summary>What is left of the pause. A start in the future (the clock was set back) restarts it from now, so it never runs past 8 hours.</summary>
    public static TimeSpan PauseLeft()
    {
        if (!EconomyClock.HasPassed(Global.m_LastSkipLevelAdsDisableTime))
        {
            Global.m_LastSkipLevelAdsDisableTime = EconomyClock.Now;
            Global.WriteDate(Global.Keys.SkipLevelAdsDisableTime, Global.m_LastSkipLevelAdsDisableTime);
        }
        return EconomyClock.NonNegative(Pause - EconomyClock.Since(Global.m_LastSkipLevelAdsDisableTime));
    }

    IEnumerator IE_UpdateSkipLevelTimer()
    {
        while (true)
        {
            var left = PauseLeft();
            if (left <= TimeSpan.Zero) break;
            if (m_SkipLevelButton is not { Interactable: false })
            {
                SetLocked(true);
                RefreshProgress();
            }
            if (m_PausedTimer != null && !AtMaxLevel)
                m_PausedTimer.Value = TimerText(left);
            yield return Wait.RealSeconds(1);
        }
        Global.SetSkipLevelVideoCount(0);
        _timer = null;
        InitSkipLevelWithVideosManager();
    }

    public void InitiateXpGainAnim()
    {
        if (IsActiveAndEnabled) StartRoutine(PlayXpGainAnim());
    }

    public IEnumerator PlayXpGainAnim()
    {
        if (m_CurrentLevelText != null) m_CurrentLevelText.Value = (Global.XPLevel - 1).ToString(CultureInfo.InvariantCulture);
        if (m_NextLevelText != null) m_NextLevelText.Value = Global.XPLevel.ToString(CultureInfo.InvariantCulture);
        yield return Wait.RealSeconds(1);
        m_XPGainedPanel?.SetActive(true);
        m_LevelAnimator?.Play("Idle");
        yield return Wait.RealSeconds(0.5f);
        m_LevelAnimator?.Play("XP_Level_Gained_Anim");
        yield return Wait.RealSeconds(2.5f);
        m_XPGainedPanel?.SetActive(false);
    }
}
