using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brickwild.LiveOps;

/// <summary>
/// The game's live-ops web server: live settings and the server time under the game's path, from the files of
/// its data folder, with a clock that can be shifted. It listens on loopback unless told otherwise.
/// </summary>
public sealed class LiveOpsServer : IAsyncDisposable
{
    /// <summary>The game's path on the web server.</summary>
    public const string ApiPath = "/Games/Distribution/Brickwild";

    readonly WebApplication _app;

    LiveOpsServer(WebApplication app, LiveClock clock, GameDataStore store, IReadOnlyList<string> addresses)
    {
        _app = app;
        Clock = clock;
        Store = store;
        Addresses = addresses;
    }

    public LiveClock Clock { get; }
    internal GameDataStore Store { get; }
    /// <summary>The addresses it listens on, with the ports it was given.</summary>
    public IReadOnlyList<string> Addresses { get; }
    /// <summary>The first loopback address, e.g. "http://127.0.0.1:5080".</summary>
    public string BaseAddress => Addresses.FirstOrDefault(LoopbackAddresses.IsLoopback) ?? Addresses[0];

    /// <summary>Starts the server; throws <see cref="LiveOpsRefusedException"/> when it would listen beyond this machine unasked.</summary>
    public static async Task<LiveOpsServer> StartAsync(LiveOpsSettings settings, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = settings.Args,
            ApplicationName = typeof(LiveOpsServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(settings.MinimumLevel);
        // Requests are logged by the server's own lines; the framework's per-request chatter is left out.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        if (settings.LogTo != null) builder.Logging.AddProvider(settings.LogTo);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true);

        string urls = settings.Urls ?? builder.Configuration["urls"] ?? LiveOpsSettings.DefaultUrls;
        var configured = LoopbackAddresses.Split(urls)
            .Concat(builder.Configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(e => e["Url"] ?? ""));
        if (!settings.AllowRemote && LoopbackAddresses.FirstRemote(configured) is { } remote)
            throw new LiveOpsRefusedException(remote);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Routes.MaxRequestBytes;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });

        var clock = new LiveClock(settings.ClockOffset);
        var app = builder.Build();
        var store = new GameDataStore(settings.DataDir, clock, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LiveOps"));
        Routes.Map(app, clock, store);
        AdRoutes.Map(app, new AdStore(settings.DataDir, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LiveOps")));
        await app.StartAsync(cancel).ConfigureAwait(false);

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        // What Kestrel really bound is checked too: configuration can reach it by more ways than the ones read above.
        if (addresses.Count == 0 || (!settings.AllowRemote && LoopbackAddresses.FirstRemote(addresses) is not null))
        {
            await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw new LiveOpsRefusedException(addresses.Count == 0 ? "(no address)" : LoopbackAddresses.FirstRemote(addresses)!);
        }
        app.Logger.LogInformation("Live server listening on {Addresses}, clock offset {Offset}", string.Join(", ", addresses), clock.Offset);
        return new LiveOpsServer(app, clock, store, addresses);
    }

    public async Task StopAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(timeout.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>The server was asked to listen beyond this machine without being allowed to.</summary>
public sealed class LiveOpsRefusedException(string address)
    : Exception($"Refusing to listen on {address}: the live server serves this machine only unless started with --allow-remote")
{
    public string Address { get; } = address;
}
