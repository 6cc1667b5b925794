namespace Brickwild.Tests.LiveSettings;

/// <summary>A monotonic clock the test moves by hand.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    long _ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _ticks;
    public void Advance(TimeSpan span) => _ticks += span.Ticks;
}
