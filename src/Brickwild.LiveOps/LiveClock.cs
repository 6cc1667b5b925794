namespace Brickwild.LiveOps;

/// <summary>
/// The server's clock: the system's UTC time shifted by an offset, so tests and operators can move the live
/// economy forward (a season's end, a day's reward) without touching the machine's clock.
/// </summary>
public sealed class LiveClock(TimeProvider system, TimeSpan offset)
{
    /// <summary>The largest shift the clock takes either way.</summary>
    public static readonly TimeSpan MaxOffset = TimeSpan.FromDays(3650);

    long _offsetTicks = offset.Ticks;

    public LiveClock(TimeSpan offset) : this(TimeProvider.System, offset) { }

    public TimeSpan Offset
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));
        set
        {
            if (value.Duration() > MaxOffset) throw new ArgumentOutOfRangeException(nameof(value), "The clock offset is beyond ten years");
            Interlocked.Exchange(ref _offsetTicks, value.Ticks);
        }
    }

    public DateTimeOffset UtcNow => system.GetUtcNow() + Offset;

    /// <summary>
    /// Reads an offset: a signed whole number with a unit (d, h, m or s; "30d", "-2h"), or a time span in the
    /// invariant form ("-1.12:00:00"). None for anything else, or beyond <see cref="MaxOffset"/>.
    /// </summary>
    public static TimeSpan? ParseOffset(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        TimeSpan span;
        char unit = text[^1];
        if (unit is 'd' or 'h' or 'm' or 's' && long.TryParse(text[..^1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long n))
        {
            if (Math.Abs(n) > 3650L * 24 * 3600) return null;
            span = unit switch { 'd' => TimeSpan.FromDays(n), 'h' => TimeSpan.FromHours(n), 'm' => TimeSpan.FromMinutes(n), _ => TimeSpan.FromSeconds(n) };
        }
        else if (!TimeSpan.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out span)) return null;
        return span.Duration() <= MaxOffset ? span : null;
    }
}
