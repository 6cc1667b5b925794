using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>
/// The one clock of the economy: seasons, shop offers, daily rewards, cooldowns and ad pauses all read it.
/// Once the live server's time is known it is that time plus the monotonic time elapsed since it arrived, so
/// neither a changed device clock nor a long session makes it drift; before that it is the device clock.
/// Moments are compared in UTC (a date without a zone is device-local time), and a span that would be
/// negative is zero.
/// </summary>
public static class EconomyClock
{
    static DateTimeOffset s_serverAtSync;
    static long s_syncTimestamp;
    static bool s_hasServerTime;

    /// <summary>The monotonic source of elapsed time; tests put a hand-moved one in place.</summary>
    public static TimeProvider Monotonic { get; set; } = TimeProvider.System;

    /// <summary>No server time yet and the system's monotonic time, as the process starts (see GameState.Reset).</summary>
    internal static void ResetToStartValues()
    {
        s_serverAtSync = default;
        s_syncTimestamp = 0;
        s_hasServerTime = false;
        Monotonic = TimeProvider.System;
    }

    /// <summary>True once a server time has arrived in this run.</summary>
    public static bool HasServerTime => s_hasServerTime;

    /// <summary>Now, in UTC.</summary>
    public static DateTime UtcNow => s_hasServerTime
        ? (s_serverAtSync + Monotonic.GetElapsedTime(s_syncTimestamp)).UtcDateTime
        : ToUtc(Clock.Now);

    /// <summary>Now, as device-local time: for date texts stored in the culture form.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Time left until <paramref name="moment"/>; zero once it has passed.</summary>
    public static TimeSpan Until(DateTime moment) => NonNegative(ToUtc(moment) - UtcNow);

    /// <summary>Time gone by since <paramref name="moment"/>; zero for a moment still ahead.</summary>
    public static TimeSpan Since(DateTime moment) => NonNegative(UtcNow - ToUtc(moment));

    /// <summary>True when <paramref name="moment"/> is now or earlier.</summary>
    public static bool HasPassed(DateTime moment) => ToUtc(moment) <= UtcNow;

    /// <summary>A moment as UTC: UTC stays, local and zone-less dates are device-local time.</summary>
    public static DateTime ToUtc(DateTime moment) =>
        moment.Kind == DateTimeKind.Utc ? moment : DateTime.SpecifyKind(moment, DateTimeKind.Local).ToUniversalTime();

    public static TimeSpan NonNegative(TimeSpan span) => span < TimeSpan.Zero ? TimeSpan.Zero : span;

    /// <summary>Takes the server's clock as it reads now; called when a time response arrives.</summary>
    public static void SetServerTime(DateTimeOffset serverNow)
    {
        s_serverAtSync = serverNow;
        s_syncTimestamp = Monotonic.GetTimestamp();
        s_hasServerTime = true;
    }

    /// <summary>Forgets the server time (a fresh run in one process, and tests).</summary>
    public static void Reset()
    {
        s_hasServerTime = false;
        s_serverAtSync = default;
        s_syncTimestamp = 0;
        Monotonic = TimeProvider.System;
    }
}
