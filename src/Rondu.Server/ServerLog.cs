/*
 * Declares log calls whose bodies the logging source generator writes from the attributes. Each
 * placeholder is matched to a parameter by name, ignoring case, so rename both together.
 */
using Microsoft.Extensions.Logging;

namespace Rondu.Server;

/// <summary>The server's log lines, each written without boxing or parsing its template per call.</summary>
internal static partial class ServerLog
{
    /// <summary>
    /// The "u" format prints UTC: an opening at 12:00 +02:00 appears as 10:00:00Z.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Rondu server on {Addresses}, store {Store}, event {Open:u} to {End:u}")]
    public static partial void Started(this ILogger log, string addresses, string store, DateTimeOffset open, DateTimeOffset end);

    /// <summary>
    /// The caller keeps the running count; nothing is stored here.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "result refused: {Reason}, chart {Chart} ({Count} refused since start)")]
    public static partial void ResultRefused(this ILogger log, string reason, int chart, long count);

    [LoggerMessage(Level = LogLevel.Debug, Message = "unreadable request body on {Path}")]
    public static partial void UnreadableBody(this ILogger log, string? path);

    /// <summary>
    /// Takes a short kind instead of the exception, so no stack trace is logged.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "server fault on {Path}: {Kind}")]
    public static partial void ServerFault(this ILogger log, string? path, string kind);

    [LoggerMessage(Level = LogLevel.Error, Message = "ranking rebuild failed: {Kind}")]
    public static partial void RankingRebuildFailed(this ILogger log, string kind);
}
