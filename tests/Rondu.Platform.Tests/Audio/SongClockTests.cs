using Rondu.Platform.Audio;

namespace Rondu.Platform.Tests.Audio;

public sealed class SongClockTests
{
    private const double Scale = 1_000_000; // ramp value = source frame / Scale

    /// <summary>
    /// A 10 ms device and a game reading the clock at jittered 60 fps. The cue is a ramp, so the sample the
    /// device is playing at any moment tells the true position independently of the clock's arithmetic.
    /// </summary>
    [Fact]
    public void The_playback_time_follows_the_handed_frames_monotonic_within_a_millisecond_and_frozen_while_paused()
    {
        using var rig = new MixerRig();
        var sheet = rig.Engine.AddCueSheet(TestWaves.Sheet("bgm", (0, "song", 0, TestWaves.Ramp(48000 * 8, Scale))));
        var player = rig.Engine.CreatePlayer();
        player.SetCue(sheet, "song");

        var random = new Random(7);
        double now = 0, nextBlock = 0, nextFrame = 0.0005;
        double lastBlockAt = double.NaN;
        float lastBlockFirst = 0;
        bool lastBlockSounding = false;
        uint id = 0;
        long last = long.MinValue;
        long frozen = -1;
        double maxError = 0;
        var checkedFrames = 0;

        while (now < 6.0)
        {
            var t = Math.Min(nextBlock, nextFrame);
            rig.Clock.Advance(t - now);
            now = t;
            if (t == nextBlock)
            {
                var block = rig.Output.Step();
                lastBlockAt = t;
                lastBlockFirst = block[0];
                lastBlockSounding = block[2] != 0 || block[0] != 0;
                nextBlock += MixerFormat.BlockMilliseconds / 1000;
                continue;
            }
            nextFrame += (1000.0 / 60 + random.NextDouble() * 8 - 4) / 1000;

            if (id == 0 && now >= 0.1) { id = player.Start(); continue; }
            if (id == 0) continue;
            if (now is >= 2.0 and < 2.02 && !player.IsPaused) { player.Pause(true); frozen = rig.Engine.GetPlaybackTimeMs(id); continue; }
            if (now >= 3.0 && player.IsPaused) player.Pause(false);

            var ms = rig.Engine.GetPlaybackTimeMs(id);
            Assert.True(ms >= last, $"clock went back from {last} to {ms} at {now:F4}s");
            last = ms;
            if (player.IsPaused)
            {
                Assert.Equal(frozen, ms);
                continue;
            }
            if (!lastBlockSounding) continue; // the device is still playing the pause's silence
            var trueFrames = lastBlockFirst * Scale + Math.Min((now - lastBlockAt) * MixerFormat.SampleRate, MixerFormat.BlockFrames);
            var error = Math.Abs(ms - trueFrames * 1000 / MixerFormat.SampleRate);
            maxError = Math.Max(maxError, error);
            checkedFrames++;
        }
        Assert.True(maxError <= 1.0, $"clock strayed {maxError:F3} ms from the position being played");
        Assert.True(checkedFrames > 250, $"only {checkedFrames} frames were checked");
        // Resumed from where it stopped: about 4.9 s of playing (5.9 s minus the 1 s pause), not 5.9 s.
        Assert.InRange(last, 4850, 4950);
    }

    [Fact]
    public void A_start_time_offsets_the_playback_time()
    {
        using var rig = new MixerRig();
        var sheet = rig.Engine.AddCueSheet(TestWaves.Sheet("bgm", (0, "song", 0, TestWaves.Ramp(48000 * 3, Scale))));
        var player = rig.Engine.CreatePlayer();
        player.SetCue(sheet, 0);
        player.StartTimeMs = 1500;
        var id = player.Start();
        var first = rig.Block();
        Assert.Equal(72000 / Scale, first[0], 6); // the first sample is 1.5 s into the cue
        for (var i = 0; i < 9; i++) rig.Block();
        Assert.Equal(1600, rig.Engine.GetPlaybackTimeMs(id)); // nine blocks handed before the last, plus the last one played out
    }
}
