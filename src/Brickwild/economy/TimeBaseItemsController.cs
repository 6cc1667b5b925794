using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// Decides the reminders a player gets after leaving: fixed ones 2 to 45 days on, the daily reward's, the free
/// gift's and the free spin's. Scheduled when the game goes to the background or quits, cancelled when it comes back.
/// </summary>
public sealed class TimeBaseItemsController : Component
{
    public const string ObjectName = "TimeBaseItemsController";

    public static TimeBaseItemsController? instance;

    public static TimeBaseItemsController Instance
    {
        get
        {
            if (instance != null) return instance;
            var o = SceneObject.FindInScene(ObjectName) ?? new SceneObject(ObjectName);
            return o.GetComponent<TimeBaseItemsController>() ?? o.AddComponent<TimeBaseItemsController>();
        }
    }

    /// <summary>Makes sure the controller exists; the main menu calls it.</summary>
    public static void Init() => _ = Instance;

    /// <summary>One reminder to schedule: its delay from now in whole seconds and its repeat (0 for none).</summary>
    public readonly record struct Planned(ELocalNotification Zone, long Delay, long Repeat, string Title, string Text);

    const long Day = 86400, HalfDay = 43200;

    static readonly (ELocalNotification Zone, long Delay, string Text)[] Fixed =
    [
        (ELocalNotification.day2, 2 * Day, "Lets build the world!"),
        (ELocalNotification.day7, 7 * Day, "You just unlocked 100 gold!"),
        (ELocalNotification.day20, 20 * Day, "You just unlocked 250 gold!"),
        (ELocalNotification.day30, 30 * Day, "You just unlocked 500 gold!"),
        (ELocalNotification.day45, 45 * Day, "You just unlocked 750 gold!"),
    ];

    protected override void OnCreated()
    {
        if (instance != null && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnFirstFrame() => SceneObject.KeepAcrossLoads();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnPause(bool paused)
    {
        var sender = LocalNotificationController.m_Instance;
        if (sender == null) return;
        if (!Global.bCanSendPush)
        {
            sender.SwitchedOff();
            return;
        }
        if (!paused)
        {
            sender.CancelAll();
            return;
        }
        Schedule(sender);
        // The option may have been switched on since the start.
        sender.SwitchedOn();
    }

    protected override void OnQuit()
    {
        var sender = LocalNotificationController.m_Instance;
        if (sender == null) return;
        if (!Global.bCanSendPush)
        {
            sender.SwitchedOff();
            return;
        }
        Schedule(sender);
        sender.SwitchedOn();
        sender.StartAgent();
    }

    void Schedule(LocalNotificationController sender)
    {
        var (claim, gift, spin) = KnownDates();
        // The reward timers' own clock: the dates were written by it, so a device clock set back stretches no delay.
        foreach (var p in Plan(RewardClock.UtcNow, claim, gift, spin))
            sender.SendNotification(p.Zone, p.Delay, p.Title, p.Text, p.Repeat);
    }

    /// <summary>The last daily claim, the next free gift and the next free spin, in UTC; none where not known.</summary>
    static (DateTime? Claim, DateTime? Gift, DateTime? Spin) KnownDates()
    {
        // A streak that has not started has no claim, whatever the daily rewards hold meanwhile.
        bool claimed = Global.ReadInt(Global.Keys.DailyBonusCount, -1) != -1;
        return (claimed ? Stored(Global.Keys.LastPlayedDate) : null, Stored(Global.Keys.GiftTakeTime), Stored(Global.Keys.FreeSpinLastPlayedDate));
    }

    // The stored key, read without the "missing or unreadable means now" of the date keys' reader: a player who
    // never claimed has not "claimed just now".
    static DateTime? Stored(string key)
    {
        if (!Prefs.HasKey(key) || !Global.TryConvert(Prefs.GetString(key), out DateTime stored) || stored == DateTime.MinValue) return null;
        return EconomyClock.ToUtc(stored);
    }

    /// <summary>
    /// The reminders for a player leaving at <paramref name="nowUtc"/>, in the order they are handed over. A claim
    /// more than a day back gets its next daily reminder at the next whole day after it, never in the past; a
    /// player who never claimed gets no daily reminders.
    /// </summary>
    public static List<Planned> Plan(DateTime nowUtc, DateTime? lastClaimUtc, DateTime? nextGiftUtc, DateTime? nextSpinUtc)
    {
        var plan = Fixed.Select(f => new Planned(f.Zone, f.Delay, 0, "Brickwild", f.Text)).ToList();
        if (lastClaimUtc is { } claim)
        {
            // A claim "in the future" (a clock set back) counts as just now.
            long s = Math.Max(0, (long)(nowUtc - claim).TotalSeconds);
            if (s < HalfDay) plan.Add(new(ELocalNotification.DailyQuest12, HalfDay - s, 0, "Daily Rewards", "Dont forget to check your daily Rewards"));
            long next = Day - s % Day;
            plan.Add(new(ELocalNotification.DailyQuest24, next, Day, "Daily Rewards", "Your daily Rewards is waiting"));
        }
        if (nextGiftUtc is { } gift && gift > nowUtc)
            plan.Add(new(ELocalNotification.FreeCoins, (long)(gift - nowUtc).TotalSeconds, 0, "Free Gold", "Take your reward!"));
        if (nextSpinUtc is { } spin && spin > nowUtc)
            plan.Add(new(ELocalNotification.WheelSpin, (long)(spin - nowUtc).TotalSeconds, 0, "Free Spin", "Catch the winning spirit!"));
        return plan;
    }
}
