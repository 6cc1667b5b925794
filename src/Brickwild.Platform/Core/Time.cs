namespace Brickwild.Platform;

/// <summary>Frame and game time of the running application.</summary>
public static class Time
{
    static TimeState S => Application.Current.Time;

    /// <summary>Scaled time of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled time since start.</summary>
    public static float GameTime => (float)S.GameTime;
    /// <summary>Unscaled time since start.</summary>
    public static float RealTime => (float)S.RealTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value > 0 ? value : 0.02f; }
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0, value); }
}

public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTime;
    public double RealTime;
    public float FixedDeltaTime = 0.02f;
    public int FrameCount;
    public float TimeScale = 1;
    public bool InFixedStep;
    internal double FixedAccumulator;
    /// <summary>Game time at which the current fixed step runs.</summary>
    public double FixedTime;
}
