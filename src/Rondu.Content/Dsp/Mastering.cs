namespace Rondu.Content.Dsp;

/// <summary>Brings a stereo mix to a target loudness and keeps every peak under a ceiling.</summary>
internal static class Mastering
{
    public const double TargetRmsDb = -16.0;
    public const double CeilingDb = -1.3;

    /// <summary>RMS over both channels in dBFS.</summary>
    public static double RmsDb(double[] l, double[] r)
    {
        double sum = 0;
        for (int i = 0; i < l.Length; i++) sum += l[i] * l[i] + r[i] * r[i];
        double ms = sum / Math.Max(1, 2 * l.Length);
        return ms <= 0 ? -200 : 10 * Log10(ms);
    }

    /// <summary>Scales to the target RMS, then runs a look-ahead peak limiter at the ceiling.</summary>
    public static void Master(double[] l, double[] r, int sampleRate, double targetRmsDb = TargetRmsDb)
    {
        double gain = DetMath.DbToGain(targetRmsDb - RmsDb(l, r));
        for (int i = 0; i < l.Length; i++) { l[i] *= gain; r[i] *= gain; }
        Limit(l, r, sampleRate, DetMath.DbToGain(CeilingDb));
        // A second, slight trim pass in case the limiter's release let a sample through.
        double peak = 0;
        for (int i = 0; i < l.Length; i++) peak = Math.Max(peak, Math.Max(Math.Abs(l[i]), Math.Abs(r[i])));
        double ceiling = DetMath.DbToGain(CeilingDb);
        if (peak > ceiling)
        {
            double g = ceiling / peak;
            for (int i = 0; i < l.Length; i++) { l[i] *= g; r[i] *= g; }
        }
    }

    /// <summary>
    /// Look-ahead limiter. The gain at each sample is the mean, over a window centred on it, of the least gain any
    /// sample in a window of the same width needs; so it never exceeds what the sample itself needs, yet it bends
    /// smoothly into and out of each peak instead of flattening the wave top against the ceiling.
    /// </summary>
    private static void Limit(double[] l, double[] r, int sampleRate, double ceiling)
    {
        int n = l.Length;
        int look = sampleRate / 500; // 2 ms either side
        // Three stages run as one pass, each 'look' samples behind the one before: the need at j, the least need
        // around j − look, and the gain at j − 2·look. Rings of a few milliseconds hold what each stage still reads.
        int cap = 2 * look + 4;
        var needRing = new double[cap];
        var sumRing = new double[cap]; // running sums of the least need, by index mod cap
        var dq = new int[cap];         // monotonic deque of indices, head and tail counting up
        int head = 0, tail = 0;
        double running = 0;
        double release = 1.0 - DetMath.Exp(-1.0 / (0.08 * sampleRate));
        double g = 1.0;
        for (int j = 0; j < n + 2 * look; j++)
        {
            if (j < n)
            {
                double peak = Math.Max(Math.Abs(l[j]), Math.Abs(r[j]));
                double need = peak > ceiling ? ceiling / peak : 1.0;
                needRing[j % cap] = need;
                while (tail > head && needRing[dq[(tail - 1) % cap] % cap] >= need) tail--;
                dq[tail++ % cap] = j;
            }
            // Least need over [c − look, c + look].
            int c = j - look;
            if (c >= 0 && c < n)
            {
                while (dq[head % cap] < c - look) head++;
                running += needRing[dq[head % cap] % cap];
                sumRing[(c + 1) % cap] = running;
            }
            // Gain: the mean of that over the same window, never above what the sample itself needs.
            int i = j - 2 * look;
            if (i >= 0 && i < n)
            {
                int a = Math.Max(0, i - look), b = Math.Min(n, i + look + 1);
                double sa = a == 0 ? 0 : sumRing[a % cap];
                double smooth = Math.Min(needRing[i % cap], (sumRing[b % cap] - sa) / (b - a));
                g = Math.Min(smooth, g + release * (1.0 - g));
                l[i] *= g;
                r[i] *= g;
            }
        }
    }

    /// <summary>Base-10 logarithm from plain arithmetic (bisection on the exponent, series on the mantissa).</summary>
    public static double Log10(double x)
    {
        if (x <= 0) return -300;
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e); // [1, 2)
        // ln(m) = 2 atanh((m-1)/(m+1))
        double z = (m - 1) / (m + 1), z2 = z * z, term = z, sum = 0;
        for (int k = 1; k < 40; k += 2) { sum += term / k; term *= z2; }
        double ln = 2 * sum + e * 0.693147180559945309417;
        return ln / 2.30258509299404568402;
    }
}
