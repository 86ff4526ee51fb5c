using System.Globalization;
using System.Text;

namespace Lumo.Diag;

/// <summary>
/// One document for the search server. Every document begins with its "@timestamp": the local wall-clock time
/// written with a fixed "+09:00" suffix whatever the machine's zone, because documents already stored were
/// written that way and the index's date field sorts on that form. The digits are the local time as it stands;
/// only the suffix is fixed.
/// </summary>
public abstract class TimestampedRecord(DateTime now, string type = TimestampedRecord.LogType)
{
    public const string LogType = "log";
    public const string TimestampPattern = "yyyy-MM-dd'T'HH:mm:ss.fff";
    public const string FixedZoneSuffix = "+09:00";

    public DateTime Now { get; } = now;

    /// <summary>The bulk document type ("_type" of the action line).</summary>
    public string type { get; } = type;

    public static string FormatTimestamp(DateTime now) =>
        now.ToString(TimestampPattern, CultureInfo.InvariantCulture) + FixedZoneSuffix;

    /// <summary>Appends the document's members (no braces) after the common header.</summary>
    public virtual void Serialize(StringBuilder builder) =>
        JsonMembers.AppendStringMember(builder, "@timestamp", FormatTimestamp(Now));
}
