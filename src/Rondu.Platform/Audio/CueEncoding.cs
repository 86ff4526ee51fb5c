namespace Rondu.Platform.Audio;

/// <summary>How a cue's waveform is stored in a bank.</summary>
public enum CueEncoding : byte
{
    /// <summary>16-bit signed PCM, interleaved.</summary>
    Pcm16 = 0,
    /// <summary>32-bit float PCM, interleaved.</summary>
    Float32 = 1,
    /// <summary>Opus packets at 48 kHz, decoded on a worker thread ahead of playback (long music).</summary>
    Opus = 2,
}
