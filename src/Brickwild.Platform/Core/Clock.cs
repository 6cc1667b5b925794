namespace Brickwild.Platform;

public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>The wall clock every date rule reads, so tests can move days forward.</summary>
public static class Clock
{
    public static IClock Source { get; set; } = new SystemClock();
    public static DateTime Now => Source.Now;
}
