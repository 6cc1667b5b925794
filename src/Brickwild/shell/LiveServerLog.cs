/*
 * Forwards the embedded server's log entries to the game's log, acting both as the provider and as
 * the one logger it hands out for any category.
 */
using Microsoft.Extensions.Logging;
using Brickwild.Platform;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Brickwild.Shell;

/// <summary>Puts the embedded live server's log lines into the game's log.</summary>
sealed class LiveServerLog : ILoggerProvider, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;
    public void Dispose() { }
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(MsLogLevel logLevel) => logLevel >= MsLogLevel.Information;

    public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        string text = "Live server: " + formatter(state, exception) + (exception != null ? " " + exception.Message : "");
        // Error and Critical become Error, Warning stays Warning and the rest becomes Info. The
        // Platform prefix is needed because this method's own name hides the Log class.
        Platform.Log.Write(logLevel >= MsLogLevel.Error ? Platform.LogLevel.Error : logLevel == MsLogLevel.Warning ? Platform.LogLevel.Warning : Platform.LogLevel.Info, text);
    }
}
