/*
 * Starts the built live server for the banner tests and gives them its address and its banner
 * folder. The constructor launches the process, reads its output until the line with the address
 * appears, then copies the untouched banners to Shipped. Tests change the served files through
 * Write, and Dispose ends the process before removing both folders.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brickwild.Tests.Ads;

/// <summary>The live server as its own process on a free loopback port, with a data folder the tests edit.</summary>
public sealed partial class ServerProcess : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("liveops-proc-").FullName;
    readonly Process _process;

    public string Address { get; }
    public string Banners => Path.Combine(DataDir, "Banners");
    /// <summary>A copy of the banner folder the server made at its start.</summary>
    public readonly string Shipped = Directory.CreateTempSubdirectory("banners-shipped-").FullName;

    public ServerProcess()
    {
        string here = AppContext.BaseDirectory;
        // Five levels up from bin/configuration/framework lead through the test project and the
        // tests folder to the root.
        string root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        // The server is looked for under the same configuration and framework as the tests, so it
        // must have been built that way.
        string config = new DirectoryInfo(here).Parent!.Name, tfm = new DirectoryInfo(here).Name;
        string dll = Path.Combine(root, "src", "Brickwild.LiveOps", "bin", config, tfm, "Brickwild.LiveOps.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, which is why the address has to be read from
        // the output.
        foreach (var a in new[] { dll, "--data-dir", DataDir, "--urls", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // The lines are dropped, but reading them keeps the error pipe from filling up and
        // blocking the server.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        string? address = null;
        while (address == null && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            string? line = _process.StandardOutput.ReadLine();
            // A null line means the output has ended, so no address can follow.
            if (line == null) break;
            if (Listening().Match(line) is { Success: true } m) address = m.Groups[1].Value;
        }
        if (address == null)
        {
            // A constructor that throws leaves its caller no object to dispose, so the process and
            // folders are cleared here.
            Dispose();
            throw new InvalidOperationException("the live server process did not start");
        }
        Address = address;
        foreach (var f in Directory.GetFiles(Banners, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Shipped, Path.GetRelativePath(Banners, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Keep reading so the process never blocks on a full pipe.
        _ = Task.Run(() => { while (_process.StandardOutput.ReadLine() != null) { } });
    }

    [GeneratedRegex(@"^Brickwild live server: (http://127\.0\.0\.1:\d+)/")]
    private static partial Regex Listening();

    /// <summary>
    /// Needs the target's folder to exist; the overload for bytes creates it.
    /// </summary>
    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Banners, relative), text);

    public void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Banners, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            // Waits for the end of the process so that it no longer holds files in the folders
            // deleted next.
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        foreach (var dir in new[] { DataDir, Shipped })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
