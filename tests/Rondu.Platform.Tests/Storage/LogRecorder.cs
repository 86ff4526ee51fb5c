/*
 * Attaches itself to the shared log until disposed and collects each line under a lock, so tests
 * can check what was logged.
 */
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Storage;

internal sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogRecorder() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy, so later writes cannot disturb a test's enumeration.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveSink(this);
}
