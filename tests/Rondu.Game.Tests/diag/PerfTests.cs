/*
 * Exercises lap probes, counter probes and the process-wide probes behind Perf. The first two
 * kinds take their sample source, clock and sink from the test, so totals and serialized text can
 * be compared exactly. A sample pair or a count is gathered under a name; a flush turns what was
 * gathered into one summary, hands it to the sink and forgets the name. The last test uses the
 * real timer and allocation counter, so it checks ranges and the agreement between an end call and
 * its flush.
 */
using System.Text;
using Lumo.Diag;
using Rondu.Platform.Diagnostics;

namespace Rondu.Game.Tests.Diag;

// The process probes hand summaries to the logger of whichever engine is current.
[Collection(Rondu.Game.Tests.data.DataManagerInstanceCollection.Name)]
public class PerfTests
{
    private static readonly DateTime Stamp = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>A lap family whose samples are whatever the test sets <see cref="Now"/> to, in units of one.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The probe reads this through a lambda at both start and end, so a lap's length is
        /// whatever was added in between.
        /// </summary>
        public long Now;
        public readonly List<PerfSummaryRecord> Sent = [];
        public readonly LapProbes Laps;

        public Rig(double unitsPerSample = 1, long initialMin = long.MaxValue)
        {
            Laps = new LapProbes("time", () => Now, initialMin, unitsPerSample) { Sink = Sent.Add, Clock = () => Stamp };
        }

