/*
 * Appends a log message and its level after the base's timestamp, as bare members that
 * RemoteLogger.BuildBody encloses in braces.
 */
using System.Text;

namespace Lumo.Diag;

/// <summary>A log line: timestamp, message and level name.</summary>
public sealed class StatusLogRecord(DateTime now, string log, RemoteLogger.Level level) : TimestampedRecord(now)
{
    public string Log { get; } = log;
    public RemoteLogger.Level Level { get; } = level;

    public override void Serialize(StringBuilder builder)
    {
        base.Serialize(builder);
        // The base ends without a comma, so each added member is preceded by one.
        builder.Append(',');
        JsonMembers.AppendStringMember(builder, "msg", Log);
        builder.Append(',');
        // Written as the enum name, so value 2 gives "INFO".
        JsonMembers.AppendStringMember(builder, "level", Level.ToString());
    }
}
