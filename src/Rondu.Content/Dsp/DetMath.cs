namespace Rondu.Content.Dsp;

/// <summary>
/// Elementary functions from plain double arithmetic only, so rendered audio is bit-identical on every
/// machine and runtime (the platform maths library may differ in the last bit between systems).
/// </summary>
internal static class DetMath
{
    public const double Pi = 3.14159265358979323846;
    public const double TwoPi = 6.28318530717958647692;
    public const double HalfPi = 1.57079632679489661923;
    private const double Ln2 = 0.693147180559945309417;

    public static double Sin(double x)
    {
        double k = Math.Round(x / TwoPi);
        double r = x - k * TwoPi;               // [-pi, pi]
        if (r > HalfPi) r = Pi - r;
        else if (r < -HalfPi) r = -Pi - r;      // [-pi/2, pi/2]
        return r * SinOverX(r * r);
    }

    private static double SinOverX(double r2)
    {
        // sin(r)/r = 1 - r2/3! + r2^2/5! - r2^3/7! + r2^4/9! - r2^5/11! + r2^6/13! - r2^7/15! + r2^8/17!
        double p = 1.0 / 355687428096000.0;
        p = p * r2 - 1.0 / 1307674368000.0;
        p = p * r2 + 1.0 / 6227020800.0;
        p = p * r2 - 1.0 / 39916800.0;
        p = p * r2 + 1.0 / 362880.0;
        p = p * r2 - 1.0 / 5040.0;
        p = p * r2 + 1.0 / 120.0;
        p = p * r2 - 1.0 / 6.0;
        p = p * r2 + 1.0;
        return p;
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        if (x > 700) x = 700;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;                 // |r| <= ln2/2
        double p = 1.0 / 6227020800.0;          // 1/13!
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>2^x.</summary>
    public static double Exp2(double x) => Exp(x * Ln2);

    /// <summary>Frequency in Hz of a MIDI note number (69 = A 440).</summary>
    public static double MidiToHz(double note) => 440.0 * Exp2((note - 69.0) / 12.0);

    /// <summary>Decibels to linear gain.</summary>
    public static double DbToGain(double db) => Exp(db * 0.115129254649702284201); // ln(10)/20

    /// <summary>Per-sample multiplier that decays by 60 dB over <paramref name="seconds"/>.</summary>
    public static double DecayCoefficient(double seconds, int sampleRate) =>
        Exp(-6.90775527898213705205 / (seconds * sampleRate));

    /// <summary>Smooth saturation, odd, |y| &lt; 1 for any input.</summary>
    public static double SoftClip(double x)
    {
        if (x > 3) return 1;
        if (x < -3) return -1;
        double x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }

    public static double Tan(double x) => Sin(x) / Cos(x);
}
