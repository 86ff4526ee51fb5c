using Rondu.Content.Dsp;

namespace Rondu.Content.Analysis;

/// <summary>
/// Finds note onsets in audio by band-wise energy contrast: for every millisecond, how much louder the next few
/// milliseconds are than the few before, summed over several frequency bands.
/// </summary>
/// <remarks>
/// The window on each side is at least two periods of the band's centre, so the steady ripple of a held low note
/// does not read as a rise, and energy below a floor tied to the band's average level counts as silence, so
/// reverb tails and dither never make onsets. The contrast of a step peaks exactly at the step, whatever the
/// window length, which keeps the reported time on the attack.
/// </remarks>
public static class OnsetDetector
{
    private static readonly double[] BandCentres = [120, 400, 1100, 2600, 5500, 11000];
    private const double HopSeconds = 0.001;

    /// <summary>Smallest summed rise, in decibels, that can be an onset.</summary>
    private const double MinRiseDb = 12.0;

    /// <summary>A peak must also stand this far above the average contrast around it.</summary>
    private const double LocalFactor = 2.0;

    /// <summary>Energy this far below the band's average is treated as silence.</summary>
    private const double FloorDb = -35.0;

    /// <summary>How far back, in hops, the level before a candidate onset is taken.</summary>
    private const int LookBackHops = 40;

    /// <summary>Onset times in seconds of interleaved stereo 16-bit audio.</summary>
    public static List<double> Detect(short[] interleaved, int sampleRate)
    {
        int frames = interleaved.Length / 2;
        int hop = Math.Max(1, (int)Math.Round(HopSeconds * sampleRate));
        int hops = frames / hop;
        var contrast = new double[hops];
        if (hops < 8) return [];
        var energy = new double[hops + 1];
        foreach (double centre in BandCentres)
        {
            if (centre >= sampleRate * 0.45) continue;
            var f = new Svf();
            f.Set(centre, 1.0, sampleRate);
            // Prefix sums of band energy per hop.
            energy[0] = 0;
            for (int h = 0; h < hops; h++)
            {
                double e = 0;
                for (int i = h * hop, end = i + hop; i < end; i++)
                {
                    double y = f.Band((interleaved[2 * i] + interleaved[2 * i + 1]) * (0.5 / 32768.0));
                    e += y * y;
                }
                energy[h + 1] = energy[h] + e;
            }
            double mean = energy[hops] / hops;
            if (mean <= 0) continue;
            int w = Math.Clamp((int)Math.Ceiling(2.0 / centre / HopSeconds), 3, 16);
            double floor = mean * w * Math.Pow(10, FloorDb / 10); // energy over w hops
            // Window energies starting at each hop; the "before" level is the loudest window of the recent past,
            // so a level that only beats or wobbles never rises above its own last peak.
            var win = new double[hops];
            for (int h = 0; h + w <= hops; h++) win[h] = energy[h + w] - energy[h];
            for (int h = LookBackHops; h + w <= hops; h++)
            {
                double before = 0;
                for (int j = h - LookBackHops; j <= h - w; j++) if (win[j] > before) before = win[j];
                double rise = 10 * Math.Log10((win[h] + floor) / (before + floor));
                if (rise > 0) contrast[h] += rise;
            }
        }

        var onsets = new List<double>();
        int local = (int)(0.25 / HopSeconds);
        int peakSpan = (int)(0.012 / HopSeconds);
        var prefix = new double[hops + 1];
        for (int h = 0; h < hops; h++) prefix[h + 1] = prefix[h] + contrast[h];
        int last = int.MinValue / 2;
        for (int h = 1; h < hops - 1; h++)
        {
            double c = contrast[h];
            if (c < MinRiseDb) continue;
            int lo = Math.Max(0, h - local), hi = Math.Min(hops, h + local);
            if (c < LocalFactor * (prefix[hi] - prefix[lo]) / (hi - lo)) continue;
            // The largest contrast within the peak span, ties to the earliest.
            bool isPeak = true;
            for (int j = Math.Max(0, h - peakSpan); j <= Math.Min(hops - 1, h + peakSpan) && isPeak; j++)
                if (contrast[j] > c || (contrast[j] == c && j < h)) isPeak = false;
            if (!isPeak || h - last < peakSpan) continue;
            onsets.Add(h * (double)hop / sampleRate);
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
