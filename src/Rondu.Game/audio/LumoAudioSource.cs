/*
 * Drives two CueSourceEx players as one sound slot, so that a new cue can start without cutting
 * off the tail of the old one. The shared state is _usingIndex: status, cue, volume, stop and
 * pause calls go to the source it selects. Play flips it only when the current source is mid-fade,
 * while the two cross-fade methods flip it to hand over to the other source. The pooler reads the
 * start time, the status and IsAnyInUse to decide which pair serves the next request.
 */
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>
/// A pair of sources of which one is current: a sound fading out finishes on one while the next starts on
/// the other, and two sounds can cross-fade.
/// </summary>
public sealed class LumoAudioSource : IDisposable
{
    public const int CueSourceExCount = 2;

    private readonly CueSourceEx[] _sourceList;
    private int _usingIndex;

    public LumoAudioSource(AudioEngine engine, string name = "LumoAudioSource")
    {
        Name = name;
        _sourceList = new CueSourceEx[CueSourceExCount];
        for (var i = 0; i < CueSourceExCount; i++) _sourceList[i] = new CueSourceEx(engine);
    }

    public string Name { get; }
    public IReadOnlyList<CueSourceEx> SourceList => _sourceList;
    public int UsingIndex => _usingIndex;
    private CueSourceEx Current => _sourceList[_usingIndex];
    /// <summary>
    /// With two sources, 1 - index flips between them: 0 gives 1 and 1 gives 0.
    /// </summary>
    private CueSourceEx Other => _sourceList[1 - _usingIndex];

    public string CueSheet => Current.CueSheet;
    public string CueName => Current.CueName;
    public int CueId => Current.CueId;
    public SourceStatus Status => Current.Status;
    public uint PlaybackId => Current.Playback;
    public float AtPlayStartTime => Current.AtPlayStartTime;
    public PlayParameters Param => Current.Param;
    public float GetVolume() => Current.Volume;

    /// <summary>
    /// Returns the playback id from the source. A fade in progress keeps its source, and the new
    /// cue goes to the other one.
    /// </summary>
    public uint Play(RequestCueInfo info, PlayParameters param, Action? stoppedCallback)
    {
        if (Current.FadeStatus == FadeStatus.Doing) _usingIndex = 1 - _usingIndex;
        // Clears what the chosen source still holds, both an old sound and a paused state, before
        // it plays again. An action start cue skips this and reaches the source as it stands.
        if (!param.IsActionStartCue)
        {
            Current.Stop(0);
            Current.FadePause(false, 0);
        }
        return Current.Play(info, param, stoppedCallback);
    }

    /// <summary>
    /// The outgoing source is faded to a pause, not stopped, which is what lets ResumeCrossFade
    /// bring it back later.
    /// </summary>
    public uint PlayCrossFade(RequestCueInfo info, PlayParameters param, Action? stoppedCallback)
    {
        // A source already fading to a stop is left to finish; pausing it here would interfere
        // with that stop.
        if (!Current.IsDuringFadeStop) Current.FadePause(true, param.FadeOutTime);
        _usingIndex = 1 - _usingIndex;
        Current.Stop(0);
        Current.FadePause(false, 0);
        return Current.Play(info, param, stoppedCallback);
    }

    /// <summary>
    /// Swaps back to the source that an earlier cross-fade paused. Returns 0 and changes nothing
    /// when that source no longer reports Playing.
    /// </summary>
    public uint ResumeCrossFade(PlayParameters param)
    {
        if (Other.Status != SourceStatus.Playing) return 0;
        Current.FadePause(true, param.FadeOutTime);
        _usingIndex = 1 - _usingIndex;
        // The delayed call holds this source itself, because Current may point to the other one by
        // the time OffsetTime has passed.
        var resumed = Current;
        var fadeIn = param.FadeInTime;
        AudioUtility.DelayMethod(param.OffsetTime, () => resumed.FadePause(false, fadeIn));
        return resumed.Playback;
    }

    public void Stop(float fadeOutTime) => Current.Stop(fadeOutTime);
    public void Pause(bool isPause, float fadeTime) => Current.FadePause(isPause, fadeTime);

    public bool IsPlaying => Status is SourceStatus.Prep or SourceStatus.Playing;
    /// <summary>
    /// Looks at both sources, whereas IsPlaying and IsStopped read only the current one.
    /// </summary>
    public bool IsPaused => _sourceList[0].IsPaused || _sourceList[1].IsPaused;
    public bool IsStopped => Status == SourceStatus.Stop;
    public bool IsFading => Current.FadeStatus == FadeStatus.Doing;
    public bool IsDuringFadeStop => Current.IsDuringFadeStop;
    public bool IsAnyInUse => _sourceList[0].IsInUse || _sourceList[1].IsInUse;

    /// <summary>
    /// The same sheet, and the same cue name (when both are set) or the same id (when both are 0 or more):
    /// two cues chosen only by id never match on their empty names.
    /// </summary>
    public bool IsSameCue(RequestCueInfo info)
    {
        if (CueSheet != info.CueSheetName) return false;
        if (!string.IsNullOrEmpty(CueName) && !string.IsNullOrEmpty(info.CueName) && CueName == info.CueName) return true;
        return CueId >= 0 && info.CueId >= 0 && CueId == info.CueId;
    }

    public bool IsSamePlaybackId(AudioPlayback playback) => Current.Playback == playback.PlaybackId;

    /// <summary>
    /// The pair must already hold the requested cue, with its current source stopped and neither
    /// source in use.
    /// </summary>
    public bool IsDivertibleCue(RequestCueInfo info) => IsSameCue(info) && Status == SourceStatus.Stop && !IsAnyInUse;

    public void SetVolume(float volume, float fadeTime) => Current.SetVolume(volume, fadeTime);

    /// <summary>
    /// The 3D, AISAC and selector settings go to both sources, so they still hold after a swap;
    /// SetVolume reaches only the current one.
    /// </summary>
    public void SetPan3dAngle(float angle) { foreach (var s in _sourceList) s.Pan3dAngle = angle; }
    public void SetPan3dDistance(float distance) { foreach (var s in _sourceList) s.Pan3dDistance = distance; }
    public void SetAisacControl(string controlName, float value) { foreach (var s in _sourceList) s.SetAisacControl(controlName, value); }
    public void SetAisacControl(int controlId, float value) { foreach (var s in _sourceList) s.SetAisacControl(controlId, value); }
    public void SetSelectorLabel(string selector, string label) { foreach (var s in _sourceList) s.SetSelectorLabel(selector, label); }

    public void Destroy() => Dispose();

    public void Dispose()
    {
        foreach (var s in _sourceList) s.Dispose();
    }
}
