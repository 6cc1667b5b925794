namespace Brickwild.Platform.Services;

/// <summary>The kinds of ad a network serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>What a network reports about one of its ads.</summary>
public enum AdEventKind
{
    /// <summary>The network is ready to load ads.</summary>
    Initialized,
    Loaded,
    /// <summary>The request went through but the network had no ad to give.</summary>
    NoFill,
    LoadError,
    /// <summary>The ad is on screen.</summary>
    Shown,
    FailedToShow,
    /// <summary>A rewarded ad was watched to the end.</summary>
    Earned,
    Closed,
}

public readonly record struct AdEvent(AdFormat Format, AdEventKind Kind, string Placement = "", string Message = "");

/// <summary>
/// An ad network. It reports on a thread of its own (<see cref="Event"/>), unless told to report on the main
/// thread; whoever changes game state on an event moves it there first.
/// </summary>
public interface IAdService
{
    /// <summary>The network's name in logs and analytics.</summary>
    string Label { get; }

    event Action<AdEvent>? Event;

    /// <summary>Raise events on the main thread (the next frame) instead of the network's own thread.</summary>
    bool EventsOnMainThread { get; set; }

    /// <summary>Starts the network; an <see cref="AdEventKind.Initialized"/> event says when it is ready.</summary>
    void Initialize();

    /// <summary>Asks for an ad of the format; the answer comes as an event.</summary>
    void Load(AdFormat format);

    /// <summary>True while an ad of the format is loaded and not shown yet.</summary>
    bool IsReady(AdFormat format);

    /// <summary>Shows the loaded ad of the format (main thread); false when none is loaded.</summary>
    bool Show(AdFormat format, string placement);

    void HideBanner();

    /// <summary>The application went to the background (true) or came back.</summary>
    void SetPaused(bool paused);
}

/// <summary>How a network answers: how often it fills, how long a request takes, how often it fails.</summary>
public sealed record AdFillSettings
{
    /// <summary>Share of requests that return an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;
    /// <summary>Share of requests that fail with an error, 0 to 1 (checked before the fill).</summary>
    public double FailureRate { get; init; }
    public TimeSpan Latency { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>How long a rewarded ad runs before it pays.</summary>
    public float RewardedSeconds { get; init; } = 15;
    /// <summary>How long an interstitial or app-open ad runs before it can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5;
    /// <summary>Return finishes a running ad at once (for tests).</summary>
    public bool FinishByKey { get; init; }

    public static readonly AdFillSettings Instant = new() { FillRate = 1, FailureRate = 0, Latency = TimeSpan.Zero, FinishByKey = true };
    public static readonly AdFillSettings NoFill = new() { FillRate = 0, FailureRate = 0, Latency = TimeSpan.Zero };

    /// <summary>The same settings with every number brought into its range.</summary>
    public AdFillSettings Clamped() => this with
    {
        FillRate = double.IsFinite(FillRate) ? Math.Clamp(FillRate, 0, 1) : 0,
        FailureRate = double.IsFinite(FailureRate) ? Math.Clamp(FailureRate, 0, 1) : 0,
        Latency = Latency < TimeSpan.Zero ? TimeSpan.Zero : Latency > TimeSpan.FromSeconds(30) ? TimeSpan.FromSeconds(30) : Latency,
        RewardedSeconds = float.IsFinite(RewardedSeconds) ? Math.Clamp(RewardedSeconds, 0, 120) : 15,
        InterstitialSeconds = float.IsFinite(InterstitialSeconds) ? Math.Clamp(InterstitialSeconds, 0, 60) : 5,
    };
}
