using Rondu.Platform.Audio;

namespace Rondu.Game.Tests.play;

/// <summary>
/// The song clock against a modelled device: the mixer hands out 7.5 ms blocks when the device pulls and
/// reports the frames handed out, extrapolated inside the latest block (at most one block), as the audio
/// engine does. Frames read the clock every 1/60 s.
/// </summary>
public class SongClockTests
{
    private const double BlockMs = 7.5;
    private const double FrameMs = 1000.0 / 60.0;

    /// <summary>The music's playback time as the audio engine reports it, for pulls at given times.</summary>
    private sealed class ModelMixer
    {
        private double _handedMs;
        private double _lastPullAt = double.NaN;

        public void Pull(double at, int blocks = 1)
        {
            // the block being played at the pull is complete
            if (!double.IsNaN(_lastPullAt)) _handedMs += BlockMs;
            _handedMs += (blocks - 1) * BlockMs;
            _lastPullAt = at;
        }

        public long Playback(double now) =>
            double.IsNaN(_lastPullAt) ? -1 : (long)Math.Floor(_handedMs + Math.Clamp(now - _lastPullAt, 0, BlockMs));
    }

    private readonly record struct Sample(double At, long Clock, long Music);

    /// <summary>Two minutes of frames; <paramref name="pullAt"/> gives the k-th pull's time and the blocks it takes.</summary>
    private static List<Sample> Run(Func<int, (double At, int Blocks)> pullAt, Func<int, double>? frameJitter = null)
    {
        var real = new ManualClock();
        var clock = new SongClock(real);
        var mixer = new ModelMixer();
        var samples = new List<Sample>();
        clock.Reset(0);
        clock.Start();
        int pull = 0;
        var next = pullAt(0);
        double now = 0;
        for (int frame = 0; now < 120_000; frame++)
        {
            double frameEnd = frame * FrameMs + (frameJitter?.Invoke(frame) ?? 0);
            while (next.At <= frameEnd)
            {
                mixer.Pull(next.At, next.Blocks);
                next = pullAt(++pull);
            }
            real.AdvanceMilliseconds(frameEnd - now);
            now = frameEnd;
            long music = mixer.Playback(now);
            clock.Update(music);
            samples.Add(new Sample(now, clock.Milliseconds, music));
        }
        return samples;
    }

    private static void AssertBounded(List<Sample> run, double stallStart = double.MaxValue, double stallEnd = double.MaxValue)
    {
        long previous = long.MinValue;
        foreach (var s in run)
        {
            Assert.True(s.Clock >= previous, $"the clock ran backwards at {s.At:F1} ms: {previous} -> {s.Clock}");
            previous = s.Clock;
            if (s.Music < 0) continue;
            Assert.True(s.Clock - s.Music <= FrameMs, $"the clock ran {s.Clock - s.Music} ms ahead of the music at {s.At:F1} ms");
            bool settled = s.At < stallStart || s.At >= stallEnd + 200;
            if (settled && s.At > 100)
                Assert.True(Math.Abs(s.Clock - s.Music) <= 1, $"the clock was {s.Clock - s.Music} ms off the music at {s.At:F1} ms");
        }
    }

    [Theory]
    [InlineData(false)]  // the music resumes where it stopped (a decoder that fell behind)
    [InlineData(true)]   // the device catches up with a burst of pulls
    public void A_250_ms_stall_never_puts_the_clock_more_than_a_frame_ahead_nor_pays_back_later(bool catchUp)
    {
        const double stallStart = 60_000, stallEnd = 60_250;
        var run = Run(k =>
        {
            double at = k * BlockMs;
            if (at < stallStart) return (at, 1);
            if (catchUp) return (Math.Max(at, stallEnd), 1);
            return (at + (stallEnd - stallStart), 1);
        });
        AssertBounded(run, stallStart, stallEnd);
        // no time was banked: a minute later the clock still sits on the music
        var end = run[^1];
        Assert.InRange(end.Clock - end.Music, -1, 1);
    }

    [Fact]
    public void Jittered_device_pulls_and_frames_keep_the_clock_within_a_ms_of_the_music()
    {
        var random = new Random(14);
        // pulls late by up to 4.5 ms around the device's own 7.5 ms schedule, frames late by up to 3 ms
        var pullJitter = Enumerable.Range(0, 20_000).Select(_ => random.NextDouble() * 4.5).ToArray();
        var frameJitter = Enumerable.Range(0, 8_000).Select(_ => random.NextDouble() * 3.0).ToArray();
        var run = Run(k => (k * BlockMs + pullJitter[k], 1), f => frameJitter[f]);
        AssertBounded(run);
    }

    [Fact]
    public void Jitter_fades_with_a_50_ms_half_life_inside_a_1_ms_bound_and_large_jumps_snap()
    {
        var real = new ManualClock();
        var clock = new SongClock(real);
        clock.Reset(0);
        clock.Start();
        clock.Update(1000);
        Assert.Equal(1000, clock.TimeMs, 6);

        // the music is 1 ms ahead of the clock: after 50 ms half of it is left
        real.AdvanceMilliseconds(50);
        clock.Update(1051);
        clock.Update(1051);
        Assert.Equal(1050.5, clock.TimeMs, 3);
        real.AdvanceMilliseconds(50);
        clock.Update(1101);
        Assert.Equal(1100.75, clock.TimeMs, 3);

        // 20 ms ahead: pulled to within the 1 ms bound at once
        real.AdvanceMilliseconds(10);
        clock.Update(1130);
        Assert.Equal(1129, clock.TimeMs, 6);

        // 40 ms ahead: taken at once
        real.AdvanceMilliseconds(10);
        clock.Update(1180);
        Assert.Equal(1180, clock.TimeMs, 6);

        // paused: frozen, and stamps map to where it stopped
        clock.Pause();
        real.AdvanceMilliseconds(500);
        clock.Update(1500);
        Assert.Equal(1180, clock.TimeMs, 6);
        Assert.Equal(1180, clock.ToSongTime(real.Timestamp), 6);

        // a seek resets it wherever the music is
        clock.Reset(0);
        clock.Start();
        clock.Update(5);
        Assert.Equal(5, clock.TimeMs, 6);
    }

    [Fact]
    public void Stamps_between_updates_lie_on_the_clock_line()
    {
        var real = new ManualClock();
        var clock = new SongClock(real);
        clock.Reset(0);
        clock.Start();
        clock.Update(2000);
        long at = real.Timestamp;
        Assert.Equal(2000 - 4.5, clock.ToSongTime(at - (long)(0.0045 * real.Frequency)), 6);
        Assert.Equal(2000 + 7, clock.ToSongTime(at + (long)(0.007 * real.Frequency)), 6);
    }
}
