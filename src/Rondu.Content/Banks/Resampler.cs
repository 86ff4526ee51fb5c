using Rondu.Content.Dsp;

namespace Rondu.Content.Banks;

/// <summary>
/// Converts the music from the synthesiser's 44.1 kHz to the mixer's 48 kHz with a windowed-sinc
/// polyphase filter (160 phases of 32 taps), so the bank plays without the mixer's linear
/// interpolation and can be stored as Opus, which only takes 48 kHz.
/// </summary>
public static class Resampler
{
    private const int Up = 160, Down = 147, Half = 16;
    private static readonly double[] Kernel = BuildKernel();

    /// <summary>How many frames at the mixer's rate <paramref name="inFrames"/> frames at <paramref name="fromRate"/> become.</summary>
    public static int MixerFrames(int inFrames, int fromRate) => fromRate switch
    {
        48000 => inFrames,
        44100 => (int)((long)inFrames * Up / Down),
        _ => throw new ArgumentException($"no conversion from {fromRate} Hz", nameof(fromRate)),
    };

    /// <summary>
    /// Output frames from <paramref name="firstOut"/> on, as many as <paramref name="output"/> holds: each output frame
    /// depends only on the input around it, so a track converts a stretch at a time to the same samples.
    /// </summary>
    public static void ToMixerRate(ReadOnlySpan<short> interleaved, int channels, int fromRate, int firstOut, Span<float> output)
    {
        int outCount = output.Length / channels;
        if (fromRate == 48000)
        {
            for (int i = 0; i < output.Length; i++) output[i] = interleaved[firstOut * channels + i] / 32768f;
            return;
        }
        if (fromRate != 44100) throw new ArgumentException($"no conversion from {fromRate} Hz", nameof(fromRate));
        int inFrames = interleaved.Length / channels;
        const double scale = 1.0 / 32768.0;
        for (int o = 0; o < outCount; o++)
        {
            int j = firstOut + o;
            long pos = (long)j * Down;
            int baseIndex = (int)(pos / Up), phase = (int)(pos % Up);
            int k0 = phase * 2 * Half;
            for (int c = 0; c < channels; c++)
            {
                double acc = 0;
                for (int t = 0; t < 2 * Half; t++)
                {
                    int i = baseIndex + t - Half + 1;
                    if ((uint)i < (uint)inFrames) acc += Kernel[k0 + t] * interleaved[i * channels + c];
                }
                output[o * channels + c] = (float)Math.Clamp(acc * scale, -1.0, 1.0);
            }
        }
    }

    /// <summary>Tap t of phase p sits at input offset (t - Half + 1) - p/Up from the output instant.</summary>
    private static double[] BuildKernel()
    {
        var k = new double[Up * 2 * Half];
        const double cutoff = 0.92; // of the input's Nyquist frequency: the synthesiser puts nothing above 20 kHz
        for (int p = 0; p < Up; p++)
        {
            double sum = 0;
            for (int t = 0; t < 2 * Half; t++)
            {
                double x = t - Half + 1 - (double)p / Up;
                double sinc = Math.Abs(x) < 1e-12 ? cutoff : DetMath.Sin(DetMath.Pi * cutoff * x) / (DetMath.Pi * x);
                double w = 0.42 + 0.5 * DetMath.Cos(DetMath.Pi * x / Half) + 0.08 * DetMath.Cos(2 * DetMath.Pi * x / Half);
                k[p * 2 * Half + t] = sinc * w;
                sum += sinc * w;
            }
            for (int t = 0; t < 2 * Half; t++) k[p * 2 * Half + t] /= sum; // unity gain at 0 Hz for every phase
        }
        return k;
    }
}
