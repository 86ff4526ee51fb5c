using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lumo;
using Rondu.Content;
using Rondu.Content.Banks;
using Rondu.Content.Music;
using Rondu.Content.Synth;
using Rondu.Platform.Audio;

namespace Rondu.Benchmarks.MusicSelect;

/// <summary>
/// Music select against the real sound layer on the null output (paced by real time):
/// - <see cref="SettleToPreviewAudible"/>: from the carousel settling on a song whose bank is not loaded yet
///   to the preview's first sample handed to the output, frames running meanwhile (bank load included);
/// - <see cref="SwitchToPlayScreen"/>: from the switch to the play screen until it has started its song, with
///   the drawn presentation and the song's bank load. Its frames include the two 0.25 s fades and the play
///   screen's one-second settling wait, at 1/64 s per frame of a hand-driven clock (about 100 frames).
/// Song 05's bank (play and preview) is generated once in the setup.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class MusicSelectTimingBenchmarks
{
    private const int Song = 4;
    private const string Sheet = "bgm_music05_play";
    private MusicSelectRig _rig = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "rondu-bench-select-" + Guid.NewGuid().ToString("N"))).FullName;
        var arr = Arranger.Arrange(SongCatalogue.Get(Song));
        var audio = SongRenderer.Render(arr);
        var (start, len) = ContentSet.PreviewSpan(arr);
        var bank = SoundBanks.MusicSheets([
            new MusicTrack(Sheet, Sheet, audio, false),
            new MusicTrack(Sheet, "bgm_music05_select", SongRenderer.Excerpt(audio, start, len), true),
        ]).Single();
        var sound = Path.Combine(_dir, "PreinResource", "Sound");
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(sound, "b")).FullName, Sheet + ".cbk"), bank.Bytes);
        WriteShortCues(Path.Combine(Directory.CreateDirectory(Path.Combine(sound, "s")).FullName, "se_common.cbk"), CommonCueTable.Se, 1);
        WriteShortCues(Path.Combine(Directory.CreateDirectory(Path.Combine(sound, "v")).FullName, "voice_common.cbk"), CommonCueTable.Voice, 2);

        LumoSoundSetting.PersistentDataPath = _dir;
        LumoSoundSetting.OutputMode = AudioOutputs.Null;
        _rig = new MusicSelectRig(SoundManagerShellSound.Create);
        DataManager.Instance!._tempData._selectDifficulty = MusicDifficulty.Normal;
        MoveTo(Song - 1);
    }

    private static void WriteShortCues(string path, IReadOnlyList<CommonCue> cues, int category)
    {
        var writer = new CueBankWriter();
        var wave = Enumerable.Repeat(0.1f, MixerFormat.SampleRate / 20 * 2).ToArray();
        foreach (var cue in cues) writer.AddCue(new CueInfo { Id = cue.Id, Name = cue.CueName, Category = category }, wave, 2, MixerFormat.SampleRate);
        writer.Write(path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rig.Dispose();
        LumoSoundSetting.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void MoveTo(int song)
    {
        var input = _rig.View._input;
        while (input.CentreMusicId != song)
        {
            input.AddScroll(input.CentreMusicId < song ? -0.6f : 0.6f);
            input.FixPage();
            _rig.Engine.Step();
        }
    }

    [IterationSetup(Target = nameof(SettleToPreviewAudible))]
    public void BeforeSettle()
    {
        MoveTo(Song - 1);
        AudioManager.Instance?.RemoveCueSheet(Sheet);
        _rig.View._input.AddScroll(-0.6f);
        _rig.Engine.Step();
    }

    [Benchmark]
    public long SettleToPreviewAudible()
    {
        var view = _rig.View;
        view._input.FixPage();
        var engine = LumoSoundSetting.Engine!;
        var started = Stopwatch.GetTimestamp();
        long played;
        while (!engine.GetNumPlayedSamples(view._playback.PlaybackId, out played, out _) || played == 0)
        {
            if (Stopwatch.GetElapsedTime(started).TotalSeconds > 5) throw new InvalidOperationException("the preview never played");
            _rig.Engine.Step();
        }
        return played;
    }

    [IterationSetup(Target = nameof(SwitchToPlayScreen))]
    public void BeforeSwitch()
    {
        _rig.StepUntilIdle();
        if (ViewManager.Instance!.CurrentViewId != ViewId.MusicSelect)
        {
            ViewManager.Instance.ChangeView(ViewId.MusicSelect, true, null);
            _rig.StepUntilIdle();
        }
        MoveTo(Song);
        AudioManager.Instance?.RemoveCueSheet(Sheet);
        _rig.View.StopMusic(0f);
        _rig.Engine.Step();
    }

    [Benchmark]
    public int SwitchToPlayScreen()
    {
        ViewManager.Instance!.ChangeView(ViewId.MusicPlay, true, null);
        var frames = 0;
        while (MusicPlayView.Active is not { IsSongRunning: true } || ViewManager.Instance._isChangeView)
        {
            _rig.Engine.Step();
            if (++frames > 20_000) throw new InvalidOperationException("the play screen never started its song");
        }
        return frames;
    }
}