        /// <summary>
        /// Runs one complete lap; sub must be the same at start and end, because the pair is
        /// matched by name and sub name.
        /// </summary>
        public void Lap(string name, string? sub, long length)
        {
            Laps.Start(name, sub);
            Now += length;
            Laps.End(name, subname: sub);
        }
    }

    private static string Document(PerfSummaryRecord record)
    {
        var builder = new StringBuilder();
        record.Serialize(builder);
        return builder.ToString();
    }

    /// <summary>
    /// The digits are the stamp's own wall-clock digits and the suffix is constant, so the expected
    /// text does not depend on the zone of the machine.
    /// </summary>
    private const string At = "\"@timestamp\":\"2026-05-01T10:00:00.000+09:00\",";

    /// <summary>
    /// Fields appear only when they say something: no laps gives the bare name, one lap adds total,
    /// and two or more add avg, cnt, max and min. For 1, 2, 2 the average is 5 / 3.
    /// </summary>
    public static TheoryData<long[], string> LapTables => new()
    {
        { [], At + "\"name\":\"load\"" },
        { [25], At + "\"name\":\"load\",\"total\":25" },
        { [10, 30], At + "\"name\":\"load\",\"total\":40,\"avg\":20,\"cnt\":2,\"max\":30,\"min\":10" },
        { [1, 2, 2], At + "\"name\":\"load\",\"total\":5,\"avg\":1.6666666666666667,\"cnt\":3,\"max\":2,\"min\":1" },
    };

    [Theory]
    [MemberData(nameof(LapTables))]
    public void Laps_under_sub_names_sum_into_one_summary_per_name(long[] laps, string document)
    {
        var rig = new Rig();
        rig.Laps.Start("load", "opened-only"); // an open lap adds only its closed samples: none
        // Alternating sub names split the samples, so 10 goes to a and 30 to b, yet the one
        // summary must total 40.
        for (var i = 0; i < laps.Length; i++) rig.Lap("load", i % 2 == 0 ? "a" : "b", laps[i]);
        var summary = rig.Laps.Flush("load");
        Assert.Same(summary, Assert.Single(rig.Sent));
        Assert.Equal("time", summary!.type);
        Assert.Equal(document, Document(summary));
        Assert.Null(rig.Laps.Flush("load")); // flushed names are forgotten
    }

    [Fact]
    public void Units_are_converted_and_averages_kept_in_double()
    {
        // Raw samples 3 and 4 become 1000 and 1333.33 units, total 2333.33; rounding before the
        // division would show up in the average.
        var rig = new Rig(unitsPerSample: 1000.0 / 3); // 3 ticks per millisecond
        rig.Lap("frame", null, 3);
        rig.Lap("frame", null, 4);
        var s = rig.Laps.Flush("frame")!;
        Assert.Equal(7000.0 / 3, s.Total, 9);
        Assert.Equal(7000.0 / 6, s.Avg, 9);
        Assert.Equal(4000.0 / 3, s.Max, 9);
        Assert.Equal(1000.0, s.Min, 9);
        Assert.Equal(2, s.Count);
    }

    [Fact]
    public void Cancel_drops_laps_and_unmatched_ends_change_nothing()
    {
        using var log = new LogRecorder();
        var rig = new Rig();
        rig.Lap("load", "a", 10);
        rig.Lap("load", "b", 30);
        rig.Laps.Cancel("load");
        Assert.Null(rig.Laps.Flush("load"));
        Assert.Empty(rig.Sent);

        // An end without a start returns -1, logs a line and creates no record, which is why the
        // flush below gives null.
        Assert.Equal(-1, rig.Laps.End("never"));
        Assert.Contains(log.Lines, l => l.Message == "unmatched lap: never");
        Assert.Null(rig.Laps.Flush("never"));
    }

    [Fact]
    public void Flush_on_end_sends_at_once()
    {
        var rig = new Rig();
        rig.Laps.Start("step");
        rig.Now += 7;
        Assert.Equal(7, rig.Laps.End("step", flush: true));
        Assert.Equal(7, Assert.Single(rig.Sent).Total);
    }

    [Fact]
    public void Counters_summarise_raw_values()
    {
        var sent = new List<PerfSummaryRecord>();
        var counters = new CounterProbes { Sink = sent.Add, Clock = () => Stamp };
        counters.CountUp("notes", 5);
        counters.CountUp("notes", -3);
        // The flush includes the value passed in the same call: 5 - 3 + 10 = 12 over three counts.
        counters.CountUp("notes", 10, flush: true);
        var s = Assert.Single(sent);
        Assert.Equal("count", s.type);
        Assert.Equal(At + "\"name\":\"notes\",\"total\":12,\"avg\":4,\"cnt\":3,\"max\":10,\"min\":-3", Document(s));
        Assert.Null(counters.Flush("notes"));
    }

    [Fact]
    public void Laps_and_counts_of_known_names_allocate_nothing_even_across_flushes()
    {
        var rig = new Rig();
        var counters = new CounterProbes();
        void Round()
        {
            for (var i = 0; i < 100; i++)
            {
                rig.Lap("frame", null, 1);
                rig.Lap("load", "a", 1);
                counters.CountUp("hits", i);
            }
        }
        // Warm-up: the first round creates the records for these names, and the round after the
        // cancel exercises their reuse before anything is measured.
        Round();
        rig.Laps.Cancel("frame"); // its record is kept for the next laps
        Round();
        ThreadAllocations.Settle();
        var before = ThreadAllocations.Bytes;
        rig.Laps.Cancel("frame");
        Round();
        Assert.Equal(0, ThreadAllocations.Bytes - before);
    }

    [Fact]
    public void The_process_probes_measure_real_time_and_allocations()
    {
        Perf.TimeStart("perf-test");
        Perf.AllocStart("perf-test");
        var garbage = new byte[10_000];
        Thread.Sleep(20);
        // The allocation lap is closed inside the time lap, and the array's 10,000 data bytes
        // alone set the lower bound.
        var bytes = Perf.AllocEnd("perf-test");
        var ticks = Perf.TimeEnd("perf-test");
        GC.KeepAlive(garbage);
        Assert.InRange(bytes, 10_000, 1_000_000);
        // The limit sits below the 20 ms sleep to leave room for timer granularity.
        Assert.True(Perf.TicksToMilliseconds(ticks) >= 15, $"{Perf.TicksToMilliseconds(ticks)} ms");
        var time = Perf.TimeFlush("perf-test")!;
        Assert.Equal("time", time.type);
        Assert.Equal(Perf.TicksToMilliseconds(ticks), time.Total, 9);
        // Ends return raw bytes while the summary is in thousands of bytes.
        Assert.Equal(bytes / 1000.0, Perf.AllocFlush("perf-test")!.Total, 9);

        using (Perf.TimeBlock("perf-block")) Thread.Sleep(1);
        Assert.Equal(1, Perf.TimeFlush("perf-block")!.Count);
        Perf.MonoMemStart("perf-heap");
        Perf.MonoMemEnd("perf-heap");
        Assert.Equal("mono-memory", Perf.MonoMemFlush("perf-heap")!.type);
    }
}
