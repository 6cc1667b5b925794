using System.Collections;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Ads;

/// <summary>
/// Switches interstitial and app-open ads off for eight hours once enough rewarded videos have been watched. The
/// pause is the stored video count: while it is at the need the ad gate stays closed. The pause also ends when no
/// controller runs: the gate's own check resets the count once the eight hours are over.
/// </summary>
public class PauseAdsWithVideosManager : Component
{
    public static PauseAdsWithVideosManager? m_Instance;

    public Button? m_PauseAdsButton;
    public SceneObject? m_PausedPanel;
    public SceneObject? m_ButtonText;
    public Image? m_Progress;
    public Text? m_ProgressText;
    public Text? m_PausedTimer;
    /// <summary>The main menu's pause-ads button, with children "Timer" and "Text"; optional.</summary>
    public Button? m_MenuButton;
    public const int DISABLED_ADS_TIMOUT_HOURS = 8;
    public const string MenuCaption = "Pause Ads";

    static readonly TimeSpan PauseLength = TimeSpan.FromHours(DISABLED_ADS_TIMOUT_HOURS);

    // Within one run the monotonic clock bounds the pause, so a device clock set back cannot stretch it.
    static long s_pauseSeenAt;
    static TimeSpan s_pauseLeftWhenSeen;
    static bool s_pauseSeen;

    internal static void ResetToStartValues()
    {
        s_pauseSeen = false;
        s_pauseSeenAt = 0;
        s_pauseLeftWhenSeen = default;
    }

    FrameRoutine? _timer;

    /// <summary>Videos needed for a pause, from the live settings; never below 1.</summary>
    public static int VideosNeeded => Math.Max(1, MainController.CurrentGameData.m_VideosNeededToDisableAds);

    protected override void OnCreated()
    {
        m_Instance = this;
        Global.m_LastAdsDisableTime = Global.ReadDate(Global.Keys.AdsDisableTime);
    }

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnFirstFrame() => InitPauseAdsWithVideosManager();

    public void InitPauseAdsWithVideosManager()
    {
        if (m_PauseAdsButton != null) m_PauseAdsButton.Interactable = true;
        m_PausedPanel?.SetActive(false);
        m_ButtonText?.SetActive(true);
        UpdateProgress();
        ShowMenuButtonPaused(false);
        if (Global.GetVideoCount() >= VideosNeeded) StartTimer();
    }

