namespace Rondu.Platform.Diagnostics;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>Where log lines go; the console and the data directory's log file are the usual ones.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The process-wide log. Sinks are swapped in by the host (console, file) and by tests (a recorder).
/// Writing never throws: a broken sink must not take the game down with it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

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

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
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
