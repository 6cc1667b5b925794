/*
 * Checks how DayNightCycle turns a time of day between 0 and 1 into sunlight, ambient colour and
 * sun direction, and how that time is stored and restored. Start writes a stored time, builds the
 * cycle and runs its first frame; the tests then step further or read the light. A frame lasts 0.1
 * s, so it moves the time on by 0.1 / secondsInFullDay. Global, RenderSettings and the stored
 * preferences are shared state, so the constructor and Dispose reset the first two around each
 * test.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Tests.Ambience;

public sealed class DayNightCycleTests : IDisposable
{
    static readonly Color Night = new(0, 0, 0.2f, 0.4f), Day = new(1, 0.8f, 0.6f, 1);
    readonly HeadlessHost _host = new(0.1f);
    readonly Light _light;
    DayNightCycle _cycle = null!;

    public DayNightCycleTests()
    {
        Global.ResetToStartValues();
        Global.bDayNight = true;
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        // The light is a child of the sun because the cycle is given both: it dims the light and
        // turns the parent.
        _light = new SceneObject("SunLight", sun.Transform).AddComponent<Light>();
        _light.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        _light.Intensity = 0.8f;
    }

    public void Dispose()
    {
        _host.Dispose();
        Global.ResetToStartValues();
        RenderSettings.Reset();
    }

    /// <summary>
    /// With the default day of a million seconds the one frame run here moves the time by only
    /// 0.0000001, so tests see the stored time almost unchanged. Passing null leaves the store as
    /// it is.
    /// </summary>
    DayNightCycle Start(float? stored, float secondsInFullDay = 1e6f)
    {
        // The store refuses to write a float that is no number; a hand-edited file can still hold it as text.
        if (stored is { } t && float.IsFinite(t)) Prefs.SetFloat(Global.Keys.Time, t);
        else if (stored is { } text) Prefs.SetString(Global.Keys.Time, text.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var o = new SceneObject("DayNightCycle");
        // Kept inactive until the fields are set, so the cycle does not wake with its light and
        // colours missing.
        o.SetActive(false);
        _cycle = o.AddComponent<DayNightCycle>();
        _cycle.sunLight = _light;
        _cycle.trSun = _light.Transform.Parent;
        _cycle.secondsInFullDay = secondsInFullDay;
        _cycle.m_NightAmbientColor = Night;
        _cycle.m_DayAmbienColor = Day;
        o.SetActive(true);
        _host.Step();
        return _cycle;
    }

    /// <summary>
    /// The sun is dark up to 0.26 and at half strength by 0.27; the evening mirrors this at 0.73
    /// and 0.74.
    /// </summary>
    public static TheoryData<float, float> Daylight => new()
    {
        { 0.1f, 0 }, { 0.26f, 0 }, { 0.27f, 0.5f }, { 0.5f, 1 }, { 0.73f, 0.5f }, { 0.74f, 0 },
    };

    [Theory, MemberData(nameof(Daylight))]
    public void TheSunsIntensityFollowsTheTimeOfDay(float t, float factor)
    {
        Start(t);
        // The factor scales the intensity the light had at the start, so half light is 0.5 * 0.8 =
        // 0.4.
        Assert.Equal(factor * 0.8f, _light.Intensity, 3);
    }

    public static TheoryData<float, float> Ambient => new() { { 0, 0 }, { 0.25f, 0.5f }, { 0.5f, 1 }, { 0.75f, 0.5f } };

    [Theory, MemberData(nameof(Ambient))]
    public void TheAmbientLightBlendsFromNightToDayAndBack(float t, float blend)
    {
        Start(t);
        var c = RenderSettings.AmbientColor;
        var want = Color.Lerp(Night, Day, blend);
        Assert.Equal((want.R, want.G, want.B, want.A), (c.R, c.G, c.B, c.A), new ColorComparer());
    }

    sealed class ColorComparer : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f && MathF.Abs(a.Item4 - b.Item4) < 1e-3f;
        /// <summary>
        /// Values within a tolerance of each other count as equal, so they must not get different
        /// hashes; a constant is the simple way to ensure that.
        /// </summary>
        public int GetHashCode((float, float, float, float) v) => 0;
    }

    [Fact]
    public void TheLightHungUnderTheSunShinesDownAtNoonAndUpAtMidnight()
    {
        Start(0.5f);
        Assert.True(_light.Direction.Y < -0.99f, $"noon light {_light.Direction}");
        // Written between frames: the light only follows once the next frame applies the new time.
        _cycle.currentTimeOfDay = 0;
        _host.Step();
        Assert.True(_light.Direction.Y > 0.99f, $"midnight light {_light.Direction}");
    }

    [Fact]
    public void ADayThatEndsStartsAgainAtExactlyMidnight()
    {
        Start(0.9999f, secondsInFullDay: 60); // its first frame's 0.1 s is far more than what was left of the day
        // The frame is worth 0.1 / 60 = 0.00167 of a day and only 0.0001 was left. The surplus is
        // dropped, not carried into the new day.
        Assert.Equal(0f, _cycle.currentTimeOfDay);
        _host.Step();
        Assert.Equal(0.1f / 60, _cycle.currentTimeOfDay, 5);
    }

    [Fact]
    public void WithTheOptionOffNothingChangesAndNothingIsWritten()
    {
        Global.bDayNight = false;
        // A stored time that differs from the 0.5 expected below, so reading it or overwriting it
        // would both show.
        Prefs.SetFloat(Global.Keys.Time, 0.1f);
        Start(null, secondsInFullDay: 10);
        Assert.Equal(0.5f, _cycle.currentTimeOfDay);
        var rotation = _light.Transform.Rotation;
        _host.Step(20);
        Assert.Equal(0.5f, _cycle.currentTimeOfDay);
        Assert.Equal(rotation, _light.Transform.Rotation);
        Assert.Equal(0.8f, _light.Intensity);
        // Pausing and destroying are moments when a running cycle saves its time, so both are
        // tried here.
        _host.App.SetPaused(true);
        SceneObject.Destroy(_cycle.SceneObject);
        _host.App.SetPaused(false);
        _host.Step();
        Assert.Equal(0.1f, Prefs.GetFloat(Global.Keys.Time));
    }

    [Fact]
    public void TheTimeIsKeptOnPauseWhenTheSceneClosesAndOnQuit()
    {
        Start(0.3f, secondsInFullDay: 10);
        _host.Step(9);
        _host.App.SetPaused(true);
        Assert.Equal(_cycle.currentTimeOfDay, Prefs.GetFloat(Global.Keys.Time));
        // Ten frames so far, one in Start and nine here, at 0.01 of a day each: 0.3 + 0.1 = 0.4.
        Assert.Equal(0.4f, Prefs.GetFloat(Global.Keys.Time), 3);
        _host.App.SetPaused(false);
        _host.Step(10);
        SceneObject.Destroy(_cycle.SceneObject);
        _host.Step(); // removed at the end of a frame that still moved the time on
        Assert.Equal(0.51f, Prefs.GetFloat(Global.Keys.Time), 3);

        Start(0.6f, secondsInFullDay: 10);
        _host.Step(9);
        // Taken before the shutdown, so the value is read from the very store the closing game
        // wrote to.
        var store = Prefs.Store;
        _host.App.Shutdown();
        Assert.Equal(0.7f, store.GetFloat(Global.Keys.Time), 3);
    }

    /// <summary>
    /// Values that are not finite become 0.5, and others keep their fraction: 1.25 gives 0.25 and
    /// -0.25 gives 0.75. For -1e-9, adding 1 rounds to exactly 1 as a float, which is outside the
    /// day and has to end up as 0.
    /// </summary>
    public static TheoryData<float, float> Stored => new()
    {
        { float.NaN, 0.5f }, { float.PositiveInfinity, 0.5f }, { 1f, 0f }, { 1.25f, 0.25f }, { -0.25f, 0.75f }, { -1e-9f, 0f },
    };

    [Theory, MemberData(nameof(Stored))]
    public void AStoredTimeOutsideADayIsWrappedIntoItWithAWarning(float stored, float t)
    {
        using var log = new LogCapture();
        Start(stored);
        Assert.Equal(t, _cycle.currentTimeOfDay, 5);
        // The comparison above rounds to five places and would let a tiny negative time through;
        // this one does not.
        Assert.True(_cycle.currentTimeOfDay is >= 0 and < 1);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("time of day", StringComparison.Ordinal));
    }
}
