using Brickwild.LiveOps;
using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>
/// Where the live server answers: an address given with --live-server (or BRICKWILD_LIVE_SERVER), the server
/// embedded in this process on a free loopback port (the default), or none ("--live-server none"). Without a
/// server the cached or default settings stay in force.
/// </summary>
public static class LiveServer
{
    public const string EnvironmentVariable = "BRICKWILD_LIVE_SERVER";
    public const string NoServer = "none";

    static Task<string?> s_address = Task.FromResult<string?>(null);
    static Task<LiveOpsServer?>? s_embedded;
    static string? s_embeddedDir;

    /// <summary>Uses the server at <paramref name="baseAddress"/> (scheme, host and port), or none.</summary>
    public static void Use(string? baseAddress)
    {
        s_embeddedDir = null;
        s_address = Task.FromResult(baseAddress?.TrimEnd('/'));
    }

    /// <summary>False while the embedded server is still starting.</summary>
    public static bool IsSettled => s_address.IsCompleted;

    /// <summary>The base address, or none when there is no server (or it could not start).</summary>
    public static string? Address => s_address.IsCompletedSuccessfully ? s_address.Result : null;

    /// <summary>True for "none" or an absolute http or https address.</summary>
    public static bool IsValidChoice(string value) =>
        value == NoServer || (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0 && uri.Fragment.Length == 0);

    /// <summary>
    /// Applies the command line's choice (else the environment's), or chooses the embedded server with its files
    /// under <paramref name="dataDir"/>; that one starts with the first main menu (<see cref="EnsureRunning"/>), so
    /// a run that goes straight into a world carries no server. An environment value that is no address is logged
    /// and the embedded server used.
    /// </summary>
    public static void Configure(string? option, string? environment, string dataDir)
    {
        s_embeddedDir = null;
        string? choice = option;
        if (choice == null && !string.IsNullOrWhiteSpace(environment))
        {
            if (IsValidChoice(environment.Trim())) choice = environment.Trim();
            else Log.Warning($"{EnvironmentVariable} '{environment}' is neither an http address nor \"{NoServer}\"; the embedded live server is used");
        }
        if (choice == NoServer)
        {
            Log.Info("No live server: the cached live settings stay in force");
            Use(null);
        }
        else if (choice != null)
        {
            Log.Info($"Live server: {choice}");
            Use(choice);
        }
        else
        {
            s_embeddedDir = Path.Combine(dataDir, "LiveOps");
            s_address = new TaskCompletionSource<string?>().Task;
        }
    }

    /// <summary>Starts the chosen embedded server unless it runs already; nothing for any other choice.</summary>
    public static void EnsureRunning()
    {
        if (s_embeddedDir != null && s_embedded == null) StartEmbedded(s_embeddedDir);
    }

    /// <summary>Starts the embedded server in the background; requests wait for its address.</summary>
    public static void StartEmbedded(string serverDataDir)
    {
        var starting = Task.Run(async () =>
        {
            try
            {
                return await LiveOpsServer.StartAsync(new LiveOpsSettings
                {
                    DataDir = serverDataDir,
                    Urls = "http://127.0.0.1:0",
                    LogTo = new LiveServerLog(),
                    Args = [],
                }).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or LiveOpsRefusedException)
            {
                Log.Error($"The embedded live server did not start: {e.Message}");
                return null;
            }
        });
        s_embedded = starting;
        s_address = starting.ContinueWith(t => t.IsCompletedSuccessfully ? t.Result?.BaseAddress : null, TaskScheduler.Default);
    }

    /// <summary>Stops the embedded server, if one runs; waits a few seconds at most.</summary>
    public static void Shutdown()
    {
        var embedded = s_embedded;
        s_embedded = null;
        s_embeddedDir = null;
        Use(null);
        if (embedded == null) return;
        try
        {
            if (embedded.Wait(TimeSpan.FromSeconds(5)) && embedded.Result is { } server)
                server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Warning($"The embedded live server did not stop cleanly: {e.GetBaseException().Message}");
        }
    }
}
