using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// The reminders on a desktop: a schedule in the data folder that the reminder agent shows through the desktop's
/// notifications, an agent started when the game quits, and an autostart entry that runs it at login.
/// </summary>
public sealed class LocalNotificationController : Component
{
    public const string ObjectName = "LocalNotificationController";
    public const string AgentOption = "--notify-agent";
    public const string FromReminderOption = "--from-reminder";

    public static LocalNotificationController? m_Instance;

    /// <summary>
    /// Whether the desktop is touched beyond the data folder (the login entry, a started agent): only a real run of
    /// the game sets it, so scenes in tests keep to their own folder.
    /// </summary>
    public static bool DesktopIntegration;

    /// <summary>The reminder (its name) whose click started this run; none otherwise.</summary>
    public static string? OpenedFrom;

    readonly Dictionary<ELocalNotification, ReminderEntry> _pending = new();
    bool _autostartWritten;

    /// <summary>The running controller, made on first use.</summary>
    public static LocalNotificationController Ensure() =>
        m_Instance ?? (SceneObject.FindInScene(ObjectName) ?? new SceneObject(ObjectName)).AddComponent<LocalNotificationController>();

    protected override void OnCreated()
    {
        if (m_Instance != null && m_Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        m_Instance = this;
        // A player who is back needs no reminder of what they left.
        CancelAll();
        // Read here: the menu reads its options only on its first frame.
        if (Global.ReadInt(Global.Keys.Notifications, 1) == 1) SwitchedOn();
        else SwitchedOff();
    }

    protected override void OnFirstFrame()
    {
        SceneObject.KeepAcrossLoads();
        SceneObject.Name = ObjectName;
        if (OpenedFrom == null) return;
        // Opening the game from a reminder grants nothing by itself; it is only noted.
        if (Enum.TryParse(OpenedFrom, out ELocalNotification zone) && Enum.IsDefined(zone) && zone != ELocalNotification.Count)
            Log.Info($"From Clear App Run {(int)zone}");
        else
            Log.Warning($"Reminders: started from '{OpenedFrom}', which is no reminder");
        OpenedFrom = null;
    }

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    static string DataDir => Paths.PersistentDataPath;

    public void SendNotification(ELocalNotification Zone, long delay, string title, string message, long timeOut = 0) =>
        SendAndroidNotification(Zone, delay, title, message, timeOut);

    /// <summary>Schedules one reminder; one already pending under the same id is replaced.</summary>
    public void SendAndroidNotification(ELocalNotification Zone, long delay, string title, string message, long timeOut = 0)
    {
        _pending[Zone] = new ReminderEntry
        {
            Id = (int)Zone,
            Name = Zone.ToString(),
            FireUtc = EconomyClock.UtcNow.AddSeconds(delay),
            RepeatSeconds = Math.Max(0, timeOut),
            Title = title,
            Text = message,
        };
        if (ReminderSchedule.Write(DataDir, _pending.Values)) Log.Info($"Reminder scheduled: {ReminderSchedule.Describe(_pending[Zone])}");
    }

    public void CancelAll()
    {
        _pending.Clear();
        if (File.Exists(ReminderSchedule.PathIn(DataDir))) Log.Info("Reminders: pending reminders cancelled");
        ReminderSchedule.Clear(DataDir);
    }

    public void CancelNotification(ELocalNotification Zone)
    {
        if (!_pending.Remove(Zone)) return;
        if (_pending.Count == 0) ReminderSchedule.Clear(DataDir);
        else ReminderSchedule.Write(DataDir, _pending.Values);
    }

    /// <summary>The option is off: no schedule and no agent at login.</summary>
    public void SwitchedOff()
    {
        CancelAll();
        _autostartWritten = false;
        if (DesktopIntegration) XdgAutostart.Remove();
    }

    /// <summary>The command that runs the reminder agent of this game and data folder (this run's when not given).</summary>
    public static List<string> AgentCommand(string? dataDir = null)
    {
        var command = new List<string>();
        string host = Environment.ProcessPath ?? "dotnet";
        command.Add(host);
        // Started as "dotnet Brickwild.dll": the host needs the game's file again.
        string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        if (Path.GetFileNameWithoutExtension(host) == "dotnet" && !string.IsNullOrEmpty(entry)) command.Add(entry);
        command.AddRange([AgentOption, "--data-dir", dataDir ?? DataDir]);
        return command;
    }

    /// <summary>The option is on: the agent runs at login (written once a run).</summary>
    public void SwitchedOn()
    {
        if (!DesktopIntegration || _autostartWritten) return;
        _autostartWritten = XdgAutostart.Install(AgentCommand());
        if (_autostartWritten) Log.Info("Reminders: the agent runs at login");
    }

    /// <summary>Starts the agent on its own, so due reminders are shown after the game has gone.</summary>
    public void StartAgent()
    {
        if (_pending.Count == 0 || !DesktopIntegration) return;
        if (DetachedProcess.Start(AgentCommand(), "Reminders: the agent") is { } id)
            Log.Info($"Reminders: agent started (process {id})");
        else
            Log.Info("Reminders: the reminders wait for the next login");
    }
}
