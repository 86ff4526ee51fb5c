using System.Numerics;

namespace Lumo;

/// <summary>Something a 3D sound can follow.</summary>
public interface IAudioEmitter
{
    Vector3 Position { get; }
}

/// <summary>
/// How to play a cue. The default record plays at volume 1 (volume not valid), priority 0, no 3D.
/// Times are seconds.
/// </summary>
public struct PlayParameters
{
    public int Priority;
    public bool IsDiversionCue;
    public bool IsActionStartCue;
    public bool UseLowLatencyVoicePool;
    public bool isValidVolume;
    public float volume;
    public bool IsLoop;
    public float StartTime;
    public float FadeInTime;
    public float FadeOutTime;
    public float OffsetTime;
    public bool Is3dSound;
    public IAudioEmitter? EmitterTrans;
    public Vector3 EmitterPos;
    public bool IsHoming;
    public float MinDistance;
    public float MaxDistance;

    public PlayParameters(float volume, bool isLoop)
    {
        this = default;
        this.volume = volume;
        IsLoop = isLoop;
        isValidVolume = true;
        MinDistance = AudioControllerBase.MinDistance;
        MaxDistance = AudioControllerBase.MaxDistance;
    }

    /// <summary>The volume a play starts at (before any fade-in).</summary>
    public readonly float PlayVolume => isValidVolume ? volume : 1f;
}
