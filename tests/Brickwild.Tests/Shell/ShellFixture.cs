/*
 * Gives shell tests a headless host, captured logs and a clock with a fixed time, and puts shared
 * state back afterwards. The constructor starts the host before it resets the game state and swaps
 * the clock; Dispose restores culture and clock, then closes logs and host. Derived fixtures build
 * their scenes on top and call base.Dispose last when they override it.
 */
using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Shell;

/// <summary>A headless host on a fresh data folder with the process-wide state at its start values.</summary>
public abstract class ShellFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs = new();
    protected readonly ManualClock Clock = new(new DateTime(2026, 12, 23, 14, 30, 15));
    /// <summary>
    /// This and the clock below are read by initialisers, before the constructor body changes
    /// anything, so Dispose can restore the values the test run had.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly IClock _clock = Platform.Clock.Source;

    protected ShellFixture()
    {
        Host = new HeadlessHost();
        // An exception inside a frame reaches the test and fails it there.
        Host.App.RethrowExceptions = true;
        GameState.Reset();
        Platform.Clock.Source = Clock;
    }

    protected static string WorldsFolder => WorldFiles.DataPath;

    protected static void MakeWorld(string name, string file = "seed", string content = "123")
    {
        Directory.CreateDirectory(Path.Combine(WorldsFolder, name));
        File.WriteAllText(Path.Combine(WorldsFolder, name, file), content);
    }

    protected static void UseCulture(string name)
    {
        // Two places hold the culture, the game's own field and the thread's; both are set so that
        // either way of formatting gives the same result.
        Global.m_LocalCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = Global.m_LocalCulture;
    }

    public virtual void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Platform.Clock.Source = _clock;
        Logs.Dispose();
        Host.Dispose();
        GameState.Reset();
        GC.SuppressFinalize(this);
    }
}
