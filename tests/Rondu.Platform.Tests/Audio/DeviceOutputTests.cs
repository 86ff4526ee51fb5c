/*
 * Plays cues through an opened Raylib output in real time and compares the engine's playback clock
 * with a Stopwatch. Both tests open the device, start an AudioEngine on it, start a cue and poll
 * until its time moves above zero before measuring anything. The finally blocks dispose the engine
 * even after a failed assertion, because disposing it is what stops the output.
 */
using System.Diagnostics;
using Rondu.Platform.Audio;
using Rondu.TestSupport;

namespace Rondu.Platform.Tests.Audio;

/// <summary>Through the real device: a Raylib audio stream on the sound server.</summary>
[Collection(RealTimeAudioCollection.Name)]
public sealed class DeviceOutputTests
{
    [SoundServerFact]
    public void A_cue_plays_through_the_raylib_stream_at_the_real_time_rate_and_holds_while_paused()
    {
        Assert.True(SoundServer.IsAvailable, "no sound server is running (pactl info failed)");
        Assert.True(RaylibAudioOutput.TryOpen(MixerFormat.BlockFrames, out var output), "the audio device did not open");
        var engine = new AudioEngine();
        try
        {
            engine.Start(output!);
            // Ten seconds of tone outlast the five-second measurement and the pause, so the cue
            // does not end midway.
            var sheet = engine.AddCueSheet(TestWaves.Sheet("t", (0, "tone", 0, TestWaves.Sine(48000 * 10, 440, amp: 0.2f))));
            var player = engine.CreatePlayer();
            player.SetCue(sheet, 0);
            var id = player.Start();

            // Start can return before the device has played anything, so the wait keeps start-up
            // latency out of the rate.
            var sw = Stopwatch.StartNew();
            while (engine.GetPlaybackTimeMs(id) <= 0 && sw.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(5);
            var t0 = engine.GetPlaybackTimeMs(id);
            var w0 = sw.Elapsed.TotalMilliseconds;
            Assert.True(t0 > 0, "the playback time never started on the device");
            Thread.Sleep(5000);
            var t1 = engine.GetPlaybackTimeMs(id);
            var w1 = sw.Elapsed.TotalMilliseconds;
            // Playback milliseconds per wall-clock millisecond: over 5000 ms the 1% margin allows
            // 50 ms of drift.
            var rate = (t1 - t0) / (w1 - w0);
            Assert.InRange(rate, 0.99, 1.01);
            Assert.True(engine.GetBusPeakLevel(0, 0) > 0.1f, "the device mixed no sound");

            player.Pause(true);
            var paused = engine.GetPlaybackTimeMs(id);
            Thread.Sleep(500);
            // Exact equality: the paused time must stand still, not merely slow down.
            Assert.Equal(paused, engine.GetPlaybackTimeMs(id));
            player.Pause(false);
            Thread.Sleep(500);
            var resumed = engine.GetPlaybackTimeMs(id);
            // The 500 ms pause must not count, or the difference would be near 1000 ms.
            Assert.InRange(resumed - paused, 400, 600);
        }
        finally
        {
            var close = Stopwatch.StartNew();
            engine.Dispose();
            Assert.True(close.Elapsed < TimeSpan.FromSeconds(2), "closing the device hung");
            Assert.False(output!.IsRunning);
        }
    }

    [SoundServerFact]
    public void Opus_cues_from_the_decoder_pool_and_a_hit_started_on_another_thread_reach_the_device()
    {
        Assert.True(SoundServer.IsAvailable, "no sound server is running (pactl info failed)");
        var dir = Directory.CreateTempSubdirectory("rondu-device-").FullName;
        var writer = new CueBankWriter()
            .AddCue(new CueInfo { Id = 0, Name = "song" }, TestWaves.Sine(48000 * 4, 330, amp: 0.3f), 2, 48000, CueEncoding.Opus)
            .AddCue(new CueInfo { Id = 1, Name = "hit", Category = 1 }, TestWaves.Constant(4800, 0.2f), 2, 48000);
        for (var i = 0; i < 30; i++)
            writer.AddCue(new CueInfo { Id = 10 + i, Name = $"voice{i}", Category = 2 }, TestWaves.Sine(9600, 500, amp: 0.2f), 2, 48000, CueEncoding.Opus);
        var cbk = Path.Combine(dir, "d.cbk");
        writer.Write(cbk);
        Assert.True(RaylibAudioOutput.TryOpen(MixerFormat.BlockFrames, out var output), "the audio device did not open");
        var engine = new AudioEngine();
        try
        {
            engine.Start(output!);
            var sheet = engine.AddCueSheet("d", cbk, null);
            Assert.NotNull(sheet);
            // Thirty-one Opus cues share the pool's workers, so the thread count stays within
            // WorkerCount instead of growing with the cues.
            if (OperatingSystem.IsLinux())
                Assert.InRange(OpusDecoderPoolTests.ThreadsNamed("opus decoder"), 1, OpusDecoderPool.Shared.WorkerCount);

            var song = engine.CreatePlayer();
            song.SetCue(sheet, "song");
            var songId = song.Start();
            var sw = Stopwatch.StartNew();
            while (engine.GetPlaybackTimeMs(songId) <= 0 && sw.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
            Assert.True(engine.GetPlaybackTimeMs(songId) > 0, "the song never started on the device");

            var hit = engine.CreatePlayer();
            hit.SetCue(sheet, "hit");
            uint hitId = 0;
            var pump = new Thread(() => hitId = hit.Start()) { Name = "test input pump" };
            pump.Start();
            // Join ensures that hitId has been written before this thread reads it.
            pump.Join();
            Assert.NotEqual(0u, hitId);
            sw.Restart();
            // The hit lasts 100 ms and may be over between two polls; its playback is then gone,
            // and PlayEnd counts as proof that it ran.
            bool Reached() => engine.GetNumPlayedSamples(hitId, out var n, out _) ? n > 0 : hit.Status == PlayerStatus.PlayEnd;
            while (!Reached() && sw.Elapsed < TimeSpan.FromSeconds(2)) Thread.Sleep(1);
            Assert.True(Reached(), "the hit never reached the device");

            // Outlasts the hit, whose own level of 0.2 would otherwise satisfy the check on the
            // song.
            Thread.Sleep(300);
            Assert.True(engine.GetBusPeakLevel(0, 0) > 0.1f, "the decoded song was not mixed");
            Assert.All(sheet!.Cues, c => Assert.True(SpinWait.SpinUntil(() => sheet.GetWave(c)!.IsComplete, TimeSpan.FromSeconds(20)), c.Name));
        }
        finally
        {
            // The engine goes first, so it is done with the bank before the directory is deleted.
            engine.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
