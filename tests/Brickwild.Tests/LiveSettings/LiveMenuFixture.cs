/*
 * Lets menu tests talk over real HTTP to a server in the same process. A test starts the live
 * server or a scripted peer, or picks a dead address, points LiveServer at it, opens the menu and
 * then calls StepUntil while the transfer runs. Started servers are collected in one list, and
 * Dispose detaches the game from them, stops them and removes their data folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brickwild.LiveOps;
using Brickwild.Shell;
using Brickwild.Tests.Shell;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brickwild.Tests.LiveSettings;

/// <summary>The main menu talking to a server on a free loopback port: the live server itself, or a peer that answers what a test says.</summary>
public abstract class LiveMenuFixture : MenuFixture
{
    /// <summary>
    /// Holds both kinds of server, since all that is needed of them later is disposal.
    /// </summary>
    readonly List<IAsyncDisposable> _servers = [];
    protected readonly string ServerDir = Directory.CreateTempSubdirectory("liveops-game-").FullName;

    protected LiveOpsServer StartLiveServer(string gameData)
    {
        File.WriteAllText(Path.Combine(ServerDir, "gamedata.json"), gameData);
        // Port 0 lets the system choose a free port, so the real address is known only from
        // BaseAddress after the start.
        var server = LiveOpsServer.StartAsync(new LiveOpsSettings { DataDir = ServerDir, Urls = "http://127.0.0.1:0", LogTo = new NoLog() }).GetAwaiter().GetResult();
        _servers.Add(server);
        LiveServer.Use(server.BaseAddress);
        return server;
    }

    /// <summary>A peer that answers the settings path with <paramref name="status"/> and <paramref name="settings"/>, and the time path with <paramref name="time"/>.</summary>
    protected void StartPeer(int status, string settings, string time)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // The status is set before the body because the first write sends the headers, after which
        // it can't be changed.
        app.MapPost(MainController.ApiPath + MainController.GameDataPath, async context =>
        {
            context.Response.StatusCode = status;
            await context.Response.WriteAsync(settings);
        });
        app.MapGet(MainController.ApiPath + MainController.GetTimePath, context => context.Response.WriteAsync(time));
        app.StartAsync().GetAwaiter().GetResult();
        _servers.Add(app);
        // Read after the start, when Urls holds the chosen port instead of 0.
        LiveServer.Use(app.Urls.First());
    }

    /// <summary>An address on which nothing listens.</summary>
    protected static string NobodyListening()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The port must be read while the listener is running; once it stops, connections to that
        // port are refused.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; transfers run in real time, so the bound is real time too.</summary>
    protected void StepUntil(Func<bool> done, string what, double seconds = 15)
    {
        // The condition is tested before each frame, so one that already holds costs no step. The
        // short sleep leaves time for the server and the transfer between frames.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for {what}");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    protected static string ServedSettings(LiveOpsServer server)
    {
        // Fetches the settings from the same path the menu uses, so a test can compare the served
        // text with what the game stored.
        using var client = new HttpClient();
        using var body = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        using var response = client.PostAsync(server.BaseAddress + MainController.ApiPath + MainController.GameDataPath, body).GetAwaiter().GetResult();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Converts to UTC first, so the literal Z is true for any offset. Fractions of a second are
    /// dropped.
    /// </summary>
    protected static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    public override void Dispose()
    {
        // The static address is cleared first, so nothing is sent to a server that is shutting
        // down. Each server gets at most 10 seconds to stop, and one that a test has already
        // disposed is disposed here again.
        LiveServer.Use(null);
        foreach (var server in _servers) server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        base.Dispose();
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(ServerDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// One object serves as provider and logger, and reports each level as disabled.
    /// </summary>
    sealed class NoLog : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => false;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) { }
    }
}