    public void OnClickPauseAds() => AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_IAP_PauseAds);

    /// <summary>One more video watched toward the pause; the last one needed starts it.</summary>
    public virtual void UpdateVideoCountForAds()
    {
        int count = Global.GetVideoCount() + 1;
        Global.SetVideoCount(count);
        UpdateProgress();
        if (count < VideosNeeded) return;
        StartPause();
        StartTimer();
    }

    /// <summary>The pause begins now: the moment is stored, and this run's monotonic bound starts over.</summary>
    public static void StartPause()
    {
        Global.m_LastAdsDisableTime = EconomyClock.Now;
        Global.WriteDate(Global.Keys.AdsDisableTime, Global.m_LastAdsDisableTime);
        if (!Prefs.Save()) Log.Error("The start of the ad pause could not be written to the preferences file");
        s_pauseSeen = false;
        Log.Info($"Ads paused for {DISABLED_ADS_TIMOUT_HOURS} hours");
    }

    /// <summary>
    /// Time left of the pause that began at "AdsDisableTime": never more than eight hours, and within a run never
    /// more than the monotonic clock allows since the pause was first seen.
    /// </summary>
    public static TimeSpan PauseLeft()
    {
        if (!Prefs.HasKey(Global.Keys.AdsDisableTime))
        {
            // A count at the need without its moment: the pause starts now rather than never ending.
            StartPause();
        }
        else Global.m_LastAdsDisableTime = Global.ReadDate(Global.Keys.AdsDisableTime);
        var left = EconomyClock.Until(Global.m_LastAdsDisableTime + PauseLength);
        if (left > PauseLength) left = PauseLength;
        if (!s_pauseSeen)
        {
            s_pauseSeen = true;
            s_pauseSeenAt = EconomyClock.Monotonic.GetTimestamp();
            s_pauseLeftWhenSeen = left;
        }
        var bound = EconomyClock.NonNegative(s_pauseLeftWhenSeen - EconomyClock.Monotonic.GetElapsedTime(s_pauseSeenAt));
        return left < bound ? left : bound;
    }

    /// <summary>The gate's check: true while the count is at the need and the pause has time left; a pause found over ends here.</summary>
    public static bool IsPauseInForce()
    {
        if (Global.GetVideoCount() < VideosNeeded) return false;
        if (PauseLeft() > TimeSpan.Zero) return true;
        EndPause();
        return false;
    }

    static void EndPause()
    {
        Global.SetVideoCount(0);
        s_pauseSeen = false;
        Log.Info("The ad pause is over");
    }

    void StartTimer()
    {
        if (_timer is { IsDone: false }) return;
        _timer = StartRoutine(IE_UpdateDisableAdsTimer());
    }

    public IEnumerator IE_UpdateDisableAdsTimer()
    {
        while (true)
        {
            var r = Global.GetVideoCount() >= VideosNeeded ? PauseLeft() : TimeSpan.Zero;
            if (r <= TimeSpan.Zero) break;
            // Asked each second: a menu button that something else made usable again is put back.
            bool shown = m_PauseAdsButton != null ? !m_PauseAdsButton.Interactable : m_MenuButton is { Interactable: false };
            if (!shown)
            {
                if (m_PauseAdsButton != null) m_PauseAdsButton.Interactable = false;
                m_PausedPanel?.SetActive(true);
                m_ButtonText?.SetActive(false);
                UpdateProgress();
                ShowMenuButtonPaused(true);
            }
            string text = TimerText(r);
            if (m_PausedTimer != null) m_PausedTimer.Value = text;
            if (MenuChild("Timer")?.GetComponent<Text>() is { } menuTimer) menuTimer.Value = text;
            yield return Wait.RealSeconds(1);
        }
        if (m_PauseAdsButton != null) m_PauseAdsButton.Interactable = true;
        m_PausedPanel?.SetActive(false);
        m_ButtonText?.SetActive(true);
        if (Global.GetVideoCount() >= VideosNeeded) EndPause();
        UpdateProgress();
        ShowMenuButtonPaused(false);
    }

    /// <summary>Hours, minutes and seconds, two digits each; hours past a day keep counting.</summary>
    public static string TimerText(TimeSpan r) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)r.TotalHours, r.Minutes, r.Seconds);

    public void UpdateProgress()
    {
        int count = Global.GetVideoCount(), need = VideosNeeded;
        if (m_Progress != null) m_Progress.FillAmount = Math.Clamp(count / (float)need, 0, 1);
        string progress = count + "/" + need;
        if (m_ProgressText != null) m_ProgressText.Value = progress;
        if (MenuChild("Text")?.GetComponent<Text>() is { } caption) caption.Value = MenuCaption + " " + progress;
    }

    SceneObject? MenuChild(string name) => m_MenuButton?.Transform.Find(name)?.SceneObject;

    void ShowMenuButtonPaused(bool paused)
    {
        if (m_MenuButton == null) return;
        m_MenuButton.Interactable = !paused;
        MenuChild("Timer")?.SetActive(paused);
        MenuChild("Text")?.SetActive(!paused);
    }

    /// <summary>
    /// The shop page's part: a video button with its caption, the progress bar and "count/need", and the panel with
    /// the countdown shown during a pause. Joins the scene's controller when the menu button made one already.
    /// </summary>
    public static PauseAdsWithVideosManager Build(Transform parent)
    {
        var widget = UIFactory.Panel("PauseAds", parent, new Color(0.2f, 0.22f, 0.3f, 0.92f)).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 170));
        var manager = InScene(parent) ?? widget.AddComponent<PauseAdsWithVideosManager>();
        UIFactory.Label("Text_Title", widget.Transform, "No ads for 8 hours", 24, TextAnchor.MiddleCenter, Color.White)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(400, 34));
        var button = UIFactory.Button("Btn_PauseAds", widget.Transform, "", new Color(0.36f, 0.68f, 0.32f)).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(340, 50));
        button.Transform.Find("Text")!.SceneObject.SetActive(false);
        var caption = UIFactory.Label("ButtonText", button.Transform, "Watch a video", 22, TextAnchor.MiddleCenter);
        caption.Rect().Stretch();
        manager.m_PauseAdsButton = button.GetComponent<Button>();
        manager.m_PauseAdsButton!.OnClick.AddListener(manager.OnClickPauseAds);
        manager.m_ButtonText = caption;
        var bar = UIFactory.Panel("ProgressBar", widget.Transform, new Color(0.1f, 0.1f, 0.12f)).Place(new Vector2(0.5f, 0), new Vector2(-40, 20), new Vector2(300, 26));
        manager.m_Progress = UIFactory.BarFill("Progress", bar.Transform, new Color(0.98f, 0.8f, 0.25f), 3);
        manager.m_ProgressText = UIFactory.Label("Text_Progress", widget.Transform, "", 22, TextAnchor.MiddleCenter, Color.White)
            .Place(new Vector2(0.5f, 0), new Vector2(155, 20), new Vector2(90, 30)).GetComponent<Text>();
        var paused = UIFactory.Panel("PausedPanel", button.Transform, new Color(0.15f, 0.16f, 0.2f, 0.95f));
        paused.Rect().Stretch();
        manager.m_PausedTimer = UIFactory.Label("Text_Timer", paused.Transform, "", 24, TextAnchor.MiddleCenter, Color.White).GetComponent<Text>();
        manager.m_PausedTimer!.SceneObject.Rect().Stretch();
        paused.SetActive(false);
        manager.m_PausedPanel = paused;
        return manager;
    }

    /// <summary>Makes the main menu's pause-ads button show the progress and, during a pause, its countdown.</summary>
    public static PauseAdsWithVideosManager AttachMenuButton(Button menuButton)
    {
        var manager = InScene(menuButton.Transform) ?? menuButton.SceneObject.AddComponent<PauseAdsWithVideosManager>();
        if (menuButton.Transform.Find("Timer") == null)
        {
            var timer = UIFactory.Label("Timer", menuButton.Transform, "", 22, TextAnchor.MiddleCenter);
            timer.Rect().Stretch();
            timer.GetComponent<Text>()!.RaycastTarget = false;
            timer.SetActive(false);
        }
        manager.m_MenuButton = menuButton;
        return manager;
    }

    // One controller per scene: the shop page and the menu button share it, whichever is built first.
    static PauseAdsWithVideosManager? InScene(Transform where)
    {
        var root = where;
        while (root.Parent != null) root = root.Parent;
        return root.SceneObject.GetComponentInChildren<PauseAdsWithVideosManager>(includeInactive: true);
    }
}
