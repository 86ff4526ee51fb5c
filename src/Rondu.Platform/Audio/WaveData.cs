namespace Rondu.Platform.Audio;

/// <summary>
/// One cue's waveform as interleaved float samples at its own rate. A streamed (compressed) wave is filled
/// by a decoder thread ahead of playback: <see cref="AvailableFrames"/> grows until it reaches
/// <see cref="Frames"/>, and the mixer never reads past it.
/// </summary>
public sealed class WaveData
{
    private volatile int _availableFrames;

    public WaveData(float[] samples, int channels, int sampleRate)
        : this(samples, channels, sampleRate, channels <= 0 ? 0 : samples.Length / channels, complete: true) { }

    internal WaveData(float[] samples, int channels, int sampleRate, int frames, bool complete)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        _availableFrames = complete ? frames : 0;
    }

    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames { get; }

    /// <summary>Frames decoded so far; equals <see cref="Frames"/> for PCM waves.</summary>
    public int AvailableFrames => _availableFrames;

    public bool IsComplete => _availableFrames >= Frames;

    internal void Publish(int frames) => _availableFrames = Math.Min(frames, Frames);
}
