namespace Rondu.Platform.Diagnostics;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>What an <see cref="Log.Exception"/> or <see cref="Log.Assertion"/> report is.</summary>
public enum LogReportKind
{
    Exception,
    Assertion,
}

/// <summary>Where log lines go; the console and the data directory's log file are the usual ones.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The process-wide log. Sinks are swapped in by the host (console, file); a caller that wants to see the
/// lines of its own work (a test, a check) captures them with <see cref="Capture"/> instead.
/// Writing never throws: a broken sink must not take the game down with it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    // Per flow of execution, so two captures running side by side never see each other's lines.
    private static readonly AsyncLocal<ILogSink[]?> Captured = new();

    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks;
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>
    /// Sends the lines written by the caller's flow of execution, and by the tasks, timers and threads it
    /// starts while the capture lasts, to <paramref name="sink"/> as well as to the process-wide sinks.
    /// Lines from unrelated work running at the same time are not captured. Disposing ends the capture
    /// (captures nest: the inner one ends first).
    /// </summary>
    public static IDisposable Capture(ILogSink sink)
    {
        var outer = Captured.Value;
        Captured.Value = outer is null ? [sink] : [.. outer, sink];
        return new CaptureScope(outer);
    }

    private sealed class CaptureScope(ILogSink[]? outer) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            Captured.Value = outer;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Raised after an exception or a failed assertion is written, with its one-line text
    /// ("context: Type: message") and its stack trace. A throwing handler is ignored.
    /// </summary>
    public static event Action<LogReportKind, string, string>? Reported;

    /// <summary>Writes "context: exception" at error level and tells <see cref="Reported"/>.</summary>
    public static void Exception(string context, Exception e)
    {
        Write(LogLevel.Error, $"{context}: {e}");
        Report(LogReportKind.Exception, $"{context}: {e.GetType().FullName}: {e.Message}", e.StackTrace ?? "");
    }

    /// <summary>Writes "assertion failed: message" at error level when the condition does not hold.</summary>
    public static void Assertion(bool condition, string message)
    {
        if (condition) return;
        var text = $"assertion failed: {message}";
        Write(LogLevel.Error, text);
        Report(LogReportKind.Assertion, text, Environment.StackTrace);
    }

    private static void Report(LogReportKind kind, string text, string stackTrace)
    {
        var handlers = Reported;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<LogReportKind, string, string>)handler)(kind, text, stackTrace); }
            catch { /* like a sink, a listener never takes the caller down */ }
        }
    }

    public static void Write(LogLevel level, string message)
    {
        WriteTo(_sinks, level, message);
        if (Captured.Value is { } captured) WriteTo(captured, level, message);
    }

    private static void WriteTo(ILogSink[] sinks, LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch { /* a failing sink is ignored so logging can never crash the caller */ }
        }
    }
}

/// <param name="errorStreamOnly">Every level to standard error, leaving standard output to a command's own output.</param>
public sealed class ConsoleLogSink(bool errorStreamOnly = false) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info && !errorStreamOnly ? Console.Out : Console.Error;
        writer.WriteLine($"[{level}] {message}");
    }
}
