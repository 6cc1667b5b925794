/*
 * Exercises the static helpers of Global: rounding, reading numbers and dates, stored settings
 * with fallbacks, scene links, analytics events and the test for a pointer over the interface. The
 * base fixture supplies the preferences, captured log, controllable clock, culture switch and host
 * that the tests work with. Many tests put text straight into the preferences, read it through
 * Global, and check both the value and whether a warning was logged. Dates depend on two entries,
 * the text and the name of the culture that wrote it.
 */
using Brickwild.Platform.UI;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

public class GlobalTests : ShellFixture
{
    /// <summary>
    /// The halves are exact in binary, so they are true ties: 0.125 goes to 0.12 and 1.75 to 1.8,
    /// each ending in an even digit, and negative values mirror positive ones. 0.456 is no tie and
    /// simply rounds to the nearest.
    /// </summary>
    [Theory]
    [InlineData(1.234f, 2, 1.23f)]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(-3.5f, 0, -4f)]
    [InlineData(-2.7f, 0, -3f)]
    [InlineData(0.456f, 2, 0.46f)]
    [InlineData(1.75f, 1, 1.8f)]
    public void RoundSendsExactHalvesToTheEvenNeighbour(float value, int digits, float expected) =>
        Assert.Equal(expected, Global.Round(value, digits));

    [Fact]
    public void NumbersAreReadInTheInvariantCultureWhateverTheDeviceLanguage()
    {
        // German uses the dot to group digits, so reading "8.9" in the device culture could give
        // 89.
        UseCulture("de-DE");
        Assert.True(Global.TryConvert("8.9", out float f));
        Assert.Equal(8.9f, f);
        Assert.True(Global.TryConvert("-12", out int i));
        Assert.Equal(-12, i);
        Assert.True(Global.TryConvert("0.25", out double d));
        Assert.Equal(0.25, d);

        Assert.False(Global.TryConvert("eight", out int _));
        // A fraction is refused for a whole number rather than cut down to 1.
        Assert.False(Global.TryConvert("1.5", out int _));
        Assert.False(Global.TryConvert("", out float _));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'eight' is not a whole number"));
    }

    [Fact]
    public void ADateWrittenUnderOneCultureIsReadAfterTheDeviceSwitchedToAnother()
    {
        // Day and month are both 12 or less, so a month-first reading of the German text would
        // silently give 3 April instead of failing.
        var date = new DateTime(2026, 3, 4, 17, 5, 9);
        UseCulture("de-DE");
        Global.WriteDate(Global.Keys.LastPlayedDate, date);
        Assert.Equal("04.03.2026 17:05:09", Prefs.GetString(Global.Keys.LastPlayedDate));
        Assert.Equal("de-DE", Prefs.GetString(Global.Keys.LastSavedCulture));

        UseCulture("en-US");
        // The saved culture name, not the current culture, picks the pattern for reading.
        Assert.Equal(date, Global.ReadDate(Global.Keys.LastPlayedDate));
    }

    [Theory]
    [InlineData("")]          // the invariant culture, as on a machine without a language setting
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    public void ADateReadsBackInTheCultureItWasWrittenIn(string culture)
    {
        // The date has no fraction of a second, since the text stores whole seconds only. Japanese
        // puts the year first, and Saudi Arabic uses another calendar by default, so its text does
        // not even contain the year 2026.
        var date = new DateTime(2026, 11, 5, 8, 7, 6);
        UseCulture(culture);
        Global.WriteDate(Global.Keys.AdsDisableTime, date);
        UseCulture("fr-FR");
        Assert.Equal(date, Global.ReadDate(Global.Keys.AdsDisableTime));
        // A warning would mean that the date had been reached through a fallback.
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void AMissingDateKeyReadsAsThePresentTime()
    {
        Assert.Equal(Clock.Now, Global.ReadDate(Global.Keys.AdsDisableTime));
        // The fixture's clock starts on 23 December 2026 at 14:30:15. Moving it shows that the
        // first read did not store its answer, because the second follows the clock.
        Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(new DateTime(2026, 12, 26, 14, 30, 15), Global.ReadDate(Global.Keys.AdsDisableTime));
    }

    [Fact]
    public void ADateTextNotInTheSavedCulturesPatternIsTheMinimumDate()
    {
        // Here the saved culture is known and only the text is bad, which gives the minimum date.
        // With an unknown or missing culture, as in the next test, the result is the present time.
        Prefs.SetString(Global.Keys.LastSavedCulture, "de-DE");
        Prefs.SetString(Global.Keys.GiftTakeTime, "not a date");
        Assert.Equal(DateTime.MinValue, Global.ReadDate(Global.Keys.GiftTakeTime));
    }

    [Theory]
    [InlineData("xx-NOWHERE", "23.12.2026 10:00:00")]   // a culture this system does not know
    [InlineData(null, "garbage")]                       // no culture saved and the text is no date
    public void UnreadableDatesFallBackToThePresentTimeWithAWarning(string? savedCulture, string text)
    {
        // In US English "23.12.2026" would need a month 23, so the current culture cannot rescue
        // the text either.
        UseCulture("en-US");
        if (savedCulture != null) Prefs.SetString(Global.Keys.LastSavedCulture, savedCulture);
        Prefs.SetString(Global.Keys.LastChestGameDate, text);

        Assert.Equal(Clock.Now, Global.ReadDate(Global.Keys.LastChestGameDate));
        Assert.False(Global.TryConvert(text, out DateTime _));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("LastChestGameDate"));
    }

    [Fact]
    public void ANumberKeyHoldingTextFallsBackToItsDefaultWithAWarning()
    {
        Prefs.SetString(Global.Keys.SCT, "lots");
        Prefs.SetString(Global.Keys.Quality, "2");
        Prefs.SetString(Global.Keys.Sensitivity, "soft");

        Assert.Equal(0, Global.GetStartupCount());
        // The number is stored as text too, but it is readable, so 2 is returned and not the
        // default of 1.
        Assert.Equal(2, Global.ReadInt(Global.Keys.Quality, 1));
        Assert.Equal(1f, Global.ReadFloat(Global.Keys.Sensitivity, 1f));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'SCT' does not hold a whole number"));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Sensitivity' does not hold a number"));
    }

    /// <summary>
    /// Values too large for a float, whose limit is about 3.4e38, give the default of 1. Finite
    /// values outside the range are moved to its nearer end, 1.8 or 0.2, and both cases log a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("1e300", 1f, "no finite number")]
    [InlineData("-1e39", 1f, "no finite number")]
    [InlineData("5", 1.8f, "outside")]
    [InlineData("-3.5", 0.2f, "outside")]
    [InlineData("1.25", 1.25f, null)]
    public void AFloatKeyNeverReadsAsInfinityOrOutsideItsRange(string stored, float expected, string? warning)
    {
        // Written as the file holds it, so the store's own write checks are not what is tested here.
        Directory.CreateDirectory(Path.GetDirectoryName(Prefs.Store.FilePath!)!);
        // With two dollar signs only {{stored}} is filled in, and the single braces stay as JSON.
        File.WriteAllText(Prefs.Store.FilePath!, $$"""{ "Sensitivity": { "type": "float", "value": {{stored}} } }""");
        // A new store on the same path is needed, because the one already in use has not read the
        // text just written.
        Host.App.Set(new Brickwild.Platform.Storage.Preferences(Prefs.Store.FilePath!));

        Assert.Equal(expected, Global.ReadFloat(Global.Keys.Sensitivity, 1f, Global.MinSensitivity, Global.MaxSensitivity));
        if (warning == null) Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Warning);
        else Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Sensitivity'") && l.Text.Contains(warning));
    }

    [Fact]
    public void SceneLinksReadAsNoneOnceTheirObjectIsGone()
    {
        var hud = Tests.Player.QuietHud.Make();
        Assert.Same(hud, Global.uiController);
        SceneObject.Destroy(hud.SceneObject);
        // The link is read after a frame has run, so the destruction has been carried out by then.
        Host.Step();
        Assert.Null(Global.uiController);
    }

    sealed class RecordingAnalytics : IAnalyticsApp
    {
        public readonly List<string> Events = new();
        public void LogEvent(string eventName, string parameterName, string value) => Events.Add($"{eventName}:{parameterName}={value}");
    }

    [Fact]
    public void EventsAreDroppedUntilTheAnalyticsHandleIsSet()
    {
        // Without a handle the call must neither throw nor queue the event: the list below holds
        // only the later one.
        Global.LogEvent("early", "p", "1");
        var analytics = new RecordingAnalytics();
        Global.m_AnalyticsApp = analytics;
        Global.LogEvent("later", "p", "2");
        Assert.Equal(["later:p=2"], analytics.Events);
    }

    [Fact]
    public void TheDesktopIsAPcUnlessTouchModeIsOn()
    {
        Assert.True(Global.IsAndroidOnPC());
        Global.TouchMode = true;
        Assert.False(Global.IsAndroidOnPC());
    }

    [Fact]
    public void TheUpdateLinkAndVersionComeFromTheDefaultSettings()
    {
        // 8.9 must come out the same in any device language, so the setting relies on the
        // invariant reading tested above.
        Assert.Equal(8.9f, Global.GetVersion());
        Assert.StartsWith("https://", Global.GetUpdateLink());
    }
}

