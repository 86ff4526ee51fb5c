using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Audio;

/// <summary>
/// The main thread's requests against the output thread's mix: a callback takes the requests, mixes with no
/// lock held and reports back, so main-thread calls can land between those steps.
/// </summary>
public sealed class MixerHandOverTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly AudioEngine Engine;
        public readonly CueSheet Sheet;
        private readonly float[] _block = new float[MixerFormat.BlockFrames * MixerFormat.Channels];

        public Rig(int voices, SoundSettings? settings = null)
        {
            Engine = new AudioEngine(settings, Clock, voices);
            Sheet = Engine.AddCueSheet(TestWaves.Sheet("s",
                (0, "low", 0, TestWaves.Constant(48000, 0.1f)),
                (1, "mid", 0, TestWaves.Constant(48000, 0.2f)),
                (2, "high", 0, TestWaves.Constant(48000, 0.4f)),
                (3, "ramp", 0, TestWaves.Ramp(48000, 10000)),
                (4, "short", 0, TestWaves.Constant(700, 0.3f)),
                (5, "voice", 2, TestWaves.Constant(48000, 0.5f))));
        }

        public AudioPlayer Player(string cue)
        {
            var p = Engine.CreatePlayer();
            Assert.True(p.SetCue(Sheet, cue));
            return p;
        }

        /// <summary>One callback, with <paramref name="duringMix"/> run on this thread while the block is in flight.</summary>
        public float[] Block(Action? duringMix = null)
        {
            var ts = Clock.Timestamp;
            Engine.TakeRequests();
            duringMix?.Invoke();
            Engine.Mixer.Mix(_block);
            Engine.ReportBack(ts, _block);
            Clock.AdvanceMilliseconds(MixerFormat.BlockMilliseconds);
            return (float[])_block.Clone();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_slot_reused_while_a_block_is_in_flight_keeps_its_new_playback()
    {
        using var rig = new Rig(voices: 1);
        var a = rig.Player("mid");
        var b = rig.Player("ramp");
        a.Start();
        rig.Block();

        uint idB = 0;
        var inFlight = rig.Block(() =>
        {
            a.Stop(ignoreReleaseTime: true);
            idB = b.Start(); // the only slot: it now holds another playback than the one being mixed
        });
        Assert.All(inFlight, x => Assert.Equal(0.2f, x)); // the block in flight was mixed with what it took
        Assert.Equal(PlayerStatus.Stop, a.Status);
        Assert.Equal(PlayerStatus.Playing, b.Status);
        Assert.Equal(0, rig.Engine.GetPlaybackTimeMs(idB)); // the old playback's report did not land on it
        Assert.True(rig.Engine.GetNumPlayedSamples(idB, out var played, out _));
        Assert.Equal(0, played);

        var next = rig.Block();
        Assert.Equal(0f, next[0]); // from its first frame, alone
        Assert.Equal(1 / 10000f, next[2], 6);
        Assert.Equal(10, rig.Engine.GetPlaybackTimeMs(idB));
    }

    [Fact]
    public void A_restart_while_the_old_playback_ends_in_flight_is_playing_and_ends_later()
    {
        using var rig = new Rig(voices: 2);
        var p = rig.Player("short"); // 700 frames: ends in the second block
        var first = p.Start();
        rig.Block();
        uint second = 0;
        rig.Block(() => second = p.Start());
        Assert.Equal(PlaybackStatus.Removed, rig.Engine.GetPlaybackStatus(first));
        Assert.Equal(PlayerStatus.Playing, p.Status); // the old end is not the new playback's end
        rig.Block();
        rig.Block();
        Assert.Equal(PlayerStatus.PlayEnd, p.Status);
        Assert.Equal(PlaybackStatus.Removed, rig.Engine.GetPlaybackStatus(second));
    }

    [Fact]
    public void A_start_with_every_voice_sounding_fails_and_a_releasing_voice_is_taken_over()
    {
        using var rig = new Rig(voices: 2);
        using var log = new LogRecorder();
        var low = rig.Player("low");
        var mid = rig.Player("mid");
        var high = rig.Player("high");
        low.Start();
        mid.Start();
        Assert.Equal(0u, high.Start());
        Assert.Equal(PlayerStatus.Error, high.Status);
        Assert.True(log.Has(LogLevel.Warning, "no free voice for cue high"));
        Assert.Equal(0.3f, rig.Block()[0], 5);

        low.Stop(); // releasing: its voice may be taken
        Assert.NotEqual(0u, high.Start());
        var b = rig.Block();
        Assert.Equal(0.6f, b[0], 5); // no release tail of the low cue: its voice plays the high one
        Assert.Equal(0.6f, b[^1], 5);
        Assert.Equal(2, rig.Engine.Mixer.CountVoices(VoiceState.Active));
    }

    [Theory]
    // A voice cue (category 2) on a sub-bus at half volume: 0.5 × 0.5 at the output unless a level says otherwise.
    [InlineData("none", 0.25f, 0.25f)]
    [InlineData("master volume 0.5", 0.125f, 0.25f)]
    [InlineData("sub-bus muted", 0f, 0f)]
    [InlineData("sub-bus volume 1", 0.5f, 0.5f)]
    [InlineData("voice category 0.5", 0.125f, 0.125f)]
    [InlineData("voice category muted", 0f, 0f)]
    [InlineData("music category muted", 0.25f, 0.25f)]
    public void Category_and_bus_levels_scale_the_output_and_the_bus_peaks(string change, float output, float subPeak)
    {
        var settings = SoundSettings.CreateDefault();
        settings.Buses.Add(new SoundSettings.BusSetting { Id = 1, Name = "Sub", Volume = 0.5f });
        settings.Categories[2].Bus = 1;
        using var rig = new Rig(voices: 4, settings);
        rig.Player("voice").Start();
        rig.Block();
        var e = rig.Engine;
        switch (change)
        {
            case "master volume 0.5": e.SetBusVolume(0, 0.5f); break;
            case "sub-bus muted": e.SetBusMute(1, true); break;
            case "sub-bus volume 1": e.SetBusVolume(1, 1f); break;
            case "voice category 0.5": e.SetCategoryVolume(2, 0.5f); break;
            case "voice category muted": e.SetCategoryMute(2, true); break;
            case "music category muted": e.SetCategoryMute(0, true); break;
        }
        rig.Block(); // a category change ramps over one block
        var b = rig.Block();
        Assert.Equal(output, b[0], 5);
        Assert.Equal(output, b[^1], 5);
        Assert.Equal(subPeak, e.GetBusPeakLevel(1, 0), 5);
        Assert.Equal(output, e.GetBusPeakLevel(0, 1), 5);
    }

    [Fact]
    public void A_pause_asked_for_while_a_block_is_in_flight_freezes_the_time_then_resumes_from_it()
    {
        using var rig = new Rig(voices: 2);
        var p = rig.Player("ramp");
        var id = p.Start();
        for (var i = 0; i < 10; i++) rig.Block();
        long frozen = -1;
        rig.Block(() =>
        {
            p.Pause(true);
            frozen = rig.Engine.GetPlaybackTimeMs(id);
        });
        Assert.Equal(100, frozen); // ten blocks handed, the latest played out
        Assert.Equal(frozen, rig.Engine.GetPlaybackTimeMs(id)); // the block in flight reported back: still frozen
        var silent = rig.Block();
        Assert.All(silent, x => Assert.Equal(0f, x));
        rig.Block();
        Assert.Equal(frozen, rig.Engine.GetPlaybackTimeMs(id));

        p.Pause(false);
        var last = frozen;
        for (var i = 0; i < 5; i++)
        {
            var b = rig.Block();
            Assert.NotEqual(0f, b[2]);
            var t = rig.Engine.GetPlaybackTimeMs(id);
            Assert.True(t >= last, $"the time went back from {last} to {t}");
            last = t;
        }
        // Five blocks of playing after the resume, and the block that was in flight at the pause (the device
        // played it), no more.
        Assert.Equal(frozen + 60, last);
    }

    /// <summary>
    /// The real-time null output mixes on its own thread while two other threads (the frame and an input pump)
    /// start hits, change levels and read the song clock.
    /// </summary>
    [Fact]
    public void Concurrent_requests_during_real_callbacks_keep_the_clock_monotonic_and_never_fail_a_mix()
    {
        var engine = new AudioEngine();
        try
        {
            var sheet = engine.AddCueSheet(TestWaves.Sheet("s",
                (0, "song", 0, TestWaves.Ramp(48000 * 10, 1_000_000)),
                (1, "hit", 1, TestWaves.Constant(2400, 0.1f))));
            engine.Start(new NullAudioOutput());
            var song = engine.CreatePlayer();
            song.SetCue(sheet, "song");
            var songId = song.Start();
            var stop = DateTime.UtcNow.AddMilliseconds(600);
            var hitsPlayed = 0;
            var pump = new Thread(() =>
            {
                var hit = engine.CreatePlayer();
                hit.SetCue(sheet, "hit");
                var rnd = new Random(5);
                while (DateTime.UtcNow < stop)
                {
                    var id = hit.Start();
                    if (id != 0) hitsPlayed++;
                    hit.PanAngle = rnd.Next(-90, 90);
                    Thread.Sleep(rnd.Next(0, 4));
                    if (rnd.Next(3) == 0) hit.Stop(rnd.Next(2) == 0);
                }
                hit.Dispose();
            })
            { Name = "test input pump" };
            pump.Start();
            long last = -1;
            var readings = 0;
            var rnd = new Random(9);
            while (DateTime.UtcNow < stop)
            {
                var t = engine.GetPlaybackTimeMs(songId);
                Assert.True(t >= last, $"the song time went back from {last} to {t}");
                last = t;
                readings++;
                engine.SetCategoryVolume(1, (float)rnd.NextDouble());
                if (rnd.Next(50) == 0) { song.Pause(true); song.Pause(false); }
                Thread.Sleep(1);
            }
            pump.Join();
            Assert.True(engine.CallbackCount > 10, $"only {engine.CallbackCount} callbacks");
            Assert.True(last > 0 && readings > 0 && hitsPlayed > 0);
            Assert.Equal(0, engine.RenderErrors);
        }
        finally { engine.Dispose(); }
    }
}
