using Rondu.Platform.Diagnostics;

namespace Rondu;

/// <summary>
/// The game's log. Internal errors are reported here rather than thrown; the optional context names
/// the object the message is about, so a log line can be traced back to its source.
/// </summary>
public static class RonduLog
{
    public static void Log(object? message) => Write(LogLevel.Info, message, null);
    public static void Log(object? message, object? context) => Write(LogLevel.Info, message, context);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message, null);
    public static void LogWarning(object? message, object? context) => Write(LogLevel.Warning, message, context);
    public static void LogError(object? message) => Write(LogLevel.Error, message, null);
    public static void LogError(object? message, object? context) => Write(LogLevel.Error, message, context);

    private static void Write(LogLevel level, object? message, object? context)
    {
        var text = message?.ToString() ?? "null";
        Platform.Diagnostics.Log.Write(level, context is null ? text : $"{text} ({ContextName(context)})");
    }

    private static string ContextName(object context)
    {
        try { return context.ToString() ?? context.GetType().Name; }
        catch { return context.GetType().Name; }
    }
}
