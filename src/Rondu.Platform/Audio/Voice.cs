namespace Rondu.Platform.Audio;

/// <summary>
/// One voice as the mixer renders it. Only the output's thread touches it: at the start of a callback the
/// mixer takes what the main thread asked for from the voice's <see cref="VoiceSlot"/>, and at the end it
/// reports back into the slot. Preallocated, one per slot.
/// </summary>
internal sealed class Voice
{
    public const int ReleaseFrames = 240; // 5 ms release ramp on a normal stop

    /// <summary>The slot generation this voice plays; a new playback in the slot has a newer one.</summary>
    public uint Generation;
    public VoiceState State;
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
    public long PlayedFrames;
    public long PlayedBefore;
    public int Advance;

    /// <summary>Takes a new playback from its slot: the position and loop it starts with, at the target gain.</summary>
    public void Begin(VoiceSlot slot)
    {
        Reset();
        Generation = slot.Generation;
        State = VoiceState.Active;
        Wave = slot.Wave;
        CategoryIndex = slot.CategoryIndex;
        Step = slot.Step;
        Loop = slot.Loop;
        LoopStart = slot.LoopStart;
        LoopEnd = slot.LoopEnd;
        Position = slot.Position;
        Fresh = true;
    }

    public void StartRelease()
    {
        State = VoiceState.Releasing;
        ReleaseLeft = ReleaseFrames;
    }

    /// <summary>Silent and free; the generation stays, so a slot's old playback is never taken up again.</summary>
    public void Reset()
    {
        State = VoiceState.Free;
        Wave = null;
        Position = SourcePlayed = 0;
        Step = 1;
        Loop = Held = Paused = Fresh = false;
        LoopStart = LoopEnd = 0;
        ReleaseLeft = 0;
        PlayedFrames = PlayedBefore = 0;
        Advance = 0;
        GainL = GainR = 0;
    }
}

internal enum VoiceState : byte
{
    Free = 0,
    Active = 1,
    Releasing = 2,
}
