using Microsoft.Extensions.Logging;

namespace Brickwild.LiveOps;

/// <summary>How a live server starts.</summary>
public sealed class LiveOpsSettings
{
    /// <summary>Loopback on a fixed port; "--urls" or ASPNETCORE_URLS choose others.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>Folder of gamedata.json; the shipped file is put there when it is missing.</summary>
    public required string DataDir { get; init; }

    /// <summary>Addresses to listen on (";" between several); none takes the configuration's "urls", then <see cref="DefaultUrls"/>.</summary>
    public string? Urls { get; init; }

    /// <summary>Listening beyond this machine is refused unless this is set.</summary>
    public bool AllowRemote { get; init; }

    /// <summary>The shift of the server's clock at start.</summary>
    public TimeSpan ClockOffset { get; init; }

    /// <summary>The ASP.NET Core arguments (configuration such as --urls).</summary>
    public string[] Args { get; init; } = [];

    /// <summary>Where log lines go; none is the console.</summary>
    public ILoggerProvider? LogTo { get; init; }

    /// <summary>The lowest level logged.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Information;
}
