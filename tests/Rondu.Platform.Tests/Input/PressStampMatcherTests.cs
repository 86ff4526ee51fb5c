using Rondu.Platform.Input;

namespace Rondu.Platform.Tests.Input;

/// <summary>
/// Which raw press the window's report of a press is matched to. The clock ticks in milliseconds here. Each case is
/// a script: <c>F@20</c> is a raw press of key F the press thread stamped at 20 (<c>B1@20</c>: mouse button 1);
/// <c>read 90-100: F F = 20 60</c> is a read of the window's events at 100, the read before it having started at
/// 90, that gave two presses of F, which must be stamped 20 and 60.
/// </summary>
public class PressStampMatcherTests
{
    [Theory]
    // the point of it all: a press that came while the frame was busy keeps its own time
    [InlineData("F@20; read 0-100: F = 20")]
    [InlineData("F@20; F@60; read 0-100: F F = 20 60")]
    [InlineData("J@30; F@20; read 0-100: F J = 20 30")]
    [InlineData("B1@40; read 0-100: B1 = 40")]
    // a key struck in another window, then the same key in ours: the stale one is below the floor
    [InlineData("F@10; F@150; read 120-200: F = 150")]
    // the two copies reach us separately: a little before the floor still counts, well before does not
    [InlineData("F@89; read 90-100: F = 89")]
    [InlineData("F@80; read 90-100: F = 100")]
    // stamped after the read: not this press's (the window's copy of it comes with the next read)
    [InlineData("F@105; read 0-100: F = 100")]
    [InlineData("F@99; read 90-98: ; read 97-100: F = 99")]
    // no twin: the read's time; the twin coming late is not taken for the next press of that key...
    [InlineData("read 90-100: F = 100; F@105; F@140; read 95-200: F = 140")]
    // ...but a twin that never comes costs the next press nothing
    [InlineData("read 0-100: F = 100; F@300; read 250-310: F = 300")]
    // other keys and buttons are not taken
    [InlineData("B3@20; read 0-100: B1 = 100")]
    [InlineData("J@20; read 0-100: F = 100; read 0-110: J = 20")]
    // never older than the age limit
    [InlineData("F@100; read 0-700: F = 700")]
    public void A_press_gets_its_raw_twins_stamp(string script)
    {
        var matcher = new PressStampMatcher(frequency: 1000);
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!step.StartsWith("read ", StringComparison.Ordinal))
            {
                var (device, code) = Parse(step[..step.IndexOf('@')]);
                matcher.Add(new RawPress(device, code, long.Parse(step[(step.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
                continue;
            }
            var colon = step.IndexOf(':');
            var range = step[5..colon].Split('-');
            long floor = long.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture), at = long.Parse(range[1], System.Globalization.CultureInfo.InvariantCulture);
            var sides = step[(colon + 1)..].Split('=');
            var presses = sides[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var expected = sides.Length > 1 ? sides[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(long.Parse).ToArray() : [];

            matcher.BeginDrain(floor, at);
            var stamps = presses.Select(p => Parse(p)).Select(p => matcher.StampFor(p.Device, p.Code, at)).ToArray();
            Assert.Equal(expected, stamps);
        }
    }

    private static (RawPressDevice Device, int Code) Parse(string name) =>
        name[0] == 'B' && name.Length > 1 && char.IsDigit(name[1])
            ? (RawPressDevice.Button, int.Parse(name[1..], System.Globalization.CultureInfo.InvariantCulture))
            : (RawPressDevice.Key, (int)Enum.Parse<Key>(name));

    [Fact]
    public void Matched_and_unmatched_presses_are_counted()
    {
        var matcher = new PressStampMatcher(1000);
        matcher.Add(new RawPress(RawPressDevice.Key, (int)Key.F, 20));
        matcher.BeginDrain(0, 100);
        matcher.StampFor(RawPressDevice.Key, (int)Key.F, 100);
        matcher.StampFor(RawPressDevice.Key, (int)Key.J, 100);
        Assert.Equal((1, 1), (matcher.Matched, matcher.Unmatched));
    }

    [Fact]
    public void Handing_over_and_matching_presses_allocates_nothing()
    {
        var queue = new RawPressQueue(64);
        var matcher = new PressStampMatcher(1000);
        void Round(long t)
        {
            queue.TryWrite(new RawPress(RawPressDevice.Key, (int)Key.F, t));
            queue.TryWrite(new RawPress(RawPressDevice.Button, 1, t + 1));
            while (queue.TryRead(out var raw)) matcher.Add(raw);
            matcher.BeginDrain(t - 10, t + 5);
            matcher.StampFor(RawPressDevice.Key, (int)Key.F, t + 5);
            matcher.StampFor(RawPressDevice.Button, 1, t + 5);
            matcher.StampFor(RawPressDevice.Key, (int)Key.J, t + 5); // no twin: owed
        }
        Round(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long t = 20; t < 20_000; t += 10) Round(t);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
