using System.Diagnostics;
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
        Log.OpenFile(Path.Combine(dataDir, LogFile));
        if (clockOffset != TimeSpan.Zero) Log.Info($"Reminders: the clock runs {clockOffset} off");
        var agent = new ReminderAgent(dataDir, () => EconomyClock.UtcNow + clockOffset, () => OpenGame(dataDir));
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

    static void OpenGame(string dataDir)
    {
        var command = LocalNotificationController.AgentCommand();
        // The same program without the agent's option: the game itself.
        int agentAt = command.IndexOf(LocalNotificationController.AgentOption);
        if (agentAt >= 0) command.RemoveAt(agentAt);
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in command.Skip(1)) start.ArgumentList.Add(a);
        try
        {
            using var game = Process.Start(start);
            Log.Info($"Reminders: the game started (process {game?.Id})");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Reminders: the game could not be started ({e.Message})");
        }
    }
}
