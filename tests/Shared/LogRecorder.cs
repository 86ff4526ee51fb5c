using Rondu.Platform.Diagnostics;

namespace Rondu.Tests.Shared;

/// <summary>
/// Collects the log lines of the test that made it, while it is alive: what the test's own code, and the
/// tasks and threads it starts, write. Tests running at the same time in other collections write into
/// their own recorders, never into this one.
/// </summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly IDisposable _capture;

    public LogRecorder() => _capture = Log.Capture(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public bool Has(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => _capture.Dispose();
}
