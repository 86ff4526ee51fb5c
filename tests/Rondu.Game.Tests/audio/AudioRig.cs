using Lumo;
using Rondu.Platform.Audio;
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.Audio;

/// <summary>
/// The sound facade over a mixer on a manual clock and a manual output, with small generated banks in a
/// temporary data directory. <see cref="Frame"/> is one 60 fps frame: the clock moves on, the audio
/// dispatcher runs (as the frame's late tick does) and the output takes the blocks that time covers.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const string SongSheet = "bgm_music05_play";
    public const string SongCue = "bgm_music05_play";
    public const string PreviewCue = "bgm_music05_select";
    public const int SongSeconds = 2;
    /// <summary>A sheet that is not pre-installed (under the asset root): 32 three-second cues, ids 0..31, "long_{id}".</summary>
    public const string LongSheet = "se_long";

    /// <summary>While true the device takes no blocks (a stalled output).</summary>
    public bool DeviceSilent { get; set; }

    public readonly ManualClock Clock = new();
    public readonly ManualAudioOutput Output = new();
    public readonly AudioEngine Engine;
    public readonly string DataDirectory;
    public readonly SoundManager Sound;
    private double _blocksDue;
    private readonly bool _ownsDirectory;

    // The banks are only read, so one generated set serves every test of the run.
    private static readonly Lazy<string> SharedBanks = new(() =>
    {
        var dir = NewDirectory();
        WriteBanks(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return dir;
    });

    private static string NewDirectory() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "rondu-audio-" + Guid.NewGuid().ToString("N"))).FullName;

    public AudioRig(int bgmVolume = 80, int seVolume = 100, int voiceVolume = 50, int drumSound = 0, bool writeBanks = true,
        bool startOutput = true)
    {
        SoundManager.ResetForTests();
        DataDirectory = writeBanks ? SharedBanks.Value : NewDirectory();
        _ownsDirectory = !writeBanks;

        DataManager.ClearInstance();
        var data = DataManager.CreateInstance(new InMemoryPreferencesStore());
        data._option._bgmVolume = bgmVolume;
        data._option._seVolume = seVolume;
        data._option._voiceVolume = voiceVolume;
        data._option._drumSound = drumSound;

        AudioTime.Override = () => Clock.Seconds;
        Engine = new AudioEngine(null, Clock);
        LumoSoundSetting.PersistentDataPath = DataDirectory;
        LumoSoundSetting.AssetRoot = DataDirectory;
        LumoSoundSetting.Initialize(Engine, startOutput ? Output : new IdleOutput());
        DeviceSilent = !startOutput;
        Sound = SoundManager.CreateInstance();
        Sound.InitManager();
    }

    public AudioManager Manager => AudioManager.Instance!;

    /// <summary>One frame of <paramref name="seconds"/>: the dispatcher runs, then the output takes the blocks due.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Lumo.Sound.UpdateDispatcher.Instance.Tick();
        _blocksDue += seconds * 1000 / MixerFormat.BlockMilliseconds;
        var step = seconds / Math.Max(1, (int)_blocksDue);
        var advanced = 0.0;
        while (_blocksDue >= 1)
        {
            if (!DeviceSilent) Output.Step();
            Clock.Advance(step);
            advanced += step;
            _blocksDue -= 1;
        }
        Clock.Advance(seconds - advanced);
    }

    public void Frames(int count, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>Frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Clock.Seconds + seconds - 1e-9;
        while (Clock.Seconds < end) Frame();
    }

    /// <summary>The sample value of every generated cue but the long sheet's.</summary>
    public const float ToneLevel = 0.25f;

    public static float[] Tone(double seconds, float value = ToneLevel) =>
        Enumerable.Repeat(value, (int)(seconds * MixerFormat.SampleRate) * 2).ToArray();

    private static string SoundDir(string root, string sub) =>
        Directory.CreateDirectory(Path.Combine(root, "PreinResource", "Sound", sub)).FullName;

    public static void WriteBanks(string root)
    {
        var se = new CueBankWriter();
        foreach (var cue in CommonCueTable.Se)
            se.AddCue(new CueInfo { Id = cue.Id, Name = cue.CueName, Category = 1 }, Tone(0.1), 2, MixerFormat.SampleRate);
        se.Write(Path.Combine(SoundDir(root, "s"), "se_common.cbk"));

        var voice = new CueBankWriter();
        foreach (var cue in CommonCueTable.Voice)
            voice.AddCue(new CueInfo { Id = cue.Id, Name = cue.CueName, Category = 2 }, Tone(0.1), 2, MixerFormat.SampleRate);
        voice.Write(Path.Combine(SoundDir(root, "v"), "voice_common.cbk"));

        new CueBankWriter()
            .AddCue(new CueInfo { Id = 0, Name = SongCue, Category = 0 }, Tone(SongSeconds), 2, MixerFormat.SampleRate)
            .AddCue(new CueInfo { Id = 1, Name = PreviewCue, Category = 0 }, Tone(1), 2, MixerFormat.SampleRate)
            .Write(Path.Combine(SoundDir(root, "b"), SongSheet + ".cbk"));

        var longSheet = new CueBankWriter();
        for (var id = 0; id < 32; id++)
            longSheet.AddCue(new CueInfo { Id = id, Name = $"long_{id}", Category = 1 }, Tone(3, 0.01f), 2, MixerFormat.SampleRate);
        var notPrein = Directory.CreateDirectory(Path.Combine(root, "NotPreinResource", "Sound", "s")).FullName;
        longSheet.Write(Path.Combine(notPrein, LongSheet + ".cbk"));
    }

    public void Dispose()
    {
        SoundManager.ResetForTests();
        AudioTime.Override = null;
        DataManager.ClearInstance();
        if (_ownsDirectory)
        {
            try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
        }
    }

    /// <summary>An output that never calls back (a device that opened and then went silent).</summary>
    private sealed class IdleOutput : IAudioOutput
    {
        public string Name => "idle";
        public bool IsRunning => true;
        public void Start(AudioEngine engine) { }
        public void Stop() { }
    }
}
