namespace Rondu.Platform.Audio;

/// <summary>The mixer's fixed output format: 48 kHz interleaved stereo float, rendered in 10 ms blocks.</summary>
public static class MixerFormat
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int BlockFrames = 480;
    public const double BlockMilliseconds = BlockFrames * 1000.0 / SampleRate;
}
