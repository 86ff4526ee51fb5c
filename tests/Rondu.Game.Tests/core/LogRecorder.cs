/*
 * Adds itself to the static Log on construction and removes itself on Dispose, so a using
 * declaration limits the capture to one test.
 */
using Rondu.Platform.Diagnostics;

namespace Rondu.Game.Tests.Core;

/// <summary>Captures log lines for the duration of a test.</summary>
internal sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogRecorder() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy made under the lock that Write takes, so readers can enumerate it while
        // other threads keep logging.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveSink(this);
}
