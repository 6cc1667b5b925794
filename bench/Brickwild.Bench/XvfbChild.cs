using System.Diagnostics;
using Brickwild.Platform.Hosting;

namespace Brickwild.Bench;

/// <summary>Window benchmarks without a display run themselves again under Xvfb and pass on the child's figures.</summary>
internal static class XvfbChild
{
    const string ChildFlag = "BRICKWILD_BENCH_UNDER_XVFB";

    /// <summary>True when this process has no display and is not already the child under Xvfb.</summary>
    public static bool Needed => HostEnvironment.MissingDisplayReason() != null && Environment.GetEnvironmentVariable(ChildFlag) == null;

    public static object Run(string benchCase, string[] args)
    {
        if (HostEnvironment.NoWindowReason() is { } why) throw new InvalidOperationException("the window benchmark cannot run: " + why);
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true };
        // Without -noreset Xvfb resets when the display check leaves, and may refuse the window meanwhile.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", "dotnet", typeof(XvfbChild).Assembly.Location, benchCase }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[ChildFlag] = "1";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run could not be started");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        int start = output.IndexOf('{');
        if (p.ExitCode != 0 || start < 0) throw new InvalidOperationException($"the benchmark under Xvfb failed ({p.ExitCode}):\n{output}");
        return System.Text.Json.JsonDocument.Parse(output[start..]).RootElement.Clone();
    }
}
