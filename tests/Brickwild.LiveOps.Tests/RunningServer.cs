/*
 * Runs a LiveOpsServer inside the test process and gives tests the means to talk to it. StartAsync
 * prepares the data folder, starts the server and then builds the client from the address it got,
 * so it is the way to obtain a usable instance. Tests send requests through the helpers, change
 * the settings file with EditGameData and search the captured LogLines for errors. DisposeAsync
 * takes it all down in reverse order.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Brickwild.LiveOps.Tests;

/// <summary>A live server on a free loopback port with its own data folder, and a client for it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Api = LiveOpsServer.ApiPath;

    /// <summary>
    /// A folder for each instance keeps tests that run at the same time out of each other's files.
    /// </summary>
    public readonly string DataDir = Directory.CreateTempSubdirectory("liveops-").FullName;
    public readonly LogLines Log = new();
    public LiveOpsServer Server { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;

    public string GameDataFile => Path.Combine(DataDir, "gamedata.json");

    /// <summary>Starts a server; <paramref name="gameData"/>, when given, is its gamedata.json.</summary>
    public static async Task<RunningServer> StartAsync(string? gameData = null, TimeSpan offset = default)
    {
        var running = new RunningServer();
        // Written before the start so that the server finds it on its first read. With null
        // nothing is written here, and the server provides its own file.
        if (gameData != null) File.WriteAllText(running.GameDataFile, gameData);
        // Port 0 lets the system pick a free port; the real one is known only after the start,
        // from BaseAddress.
        running.Server = await LiveOpsServer.StartAsync(new LiveOpsSettings
        {
            DataDir = running.DataDir,
            Urls = "http://127.0.0.1:0",
            ClockOffset = offset,
            LogTo = running.Log,
        });
        running.Client = new HttpClient { BaseAddress = new Uri(running.Server.BaseAddress), Timeout = TimeSpan.FromSeconds(10) };
        return running;
    }

    public async Task<(int Status, string Body)> PostJson(string path, string body, string contentType = "application/json", string? origin = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8) };
        // Replaces the text/plain type StringContent sets by default, and lets tests send a type
        // the server must refuse.
        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (origin != null) message.Headers.Add("Origin", origin);
        using var response = await Client.SendAsync(message);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, string Body)> Get(string path)
    {
        using var response = await Client.GetAsync(path);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Fetches the game settings by POST, since the path answers GET with 405, and fails the test
    /// on any status but 200.
    /// </summary>
    public async Task<JsonObject> Settings()
    {
        var (status, body) = await PostJson(Api + "/GetGameData.php", "{}");
        Assert.Equal(200, status);
        return (JsonObject)JsonNode.Parse(body)!;
    }

    /// <summary>Rewrites gamedata.json; the new write time makes the server read it on the next request.</summary>
    public void EditGameData(string json)
    {
        File.WriteAllText(GameDataFile, json);
        // The counter pushes each edit further ahead, the first by one second and the second by
        // two, so edits made within the same moment still get different write times.
        File.SetLastWriteTimeUtc(GameDataFile, DateTime.UtcNow.AddSeconds(Interlocked.Increment(ref _edits)));
    }

    int _edits;

    public async ValueTask DisposeAsync()
    {
        // The server goes before its folder so that it no longer uses the files. The null checks
        // cover an instance whose start failed, and a folder that cannot be deleted does not fail
        // the test.
        Client?.Dispose();
        if (Server != null) await Server.DisposeAsync();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The server's log lines, kept for asserts.</summary>
public sealed class LogLines : ILoggerProvider, ILogger
{
    /// <summary>
    /// Guarded by a lock on itself, as requests may log from several threads while a test reads.
    /// </summary>
    readonly List<(LogLevel Level, string Text)> _lines = [];
    /// <summary>
    /// The provider is also the logger of each category, so all lines end up in one list.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => this;
    public void Dispose() { }
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (_lines) _lines.Add((logLevel, formatter(state, exception)));
    }

    /// <summary>
    /// Matches lines at level Error or above, with case mattering.
    /// </summary>
    public bool HasError(string fragment)
    {
        lock (_lines) return _lines.Any(l => l.Level >= LogLevel.Error && l.Text.Contains(fragment, StringComparison.Ordinal));
    }
}
