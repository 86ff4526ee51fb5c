/*
 * Checks conversions between dates, texts and Unix seconds, a server clock driven by a monotonic
 * source, and the breakdown of a remaining time. The constructor pins the zone to Berlin and
 * replaces the monotonic source with a field that tests can advance. Dispose puts both back, so
 * other tests see the values from before.
 */
using Lumo.Core;

namespace Rondu.Game.Tests.Core;

// TimeUtil's zone and the monotonic source are process-wide; these tests set them and run one at a time.
[Collection(Rondu.Game.Tests.data.DataManagerInstanceCollection.Name)]
public sealed class TimeUtilTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the previous values
    /// and not the pinned ones.
    /// </summary>
    private readonly TimeZoneInfo _zone = TimeUtil.LocalZone;
    private readonly Func<TimeSpan> _source = TimeNativePlugin.Source;
    private TimeSpan _elapsed = TimeSpan.FromHours(5);

    public TimeUtilTests()
    {
        TimeUtil.LocalZone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // The lambda reads the field on each call, so adding to _elapsed moves the clock without
        // any waiting.
        TimeNativePlugin.Source = () => _elapsed;
        // The reset follows the change of source, here and in Dispose, so that no server time
        // measured against the other source is carried over.
        TimeUtil.ResetServerTime();
    }

    public void Dispose()
    {
        TimeUtil.LocalZone = _zone;
        TimeNativePlugin.Source = _source;
        TimeUtil.ResetServerTime();
    }

    [Fact]
    public void Unix_epoch_in_both_directions()
    {
        Assert.Equal(0, TimeUtil.ToUnixTime(TimeUtil.UNIX_EPOCH));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeUtil.FromUnixTimeToUtc(0));
        Assert.Equal(DateTimeKind.Utc, TimeUtil.FromUnixTimeToUtc(0).Kind);
        // JST is nine hours ahead of UTC. The Unspecified kind marks the result as neither UTC nor
        // the machine's local time.
        var jst = TimeUtil.FromUnixTimeToJst(0);
        Assert.Equal(new DateTime(1970, 1, 1, 9, 0, 0), jst);
        Assert.Equal(DateTimeKind.Unspecified, jst.Kind);
        Assert.Equal(0, TimeUtil.ToUnixTime(new DateTime(1970, 1, 1, 1, 0, 0, DateTimeKind.Local))); // Berlin was UTC+1
        Assert.Equal(-1, TimeUtil.ToUnixTime(new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc)));
        Assert.Equal(0, TimeUtil.ToUnixTime(new DateTime(1970, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc))); // truncated
        // The instant lies 0.999 seconds before the epoch; rounding down would give -1.
        Assert.Equal(0, TimeUtil.ToUnixTime(new DateTime(1969, 12, 31, 23, 59, 59, 1, DateTimeKind.Utc)));   // toward zero
    }

    [Fact]
    public void Local_values_across_a_daylight_saving_change_are_read_in_the_pinned_zone()
    {
        // Berlin, 29 March 2026: 02:00 CET jumps to 03:00 CEST; 00:59:59 and 01:00:00 UTC are one second apart.
        var before = new DateTime(2026, 3, 29, 1, 59, 59, DateTimeKind.Local);
        var after = new DateTime(2026, 3, 29, 3, 0, 0, DateTimeKind.Local);
        Assert.Equal(1, TimeUtil.ToUnixTime(after) - TimeUtil.ToUnixTime(before));
        Assert.Equal(TimeUtil.ToUnixTime(new DateTime(2026, 3, 29, 1, 0, 0, DateTimeKind.Utc)), TimeUtil.ToUnixTime(after));
        // Autumn, 25 October 2026: 03:00 CEST goes back to 02:00 CET, so midnight to 04:00 local is five hours.
        Assert.Equal(5 * 3600, TimeUtil.ToUnixTime(new DateTime(2026, 10, 25, 4, 0, 0, DateTimeKind.Local))
                               - TimeUtil.ToUnixTime(new DateTime(2026, 10, 25, 0, 0, 0, DateTimeKind.Local)));
        // An unspecified value and a text without an offset are UTC, whatever the zone.
        Assert.Equal(TimeUtil.ToUnixTime(new DateTime(2026, 3, 29, 1, 0, 0, DateTimeKind.Utc)), TimeUtil.ToUnixTime(new DateTime(2026, 3, 29, 1, 0, 0)));
        Assert.Equal(1774746000, TimeUtil.ToUnixTime("2026-03-29 01:00:00"));
        // An offset in the text wins over the UTC default: 10:00 at +09:00 is the same instant as
        // 01:00 UTC above.
        Assert.Equal(1774746000, TimeUtil.ToUnixTime("2026-03-29T10:00:00+09:00"));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("not a date", 0)]
    [InlineData("1970-01-02T00:00:00Z", 86400)]
    public void Texts_become_unix_times(string? text, long expected)
    {
        // Null, empty and unreadable texts give 0 without an exception, the same number as the
        // epoch itself.
        Assert.Equal(expected, TimeUtil.ToUnixTime(text));
    }

    [Fact]
    public void The_server_clock_moves_with_the_monotonic_clock_only()
    {
        var server = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        TimeUtil.ServerUtcNow = server;
        // The server time is the value last set plus the monotonic time since then, so 90 seconds
        // here move it by exactly 90.
        _elapsed += TimeSpan.FromSeconds(90);
        Assert.Equal(server.AddSeconds(90), TimeUtil.ServerUtcNow);
        Assert.Equal(DateTimeKind.Utc, TimeUtil.ServerUtcNow.Kind);
        // A local value is converted in the pinned zone (Berlin is UTC+1 in December).
        TimeUtil.ServerUtcNow = new DateTime(2026, 12, 24, 13, 0, 0, DateTimeKind.Local);
        // Setting the clock again starts a new measurement, so the earlier 90 seconds no longer
        // count.
        Assert.Equal(server, TimeUtil.ServerUtcNow);
    }

    [Theory]
    [InlineData(0, 11, 3, 3, 0, 0, 0, 3, false, true)]
    [InlineData(0, 10, 3, 3, 0, 0, 0, 2, false, false)]
    [InlineData(5, 5, 3, 0, 0, 0, 0, 0, true, true)]
    [InlineData(0, 90061, 0, 0, 1, 1, 1, 1, false, false)]
    public void Time_left(long now, long end, long consuming, int count, long day, long hour, long minute, long second, bool isEnd, bool isCharge)
    {
        // With consuming 3, 11 seconds are three rounds and 2 left over, shown as 3; 10 seconds
        // leave 1, shown as 2. A consuming of 0 gives no rounds and splits the whole span: 90061 =
        // 86400 + 3600 + 60 + 1.
        var left = TimeUtil.GetTimeLeft(now, end, consuming);
        Assert.Equal((count, day, hour, minute, second, isEnd, isCharge),
            (left.count, left.day, left.hour, left.minute, left.second, left.isEnd, left.isCharge));
    }

    [Fact]
    public void Time_left_text()
    {
        // The count and the days are padded to two digits, like the clock part.
        Assert.Equal("回数00残り01日 01:01:01", TimeUtil.GetTimeLeft(0, 90061, 0).ToString());
    }
}
