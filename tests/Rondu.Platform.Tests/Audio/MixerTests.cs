/*
 * Checks the audio mixer by playing generated waves and comparing the rendered samples with values
 * worked out by hand. Most tests set a cue on a player, start it, then pull blocks through a
 * MixerRig. A block is 480 interleaved stereo frames, so index 2 * k is the left and 2 * k + 1 the
 * right sample of frame k. Ramp waves carry the frame number in the sample value and so show which
 * source position was read, while constant waves show gain. Changes to players or the engine are
 * made between blocks and looked for in the next one.
 */
using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Builds one player with the cue "hit" (id 3) already set but not started. The default wave is
    /// 4800 frames, ten blocks, where frame n has the value n / 10000. The rig is handed over
    /// undisposed, so the calling test has to dispose it.
    /// </summary>
    private static (MixerRig rig, AudioPlayer player, CueSheet sheet) Rig(float[]? wave = null, int category = 1)
    {
        var rig = new MixerRig();
        var sheet = rig.Engine.AddCueSheet(TestWaves.Sheet("se", (3, "hit", category, wave ?? TestWaves.Ramp(4800, 10000))));
        var player = rig.Engine.CreatePlayer();
        player.SetCue(sheet, "hit");
        return (rig, player, sheet);
    }

    [Fact]
    public void A_started_cue_is_in_the_very_next_block_scaled_by_volume_category_and_pan()
    {
        var (rig, player, _) = Rig(TestWaves.Constant(4800, 0.5f));
        using var _ = rig;
        rig.Engine.SetCategoryVolume(1, 0.5f);
        player.Volume = 0.8f;
        player.PanAngle = 45; // half right: left at half
        player.Start();
        var block = rig.Block();
        // The factors are wave 0.5, category 0.5, player volume 0.8 and, on the left only, pan
        // 0.5, giving 0.1 left and 0.2 right. The bus peak below is read for channel 1, so it must
        // match the right sample.
        Assert.Equal(0.5f * 0.5f * 0.8f * 0.5f, block[0], 5);
        Assert.Equal(0.5f * 0.5f * 0.8f, block[1], 5);
        Assert.Equal(0.2f, rig.Engine.GetBusPeakLevel(0, 1), 5);

        rig.Engine.SetCategoryMute(1, true);
        block = rig.Block();
        // Only the last sample is checked, because the samples before it may still be on the ramp
        // down.
        Assert.InRange(block[^1], -1e-6f, 1e-6f); // ramps to silence within one block
        Assert.Equal(0.5f, rig.Engine.GetCategoryVolume(1)); // muting keeps the volume
    }

    [Theory]
    // channels, rate, frames (the ends fall inside blocks)
    [InlineData(2, 48000, 1000)]
    [InlineData(1, 48000, 1000)]
    [InlineData(2, 44100, 1000)]
    [InlineData(1, 22050, 700)]
    [InlineData(2, 96000, 2000)]
    public void Cues_of_any_rate_and_channel_count_interpolate_linearly_to_their_end(int channels, int rate, int frames)
    {
        // A ramp's linear interpolation is exact, so each output frame k must read k · rate / 48000 frames in.
        const double scale = 10_000;
        using var rig = new MixerRig();
        // The integer division gives every channel of a frame the same value, so a mono cue and a
        // stereo cue must produce the same output on both sides.
        var samples = Enumerable.Range(0, frames * channels).Select(i => (float)((i / channels) / scale)).ToArray();
        var sheet = new CueSheet("rates");
        sheet.Add(new CueInfo { Id = 0, Name = "ramp", Category = 1, SampleRate = rate, Channels = channels, NumFrames = frames }, new WaveData(samples, channels, rate));
        sheet.IsLoaded = true;
        rig.Engine.AddCueSheet(sheet);
        var player = rig.Engine.CreatePlayer();
        player.SetCue(sheet, 0);
        player.Start();
        var output = new List<float>();
        // Six blocks are 2880 output frames. The longest case, 700 frames at 22050 Hz, lasts about
        // 1524, so every case ends with room to spare.
        for (var b = 0; b < 6; b++) output.AddRange(rig.Block().ToArray());

        var step = rate / 48000.0;
        // For 1000 frames at 44100 Hz the step is 0.91875, and 999 / 0.91875 gives frame 1087 as
        // the last one with a full pair of source points.
        var lastFull = (int)Math.Floor((frames - 1) / step); // the last frame whose both points are inside the wave
        for (var k = 0; k <= lastFull; k++)
        {
            var expected = k * step / scale;
            Assert.True(Math.Abs(output[2 * k] - expected) < 1e-5 && Math.Abs(output[2 * k + 1] - expected) < 1e-5,
                $"frame {k}: {output[2 * k]}, {output[2 * k + 1]} instead of {expected}");
        }
        // In the 44100 Hz case the wave runs out after 1088.4 output frames, so silence is
        // required from frame 1090 on. The frames between 1087 and 1090 are left unchecked, since
        // there the second source point lies past the end.
        Assert.All(output.Skip(2 * (int)Math.Ceiling(frames / step) + 2), x => Assert.Equal(0f, x));
        Assert.Equal(PlayerStatus.PlayEnd, player.Status);
    }

    [Fact]
    public void A_prepared_playback_is_held_silent_until_resumed()
    {
        var (rig, player, _) = Rig();
        using var _ = rig;
        var id = player.Prepare();
        // A held playback already counts as Playing for both the engine and the player; only its
        // silence and the time of -1 tell that it has not begun to sound.
        Assert.Equal(PlaybackStatus.Playing, rig.Engine.GetPlaybackStatus(id));
        Assert.Equal(PlayerStatus.Playing, player.Status);
        Assert.True(rig.Block().ToArray().All(s => s == 0));
        Assert.Equal(-1, rig.Engine.GetPlaybackTimeMs(id));

        rig.Engine.ResumePlayback(id);
        var block = rig.Block();
        Assert.Equal(0f, block[0]);
        Assert.Equal(1 / 10000f, block[2], 6); // frame 1 of the ramp: playback starts from the beginning
    }

    [Fact]
    public void Stop_releases_with_a_short_ramp_and_a_natural_end_reports_play_end()
    {
        var (rig, player, _) = Rig(TestWaves.Constant(48000, 0.5f));
        using var _ = rig;
        var id = player.Start();
        rig.Block();
        player.Stop();
        // The playback is gone from the engine's view as soon as Stop returns, although its
        // release is heard only in the block rendered afterwards.
        Assert.Equal(PlaybackStatus.Removed, rig.Engine.GetPlaybackStatus(id));
        Assert.Equal(PlayerStatus.Stop, player.Status);
        var release = rig.Block().ToArray();
        // Three points pin the ramp: it starts near the 0.5 being played, is almost zero on its
        // last frame, and is exactly zero on the frame after.
        Assert.True(release[0] > 0.4f && release[2 * (Voice.ReleaseFrames - 1)] < 0.01f && release[2 * Voice.ReleaseFrames] == 0f);
        Assert.True(rig.Block().ToArray().All(s => s == 0));

        var (rig2, short1, _) = Rig(TestWaves.Constant(700, 0.5f));
        using var __ = rig2;
        var id2 = short1.Start();
        rig2.Block();
        Assert.Equal(PlayerStatus.Playing, short1.Status);
        var end = rig2.Block().ToArray();
        // Of the 700 frames the first block takes 480, leaving 220 for this one, so frame 219 is
        // the last to sound. It must still be exactly 0.5, as a natural end has no fade, unlike
        // Stop.
        Assert.Equal(0.5f, end[2 * 219]);
        Assert.Equal(0f, end[2 * 220]);
        Assert.Equal(PlayerStatus.PlayEnd, short1.Status);
        Assert.Equal(PlaybackStatus.Removed, rig2.Engine.GetPlaybackStatus(id2));
    }

    [Fact]
    public void Looping_cues_wrap_and_an_authored_loop_repeats_its_section()
    {
        var (rig, player, _) = Rig(TestWaves.Ramp(300, 10000));
        using var _ = rig;
        player.Loop = true;
        player.Start();
        var b = rig.Block().ToArray();
        Assert.Equal(299 / 10000f, b[2 * 299], 6);
        // Output frame 300 wraps to source frame 0, and the last frame of the block, 479,
        // therefore reads source frame 179.
        Assert.Equal(0f, b[2 * 300]);
        Assert.Equal(179 / 10000f, b[2 * 479], 6);

        var sheet = new CueSheet("loop");
        var wave = new WaveData(TestWaves.Ramp(1000, 10000), 2, 48000);
        // The loop covers source frames 200 to 299. Playback runs from 0 through 299 and then
        // returns to 200, not to the start, even with the player's own Loop switched off.
        sheet.Add(new CueInfo { Id = 0, Name = "l", Category = 0, LoopStart = 200, LoopLength = 100, NumFrames = 1000 }, wave);
        // The first cue loops without end, so it has to be stopped before the second cue's samples
        // can be read on their own.
        player.Stop(true);
        player.Loop = false;
        player.SetCue(rig.Engine.AddCueSheet(sheet), 0);
        player.Start();
        b = rig.Block().ToArray();
        Assert.Equal(299 / 10000f, b[2 * 299], 6);
        Assert.Equal(200 / 10000f, b[2 * 300], 6);
        Assert.Equal(PlayerStatus.Playing, player.Status);
    }

    [Fact]
    public void A_player_with_no_cue_or_a_missing_cue_reports_error()
    {
        using var rig = new MixerRig();
        var sheet = rig.Engine.AddCueSheet(TestWaves.Sheet("s", (0, "a", 0, TestWaves.Constant(10, 0.1f))));
        var p = rig.Engine.CreatePlayer();
        Assert.False(p.SetCue(sheet, "nope"));
        // Zero is the id returned when nothing could be started. The error does not stick to the
        // player: setting a cue that exists lets the next Start succeed.
        Assert.Equal(0u, p.Start());
        Assert.Equal(PlayerStatus.Error, p.Status);
        Assert.True(p.SetCue(sheet, 0));
        Assert.NotEqual(0u, p.Start());
    }

    [Fact]
    public void A_failure_while_mixing_is_logged_and_the_block_is_silent()
    {
        using var rig = new MixerRig();
        using var log = new LogRecorder();
        var sheet = new CueSheet("bad");
        // A wave claiming more frames than it holds makes the mixer read out of range.
        sheet.Add(new CueInfo { Id = 0, Name = "x", NumFrames = 1000 }, new WaveData(new float[20], 2, 48000, 1000, complete: true));
        var p = rig.Engine.CreatePlayer();
        p.SetCue(rig.Engine.AddCueSheet(sheet), 0);
        p.Start();
        // The exception must stay inside the mixer; the caller pulling blocks sees only silence
        // and the log line.
        var ex = Record.Exception(() => rig.Block());
        Assert.Null(ex);
        Assert.True(rig.Output.LastBlock.ToArray().All(s => s == 0));
        Assert.True(log.Has(LogLevel.Error, "mixing failed"));
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        using var rig = new MixerRig();
        var sheet = rig.Engine.AddCueSheet(TestWaves.Sheet("s", (0, "a", 0, TestWaves.Sine(48000, 330))));
        for (var i = 0; i < 32; i++)
        {
            var p = rig.Engine.CreatePlayer();
            p.SetCue(sheet, 0);
            p.Loop = true;
            p.Start();
        }
        // One buffer is allocated before measuring and reused, and Render is called directly,
        // which keeps the rig's output out of the count.
        var block = new float[MixerFormat.BlockFrames * 2];
        // Warm up past the first loop wrap, then settle the thread's allocation count before measuring.
        for (var i = 0; i < 600; i++) rig.Engine.Render(block);
        ThreadAllocations.Settle();
        var before = ThreadAllocations.Bytes;
        // Each wave is 100 blocks long, so 200 blocks take every voice through two more loop wraps
        // while allocations are counted.
        for (var i = 0; i < 200; i++) rig.Engine.Render(block);
        Assert.Equal(0, ThreadAllocations.Bytes - before);
    }

    [Fact]
    public void The_pause_notification_reaches_subscribers_after_handling()
    {
        using var engine = new AudioEngine();
        var seen = new List<bool>();
        engine.ApplicationPauseHandled += seen.Add;
        engine.NotifyApplicationPause(true);
        engine.NotifyApplicationPause(false);
        // The list is read straight after the calls, so the handlers must have run before
        // NotifyApplicationPause returned.
        Assert.Equal([true, false], seen);
    }
}
