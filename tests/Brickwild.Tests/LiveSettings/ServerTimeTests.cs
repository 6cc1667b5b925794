/*
 * Covers the two halves of server time: reading the text of a time response, and running a clock
 * on from it. ServerDate tries ISO forms first and then the culture saved in the preferences.
 * EconomyClock takes the parsed instant once and adds the time elapsed on a monotonic source, so
 * changes to the device clock do not move it.
 */
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Brickwild.Tests.Shell;

namespace Brickwild.Tests.LiveSettings;

public class ServerTimeTests : ShellFixture
{
    /// <summary>
    /// Gives the time the offset of the machine running the test, so the expected instants hold in
    /// any time zone.
    /// </summary>
    static DateTimeOffset Local(int h, int m) => new(new DateTime(2026, 12, 24, h, m, 0, DateTimeKind.Local));
    static DateTimeOffset Utc(int h, int m, int ms = 0) => new(2026, 12, 24, h, m, 0, ms, TimeSpan.Zero);

    /// <summary>
    /// An offset joined to the time counts: 16:40+02:00 is 14:40 UTC. A zone name after a dash does
    /// not, so "4:40:00 PM - UTC" is read as local time. Null means the text must be refused.
    /// </summary>
    public static TheoryData<string?, string, DateTimeOffset?> TimeTexts => new()
    {
        { null, "2026-12-24T16:40:00Z", Utc(16, 40) },
        { null, "2026-12-24T16:40:00+02:00 - CET", Utc(14, 40) },
        { null, "2026-12-24T16:40:00.123-05:00", Utc(21, 40, 123) },
        { null, "2026-12-24T16:40:00", Local(16, 40) },
        { null, "2026-12-24T16:40 - device time", Local(16, 40) },
        { "en-US", "12/24/2026 4:40:00 PM - UTC", Local(16, 40) },
        { "en-US", "12/24/2026 4:40:00 PM-UTC", Local(16, 40) },
        { "de-DE", "24.12.2026 16:40:00", Local(16, 40) },
        { "ja-JP", "2026/12/24 16:40:00 - JST", Local(16, 40) },
        { "en-US", "24.13.2026 16:40:00", null },
        { null, "", null },
        { null, "   ", null },
        { null, "tomorrow", null },
        { null, "2026-13-45T99:00:00Z", null },
        { null, "<html><body>502 Bad Gateway</body></html>", null },
        { null, "- 2026-12-24T16:40:00Z", null },
    };

    [Theory]
    [MemberData(nameof(TimeTexts))]
    public void TimeResponsesReadIsoFirstAndTheSavedCultureSecond(string? culture, string text, DateTimeOffset? expected)
    {
        if (culture != null) Prefs.SetString(Global.Keys.LastSavedCulture, culture);
        bool read = ServerDate.TryParseTimeResponse(text, out var value);
        Assert.Equal(expected.HasValue, read);
        if (expected is { } e) Assert.Equal(e.UtcDateTime, value.UtcDateTime);
    }

    [Fact]
    public void TheEconomyClockRunsOnFromTheServerTimeAndNeverGoesNegative()
    {
        var monotonic = new ManualTimeProvider();
        EconomyClock.Monotonic = monotonic;
        Assert.False(EconomyClock.HasServerTime);
        Assert.Equal(Clock.Now.ToUniversalTime(), EconomyClock.UtcNow);

        // 12:00 at +03:00 is 09:00 UTC, and 90 monotonic minutes make it 10:30. The five days
        // added to the device clock must not show.
        var server = new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.FromHours(3));
        EconomyClock.SetServerTime(server);
        monotonic.Advance(TimeSpan.FromMinutes(90));
        Clock.Advance(TimeSpan.FromDays(5));
        Assert.Equal(new DateTime(2027, 1, 1, 10, 30, 0, DateTimeKind.Utc), EconomyClock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, EconomyClock.UtcNow.Kind);

        var inAnHour = new DateTime(2027, 1, 1, 11, 30, 0, DateTimeKind.Utc);
        Assert.Equal(TimeSpan.FromHours(1), EconomyClock.Until(inAnHour));
        Assert.Equal(TimeSpan.Zero, EconomyClock.Since(inAnHour));
        // The same instant given as local time must leave the same hour, so the kind of the
        // argument is honoured.
        Assert.Equal(TimeSpan.FromHours(1), EconomyClock.Until(inAnHour.ToLocalTime()));
        Assert.Equal(TimeSpan.Zero, EconomyClock.Until(DateTime.MinValue));
        Assert.False(EconomyClock.HasPassed(inAnHour));
        monotonic.Advance(TimeSpan.FromHours(1));
        Assert.True(EconomyClock.HasPassed(inAnHour));
    }
}
