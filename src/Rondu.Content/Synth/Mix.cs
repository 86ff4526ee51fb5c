namespace Rondu.Content.Synth;

/// <summary>
/// Stereo mix bus with a mono reverb send and a mono echo send. The two channels span the whole piece, since the
/// mastering measures all of it; the sends hold only what the effects have not yet read.
/// </summary>
internal sealed class Mix
{
    public readonly int SampleRate;
    public readonly double[] L, R;
    public readonly PagedSignal Send, EchoSend;

    public Mix(int sampleRate, int length)
    {
        SampleRate = sampleRate;
        L = new double[length];
        R = new double[length];
        Send = new PagedSignal(length);
        EchoSend = new PagedSignal(length);
    }

    public int Length => L.Length;

    /// <summary>Constant-power pan gains for pan in -1..1.</summary>
    public static (double l, double r) PanGains(double pan)
    {
        double p = (Math.Clamp(pan, -1, 1) + 1) * 0.25 * Dsp.DetMath.Pi; // 0..pi/2
        return (Dsp.DetMath.Cos(p), Dsp.DetMath.Sin(p));
    }
}
