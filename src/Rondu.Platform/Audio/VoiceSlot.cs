namespace Rondu.Platform.Audio;

/// <summary>
/// The main thread's side of one voice: the playback it was asked for, and what the mixer last reported of it.
/// Every field is guarded by the engine's gate; the output's thread reads and writes it only while it takes
/// the callback's requests and while it reports back, never while it mixes.
/// </summary>
internal sealed class VoiceSlot
{
    public VoiceState State;
    /// <summary>Raised for every playback started in the slot; the mixer restarts its voice when it changes.</summary>
    public uint Generation;
    public uint PlaybackId;
    public AudioPlayer? Owner;
    public CueInfo? Cue;
    public WaveData? Wave;
    public int CategoryIndex;

    // How the playback starts; the mixer reads these once, when it takes the new generation.
    public double Step;
    public bool Loop;
    public int LoopStart;
    public int LoopEnd;
    public double StartMs;

    // Asked for at any time; the mixer takes them at the start of every callback.
    public bool Held;
    public bool Paused;
    public float Volume;
    public float PanL = 1f, PanR = 1f;

    // Reported by the mixer at the end of every callback.
    public double Position;
    public double SourcePlayed;
    public long PlayedBefore;
    public int Advance;

    // The song clock's memory: the time at pause, and the latest time handed out (the clock never goes back).
    public double FrozenMs;
    public double LastReportedMs;

    public bool IsActive => State == VoiceState.Active;

    /// <summary>Free; the generation stays so the mixer can tell an old playback from the next one.</summary>
    public void Reset()
    {
        State = VoiceState.Free;
        PlaybackId = 0;
        Owner = null;
        Cue = null;
        Wave = null;
        Step = 1;
        Loop = Held = Paused = false;
        LoopStart = LoopEnd = 0;
        StartMs = 0;
        Position = SourcePlayed = 0;
        PlayedBefore = 0;
        Advance = 0;
        FrozenMs = LastReportedMs = 0;
    }
}
