using Rondu.Content.Dsp;

namespace Rondu.Content.Analysis;

/// <summary>
/// Finds note onsets in audio from the rise of energy in several frequency bands (band-wise log-energy flux),
/// with a threshold that follows the local level.
/// </summary>
public static class OnsetDetector
{
    private static readonly double[] BandCentres = [80, 250, 700, 2000, 5000, 10000];
    private const double HopSeconds = 0.002;

    /// <summary>Onset times in seconds of interleaved stereo 16-bit audio.</summary>
    public static List<double> Detect(short[] interleaved, int sampleRate)
    {
        int frames = interleaved.Length / 2;
        int hop = (int)(HopSeconds * sampleRate);
        int hops = frames / hop;
        var logE = new double[BandCentres.Length][];
        for (int b = 0; b < BandCentres.Length; b++)
        {
            var f = new Svf();
            f.Set(BandCentres[b], 1.2, sampleRate);
            var e = new double[hops];
            double env = 0, a = 1 - DetMath.Exp(-1.0 / (0.003 * sampleRate));
            for (int h = 0; h < hops; h++)
            {
                double peak = 0;
                for (int i = h * hop, end = i + hop; i < end; i++)
                {
                    double x = (interleaved[2 * i] + interleaved[2 * i + 1]) * (0.5 / 32768.0);
                    double y = f.Band(x);
                    env += a * (y * y - env);
                    if (env > peak) peak = env;
                }
                e[h] = Math.Log10(peak + 1e-9);
            }
            logE[b] = e;
        }
        var flux = new double[hops];
        const int lag = 3;
        for (int h = lag; h < hops; h++)
        {
            double s = 0;
            for (int b = 0; b < logE.Length; b++) s += Math.Max(0, logE[b][h] - logE[b][h - lag]);
            flux[h] = s;
        }
        // Adaptive threshold: local mean plus a margin, over half a second either side.
        int w = (int)(0.5 / HopSeconds);
        var prefix = new double[hops + 1];
        for (int h = 0; h < hops; h++) prefix[h + 1] = prefix[h] + flux[h];
        var onsets = new List<double>();
        int minGap = (int)(0.025 / HopSeconds);
        int last = -minGap;
        for (int h = 1; h < hops - 1; h++)
        {
            int lo = Math.Max(0, h - w), hi = Math.Min(hops, h + w);
            double mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            if (flux[h] < 0.25 || flux[h] < mean * 1.8) continue;
            if (flux[h] < flux[h - 1] || flux[h] < flux[h + 1]) continue;
            if (h - last < minGap) continue;
            // The onset lies where the rise began: step back while the flux is still climbing steeply.
            int start = h;
            while (start > 0 && flux[start - 1] > flux[h] * 0.3 && h - start < 4) start--;
            onsets.Add(start * HopSeconds);
            last = h;
        }
        return onsets;
    }

    /// <summary>Share of the given times that have a detected onset within the tolerance.</summary>
    public static double MatchedShare(IReadOnlyList<double> onsets, IEnumerable<double> times, double tolerance)
    {
        int n = 0, hit = 0;
        foreach (double t in times)
        {
            n++;
            int i = LowerBound(onsets, t - tolerance);
            if (i < onsets.Count && onsets[i] <= t + tolerance) hit++;
        }
        return n == 0 ? 1 : hit / (double)n;
    }

    private static int LowerBound(IReadOnlyList<double> xs, double v)
    {
        int lo = 0, hi = xs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (xs[mid] < v) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
