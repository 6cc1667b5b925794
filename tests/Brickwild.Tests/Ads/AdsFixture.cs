using Brickwild.Ads;
using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Brickwild.Tests.LiveSettings;

namespace Brickwild.Tests.Ads;

/// <summary>An ad network that answers only when the test says, always from a worker thread.</summary>
public sealed class FakeNetwork(string label) : IAdService
{
    public readonly HashSet<AdFormat> Ready = [];
    public readonly List<(AdFormat Format, string Placement)> Shown = [];
    public readonly List<AdFormat> Loads = [];
    public bool Initialized;

    public string Label => label;
    public event Action<AdEvent>? Event;
    public bool EventsOnMainThread { get; set; }

    public void Initialize() => Initialized = true;
    public void Load(AdFormat format) => Loads.Add(format);
    public bool IsReady(AdFormat format) => Ready.Contains(format);

    public bool Show(AdFormat format, string placement)
    {
        if (!Ready.Contains(format)) return false;
        if (format != AdFormat.Banner) Ready.Remove(format);
        Shown.Add((format, placement));
        return true;
    }

    public void HideBanner() { }
    public void SetPaused(bool paused) { }

    /// <summary>Reports from a thread of the pool and waits until the report has been handed over.</summary>
    public void Raise(AdFormat format, AdEventKind kind, string message = "") =>
        Task.Run(() => Event?.Invoke(new AdEvent(format, kind, Message: message))).Wait();

    public void Fill(AdFormat format)
    {
        Ready.Add(format);
        Raise(format, AdEventKind.Loaded);
    }
}

/// <summary>Treasures that count which reward was called, and on which thread.</summary>
public sealed class RecordingTreasures : TreasureController
{
    public readonly List<string> Calls = [];
    public readonly List<int> Threads = [];

    public override void ShowTreasureDoubleMenu() => Record("open");
    public override void ShowFinalRewardMenu() => Record("double");

    void Record(string what)
    {
        Calls.Add(what);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}

/// <summary>
/// A running ad manager on a headless host with a hand-moved monotonic clock and a server time, so that moving
/// <see cref="Clock"/> moves both the grace period and the economy's dates; the networks are fakes unless
/// <paramref name="houseNetworks"/> asks for the real house networks.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    public readonly HeadlessHost Host;
    public readonly ManualTimeProvider Clock = new();
    public readonly FakeNetwork Primary = new("House"), Mediation = new("Mediation");
    public readonly LogCapture Log = new();
    public readonly AdsManager Ads;
    public readonly int MainThreadId = Environment.CurrentManagedThreadId;

    public AdsFixture(int startups = 3, Action? prefs = null, bool houseNetworks = false, string? dataDir = null, bool consented = true)
    {
        GameState.Reset();
        Host = new HeadlessHost(dataDir: dataDir);
        // The main menu's scene, where the consent form is asked.
        SceneManager.Register(0, () => { });
        SceneManager.LoadSceneNow(0);
        EconomyClock.Monotonic = Clock;
        EconomyClock.SetServerTime(Start);
        if (consented) Prefs.SetInt(AdNetworks.ConsentKey, LocalConsentService.Allowed);
        prefs?.Invoke();
        Global.m_StartupCount = startups;
        MainController.Ensure();
        var o = new SceneObject("Anything");
        o.SetActive(false);
        Ads = o.AddComponent<AdsManager>();
        if (!houseNetworks)
        {
            Ads.m_Primary = Primary;
            Ads.m_Mediation = Mediation;
        }
        o.SetActive(true);
        Host.Step(2);
        if (!houseNetworks && consented)
        {
            Primary.Raise(AdFormat.Banner, AdEventKind.Initialized);
            Host.Step();
        }
    }

    public void Advance(TimeSpan span)
    {
        Clock.Advance(span);
        Host.Step();
    }

    public RecordingTreasures Treasures() => new SceneObject("Treasures").AddComponent<RecordingTreasures>();

    public HouseAdService House => (HouseAdService)Ads.m_Primary!;

    /// <summary>Steps frames until <paramref name="done"/> holds; the house networks answer on worker threads, so the bound is real time.</summary>
    public void StepUntil(Func<bool> done, string what, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GameState.Reset();
    }
}
