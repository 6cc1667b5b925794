using System.Diagnostics;
using System.Text;
using Brickwild.Platform.Hosting;

namespace Brickwild.EndToEnd.Tests;

/// <summary>Starts the built game as a separate process, under Xvfb when there is no display.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string DataDir);

    public static bool HasDisplay => HostEnvironment.MissingDisplayReason() == null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why no window can be had here, or null.</summary>
    public static string? NoWindowReason() => HostEnvironment.NoWindowReason();

    /// <summary>The game's built assembly, from the same configuration as this test assembly.</summary>
    public static string GameDll()
    {
        var here = AppContext.BaseDirectory;
        var tfm = new DirectoryInfo(here).Name;
        var config = new DirectoryInfo(here).Parent!.Name;
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var dll = Path.Combine(root, "src", "Brickwild", "bin", config, tfm, "Brickwild.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The game is not built", dll);
        return dll;
    }

    public static string NewTempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "brickwild-e2e-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        return d;
    }

    public static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void TryDeleteFile(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public sealed record Played(Result Result, string Dir, string Where, string Log);

    /// <summary>
    /// Plays a script in a fresh temporary folder with a seeded random and checks that the run ended well and
    /// logged no error; the folder is kept for a person to look at when a check fails.
    /// </summary>
    public static Played PlayScript(string name, string script, int timeoutSeconds, Action<string>? prepareDataDir = null, params string[] args)
    {
        var why = NoWindowReason();
        if (why != null) Assert.Fail(why + " (CI=true: the end-to-end tests must run)");
        var dir = NewTempDir();
        File.WriteAllText(Path.Combine(dir, name), script);
        if (prepareDataDir != null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            prepareDataDir(Path.Combine(dir, "data"));
        }
        var r = Run(dir, ["--random-seed", "7", "--script", name, .. args], timeoutSeconds: timeoutSeconds);
        string where = $"(screenshots and log kept in {dir})";
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode} {where}:\n{r.Output}");
        var log = File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log"));
        Assert.DoesNotContain("[error]", log);
        return new Played(r, dir, where, log);
    }

    /// <summary>With BRICKWILD_E2E_SHOTS set, a run's screenshots are kept there for a person to look at.</summary>
    public static void KeepShots(string dir, string run)
    {
        var keep = Environment.GetEnvironmentVariable("BRICKWILD_E2E_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        var to = Path.Combine(keep, run);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(Path.Combine(dir, "shots"))) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }

    /// <summary>
    /// Today's daily reward taken (unless the run set its own streak), so no claim box covers the HUD of a first world;
    /// the first run's clean-up of old keys, which would remove it, counts as done.
    /// </summary>
    static void ClaimedToday(string data)
    {
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, "preferences.json");
        var prefs = File.Exists(file) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject() : new System.Text.Json.Nodes.JsonObject();
        prefs["CleanPreviousData"] ??= new System.Text.Json.Nodes.JsonObject { ["type"] = "int", ["value"] = 1 };
        if (prefs.ContainsKey("DailyBonusCount"))
        {
            File.WriteAllText(file, prefs.ToJsonString());
            return;
        }
        prefs["DailyBonusCount"] = new System.Text.Json.Nodes.JsonObject { ["type"] = "int", ["value"] = 0 };
        prefs["LastPlayedDate"] = new System.Text.Json.Nodes.JsonObject
        {
            ["type"] = "string",
            ["value"] = DateTime.Now.ToString("s", System.Globalization.CultureInfo.InvariantCulture),
        };
        File.WriteAllText(file, prefs.ToJsonString());
    }

    static int s_serverNumber = 100 + Environment.ProcessId % 400 * 5;

    /// <summary>Runs the game with <paramref name="args"/> (the data folder is added) and waits for it to end.</summary>
    public static Result Run(string dir, IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 90, string? fakeDisplay = null,
        string xvfbScreen = "-screen 0 1280x720x24")
    {
        var argList = args.ToList();
        bool xvfb = withDisplay && !HasDisplay;
        for (int attempt = 0; ; attempt++)
        {
            var r = RunOnce(dir, argList, withDisplay, timeoutSeconds, fakeDisplay, xvfb ? xvfbScreen : null);
            // Test runs start several Xvfb servers at once; a lost race for a display number is tried again on another.
            bool displayRace = xvfb && (r.Output.Contains("Failed to open display") || r.Output.Contains("Xvfb failed to start")
                || r.Output.Contains("cannot connect to the X display"));
            if (!displayRace || attempt == 3) return r;
        }
    }

    static Result RunOnce(string dir, List<string> args, bool withDisplay, int timeoutSeconds, string? fakeDisplay, string? xvfbScreen)
    {
        var data = Path.Combine(dir, "data");
        ClaimedToday(data);
        var game = new List<string> { GameDll(), "--data-dir", data };
        game.AddRange(args);
        ProcessStartInfo psi;
        string? authFile = null;
        if (xvfbScreen != null)
        {
            psi = new ProcessStartInfo("xvfb-run");
            // Other test runs on the machine walk the same numbers: skip the ones a server holds now.
            int server = Interlocked.Increment(ref s_serverNumber);
            for (int tries = 0; tries < 200 && !RefusingDisplay.Free(server); tries++) server = Interlocked.Increment(ref s_serverNumber);
            // xvfb-run's own temporary folder for this file could fail to be removed under load, and then it
            // exits 5 (hiding the game's code) and leaves its Xvfb running: the file lives in the run's folder instead.
            authFile = Path.Combine(dir, $"xauth-{server}");
            File.WriteAllBytes(authFile, []);
            // The game's display check connects and leaves; by default Xvfb then resets, and a busy machine's reset
            // is long enough for the window's own connection to be refused.
            foreach (var a in new[] { "-n", server.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", authFile, "-s", xvfbScreen + " -noreset", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo("dotnet");
        foreach (var a in game) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = dir;
        // The game's login entry and reminder agent stay inside the run's folder, away from the desktop.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (fakeDisplay != null) psi.Environment["DISPLAY"] = fakeDisplay;
        }
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The game did not end within {timeoutSeconds} s:\n{output}");
        }
        p.WaitForExit();
        if (authFile != null) TryDeleteFile(authFile);
        lock (output) return new Result(p.ExitCode, output.ToString(), data);
    }
}

/// <summary>A test that needs a window: skipped with the reason when none can be had, except in CI, where it runs and fails.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var why = GameProcess.NoWindowReason();
        if (why != null && !GameProcess.InCi) Skip = why;
    }
}
