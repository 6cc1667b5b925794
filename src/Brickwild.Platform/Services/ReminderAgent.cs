namespace Brickwild.Platform.Services;

/// <summary>
/// The small process that shows a departed player's reminders: the due ones at once, in order; it stays only
/// while the next one is due within <see cref="MaxWait"/> (reading the schedule again every <see cref="Poll"/>),
/// and after showing some, until they are clicked or closed (a click starts the game), then it exits. One runs
/// at a time per data folder.
/// </summary>
public sealed class ReminderAgent
{
    /// <summary>A reminder due later than this from now is left to the next run (the next login).</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromHours(4);
    /// <summary>Longest it stays for the shown notifications to be clicked or closed.</summary>
    public static readonly TimeSpan MaxLinger = TimeSpan.FromMinutes(10);
    /// <summary>A waiting agent reads the schedule again this often, so a game that came back or left again is heard.</summary>
    public static readonly TimeSpan Poll = TimeSpan.FromMinutes(1);
    /// <summary>How long a second agent waits for the first to go; past it, the first has read the new schedule.</summary>
    public static readonly TimeSpan TurnWait = Poll + TimeSpan.FromSeconds(15);
    public const string LockFile = "reminders.lock";

    public const string AppName = "Brickwild";
    public const string OpenLabel = "Play";

    readonly string _dataDir;
    readonly Func<DateTime> _utcNow;
    readonly Action<string> _openGame;

    /// <param name="openGame">Starts the game, given the name of the reminder clicked.</param>
    public ReminderAgent(string dataDir, Func<DateTime> utcNow, Action<string> openGame)
    {
        _dataDir = dataDir;
        _utcNow = utcNow;
        _openGame = openGame;
    }

    /// <summary>Shows what is due and waits as described; the number of reminders shown.</summary>
    public async Task<int> RunAsync(string? busAddress = null)
    {
        if (ReminderSchedule.Read(_dataDir).Count == 0)
        {
            Log.Info("Reminders: nothing scheduled");
            return 0;
        }
        using var notifier = await DesktopNotifier.ConnectAsync(busAddress);
        if (notifier == null) return 0;

        // A click or close may be heard before the id it is about comes back from the server: keep it for then.
        var gate = new object();
        var ours = new Dictionary<uint, string>();
        var open = new HashSet<uint>();
        var clickedEarly = new HashSet<uint>();
        var closedEarly = new HashSet<uint>();
        var gone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first reminder clicked: the game is started for it.
        string? clicked = null;
        void Settle()
        {
            lock (gate) if (open.Count == 0 || clicked != null) gone.TrySetResult();
        }
        void Shown(uint id, string name)
        {
            lock (gate)
            {
                ours[id] = name;
                if (clickedEarly.Contains(id)) clicked ??= name;
                if (!closedEarly.Contains(id)) open.Add(id);
            }
        }
        notifier.Clicked += id =>
        {
            Log.Info($"Reminders: notification {id} clicked");
            lock (gate)
            {
                if (ours.TryGetValue(id, out var name)) clicked ??= name;
                else clickedEarly.Add(id);
            }
            Settle();
        };
        notifier.Closed += id =>
        {
            Log.Info($"Reminders: notification {id} closed");
            lock (gate)
            {
                if (!ours.ContainsKey(id)) closedEarly.Add(id);
                open.Remove(id);
            }
            Settle();
        };

        int shown = 0;
        string? waitingFor = null;
        while (true)
        {
            var entries = ReminderSchedule.Read(_dataDir);
            DateTime now = _utcNow();
            var due = entries.Where(e => e.FireUtc <= now).OrderBy(e => e.FireUtc).ThenBy(e => e.Id).ToList();
            foreach (var e in due)
            {
                uint id;
                try
                {
                    id = await notifier.ShowAsync(AppName, e.Title, e.Text, OpenLabel);
                }
                catch (Exception ex)
                {
                    Log.Warning($"Reminders: {ReminderSchedule.Describe(e)} could not be shown ({ex.Message})");
                    continue;
                }
                Shown(id, e.Name);
                shown++;
                Log.Info($"Reminders: shown {ReminderSchedule.Describe(e)}: {e.Title} - {e.Text}");
                // Shown once: a one-off goes, a repeating one waits for its next turn.
                if (e.RepeatSeconds > 0) e.FireUtc = ReminderSchedule.NextAfter(e, now);
                else entries.Remove(e);
                // Written after each one, so an agent stopped half-way never shows one twice.
                ReminderSchedule.Write(_dataDir, entries);
            }
            if (entries.Count == 0) break;
            var next = entries.Min(e => e.FireUtc);
            var wait = next - now;
            if (wait > MaxWait) break;
            string target = ReminderSchedule.Describe(entries.First(e => e.FireUtc == next));
            // Once per target, not at every look at the schedule.
            if (target != waitingFor) Log.Info($"Reminders: waiting {wait.TotalSeconds:0} s for {target}");
            waitingFor = target;
            await Task.Delay(wait < TimeSpan.Zero ? TimeSpan.Zero : wait > Poll ? Poll : wait);
            lock (gate) if (clicked != null) break;
        }

        if (shown > 0)
        {
            Settle();
            await Task.WhenAny(gone.Task, Task.Delay(MaxLinger));
        }
        string? start;
        lock (gate) start = clicked;
        if (start != null)
        {
            Log.Info($"Reminders: {start} was clicked; starting the game");
            _openGame(start);
        }
        return shown;
    }

    /// <summary>
    /// The lock of the folder's schedule, to hold for a whole run: two agents at once would show the same reminder.
    /// None when another agent keeps it past <see cref="TurnWait"/> (that one has read the latest schedule by then).
    /// </summary>
    public static FileStream? TakeTurn(string dataDir)
    {
        string path = Path.Combine(dataDir, LockFile);
        var until = DateTime.UtcNow + TurnWait;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(500);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (e is UnauthorizedAccessException) Log.Warning($"Reminders: {path} cannot be opened ({e.Message})");
                return null;
            }
        }
    }
}
