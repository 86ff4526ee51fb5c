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

    public static float[] ToMixerRate(short[] interleaved, int channels, int fromRate)
    {
        if (fromRate == 48000) return interleaved.Select(s => s / 32768f).ToArray();
        if (fromRate != 44100) throw new ArgumentException($"no conversion from {fromRate} Hz", nameof(fromRate));
        int inFrames = interleaved.Length / channels;
        int outFrames = (int)((long)inFrames * Up / Down);
        var output = new float[outFrames * channels];
        const double scale = 1.0 / 32768.0;
        for (int j = 0; j < outFrames; j++)
        {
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
                output[j * channels + c] = (float)Math.Clamp(acc * scale, -1.0, 1.0);
            }
        }
        return output;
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