public class PointerOverUITests : ShellFixture
{
    [Fact]
    public void OnlyElementsThatAreNeitherLabelsNorIgnoredBlockWorldInput()
    {
        // Along X the button covers 0 to 100, the label 300 to 400 and the glass 0 to 500, all 100
        // high. The glass is added last and lies over the others, so the first check passes only
        // if ignored elements are skipped and the search goes on below them.
        var canvas = UIFactory.Canvas();
        var button = UIFactory.Button("Button", canvas.Transform, "Go").Place(new(0, 0), new(0, 0), new(100, 100));
        UIFactory.Label("Label", canvas.Transform, "text").Place(new(0, 0), new(300, 0), new(100, 100));
        var ignored = UIFactory.Panel("Glass", canvas.Transform, Brickwild.Platform.Rendering.Color.Clear).Place(new(0, 0), new(0, 0), new(500, 100));
        ignored.Tag = "IgnoreUIRayCast";
        Host.Step();

        Assert.True(Global.IsPointerOverUIObject(new(50, 50)));     // the button under the ignored glass
        Assert.False(Global.IsPointerOverUIObject(new(350, 50)));   // a label over nothing but the glass
        Assert.False(Global.IsPointerOverUIObject(new(450, 50)));   // the glass alone
        Assert.False(Global.IsPointerOverUIObject(new(900, 500)));  // nothing
        // The same point stops blocking as soon as the button is inactive, without another frame.
        button.SetActive(false);
        Assert.False(Global.IsPointerOverUIObject(new(50, 50)));
    }
}
