namespace Rondu.Platform.Audio;

/// <summary>A cue's record in its bank: identity, category, loop points (in frames), 3D distances and format.</summary>
public sealed record CueInfo
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public int Category { get; init; }
    public int LoopStart { get; init; }
    public int LoopLength { get; init; }
    public float MinDistance { get; init; }
    public float MaxDistance { get; init; }
    public int SampleRate { get; init; } = MixerFormat.SampleRate;
    public int Channels { get; init; } = 2;
    /// <summary>Length of the waveform in frames.</summary>
    public int NumFrames { get; init; }

    public bool IsLooped => LoopLength > 0;
}

/// <summary>Format information of a playing cue, as a playback reports it.</summary>
public readonly record struct PlaybackFormatInfo(int SampleRate, int Channels, int NumFrames, int LoopStart, int LoopLength);
