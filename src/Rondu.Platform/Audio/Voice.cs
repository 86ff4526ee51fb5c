namespace Rondu.Platform.Audio;

/// <summary>One sounding playback inside the mixer. Preallocated; every field is guarded by the engine's gate.</summary>
internal sealed class Voice
{
    public const int ReleaseFrames = 240; // 5 ms release ramp on a normal stop

    public VoiceState State;
    public uint PlaybackId;
    public AudioPlayer? Owner;
    public CueInfo? Cue;
    public WaveData? Wave;
    public int CategoryIndex;

    public double Position;      // in source frames
    public double Step;          // source frames per output frame
    public double SourcePlayed;  // source frames consumed, loops included
    public bool Loop;
    public int LoopStart;
    public int LoopEnd;

    public bool Held;            // prepared, waiting for resume
    public bool Paused;
    public float Volume;
    public float PanL = 1f, PanR = 1f;
    public float GainL, GainR;   // gains applied at the end of the last block (ramped towards the target)
    public bool Fresh;           // first block: start at the target gain, no ramp
    public int ReleaseLeft;

    // Song clock: output frames handed while sounding, before and during the latest output callback.
    public double StartMs;
    public long PlayedFrames;
    public long PlayedBefore;
    public int Advance;
    public double FrozenMs;
    public double LastReportedMs;

    public bool IsLive => State == VoiceState.Active;

    public void Reset()
    {
        State = VoiceState.Free;
        PlaybackId = 0;
        Owner = null;
        Cue = null;
        Wave = null;
        Position = SourcePlayed = 0;
        Step = 1;
        Loop = Held = Paused = Fresh = false;
        LoopStart = LoopEnd = 0;
        ReleaseLeft = 0;
        PlayedFrames = PlayedBefore = 0;
        Advance = 0;
        FrozenMs = LastReportedMs = 0;
        GainL = GainR = 0;
    }
}

internal enum VoiceState : byte
{
    Free = 0,
    Active = 1,
    Releasing = 2,
}
