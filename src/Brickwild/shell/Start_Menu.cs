using System.Collections;
using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.World;

namespace Brickwild.Shell;

/// <summary>
/// The main menu: prepares the process-wide services, lists, creates, opens and deletes worlds, edits the
/// options, and loads the game scene with the chosen world. Set its fields on an inactive object, then activate it.
/// </summary>
public sealed partial class Start_Menu : Component
{
    /// <summary>The menu of the running menu scene, or none.</summary>
    public static Start_Menu? m_Instance;

    /// <summary>The analytics service; none until one is installed, and then events are dropped.</summary>
    public static IAnalyticsService? AnalyticsService { get; set; }

    public Text? m_VersionText;
    public Image? img_Screen;
    public List<Sprite> m_ScreenList = new();
    public LoadingBar? m_LoadingBar;
    public SceneObject? m_ForceUpdate;
    public SceneObject? m_MenuPanel, m_OptionsPanel, m_CreatePanel, m_LoadPanel, m_NewSeasonPanel;
    public SceneObject? m_UWPInfo;
    public bool bHasVersionData;
    /// <summary>The menu's sounds; sound 0 is the click.</summary>
    public SoundController? m_SoundController;

    protected override void OnCreated()
    {
        CleanPreviousData();
        // The screen never sleeps on a desktop; nothing to switch off.
        CheckAnalyticsDependencies();
        if (!Global.TryConvert(Global.ApplicationVersion, out Global.m_AppVersion))
            Log.Error($"The application version '{Global.ApplicationVersion}' is not a number");
        TimeBaseItemsController.Init();
        LocalNotificationController.Ensure();
        m_Instance = this;
        MainController.Ensure().SetupGameData();
        ShowInappReviewRoutine();
        if (img_Screen != null && m_ScreenList.Count > 0) img_Screen.Sprite = m_ScreenList[UniformRandom.Range(0, m_ScreenList.Count)];
        Ads.AdsManager.Ensure();
        InitializeWorlds();
        if (m_VersionText != null) m_VersionText.Value = "V " + Global.ApplicationVersion;
        if (Global.IsAndroidOnPC()) m_UWPInfo?.SetActive(true);
        SetUpGameServices();
    }

    protected override void OnFirstFrame()
    {
        if (!Prefs.HasKey(Global.Keys.AudioOn)) Prefs.SetInt(Global.Keys.AudioOn, 1);
        Global.bAudioOn = Global.ReadInt(Global.Keys.AudioOn, 1) == 1;
        Global.bCanSendPush = Global.ReadInt(Global.Keys.Notifications, 1) == 1;
        Global.bDayNight = Global.ReadInt(Global.Keys.DayNight, 1) == 1;
        Global.bPowerSaver = Global.ReadInt(Global.Keys.PowerSaver, 0) == 1;
        DesktopSettings.ApplyAll();
        SetFramerate();
        OfferCommunity();
        StartRoutine(ReportReady());
    }

    // Once the first frame with the menu has been drawn, say how long the start took.
    static IEnumerator ReportReady()
    {
        yield return Wait.EndOfFrame;
        // A span of wall time, not a date: measured on the machine's own clock, in UTC so a clock change does not enter.
        double seconds = (DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        Log.Info($"Main menu ready {seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s after the start");
    }

    // Escape leaves a page for the menu page, as a desktop player expects.
    protected override void OnUpdate()
    {
        if (_loadingScene || !Input.GetKeyDown(Key.Escape)) return;
        if (m_DesktopOptions is { IsOpen: true }) m_DesktopOptions.Back();
        else if (m_DeleteConfirm is { ActiveSelf: true }) CloseDeleteQuestion();
        else if (m_OptionsPanel is { ActiveSelf: true }) EnableOptions(false);
        else if (m_CreatePanel is { ActiveSelf: true }) EnableCreate(false);
        else if (m_LoadPanel is { ActiveSelf: true }) EnableLoad(false);
    }

    protected override void OnDestroyed()
    {
        (_reviewManager as DesktopReviewDialog)?.Dismiss();
        if (m_Instance == this) m_Instance = null;
    }

    public void PlayClick() => m_SoundController?.PlaySound(0);

    /// <summary>Runs once per installation: removes keys older versions left behind.</summary>
    public static void CleanPreviousData()
    {
        if (Prefs.HasKey(Global.Keys.CleanPreviousData)) return;
        foreach (var key in new[]
                 {
                     Global.Keys.LastPlayedDate, Global.Keys.FreeSpinLastPlayedDate, Global.Keys.GiftTakeTime,
                     Global.Keys.DailyBonusCount, Global.Keys.BannerVersion, Global.Keys.GameStarted, Global.Keys.BannerData,
                 })
            Prefs.DeleteKey(key);
        Prefs.SetInt(Global.Keys.CleanPreviousData, 1);
        Prefs.SetString(Global.Keys.LastSavedCulture, Global.m_LocalCulture.Name);
        Log.Info("DATA CLEAN");
        Prefs.Save();
    }

    static void CheckAnalyticsDependencies()
    {
        var service = AnalyticsService;
        if (service == null) return;
        service.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result == 0) Global.m_AnalyticsApp = service.DefaultApp;
            else Log.Error($"Could not resolve all analytics dependencies: {(t.IsCompletedSuccessfully ? t.Result.ToString() : t.Exception?.GetBaseException().Message)}");
        }, TaskScheduler.Default);
    }

    public static void SetFramerate()
    {
        DesktopSettings.ApplyFrameRate();
    }

    /// <summary>Starts the loading bar and loads the game scene 1.5 seconds later.</summary>
    public void LoadGameScene()
    {
        if (_loadingScene) return;
        _loadingScene = true;
        m_LoadingBar?.StartLoading(0, UniformRandom.Range(3f, 5f));
        Ads.AdsManager.instance?.CheckAppOpenAdProbabilityAndShow(Ads.EAppOpenAdsZone.A_LevelChange);
        StartRoutine(LoadSceneAfter(1.5f, 1));
    }

    bool _loadingScene;

    static IEnumerator LoadSceneAfter(float seconds, int scene)
    {
        yield return Wait.Seconds(seconds);
        HandOverToEngine();
        SceneManager.LoadScene(scene);
    }

    /// <summary>
    /// The engine reads how to open the world (load type, size) from <see cref="Global"/> when the game scene builds
    /// it; an existing world is checked before.
    /// </summary>
    public static void HandOverToEngine()
    {
        if (!Engine.NewWorld) WorldCheck.WhenOpening(Global.WorldName);
    }

    public void EndLoading()
    {
        bHasVersionData = true;
        m_LoadingBar?.StartLoading(Global.m_LoadingFillAmount, UniformRandom.Range(1f, 3f));
    }
}

/// <summary>The analytics service, as far as the menu needs it.</summary>
public interface IAnalyticsService
{
    /// <summary>Completes with 0 when every dependency is available, otherwise with the failing status.</summary>
    Task<int> CheckAndFixDependenciesAsync();
    IAnalyticsApp DefaultApp { get; }
}
