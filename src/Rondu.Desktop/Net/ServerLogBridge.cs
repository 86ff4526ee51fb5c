using Microsoft.Extensions.Logging;
using GameLog = Rondu.Platform.Diagnostics.Log;

namespace Rondu.Desktop.Net;

/// <summary>The embedded server's warnings and errors in the game's own log, so one file tells the whole story.</summary>
internal sealed class ServerLogBridge : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Bridge();

    public void Dispose() { }

    private sealed class Bridge : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // The server's own lines never hold bodies or credentials; exception messages can quote
            // values, so only the kind of exception is kept.
            var text = "embedded server: " + formatter(state, null) + (exception is null ? "" : $" ({exception.GetType().Name})");
            if (logLevel >= LogLevel.Error) GameLog.Error(text);
            else GameLog.Warning(text);
        }
    }
}
