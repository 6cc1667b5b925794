using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

/// <summary>
/// The reward screens on a headless host, with the device clock in the test's hand and a data folder that
/// outlives a run, so the game can be closed, killed and opened again on the same store.
/// </summary>
sealed class RewardScreens : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "brickwild-rewards-" + Guid.NewGuid().ToString("N")[..10]);
    public readonly ManualClock Device;
    public readonly LogCapture Logs = new();
    public readonly LiveSettings.ManualTimeProvider Monotonic = new();
    readonly string? _zone;
    public HeadlessHost Host { get; private set; } = null!;
    public DailyQuests Daily { get; private set; } = null!;
    public FortuneWheelManager Wheel => Daily.m_WheelOfFortune!;
    public ChestGameManager Chest { get; private set; } = null!;

    /// <param name="localStart">The device's local time at the start.</param>
    /// <param name="zone">A time zone for the device (an IANA name), or the machine's.</param>
    public RewardScreens(DateTime localStart, bool inGame = false, string? zone = null, Action? prefs = null)
    {
        _zone = zone;
        if (zone != null) SetZone(zone);
        Device = new ManualClock(localStart);
        Open(inGame, prefs);
    }

    static void SetZone(string? zone)
    {
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
    }

    void Open(bool inGame, Action? prefs = null)
    {
        GameState.Reset();
        Host = new HeadlessHost(dataDir: DataDir);
        Host.App.RethrowExceptions = true;
        Clock.Source = Device;
        EconomyClock.Monotonic = Monotonic;
        prefs?.Invoke();
        if (inGame)
        {
            // Kept inactive, the HUD does nothing but be there.
            var hud = new SceneObject("HUD");
            hud.SetActive(false);
            Global.uiController = hud.AddComponent<UI_Controller>();
        }
        var canvas = UIFactory.Canvas("Screens");
        SceneObject Entry(string name) => UIFactory.Button(name, canvas.Transform, name);
        Daily = RewardScreensLayout.Build(canvas.Transform, new(Entry("Btn_FreeGift"), Entry("Btn_Wheel"), Entry("Btn_Chest")));
        Chest = ChestGameManager.m_Instance!;
        Host.Step(2);
    }

    /// <summary>Closes the game (the store written) or kills it (only what was saved stays), then starts it again.</summary>
    public void Reopen(bool inGame = false, bool kill = false)
    {
        if (kill) Host.Dispose();
        else Host.Quit();
        Open(inGame);
    }

    /// <summary>The balance; before anything was paid, the start balance a shop would create.</summary>
    public int Coins => Prefs.GetInt(Global.Keys.Coins, ShopController.StartCoins);

    /// <summary>Lets time pass: the device clock, the monotonic clock and the frames move together, in 60 steps.</summary>
    public void Pass(TimeSpan span)
    {
        var step = span / 60;
        float frameTime = Host.FrameTime;
        Host.FrameTime = (float)step.TotalSeconds;
        for (int i = 0; i < 60; i++)
        {
            Device.Advance(step);
            Monotonic.Advance(step);
            Host.Step();
        }
        Host.FrameTime = frameTime;
    }

    public bool Shown(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    public string TextOf(SceneObject? root, string path) => root?.Find(path)?.GetComponent<Text>()?.Value ?? "(none)";

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GameState.Reset();
        Clock.Source = new SystemClock();
        if (_zone != null) SetZone(null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>An ad service whose video is always ready and is watched to the end at once.</summary>
sealed class InstantAds : AdsManager
{
    public readonly List<ERewardedVideoAdsZone> Shown = new();
    public override bool IsRewardedAdReady() => true;

    public override void ShowRewardVideo(ERewardedVideoAdsZone zone)
    {
        Shown.Add(zone);
        PayZoneReward(zone);
    }
}
