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
            var sheet = engine.AddCueSheet(TestWaves.Sheet("t", (0, "tone", 0, TestWaves.Sine(48000 * 10, 440, amp: 0.2f))));
            var player = engine.CreatePlayer();
            player.SetCue(sheet, 0);
            var id = player.Start();

            var sw = Stopwatch.StartNew();
            while (engine.GetPlaybackTimeMs(id) <= 0 && sw.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(5);
            var t0 = engine.GetPlaybackTimeMs(id);
            var w0 = sw.Elapsed.TotalMilliseconds;
            Assert.True(t0 > 0, "the playback time never started on the device");
            Thread.Sleep(5000);
            var t1 = engine.GetPlaybackTimeMs(id);
            var w1 = sw.Elapsed.TotalMilliseconds;
            var rate = (t1 - t0) / (w1 - w0);
            Assert.InRange(rate, 0.99, 1.01);
            Assert.True(engine.GetBusPeakLevel(0, 0) > 0.1f, "the device mixed no sound");

            player.Pause(true);
            var paused = engine.GetPlaybackTimeMs(id);
            Thread.Sleep(500);
            Assert.Equal(paused, engine.GetPlaybackTimeMs(id));
            player.Pause(false);
            Thread.Sleep(500);
            var resumed = engine.GetPlaybackTimeMs(id);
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
}
