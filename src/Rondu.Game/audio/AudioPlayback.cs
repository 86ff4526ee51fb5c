/*
 * Identifies one play by its id and answers questions about it by asking the current engine at
 * each call. The value itself holds no playback state, so copies stay equivalent and their answers
 * follow the mixer. Without an engine the queries fall back to fixed results instead of throwing.
 */
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>What every play returns; passed back to stop, pause, query or time the sound.</summary>
public readonly record struct AudioPlayback
{
    public uint PlaybackId { get; init; }
    public bool IsError { get; init; }
    public SoundGroup SoundGroup { get; init; }
    public bool Is3dSound { get; init; }
    public int SourceListIndex { get; init; }
    public string CueSheetName { get; init; }
    public string CueName { get; init; }
    public int CueId { get; init; }

    public static AudioPlayback Error(SoundGroup group) => new()
    {
        PlaybackId = 0,
        IsError = true,
        SoundGroup = group,
        Is3dSound = false,
        SourceListIndex = -1,
        CueSheetName = "",
        CueName = "",
        CueId = -1,
    };

    private static AudioEngine? Engine => LumoSoundSetting.Engine;

    /// <summary>
    /// With no engine the sound counts as removed, so a caller waiting for its end does not wait
    /// forever.
    /// </summary>
    public PlaybackStatus Status => Engine?.GetPlaybackStatus(PlaybackId) ?? PlaybackStatus.Removed;

    /// <summary>Playback time in milliseconds; -1 while not audible (held, removed, or an error playback).</summary>
    public long Time => Engine?.GetPlaybackTimeMs(PlaybackId) ?? -1;

    public bool GetNumPlayedSamples(out long numSamples, out int samplingRate)
    {
        if (Engine is { } e) return e.GetNumPlayedSamples(PlaybackId, out numSamples, out samplingRate);
        numSamples = 0;
        samplingRate = 0;
        return false;
    }

    public bool GetFormatInfo(out PlaybackFormatInfo info)
    {
        if (Engine is { } e) return e.GetFormatInfo(PlaybackId, out info);
        info = default;
        return false;
    }

    public bool IsLoop => GetFormatInfo(out var info) && info.LoopLength > 0;

    /// <summary>
    /// Loop length in milliseconds: 96000 samples at 48000 Hz give 2000. It is 0 when the format is
    /// unknown or the sample rate is not positive.
    /// </summary>
    public float GetLoopLengthTime() =>
        GetFormatInfo(out var info) && info.SampleRate > 0 ? info.LoopLength / (float)info.SampleRate * 1000f : 0f;
}
