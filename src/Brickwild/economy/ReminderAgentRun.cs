using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>"--notify-agent": the game's reminder agent, with its own log beside the game's.</summary>
public static class ReminderAgentRun
{
    public const string LogFile = "reminders.log";

    public static int Run(string dataDir, TimeSpan clockOffset)
    {
        // Started by a quitting game, the agent's console is a pipe nobody reads any more.
        Log.ToConsole = false;
        // No folder, no schedule: a login entry left from a folder since removed makes none.
        if (!Directory.Exists(dataDir)) return 0;
        // Its turn first: the log file is the running agent's.
        using var turn = ReminderAgent.TakeTurn(dataDir);
        if (turn == null) return 0;
        Log.OpenFile(Path.Combine(dataDir, LogFile));
        if (clockOffset != TimeSpan.Zero) Log.Info($"Reminders: the clock runs {clockOffset} off");
        var agent = new ReminderAgent(dataDir, () => EconomyClock.UtcNow + clockOffset, name => OpenGame(dataDir, name));
        try
        {
            int shown = agent.RunAsync().GetAwaiter().GetResult();
            Log.Info($"Reminders: {shown} shown; the agent ends");
            return 0;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    static void OpenGame(string dataDir, string reminder)
    {
        // The agent's own folder: the agent never sets this run's data folder, so the default would open another player's.
        var command = LocalNotificationController.AgentCommand(dataDir);
        // The same program without the agent's option: the game itself.
        int agentAt = command.IndexOf(LocalNotificationController.AgentOption);
        if (agentAt >= 0) command.RemoveAt(agentAt);
        command.AddRange([LocalNotificationController.FromReminderOption, reminder]);
        if (DetachedProcess.Start(command, "Reminders: the game") is { } id)
            Log.Info($"Reminders: the game started: {string.Join(' ', command.Skip(1))} (process {id})");
    }
}
