/*
 * Tests OnsetDetector on synthetic signals whose true onset times are known. Stereo turns a
 * function of time into interleaved 16-bit samples, and Click supplies a short burst at a given
 * moment. The cases cover timing over a long file, held tones and faint noise.
 */
using Rondu.Content.Analysis;

namespace Rondu.Content.Tests;

public class OnsetDetectorTests
{
    private const int Rate = 44100;

    private static short[] Stereo(double seconds, Func<double, double> signal)
    {
        int n = (int)(seconds * Rate);
        var pcm = new short[2 * n];
        for (int i = 0; i < n; i++)
        {
            // Clamping to -1..1 and scaling by 32000 keeps the value inside the range of a short,
            // however far a sum of tones overshoots.
            short v = (short)Math.Round(Math.Clamp(signal(i / (double)Rate), -1, 1) * 32000);
            pcm[2 * i] = v;
            pcm[2 * i + 1] = v;
        }
        return pcm;
    }

    /// <summary>
    /// The burst fades by a factor of e every 8 ms, so when it is cut at 40 ms it is down to e^-5,
    /// under 1 %.
    /// </summary>
    private static double Click(double t, double at) =>
        t >= at && t < at + 0.04 ? Math.Sin(2 * Math.PI * 2000 * (t - at)) * Math.Exp(-(t - at) / 0.008) * 0.8 : 0;

    [Fact]
    public void ClicksLateInALongFileAreFoundAtTheirOwnTime()
    {
        // One click every 1.25 s for two minutes: the reported times must not drift away from the true ones.
        var times = Enumerable.Range(0, 96).Select(k => 1.0 + k * 1.25).ToList();
        // k picks the one click that can sound at time t. The cast truncates towards zero, so t =
        // 0 gives -0.8 and k = 0, where Click still returns silence because its start lies ahead.
        var pcm = Stereo(122, t => { int k = (int)((t - 1.0) / 1.25); return k >= 0 && k < 96 ? Click(t, times[k]) : 0; });
        var onsets = OnsetDetector.Detect(pcm, Rate);
        // The count is checked first because Zip stops at the shorter list and would hide a
        // missing or extra onset.
        Assert.Equal(96, onsets.Count);
        Assert.All(onsets.Zip(times), p => Assert.InRange(p.First - p.Second, -0.004, 0.004));
    }

    [Fact]
    public void HeldChordsThatBeatMakeNoOnsetsAfterTheirStart()
    {
        // Three chord tones a third apart beat at some 60 Hz; a held low note ripples at twice its pitch.
        var pcm = Stereo(6, t => t < 0.5 ? 0 :
            0.2 * (Math.Sin(2 * Math.PI * 261.6 * t) + Math.Sin(2 * Math.PI * 329.6 * t) + Math.Sin(2 * Math.PI * 392.0 * t))
            + 0.3 * Math.Sin(2 * Math.PI * 55 * t));
        var onsets = OnsetDetector.Detect(pcm, Rate);
        Assert.Single(onsets);
        // The chord enters at 0.5 s, so the single onset must lie within 10 ms of that.
        Assert.InRange(onsets[0], 0.49, 0.51);
    }

    [Fact]
    public void QuietNoiseAloneMakesNoOnsets()
    {
        // The fixed seed repeats the same noise on each run. Its amplitude of 0.001 is about 32
        // sample steps, and the only onset allowed is the click at 1 s.
        var rng = new Random(7);
        var pcm = Stereo(5, t => t >= 1 && t < 1.05 ? Click(t, 1) : (rng.NextDouble() - 0.5) * 0.002);
        Assert.Single(OnsetDetector.Detect(pcm, Rate));
    }
}
