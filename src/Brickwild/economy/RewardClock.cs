using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// The clock of the reward timers (daily streak, free gift, wheel, chest game). It reads the economy clock in UTC
/// at every call and never runs backwards: the highest time seen is kept (in the store too), and while the
/// device clock stands behind it, time goes on from there by the monotonic clock. So a clock set back, or moved
/// back and forth, neither resets a timer nor gains a reward; a daylight-saving change is no change at all in UTC.
/// </summary>
public static class RewardClock
{
    static DateTime s_highest;
    static long s_markTimestamp;
    static bool s_loaded;

    internal static void ResetToStartValues()
    {
        s_highest = default;
        s_markTimestamp = 0;
        s_loaded = false;
    }

    /// <summary>Now, in UTC, never earlier than any moment this clock has answered before.</summary>
    public static DateTime UtcNow
    {
        get
        {
            if (!s_loaded) Load();
            var raw = EconomyClock.UtcNow;
            var carried = s_highest + EconomyClock.Monotonic.GetElapsedTime(s_markTimestamp);
            var now = raw > carried ? raw : carried;
            if (now - s_highest >= TimeSpan.FromSeconds(1) || s_highest == default)
                Prefs.SetString(Global.Keys.RewardClockHigh, now.ToString("o", CultureInfo.InvariantCulture));
            s_highest = now;
            s_markTimestamp = EconomyClock.Monotonic.GetTimestamp();
            return now;
        }
    }

    static void Load()
    {
        s_loaded = true;
        s_markTimestamp = EconomyClock.Monotonic.GetTimestamp();
        s_highest = default;
        if (!Prefs.HasKey(Global.Keys.RewardClockHigh)) return;
        string text = Prefs.GetString(Global.Keys.RewardClockHigh);
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var high) && high.Kind == DateTimeKind.Utc)
            s_highest = high;
        else
            Log.Warning($"Preference '{Global.Keys.RewardClockHigh}' holds '{text}', which is no UTC time; starting from the clock");
    }

    /// <summary>
    /// A stored date key as UTC. A missing key reads as <paramref name="now"/> (the clock when not given); an
    /// unreadable one too, so no timer can come out as already over or as years long.
    /// </summary>
    public static DateTime ReadDate(string key, DateTime? now = null)
    {
        if (!Prefs.HasKey(key)) return now ?? UtcNow;
        var date = Global.ReadDate(key);
        if (date == DateTime.MinValue)
        {
            Log.Warning($"Preference '{key}' could not be read as a date; counting from now");
            return now ?? UtcNow;
        }
        return EconomyClock.ToUtc(date);
    }

    /// <summary>Stores a UTC moment in the date text form every reader of these keys knows (device-local time, culture pattern).</summary>
    public static void WriteDate(string key, DateTime utc) => Global.WriteDate(key, AsLocal(utc));

    /// <summary>A UTC moment as device-local time, the form <see cref="Global"/>'s date fields hold.</summary>
    public static DateTime AsLocal(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();

    /// <summary>Time gone by since <paramref name="utc"/>; zero for a moment ahead.</summary>
    public static TimeSpan Since(DateTime utc, DateTime now) => EconomyClock.NonNegative(now - utc);

    /// <summary>Time left until <paramref name="utc"/>, never more than the wait it ends.</summary>
    public static TimeSpan Left(DateTime utc, TimeSpan wait, DateTime now)
    {
        var left = EconomyClock.NonNegative(utc - now);
        return left > wait ? wait : left;
    }

    /// <summary>A span as hours, minutes and seconds of two digits each ("26:03:09" for more than a day), a part-second counted whole.</summary>
    public static string Countdown(TimeSpan span)
    {
        span = TimeSpan.FromSeconds(Math.Ceiling(EconomyClock.NonNegative(span).TotalSeconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);
    }

    /// <summary>Whole minutes left, rounded up: a wait of 30 s still shows "1 Min".</summary>
    public static int MinutesLeft(TimeSpan span) => (int)Math.Ceiling(EconomyClock.NonNegative(span).TotalMinutes);
}
