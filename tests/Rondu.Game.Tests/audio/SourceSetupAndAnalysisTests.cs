/*
 * Checks the audio layer through its public results: the source chosen at play, bus volumes, the
 * listener's position and the output analyzer's readings. The playback and analyzer tests use an
 * AudioRig loaded with a small generated cue sheet, start a cue through the manager, then look at
 * the source or at the analyzed output. The bus test builds its own engine on a manual clock, and
 * the listener test needs no engine at all. The analyzer is a shared instance, so its test pairs
 * Initialize with Destroy.
 */
using System.Numerics;
using Lumo;
using Rondu.Game.Tests.data;
using Rondu.Platform.Audio;

namespace Rondu.Game.Tests.Audio;

/// <summary>Output path and 3D distances at play, bus-mode group volumes, the listener, and the output analyzer.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class SourceSetupAndAnalysisTests
{
    private const string Sheet = "se_details";

    /// <summary>Written as a bank and loaded by path, as the game's own sheets are.</summary>
    private static void AddDetailSheet(AudioRig rig)
    {
        var writer = new CueBankWriter();
        // Without samples a cue is half a second of stereo silence: at 48000 Hz the array holds
        // 48000 interleaved floats, which is 24000 frames. Distances left at 0 mean that the cue
        // has none of its own.
        void Add(int id, string name, int rate, float min = 0, float max = 0, float[]? samples = null) =>
            writer.AddCue(new CueInfo { Id = id, Name = name, Category = 1, MinDistance = min, MaxDistance = max }, samples ?? new float[rate / 2 * 2], 2, rate);
        Add(0, "rate48k", 48000);
        Add(1, "rate96k", 96000);
        Add(2, "authored3d", 48000, min: 2, max: 20);
        // The samples are interleaved, so i / 2 is the frame number and both channels of a frame
        // get the same value. The 96000 floats make one second of a 1000 Hz tone with a peak of
        // 0.5, the level the analyzer test expects.
        Add(3, "sine1k", 48000, samples: Enumerable.Range(0, 48000 * 2).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 1000 * (i / 2) / 48000)).ToArray());
        var path = Path.Combine(Path.GetTempPath(), $"rondu-{Sheet}-{Guid.NewGuid():N}.cbk");
        writer.Write(path);
        // The bank is deleted as soon as the sheet is loaded, even when the assertion fails, so
        // the cues are played after their file is gone. The Guid in the name keeps repeated or
        // parallel runs from writing to the same path.
        try { Assert.NotNull(rig.Manager.AddCueSheet(Sheet, path, "")); }
        finally { File.Delete(path); }
    }

    [Theory]
    // cue, low latency asked, 3D, expected low latency, expected min, max
    [InlineData("rate48k", true, false, true, 0f, 0f)]
    [InlineData("rate96k", true, false, false, 0f, 0f)]
    [InlineData("rate48k", false, false, false, 0f, 0f)]
    [InlineData("rate48k", false, true, false, 5f, 50f)]     // no authored distances: the parameters'
    [InlineData("authored3d", false, true, false, 2f, 20f)]  // authored distances win
    public void The_output_path_and_3d_distances_are_chosen_at_play(string cue, bool lowLatency, bool is3d, bool expectLowLatency, float min, float max)
    {
        using var rig = new AudioRig();
        AddDetailSheet(rig);
        var param = new PlayParameters { UseLowLatencyVoicePool = lowLatency, Is3dSound = is3d, MinDistance = 5, MaxDistance = 50 };
        var play = rig.Manager.Play(SoundGroup.Se, new RequestCueInfo(Sheet, cue), param);
        Assert.False(play.IsError);
        Assert.Equal(is3d, play.Is3dSound);
        // The play handle gives only the index of a source pair. The source that took this cue is
        // the one at the pair's UsingIndex.
        var pair = rig.Manager.GetController(SoundGroup.Se)!.pooler![play.SourceListIndex]!;
        var source = pair.SourceList[pair.UsingIndex];
        Assert.Equal(expectLowLatency, source.UseLowLatency);
        Assert.Equal(is3d, source.Use3dPositioning);
        // The distances are compared for 3D plays only, so the zeros in the 2D rows are
        // placeholders and check nothing.
        if (is3d) Assert.Equal((min, max), (source.MinDistance, source.MaxDistance));
    }

    [Fact]
    public void In_bus_mode_a_mute_silences_the_bus_and_an_unmute_restores_the_volume_and_nothing_works_before_initialising()
    {
        var settings = SoundSettings.CreateDefault();
        settings.Buses.Add(new SoundSettings.BusSetting { Id = 1, Name = "Music" });
        settings.Buses.Add(new SoundSettings.BusSetting { Id = 2, Name = "Effects" });
        using var engine = new AudioEngine(settings, new ManualClock());
        using var volumes = new SoundGroupVolumeController(engine);

        // Before Initialize both setters have no effect: the group reads volume 0 and unmuted, and
        // the bus stays at its full 1.
        volumes.SetVolume(SoundGroup.Bgm, 0.2f);
        volumes.SetMute(SoundGroup.Bgm, true);
        Assert.Equal((0f, false), (volumes.GetVolume(SoundGroup.Bgm), volumes.GetMute(SoundGroup.Bgm)));
        Assert.Equal(1f, engine.GetBusVolume(1));

        // Bgm drives bus 1 and Se bus 2. Voice is left out on purpose, for the last assertion.
        volumes.Initialize(SoundGroupVolumeController.ControlType.MixBus, new Dictionary<SoundGroup, List<int>> { [SoundGroup.Bgm] = [1], [SoundGroup.Se] = [2] });
        Assert.False(volumes.volCtrlMixCategory.IsActive);
        volumes.SetVolume(SoundGroup.Bgm, 0.6f);
        Assert.Equal(0.6f, engine.GetBusVolume(1), 5);
        volumes.SetMute(SoundGroup.Bgm, true);
        // Mute zeroes the bus but the group still reports 0.6. That remembered value is what the
        // unmute below puts back.
        Assert.Equal((0f, 0.6f, true), (engine.GetBusVolume(1), volumes.GetVolume(SoundGroup.Bgm), volumes.GetMute(SoundGroup.Bgm)));
        Assert.Equal(1f, engine.GetBusVolume(2));
        volumes.SetMute(SoundGroup.Bgm, false);
        Assert.Equal(0.6f, engine.GetBusVolume(1), 5);
        Assert.Equal(0f, volumes.GetVolume(SoundGroup.Voice)); // a group with no bus reads 0
    }

    [Fact]
    public void The_listener_sits_between_camera_and_player_at_the_lerp_value()
    {
        var listener = new AudioListenerController();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        listener.SetListenerLerpValue(0.5f);
        listener.Update3dListenerPos(new Vector3(0, 10, 0), turn, new Vector3(4, 0, 2));
        // Halfway from the camera (0, 10, 0) to the player (4, 0, 2) is (2, 5, 1). The rotation is
        // the one passed in, with no blending.
        Assert.Equal((new Vector3(2, 5, 1), turn), (listener.ListenerPosition, listener.ListenerRotation));
        listener.SetListenerLerpValue(3f); // clamped to the player
        listener.Update3dListenerPos(Vector3.Zero, turn, new Vector3(4, 0, 2));
        Assert.Equal(new Vector3(4, 0, 2), listener.ListenerPosition);
    }

    [Fact]
    public void The_analyzer_reads_the_output_peak_its_level_and_a_spectrum_peaking_at_the_tone()
    {
        // With the group at 100 the tone is expected at the output with its own peak of 0.5.
        using var rig = new AudioRig(seVolume: 100);
        AddDetailSheet(rig);
        var analyzer = AudioOutPutAnalyzer.Instance;
        analyzer.Initialize();
        try
        {
            var play = rig.Manager.Play(SoundGroup.Se, new RequestCueInfo(Sheet, "sine1k"), default);
            // The analyzer has readings only after frames have run, so the rig steps before each
            // group of checks.
            rig.Frames(10);
            Assert.Equal(0.5f, analyzer.PeakLevelL, 2);
            Assert.Equal(0.5f, analyzer.PeakLevelR, 2);
            // A peak of 0.5 gives about -3.01 here, where the 20 × log10 form would give about
            // -6.02.
            Assert.Equal(10 * MathF.Log10(analyzer.PeakLevelL), analyzer.DBL, 4); // 10 × log10, not 20
            var levels = analyzer.SpectrumLevels;
            var loudest = Enumerable.Range(0, levels.Count).MaxBy(b => levels[b]);
            // Bands are spaced evenly in the logarithm of frequency from 20 Hz to 24000 Hz, half
            // the sample rate. Adding 0.5 takes the middle of the band rather than its lower edge.
            var centreHz = 20 * Math.Pow(24000 / 20.0, (loudest + 0.5) / AudioOutPutAnalyzer.SpectrumAnalyzerBands);
            Assert.InRange(centreHz, 900, 1100);
            Assert.True(levels[loudest] > 20 * levels[10], "the tone stands out of the spectrum");

            rig.Manager.Stop(play);
            rig.Frames(10);
            Assert.Equal(0f, analyzer.PeakLevelL);
            // The logarithm of a zero peak is negative infinity, so callers must expect that value
            // in silence.
            Assert.Equal(float.NegativeInfinity, analyzer.DBL);
        }
        finally
        {
            analyzer.Destroy();
        }
    }
}
