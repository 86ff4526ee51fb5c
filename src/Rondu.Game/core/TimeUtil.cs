using System.Globalization;
using Rondu.Platform.Diagnostics;

namespace Lumo.Core;

/// <summary>
/// The server-synchronised clock and Unix-time conversions. The clock is the server's UTC time when it was last
/// set, moved on by the monotonic clock, so changing the machine's wall clock does not move it. Conversions never
/// depend on the machine's zone by accident: a value of kind <see cref="DateTimeKind.Local"/> is read in
/// <see cref="LocalZone"/> (the machine's unless set), an unspecified one is taken as UTC, as are texts without an
/// offset. Main thread only.
/// </summary>
public static class TimeUtil
{
    public const int DAY_HOUR = 24;
    public const int DAY_SECOND = 86400;
    public const int HOUR_SECOND = 3600;
    public const int MINUTE_SECOND = 60;

    public static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The event's zone offset (UTC+9); the "Jst" conversions add it.</summary>
    public static readonly TimeSpan localTimeSpan = TimeSpan.FromHours(9);

    private static DateTime? serverTime;

    /// <summary>The zone local values are read in; tests pin it.</summary>
    public static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The server's current UTC time (kind UTC). Setting it takes any kind of value.</summary>
    public static DateTime ServerUtcNow
    {
        get
        {
            serverTime ??= DateTime.UtcNow - TimeNativePlugin.GetElapsedTimeSinceStartUp();
            return serverTime.Value + TimeNativePlugin.GetElapsedTimeSinceStartUp();
        }
        set => serverTime = ToUtc(value) - TimeNativePlugin.GetElapsedTimeSinceStartUp();
    }

    /// <summary>Forgets the server time, so the next read starts from the machine's clock again.</summary>
    public static void ResetServerTime() => serverTime = null;

    /// <summary>Seconds since the epoch of a date-and-time text; 0 for no text, and, with a log line, for one that does not read.</summary>
    public static long ToUnixTime(string? str)
    {
        if (string.IsNullOrEmpty(str)) return 0;
        if (DateTimeOffset.TryParse(str, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var value))
            return ToUnixTime(value.UtcDateTime);
        Log.Warning($"TimeUtil: '{str}' is not a date and time; taken as 0");
        return 0;
    }

    /// <summary>Whole seconds from the epoch to the value, truncated toward zero.</summary>
    public static long ToUnixTime(DateTime dateTime) => (ToUtc(dateTime) - UNIX_EPOCH).Ticks / TimeSpan.TicksPerSecond;

    public static DateTime FromUnixTimeToUtc(long unixTime) => UNIX_EPOCH.AddSeconds(unixTime);

    /// <summary>
    /// The event zone's wall-clock reading (UTC+9) of the Unix time. Its kind is unspecified, not local: it is
    /// the machine's local time only on a machine in that zone.
    /// </summary>
    public static DateTime FromUnixTimeToJst(long unixTime) =>
        DateTime.SpecifyKind(UNIX_EPOCH.AddSeconds(unixTime) + localTimeSpan, DateTimeKind.Unspecified);

    public static TimeLeftParam GetTimeLeft(long nowTime, long endTime, long consumingTime)
    {
        var result = new TimeLeftParam();
        var r = endTime - nowTime;
        if (r <= 0)
        {
            result.isEnd = true;
            result.isCharge = true;
            return result;
        }
        long s;
        if (consumingTime == 0)
        {
            s = r;
        }
        else
        {
            result.count = (int)(r / consumingTime);
            s = r - result.count * consumingTime + 1;
            result.isCharge = s == consumingTime;
        }
        result.day = s / DAY_SECOND;
        result.hour = s / HOUR_SECOND % DAY_HOUR;
        result.minute = s / MINUTE_SECOND % 60;
        result.second = s % 60;
        return result;
    }

    private static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        // The offset of the zone at that wall-clock time; in a spring gap or an autumn overlap, the standard one.
        DateTimeKind.Local => DateTime.SpecifyKind(value - LocalZone.GetUtcOffset(DateTime.SpecifyKind(value, DateTimeKind.Unspecified)), DateTimeKind.Utc),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
    };
}
