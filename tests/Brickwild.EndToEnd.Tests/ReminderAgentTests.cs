using System.Diagnostics;
using System.Globalization;
using Brickwild.Platform.Services;
using Tmds.DBus.Protocol;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// The desktop reminders end to end: the real game leaves its schedule at quit, and the real agent shows it through a
/// notification server of this test's own on a session bus that dbus-run-session starts for the test alone.
/// </summary>
public sealed class ReminderAgentTests
{
    /// <summary>A private session bus: dbus-run-session with a shell that reports the address and waits.</summary>
    sealed class SessionBus : IDisposable
    {
        readonly Process _session;
        public readonly string Address;

        public SessionBus(string dir)
        {
            string file = Path.Combine(dir, "bus-address");
            var psi = new ProcessStartInfo("dbus-run-session") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--", "sh", "-c", "echo \"$DBUS_SESSION_BUS_ADDRESS\" > \"$BUS_FILE.tmp\" && mv \"$BUS_FILE.tmp\" \"$BUS_FILE\" && exec sleep 300" })
                psi.ArgumentList.Add(a);
            psi.Environment["BUS_FILE"] = file;
            _session = Process.Start(psi)!;
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(file) && DateTime.UtcNow < until && !_session.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(file), "dbus-run-session gave no bus");
            Address = File.ReadAllText(file).Trim();
        }

        public void Dispose()
        {
            try { _session.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _session.Dispose();
        }
    }

    /// <summary>Stands in for the desktop's notification service: records every Notify, closes or clicks each at once.</summary>
    sealed class NotificationServer : IPathMethodHandler, IDisposable
    {
        const string Name = "org.freedesktop.Notifications";
        readonly DBusConnection _bus;
        uint _lastId;
        public readonly List<(string Title, string Text, string[] Actions)> Shown = new();
        public bool ClickNext;

        public NotificationServer(string address)
        {
            _bus = new DBusConnection(address);
            _bus.ConnectAsync().AsTask().Wait(10_000);
            _bus.AddMethodHandler(this);
            _bus.RequestNameAsync(Name, RequestNameOptions.Default).Wait(10_000);
        }

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var r = request.GetBodyReader();
            r.ReadString();
            r.ReadUInt32();
            r.ReadString();
            string title = r.ReadString(), text = r.ReadString();
            string[] actions = r.ReadArrayOfString();
            uint id;
            bool click;
            lock (Shown)
            {
                Shown.Add((title, text, actions));
                id = ++_lastId;
                click = ClickNext;
                ClickNext = false;
            }
            var reply = context.CreateReplyWriter("u");
            reply.WriteUInt32(id);
            context.Reply(reply.CreateMessage());
            if (click) Signal("ActionInvoked", id, "default");
            Signal("NotificationClosed", id, click ? "clicked" : "expired");
            return default;
        }

        void Signal(string member, uint id, string key)
        {
            var w = _bus.GetMessageWriter();
            w.WriteSignalHeader(null, Path, Name, member, member == "ActionInvoked" ? "us" : "uu");
            w.WriteUInt32(id);
            if (member == "ActionInvoked") w.WriteString(key);
            else w.WriteUInt32(key == "clicked" ? 2u : 1u);
            _bus.TrySendMessage(w.CreateMessage());
        }

        public List<(string Title, string Text, string[] Actions)> TakeShown()
        {
            lock (Shown)
            {
                var all = Shown.ToList();
                Shown.Clear();
                return all;
            }
        }

        public void Dispose() => _bus.Dispose();
    }

    static (int ExitCode, string Log) Game(string dir, string? bus, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { GameProcess.GameDll(), "--data-dir", Path.Combine(dir, "data") }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (bus == null) psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        else psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the run did not end: " + string.Join(' ', args));
        }
        string log = Path.Combine(dir, "data", args.Contains("--notify-agent") ? "reminders.log" : "brickwild.log");
        return (p.ExitCode, File.Exists(log) ? File.ReadAllText(log) : output.Result + errors.Result);
    }

    static (int, string) Agent(string dir, string? bus, string offset) => Game(dir, bus, "--notify-agent", "--clock-offset", offset);

    [SessionBusFact]
    public async Task Reminders_left_at_quit_show_once_in_order_as_the_agent_clock_passes_them_and_the_next_start_cancels_them()
    {
        var dir = GameProcess.NewTempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A player of an earlier run (no first-start clean-up) whose daily reward was claimed 3 hours ago, stored as the game stores dates.
        string claimed = DateTime.Now.AddHours(-3).ToString("G", CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""
            {
              "CleanPreviousData": { "type": "int", "value": 1 },
              "LastSavedCulture": { "type": "string", "value": "" },
              "LastPlayedDate": { "type": "string", "value": "{{claimed}}" },
              "DailyBonusCount": { "type": "int", "value": 2 },
              "Notifications": { "type": "int", "value": 1 }
            }
            """);
        using var bus = new SessionBus(dir);
        // Made off the test's thread: the bus connection must not wait for a context the test holds while a run goes on.
        using var server = await Task.Run(() => new NotificationServer(bus.Address));

        // The game starts, leaves and schedules; the agent it starts finds nothing due yet.
        var (code, log) = Game(dir, bus.Address, "--headless", "--frames", "90", "--live-server", "none");
        Assert.True(code == 0, log);
        var entries = ReminderSchedule.Read(data);
        Assert.Equal(["DailyQuest12", "DailyQuest24", "day2", "day7", "day20", "day30", "day45"], entries.Select(e => e.Name));
        Assert.InRange((entries[0].FireUtc - DateTime.UtcNow).TotalHours, 8.9, 9.01);
        Assert.InRange((entries[1].FireUtc - DateTime.UtcNow).TotalHours, 20.9, 21.01);
        Assert.Equal(["Dont forget to check your daily Rewards", "Your daily Rewards is waiting", "Lets build the world!", "You just unlocked 100 gold!",
            "You just unlocked 250 gold!", "You just unlocked 500 gold!", "You just unlocked 750 gold!"], entries.Select(e => e.Text));
        string autostart = File.ReadAllText(Path.Combine(dir, "config", "autostart", XdgAutostart.FileName));
        Assert.Contains("--notify-agent", autostart);
        Assert.Contains("Reminders: agent started", log);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, "reminders.log"))
            && File.ReadAllText(Path.Combine(data, "reminders.log")).Contains("the agent ends"), 30_000), "the agent started at quit did not run");
        Assert.Empty(server.TakeShown());

        // 10 hours on the 9-hour reminder is due, and a click on it starts the game.
        server.ClickNext = true;
        (code, log) = Agent(dir, bus.Address, "10h");
        Assert.Equal(0, code);
        var shown = server.TakeShown();
        Assert.Equal([("Daily Rewards", "Dont forget to check your daily Rewards")], shown.Select(s => (s.Title, s.Text)));
        Assert.Equal(["default", "Play"], shown[0].Actions);
        // In the agent's data folder, not the default one.
        Assert.Contains($"the game started: {GameProcess.GameDll()} --data-dir {data} --from-reminder DailyQuest12 (process", log);

        (_, _) = Agent(dir, bus.Address, "22h");
        Assert.Equal(["Your daily Rewards is waiting"], server.TakeShown().Select(s => s.Text));

        // 46 days on: everything left, in the order it fell due, the daily one again as its repeat came round; two
        // agents at once (one left by a quit, one from the login) show it once.
        var both = await Task.WhenAll(Task.Run(() => Agent(dir, bus.Address, "46d")), Task.Run(() => Agent(dir, bus.Address, "46d")));
        Assert.All(both, b => Assert.Equal(0, b.Item1));
        Assert.Equal(["Your daily Rewards is waiting", "Lets build the world!", "You just unlocked 100 gold!", "You just unlocked 250 gold!",
            "You just unlocked 500 gold!", "You just unlocked 750 gold!"], server.TakeShown().Select(s => s.Text));
        // Each shown once.
        (_, _) = Agent(dir, bus.Address, "46d");
        Assert.Empty(server.TakeShown());

        // No bus: a log line, no failure.
        (code, log) = Agent(dir, "unix:path=" + Path.Combine(dir, "no-bus"), "50d");
        Assert.Equal(0, code);
        Assert.Contains("cannot be reached", log);

        // The next start, from a click, takes the schedule away before anything else is shown and notes the reminder.
        (code, log) = Game(dir, bus.Address, "--headless", "--frames", "30", "--live-server", "none", "--from-reminder", "day7");
        Assert.True(code == 0, log);
        Assert.Contains("From Clear App Run 4", log);
        Assert.True(log.IndexOf("Reminders: pending reminders cancelled", StringComparison.Ordinal) is >= 0 and var at
            && at < log.IndexOf("Reminder scheduled", StringComparison.Ordinal), log);
        GameProcess.TryDelete(dir);
    }
}

/// <summary>Runs where dbus-run-session is installed (the dbus package); elsewhere it is skipped, except in CI.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        bool installed = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "dbus-run-session")));
        if (!installed && !GameProcess.InCi) Skip = "dbus-run-session is not installed (apt-get install dbus)";
    }
}
