using System.Numerics;
using Lumo;
using Rondu.Game.Tests.net;
using Rondu.Game.Tests.Shell;
using Rondu.Platform.Input;
using Rondu.Platform.Net;
using Rondu.Platform.Rendering;

namespace Rondu.Game.Tests.screens;

/// <summary>
/// The music select screen inside the whole game root on a headless engine (frames of 1/64 s): fifteen songs
/// with levels, saves in memory, the API client over a fake transport, and sounds that are written down.
/// </summary>
internal sealed class MusicSelectRig : IDisposable
{
    public readonly GameHarness Game;
    public readonly RecordingMusicSelectSound Sound = new();
    private readonly Func<IMusicSelectSound> _savedSound = MusicSelectView.CreateSound;

    public MusicSelectRig(Action<DataManager>? progress = null, bool open = true, Platform.Rendering.IRenderBackend? backend = null)
    {
        MusicSelectView.CreateSound = () => Sound;
        Game = new GameHarness(backend: backend);
        Game.Input.SetScreenSize(640, 1136);
        Game.Start();
        var data = DataManager.Instance!;
        data.SetMusicDataList(Songs());
        progress?.Invoke(data);
        if (open) Open();
    }

    public static List<MusicData> Songs()
    {
        var list = new List<MusicData>();
        for (var id = 0; id < 15; id++)
        {
            var levels = id switch
            {
                0 => new List<int> { 2, 0, 0, 8 },
                13 or 14 => new List<int> { 4, 6, 9, 0 },
                _ => new List<int> { 1 + id % 4, 4 + id % 5, 0, 0 },
            };
            list.Add(new MusicData
            {
                _musicId = id, _title = $"Song {id + 1}", _jacketImage = $"Image/Jacket/test_jacket{id}", _difficulty = levels,
                _syokou = [1000, 1000, 1000, 1000], _kousa = [100, 100, 100, 100],
            });
        }
        return list;
    }

    /// <summary>Changes to music select and steps until it is up and settled.</summary>
    public void Open()
    {
        Game.Views.ChangeView(ViewId.MusicSelect, true, null);
        Game.StepUntil(() => View is { IsReady: true } && !Game.Views._isChangeView);
        Game.Step(2);
    }

    public MusicSelectView View => (Game.Views._currentViewInfo?._viewClass as MusicSelectView)!;
    public UI_MusicSelect Panel => View._ui!._uiMusicSelect!;
    public TempData Temp => DataManager.Instance!._tempData;
    public DataManager Data => DataManager.Instance!;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A point given in canvas units from the top-left, as device pixels (bottom-left origin) of the 640 × 1136 screen.</summary>
    public static Vector2 Pixels(float x, float yFromTop) => new(x, 1136f - yFromTop);

    public void Drag(float fromX, float toX, float yFromTop, int steps = 8)
    {
        Game.Input.TouchDown(0, Pixels(fromX, yFromTop));
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Game.Input.TouchMove(0, Pixels(fromX + (toX - fromX) * i / steps, yFromTop));
            Step();
        }
        Game.Input.TouchUp(0, Pixels(toX, yFromTop));
        Step(2);
    }

    /// <summary>Clicks a button where it is drawn.</summary>
    public void Click(Platform.UI.Button button)
    {
        var rect = button.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        // World units are canvas units with the origin at the centre, y up.
        var pixels = new Vector2(centre.X + 320f, centre.Y + 568f);
        Game.Input.Tap(0, pixels);
        Step(2);
    }

    public void Key(Key key)
    {
        Game.Input.KeyTap(key);
        Step();
    }

    /// <summary>Runs frames until every arrow scroll has ended.</summary>
    public void Settle()
    {
        for (var i = 0; i < 120 && View._input.IsMoving; i++) Step();
        Step();
    }

    /// <summary>Answers the request that is out with an encrypted record.</summary>
    public void AnswerRecord<T>(int code, T record) where T : class
    {
        var body = NetworkHarness.Sealed(record, out var iv);
        Game.Transport.Complete(new HttpAnswer(code, new Dictionary<string, string> { [ApiPaths.HeaderIv] = iv }, body));
        Game.StepUntil(() => Game.Transport.Requests.Count > 0 && NetworkManager.Instance!._status == ConnectStatus.None && !Game.Views._isChangeView);
        Step(2);
    }

    public void AnswerEmpty(int code)
    {
        Game.Transport.Complete(new HttpAnswer(code, new Dictionary<string, string>(), []));
        Game.StepUntil(() => NetworkManager.Instance!._status == ConnectStatus.None);
        Step(2);
    }

    public void Dispose()
    {
        MusicSelectView.CreateSound = _savedSound;
        Game.Dispose();
        TouchManager.ClearInstance();
    }
}

