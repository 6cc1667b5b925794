/*
 * Runs the built live server through dotnet in a temporary folder and lets a test steer its
 * settings and clock. The constructor writes the settings first, starts the server, then blocks
 * until standard output announces the port, which becomes Address. From then on WriteSettings
 * reaches the server through the file and SetClock through HTTP. Dispose ends the process before
 * it removes the folder.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brickwild.EndToEnd.Tests;

/// <summary>The live server as its own process on a free loopback port, with a settings file the test writes.</summary>
internal sealed partial class LiveOpsProcess : IDisposable
{
    public readonly string DataDir = GameProcess.NewTempDir();
    readonly Process _process;
    readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Number of settings writes so far; WriteSettings uses it to keep the file times apart.
    /// </summary>
    int _edits;

    public string Address { get; }

    public LiveOpsProcess(JsonObject settings, string? clockOffset = null)
    {
        WriteSettings(settings);
        // The game's folder is src/Brickwild/bin/configuration/framework, so four steps up lead to
        // src, and the server is taken from this test assembly's own configuration and framework.
        string dll = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "..", "..", "..", "..", "Brickwild.LiveOps", "bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, new DirectoryInfo(AppContext.BaseDirectory).Name, "Brickwild.LiveOps.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so servers running side by side don't collide;
        // the real number is known only from the output.
        foreach (var a in new[] { Path.GetFullPath(dll), "--data-dir", DataDir, "--urls", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
        if (clockOffset != null) foreach (var a in new[] { "--clock-offset", clockOffset }) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // Error output is read and dropped, because a full pipe would block the server.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var lines = new StringBuilder();
        // ReadLine has no time limit, so it runs in a task that can be waited on for 30 seconds.
        // Null means the output ended without the announcement.
        var read = Task.Run(() =>
        {
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                lines.AppendLine(line);
                if (Listening().Match(line) is { Success: true } m) return m.Groups[1].Value;
            }
            return null;
        });
        string? address = read.Wait(TimeSpan.FromSeconds(30)) ? read.Result : null;
        if (address == null)
        {
            // A constructor that throws leaves the caller nothing to dispose, so the process and
            // folder are cleared here.
            Dispose();
            throw new InvalidOperationException("the live server process did not start:\n" + lines);
        }
        Address = address;
        // Keep reading so the process never blocks on a full pipe.
        _ = Task.Run(() => { while (_process.StandardOutput.ReadLine() != null) { } });
    }

    /// <summary>
    /// Group 1 stops before the slash, since SetClock appends a path that starts with one.
    /// </summary>
    [GeneratedRegex(@"^Brickwild live server: (http://127\.0\.0\.1:\d+)/")]
    private static partial Regex Listening();

    /// <summary>The shipped settings with the season given by <paramref name="season"/> in place of the shipped one.</summary>
    public static JsonObject Settings(Action<JsonObject> season)
    {
        var root = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "..", "..", "..", "..", "Brickwild.LiveOps", "gamedata.json");
        var settings = (JsonObject)JsonNode.Parse(File.ReadAllText(root))!;
        settings.Remove("rollingSeason");
        season(settings);
        return settings;
    }

    /// <summary>Rewrites the settings file; a new write time makes the server read it at the next request.</summary>
    public void WriteSettings(JsonObject settings)
    {
        string file = Path.Combine(DataDir, "gamedata.json");
        File.WriteAllText(file, settings.ToJsonString());
        // The nth write is stamped n seconds ahead of now, so two writes in the same instant still
        // get times a second apart.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(++_edits));
    }

    /// <summary>Moves the server's clock through its admin path.</summary>
    public void SetClock(string offset)
    {
        using var body = new StringContent($$"""{"offset":"{{offset}}"}""", Encoding.UTF8, "application/json");
        using var response = _client.PostAsync(Address + "/admin/clock", body).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"the clock was not set: {(int)response.StatusCode} {response.Content.ReadAsStringAsync().GetAwaiter().GetResult()}");
    }

    public void Dispose()
    {
        _client.Dispose();
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        GameProcess.TryDelete(DataDir);
    }
}
