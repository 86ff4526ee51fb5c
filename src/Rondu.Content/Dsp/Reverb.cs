/*
 * Turns a mono signal into a stereo reverb tail and adds it to the caller's output. Each sample is
 * scaled down, summed through eight parallel combs per channel, then passed through four
 * all-passes in series. The channels share only the input and the settings; each has its own delay
 * lines, whose contents and positions carry over from call to call.
 */
namespace Rondu.Content.Dsp;

/// <summary>
/// A small stereo room: parallel damped combs into series all-passes, mono in, stereo out. It keeps its state
/// between calls, so a signal fed in consecutive stretches comes out as if fed at once.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    /// <summary>
    /// Extra delay on the right, in samples at 44.1 kHz, which keeps the two channels from being
    /// identical.
    /// </summary>
    private const int StereoSpread = 23;

    private readonly double[][] _combL, _combR, _apL, _apR;
    private readonly int[] _combIdxL, _combIdxR, _apIdxL, _apIdxR;
    private readonly double[] _combStoreL, _combStoreR;
    private readonly double _feedback, _damp;

    public Reverb(double roomSize, double damping, int sampleRate)
    {
        // Tunings are sample counts at 44.1 kHz; at 48 kHz 1116 becomes 1214, truncated.
        double scale = sampleRate / 44100.0;
        _combL = CombTunings.Select(t => new double[(int)(t * scale)]).ToArray();
        _combR = CombTunings.Select(t => new double[(int)((t + StereoSpread) * scale)]).ToArray();
        _apL = AllPassTunings.Select(t => new double[(int)(t * scale)]).ToArray();
        _apR = AllPassTunings.Select(t => new double[(int)((t + StereoSpread) * scale)]).ToArray();
        _combIdxL = new int[8]; _combIdxR = new int[8]; _apIdxL = new int[4]; _apIdxR = new int[4];
        _combStoreL = new double[8]; _combStoreR = new double[8];
        // Must stay below 1 or the combs grow without end; a roomSize of 1 gives 0.98.
        _feedback = 0.7 + 0.28 * roomSize;
        _damp = damping;
    }

    public void Process(ReadOnlySpan<double> input, Span<double> outL, Span<double> outR)
    {
        for (int n = 0; n < input.Length; n++)
        {
            double x = input[n] * 0.015;
            double l = 0, r = 0;
            for (int c = 0; c < 8; c++)
            {
                l += Comb(_combL[c], ref _combIdxL[c], ref _combStoreL[c], x);
                r += Comb(_combR[c], ref _combIdxR[c], ref _combStoreR[c], x);
            }
            for (int a = 0; a < 4; a++)
            {
                l = AllPass(_apL[a], ref _apIdxL[a], l);
                r = AllPass(_apR[a], ref _apIdxR[a], r);
            }
            // Added, not assigned, so the caller's existing mix is kept.
            outL[n] += l;
            outR[n] += r;
        }
    }

    private double Comb(double[] buf, ref int idx, ref double store, double x)
    {
        double y = buf[idx];
        // One-pole low-pass inside the loop: higher damping dulls each repeat further.
        store = y * (1 - _damp) + store * _damp;
        buf[idx] = x + store * _feedback;
        if (++idx >= buf.Length) idx = 0;
        return y;
    }

    private static double AllPass(double[] buf, ref int idx, double x)
    {
        double b = buf[idx];
        double y = b - x;
        buf[idx] = x + b * 0.5;
        if (++idx >= buf.Length) idx = 0;
        return y;
    }
}
