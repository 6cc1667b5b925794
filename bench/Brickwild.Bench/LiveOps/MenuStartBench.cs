using System.Diagnostics;

namespace Brickwild.Bench.LiveOps;

/// <summary>
/// How long the game takes from launch to a usable main menu (its first drawn frame) with the live server
/// embedded, against the same start with no live server ("--live-server none"). Each start is a fresh process
/// on a fresh data folder, headless, so the embedded server writes its files and starts as for a new player.
/// Options: --runs N (default 7 per kind, after one warm-up start of each).
/// </summary>
public static class MenuStartBench
{
    const string Ready = "Main menu ready";

    public static object Run(string[] args)
    {
        int at = Array.IndexOf(args, "--runs");
        int runs = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0 ? n : 7;
        string game = Path.Combine(AppContext.BaseDirectory, "Brickwild.dll");

        Start(game, embedded: true);
        Start(game, embedded: false);
        var embedded = new List<double>();
        var none = new List<double>();
        // Alternate the two kinds, so a busy moment of the machine falls on both alike.
        for (int i = 0; i < runs; i++)
        {
            embedded.Add(Start(game, embedded: true));
            none.Add(Start(game, embedded: false));
        }
        double median = Median(embedded), baseline = Median(none);
        return new
        {
            benchmark = "menustart",
            runs,
            embeddedServerMenuReadyMs = Math.Round(median, 1),
            baselineNoServerMenuReadyMs = Math.Round(baseline, 1),
            addedMs = Math.Round(median - baseline, 1),
            limitMs = 150,
            embeddedAllMs = embedded.Select(v => Math.Round(v, 1)),
            baselineAllMs = none.Select(v => Math.Round(v, 1)),
        };
    }

    /// <summary>Milliseconds from launching the game until it reports its menu ready.</summary>
    static double Start(string game, bool embedded)
    {
        string data = Path.Combine(Path.GetTempPath(), "brickwild-menustart-" + Guid.NewGuid().ToString("N")[..10]);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--headless", "--frames", "5", "--data-dir", data }) info.ArgumentList.Add(a);
        if (!embedded) { info.ArgumentList.Add("--live-server"); info.ArgumentList.Add("none"); }
        info.Environment.Remove("BRICKWILD_LIVE_SERVER");
        // The game's login entry and reminder agent stay in the run's folder, away from the desktop.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        double readyAt = -1;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        while (p.StandardOutput.ReadLine() is { } line)
            if (readyAt < 0 && line.Contains(Ready, StringComparison.Ordinal)) readyAt = clock.Elapsed.TotalMilliseconds;
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            p.WaitForExit();
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        if (readyAt < 0) throw new InvalidOperationException($"The game did not report \"{Ready}\" (exit code {p.ExitCode})");
        return readyAt;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
