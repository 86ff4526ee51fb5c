/*
 * Stands in for the screens' sound while a test runs: it installs itself as ScreenSound.Current
 * when built and restores the previous one on Dispose. Each cue is logged in Played as a prefix
 * and a name, such as "se:5", and gets a fresh playback id. That id counts as playing until Stop
 * or EndAll removes it, so tests decide when a voice ends.
 */
using Lumo;

namespace Rondu.Game.Tests.screens;

/// <summary>Records what the screens play; a playback sounds until the test ends it.</summary>
internal sealed class RecordingScreenSound : IScreenSound, IDisposable
{
    private readonly IScreenSound _saved = ScreenSound.Current;
    private readonly HashSet<uint> _playing = [];
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 is not handed out at the start.
    /// </summary>
    private uint _next;

    public readonly List<string> Played = [];
    public readonly List<string> Stopped = [];

    public RecordingScreenSound() => ScreenSound.Current = this;

    private AudioPlayback Start(SoundGroup group, string what)
    {
        Played.Add(what);
        var id = ++_next;
        _playing.Add(id);
        return new AudioPlayback { PlaybackId = id, SoundGroup = group, CueName = what, CueSheetName = "", SourceListIndex = 0 };
    }

    public AudioPlayback PlayVoice(int cueId) => Start(SoundGroup.Voice, "voice:" + cueId);
    public AudioPlayback PlayVoice(string cueName) => Start(SoundGroup.Voice, "voice:" + cueName);
    public AudioPlayback PlaySe(int cueId) => Start(SoundGroup.Se, "se:" + cueId);
    public AudioPlayback PlaySe(string cueName) => Start(SoundGroup.Se, "se:" + cueName);
    public AudioPlayback PlayBgm(string cueSheet, string cueName) => Start(SoundGroup.Bgm, "bgm:" + cueName);
    public bool IsPlaying(AudioPlayback playback) => _playing.Contains(playback.PlaybackId);

    public void Stop(AudioPlayback playback, float fadeOutTime = 0f)
    {
        // Only a playback that is still sounding is logged, so stopping one twice adds a single
        // entry.
        if (_playing.Remove(playback.PlaybackId)) Stopped.Add(playback.CueName);
    }

    /// <summary>
    /// Drum sounds return no playback, so they are logged without becoming something that plays or
    /// can be stopped.
    /// </summary>
    public void PlayDonSound() => Played.Add("don");
    public void PlayKaSound() => Played.Add("ka");

    /// <summary>Every playback ends, as if its sound had run out.</summary>
    public void EndAll() => _playing.Clear();

    public int Count(string what) => Played.Count(p => p == what);

    /// <summary>
    /// Builds the same text that PlayVoice logs for a numeric cue, for use with Count.
    /// </summary>
    public static string Voice(int cueId) => "voice:" + cueId;

    public void Dispose() => ScreenSound.Current = _saved;
}
