using Brickwild.Platform.Services;

namespace Brickwild.Ads;

/// <summary>How the ad networks answer in this run: as the live server says, or at once, or never (the --ads option).</summary>
public enum AdsMode { Normal, Instant, NoFill }

/// <summary>
/// The ad networks of the desktop build: our own house-ad network as the primary one and a second instance of it,
/// with its own fill rate, as the mediation service. Their fill, latency and failure rates come from the live
/// server; the --ads option can override them for a run.
/// </summary>
public static class AdNetworks
{
    public const string PrimaryLabel = "House";
    public const string MediationLabel = "Mediation";
    /// <summary>The preference that keeps the answer of the consent form.</summary>
    public const string ConsentKey = Shell.Global.Keys.AdConsent;

    public static AdsMode Mode = AdsMode.Normal;

    internal static void ResetToStartValues() => Mode = AdsMode.Normal;

    /// <summary>Used until the live server has said otherwise, and when it cannot be reached.</summary>
    public static readonly AdFillSettings PrimaryDefaults = new()
    {
        FillRate = 0.9, FailureRate = 0.02, Latency = TimeSpan.FromSeconds(1.5), RewardedSeconds = 15, InterstitialSeconds = 5,
    };

    public static readonly AdFillSettings MediationDefaults = PrimaryDefaults with { FillRate = 0.6, Latency = TimeSpan.FromSeconds(2) };

    /// <summary>The settings a network runs with: the served ones, unless the run's mode overrides them.</summary>
    public static AdFillSettings ForMode(AdFillSettings served) => Mode switch
    {
        AdsMode.Instant => AdFillSettings.Instant with { RewardedSeconds = served.RewardedSeconds, InterstitialSeconds = served.InterstitialSeconds },
        AdsMode.NoFill => AdFillSettings.NoFill,
        _ => served,
    };

    /// <summary>The option's word for a mode, and back.</summary>
    public static readonly string[] ModeNames = ["normal", "instant", "nofill"];

    public static AdsMode FromName(int index) => index switch { 1 => AdsMode.Instant, 2 => AdsMode.NoFill, _ => AdsMode.Normal };
}