/// <summary>Writes down every sound the music select screen asks for; a playback "plays" until it is stopped.</summary>
internal sealed class RecordingMusicSelectSound : IMusicSelectSound
{
    public readonly List<string> Played = [];
    public readonly List<string> Stopped = [];
    public readonly Dictionary<SoundGroup, float> Volumes = new() { [SoundGroup.Bgm] = 0.5f, [SoundGroup.Se] = 0.5f, [SoundGroup.Voice] = 1f };
    public readonly HashSet<uint> Playing = [];
    public int DrumSet = -1;
    /// <summary>Writes nothing down (a test that counts allocations).</summary>
    public bool Quiet;
    /// <summary>Voices keep playing until <see cref="EndVoices"/> (else they end at once).</summary>
    public bool HoldVoices;
    public readonly List<(SoundGroup Group, float Fade)> StoppedGroups = [];

    public void EndVoices() => Playing.RemoveWhere(id => _voices.Contains(id));
    private readonly HashSet<uint> _voices = [];
    private uint _next;

    public int Count(string cue) => Played.Count(p => p == cue);

    public void PlayDonSound() { if (!Quiet) Played.Add("Don"); }
    public void PlayKaSound() { if (!Quiet) Played.Add("Ka"); }

    public AudioPlayback Play(SoundGroup group, string cueSheetName, string cueName) => Start(group, cueSheetName, cueName, -1);

    public AudioPlayback Play(SoundGroup group, string cueSheetName, int cueId) => Start(group, cueSheetName, "#" + cueId, cueId);

    private AudioPlayback Start(SoundGroup group, string sheet, string cue, int id)
    {
        Played.Add(cue);
        var playback = new AudioPlayback { PlaybackId = ++_next, SoundGroup = group, CueSheetName = sheet, CueName = cue, CueId = id };
        // Voices and effects end by themselves in these tests; music plays until stopped.
        if (group == SoundGroup.Bgm) Playing.Add(playback.PlaybackId);
        if (group == SoundGroup.Voice && HoldVoices)
        {
            Playing.Add(playback.PlaybackId);
            _voices.Add(playback.PlaybackId);
        }
        return playback;
    }

    public void Stop(AudioPlayback playback, float fadeOutTime)
    {
        if (Playing.Remove(playback.PlaybackId)) Stopped.Add(playback.CueName);
    }

    public void StopAll(SoundGroup group, float fadeOutTime)
    {
        Stopped.Add("all " + group);
        StoppedGroups.Add((group, fadeOutTime));
    }
    public bool IsPlaying(AudioPlayback playback) => Playing.Contains(playback.PlaybackId);
    public float GetCategoryVolume(SoundGroup group) => Volumes[group];
    public void SetCategoryVolume(SoundGroup group, float volume) => Volumes[group] = volume;
    public void SetDonKaSound(int manual) => DrumSet = manual;

    /// <summary>The music cues played, in order.</summary>
    public IEnumerable<string> Previews => Played.Where(p => p.StartsWith("bgm_", StringComparison.Ordinal));
}
