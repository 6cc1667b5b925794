/*
 * Checks which reminders are planned when the player leaves, and how they reach the disk.
 * `TimeBaseItemsController.Plan` is tested on its own with a fixed time. The other schedule tests
 * use `Leaving`, which starts the two reminder owners on a headless host; pausing the app writes
 * the schedule file and resuming deletes it. The last tests cover the login entry that follows the
 * notification option, and the quoting of its arguments.
 */
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using static Brickwild.Economy.ELocalNotification;

namespace Brickwild.Tests.Economy;

public class ReminderTests
{
    static readonly DateTime Now = new(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Delays and repeats are in seconds.
    /// </summary>
    const long H = 3600, D = 86400;

    /// <summary>
    /// Zone, delay, repeat and text of the reminders that every plan starts with, whatever the
    /// dates.
    /// </summary>
    static readonly (ELocalNotification, long, long, string)[] FixedOnes =
    [
        (day2, 2 * D, 0, "Lets build the world!"), (day7, 7 * D, 0, "You just unlocked 100 gold!"), (day20, 20 * D, 0, "You just unlocked 250 gold!"),
        (day30, 30 * D, 0, "You just unlocked 500 gold!"), (day45, 45 * D, 0, "You just unlocked 750 gold!"),
    ];

    /// <summary>
    /// Hours are relative to `Now`, negative for the past. A claim 3 hours old leaves 12 - 3 = 9
    /// and 24 - 3 = 21 hours. At 13 hours the 12-hour mark is gone and 24 - 13 = 11 remains. At 77
    /// hours the next whole day is 96, so 19 remain. A gift time already past plans nothing.
    /// </summary>
    public static TheoryData<string, double?, double?, double?, (ELocalNotification, long, long, string)[]> Plans => new()
    {
        { "3 h after a claim", -3, null, null, [(DailyQuest12, 9 * H, 0, "Dont forget to check your daily Rewards"), (DailyQuest24, 21 * H, D, "Your daily Rewards is waiting")] },
        { "13 h after a claim", -13, null, null, [(DailyQuest24, 11 * H, D, "Your daily Rewards is waiting")] },
        // More than a day back: the next whole day after the claim still to come, never one in the past.
        { "3 days and 5 h after a claim", -77, null, null, [(DailyQuest24, 19 * H, D, "Your daily Rewards is waiting")] },
        { "never claimed", null, null, null, [] },
        { "gift and spin both ahead", null, 2, 5, [(FreeCoins, 2 * H, 0, "Take your reward!"), (WheelSpin, 5 * H, 0, "Catch the winning spirit!")] },
        { "gift already there", null, -1, null, [] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Leaving_plans_the_fixed_reminders_and_the_ones_the_dates_call_for(string name, double? claimHours, double? giftHours, double? spinHours,
        (ELocalNotification, long, long, string)[] extra)
    {
        DateTime? At(double? hours) => hours is double h ? Now.AddHours(h) : null;
        var plan = TimeBaseItemsController.Plan(Now, At(claimHours), At(giftHours), At(spinHours));
        // Compares order as well as content: the fixed reminders come first, then the daily, gift
        // and spin ones.
        Assert.Equal(FixedOnes.Concat(extra), plan.Select(p => (p.Zone, p.Delay, p.Repeat, p.Text)));
        Assert.All(plan, p => Assert.True(p.Delay > 0, name));
    }

    /// <summary>The menu's two reminder owners on a headless host, with the option and the last claim as given.</summary>
    sealed class Leaving : IDisposable
    {
        public readonly HeadlessHost Host;

        /// <summary>
        /// The option and the claim are stored before the two owners start, so they find them in
        /// place. A claim needs both a date and a started streak, hence the count of 2 beside the
        /// date. Without `claimedAgo` neither is written.
        /// </summary>
        public Leaving(bool notifications, TimeSpan? claimedAgo)
        {
            GameState.Reset();
            Host = new HeadlessHost();
            Host.App.RethrowExceptions = true;
            Prefs.SetInt(Global.Keys.Notifications, notifications ? 1 : 0);
            // The stored option and the running flag are separate values, so both are set.
            Global.bCanSendPush = notifications;
            if (claimedAgo is { } ago)
            {
                Global.WriteDate(Global.Keys.LastPlayedDate, Clock.Now - ago);
                Prefs.SetInt(Global.Keys.DailyBonusCount, 2);
            }
            TimeBaseItemsController.Init();
            LocalNotificationController.Ensure();
            Host.Step();
        }

        public string File => ReminderSchedule.PathIn(Paths.PersistentDataPath);

        public void Dispose()
        {
            Host.Dispose();
            GameState.Reset();
        }
    }

    [Fact]
    public void Going_to_the_background_writes_the_schedule_and_coming_back_takes_it_away()
    {
        using var l = new Leaving(notifications: true, claimedAgo: TimeSpan.FromHours(3));
        l.Host.App.SetPaused(true);
        var entries = ReminderSchedule.Read(Paths.PersistentDataPath);
        var now = EconomyClock.UtcNow;
        // The file is in order of firing, unlike the plan: the entries at 9 and 21 hours come
        // before day 2.
        Assert.Equal(["DailyQuest12", "DailyQuest24", "day2", "day7", "day20", "day30", "day45"], entries.Select(e => e.Name));
        // `now` is read after the schedule was written, so 0.01 hours, 36 seconds, are allowed
        // either way.
        Assert.InRange((entries[0].FireUtc - now).TotalHours, 8.99, 9.01);
        Assert.InRange((entries[1].FireUtc - now).TotalHours, 20.99, 21.01);
        Assert.Equal(D, entries[1].RepeatSeconds);
        Assert.Equal("Lets build the world!", entries[2].Text);
        Assert.Equal(((int)DailyQuest12, "Daily Rewards"), (entries[0].Id, entries[0].Title));

        l.Host.App.SetPaused(false);
        Assert.False(System.IO.File.Exists(l.File));
    }

    [Fact]
    public void A_claim_date_that_cannot_be_read_or_a_streak_not_started_is_no_claim_just_now()
    {
        using var l = new Leaving(notifications: true, claimedAgo: null);
        // The streak looks started, so the unreadable date alone must keep the daily reminders
        // out.
        Prefs.SetInt(Global.Keys.DailyBonusCount, 2);
        Prefs.SetString(Global.Keys.LastPlayedDate, "not a date");
        l.Host.App.SetPaused(true);
        Assert.DoesNotContain(ReminderSchedule.Read(Paths.PersistentDataPath), e => e.Name.StartsWith("DailyQuest", StringComparison.Ordinal));

        // Nothing claimed yet (the streak at -1), though a date is there.
        Global.WriteDate(Global.Keys.LastPlayedDate, Clock.Now);
        Prefs.SetInt(Global.Keys.DailyBonusCount, -1);
        // Resuming first makes the next pause a new departure, with a new plan from the changed
        // values.
        l.Host.App.SetPaused(false);
        l.Host.App.SetPaused(true);
        Assert.DoesNotContain(ReminderSchedule.Read(Paths.PersistentDataPath), e => e.Name.StartsWith("DailyQuest", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_set_back_since_the_gift_was_taken_stretches_no_reminder()
    {
        using var l = new Leaving(notifications: true, claimedAgo: null);
        // The reward timers saw a time three days ahead of the device clock, and the gift's wait began then.
        var seen = EconomyClock.UtcNow.AddDays(3);
        // `RewardClockHigh` holds the latest time the reward timers have seen, in round-trip
        // format. `GiftTakeTime` holds the moment the gift is due. Measured from the device clock
        // that is three days and ten minutes away; measured from the stored high time it is the
        // ten minutes expected below.
        Prefs.SetString(Global.Keys.RewardClockHigh, seen.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        RewardClock.WriteDate(Global.Keys.GiftTakeTime, seen.AddMinutes(10));
        l.Host.App.SetPaused(true);
        var gift = Assert.Single(ReminderSchedule.Read(Paths.PersistentDataPath), e => e.Name == "FreeCoins");
        Assert.InRange((gift.FireUtc - EconomyClock.UtcNow).TotalMinutes, 9.9, 10.1);
    }

    [Fact]
    public void With_the_option_off_nothing_is_written_and_an_old_schedule_goes()
    {
        using var l = new Leaving(notifications: false, claimedAgo: TimeSpan.FromHours(3));
        // A schedule left from an earlier run: with the option off, leaving must delete it, not
        // just skip writing.
        ReminderSchedule.Write(Paths.PersistentDataPath, [new ReminderEntry { Id = 3, Name = "day2", FireUtc = Now }]);
        l.Host.App.SetPaused(true);
        Assert.False(System.IO.File.Exists(l.File));
    }

    [Fact]
    public void The_login_entry_follows_the_option_as_the_player_leaves()
    {
        string config = Directory.CreateTempSubdirectory("brickwild-xdg-").FullName;
        string entry = Path.Combine(config, "autostart", XdgAutostart.FileName);
        string? before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // Points the login entry at a temporary folder so the user's own autostart folder is not
        // touched. The variable belongs to the whole process, so the old value is put back at the
        // end.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            using var l = new Leaving(notifications: false, claimedAgo: TimeSpan.FromHours(3));
            // Static, so it would carry over into other tests if the inner `finally` did not clear
            // it.
            LocalNotificationController.DesktopIntegration = true;
            try
            {
                // Switched on in the options during the run: the next time the player leaves, the entry is there.
                Global.bCanSendPush = true;
                l.Host.App.SetPaused(true);
                Assert.Contains("--notify-agent", File.ReadAllText(entry));
                Assert.True(System.IO.File.Exists(l.File));

                l.Host.App.SetPaused(false);
                // Only the running flag changes here; the next departure must remove both the
                // entry and the schedule.
                Global.bCanSendPush = false;
                l.Host.App.SetPaused(true);
                Assert.False(System.IO.File.Exists(entry));
                Assert.False(System.IO.File.Exists(l.File));
            }
            finally
            {
                LocalNotificationController.DesktopIntegration = false;
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
            Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>
    /// The value is unescaped twice, once as a desktop entry string and once as a quoted argument.
    /// So `$`, a backtick and a double quote each get two backslashes, and one backslash becomes
    /// four. A percent sign starts a field code in such a command line and is doubled to stay
    /// literal.
    /// </summary>
    public static TheoryData<string, string> Arguments => new()
    {
        { "/home/ann/Brickwild", "\"/home/ann/Brickwild\"" },
        { "/data/my worlds", "\"/data/my worlds\"" },
        { "/x/$(rm -rf ~)`id`\"q\"", "\"/x/\\\\$(rm -rf ~)\\\\`id\\\\`\\\\\"q\\\\\"\"" },
        { "/x/100%", "\"/x/100%%\"" },
        { "a\\b", "\"a\\\\\\\\b\"" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void A_folder_in_the_login_entry_stays_one_argument_and_runs_nothing(string argument, string quoted) =>
        Assert.Equal(quoted, XdgAutostart.Quote(argument));
}
