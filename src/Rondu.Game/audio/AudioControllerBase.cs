/*
 * Turns a play request for one sound group into a cue on a pooled source and answers with an
 * AudioPlayback that says where it plays. Plays that name a cue first have its sheet loaded
 * through AudioManager.Instance, then ask the source for a handle, where 0 becomes an error
 * playback. Remember stores each successful play in LastPlayback, and the cross-fade methods take
 * their source from there. Initialize must run before any play, because Pool throws without a
 * pooler. The sealed subclasses supply only the group and its default pool size.
 */
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>One group's controller: its pool of source pairs and its latest playback.</summary>
public abstract class AudioControllerBase : IDisposable
{
    public const float MinDistance = 10.0f;
    public const float MaxDistance = 100.0f;

    public LumoAudioSourcePooler? pooler;
    public AudioPlayback LastPlayback { get; protected set; }

    public abstract int DefaultSourceCountMax { get; }
    public abstract SoundGroup Group { get; }

    /// <summary>
    /// Group is overridden by the subclass, so it is not read during base construction; Initialize
    /// replaces this error with one of the real group.
    /// </summary>
    protected AudioControllerBase() => LastPlayback = AudioPlayback.Error(SoundGroup.Bgm);

    public void Initialize(AudioEngine engine)
    {
        // A second call keeps the existing pool but still resets LastPlayback, which moves where
        // the next cross-fade looks for its source.
        pooler ??= new LumoAudioSourcePooler(engine, GetType().Name, DefaultSourceCountMax);
        LastPlayback = AudioPlayback.Error(Group);
    }

    public LumoAudioSourcePooler Pool => pooler ?? throw new InvalidOperationException("controller not initialised");

    /// <summary>Pooled play: the pool picks the source.</summary>
    public AudioPlayback Play(RequestCueInfo info, PlayParameters param, Action? stoppedCallback)
    {
        // The parameters go by reference, so whatever the pool changes in them reaches the play
        // below.
        var index = Pool.GetSourceIndex(info, ref param);
        return Play(index, info, param, stoppedCallback);
    }

    public AudioPlayback Play(int index, RequestCueInfo info, PlayParameters param, Action? stoppedCallback)
    {
        var source = Pool[index];
        if (source is null) return AudioPlayback.Error(Group);
        if (!EnsureCueSheet(info.CueSheetName)) return AudioPlayback.Error(Group);
        var handle = source.Play(info, param, stoppedCallback);
        if (handle == 0) return NothingSounds(info);
        return Remember(handle, param.Is3dSound, index, source);
    }

    /// <summary>A play that sounds nothing (no such cue in the sheet, or no mixer voice) is an error, not a silent success.</summary>
    private AudioPlayback NothingSounds(RequestCueInfo info)
    {
        var cue = string.IsNullOrEmpty(info.CueName) ? $"id {info.CueId}" : info.CueName;
        Rondu.RonduLog.LogWarning($"AudioManager: {cue} of cue sheet {info.CueSheetName} did not play (no such cue, or no free voice)");
        return AudioPlayback.Error(Group);
    }

    public AudioPlayback PlayCrossFade(RequestCueInfo info, PlayParameters param, Action? stoppedCallback)
    {
        if (!EnsureCueSheet(info.CueSheetName)) return AudioPlayback.Error(Group);
        // A failed play leaves LastPlayback alone, so the cross-fade stays on the source of the
        // last play that sounded.
        var index = LastPlayback.SourceListIndex;
        var source = Pool[index];
        if (source is null) return AudioPlayback.Error(Group);
        var handle = source.PlayCrossFade(info, param, stoppedCallback);
        if (handle == 0) return NothingSounds(info);
        return Remember(handle, false, index, source);
    }

    public AudioPlayback ResumeCrossFade(PlayParameters param)
    {
        var index = LastPlayback.SourceListIndex;
        var source = Pool[index];
        if (source is null) return AudioPlayback.Error(Group);
        var handle = source.ResumeCrossFade(param);
        return Remember(handle, false, index, source);
    }

    /// <summary>
    /// Call it only after the source has started: sheet and cue are read back from the source,
    /// which also serves ResumeCrossFade, where no request names them.
    /// </summary>
    private AudioPlayback Remember(uint handle, bool is3d, int index, LumoAudioSource source)
    {
        var playback = new AudioPlayback
        {
            PlaybackId = handle,
            IsError = false,
            SoundGroup = Group,
            Is3dSound = is3d,
            SourceListIndex = index,
            CueSheetName = source.CueSheet,
            CueName = source.CueName,
            CueId = source.CueId,
        };
        LastPlayback = playback;
        return playback;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (pooler is null) return;
        // A maximum of 0 empties the pool; clearing the field then makes a second Dispose return
        // early.
        pooler.SetSourceCountMax(0);
        pooler = null;
    }

    /// <summary>
    /// False while there is no manager or the sheet cannot load. The group picks the subfolder, so
    /// a sheet asked for by the Se controller is looked up under "s/".
    /// </summary>
    private bool EnsureCueSheet(string sheet)
    {
        var manager = AudioManager.Instance;
        if (manager is null) return false;
        if (manager.IsAvailableCueSheet(sheet)) return true;
        return manager.AddCueSheet(Group, sheet) is not null;
    }
}

public sealed class AudioControllerBgm : AudioControllerBase
{
    public override int DefaultSourceCountMax => 4;
    public override SoundGroup Group => SoundGroup.Bgm;
}

public sealed class AudioControllerSe : AudioControllerBase
{
    public override int DefaultSourceCountMax => 24;
    public override SoundGroup Group => SoundGroup.Se;
}

public sealed class AudioControllerVoice : AudioControllerBase
{
    public override int DefaultSourceCountMax => 8;
    public override SoundGroup Group => SoundGroup.Voice;
}
