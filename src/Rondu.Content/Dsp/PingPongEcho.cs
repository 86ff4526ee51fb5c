namespace Rondu.Content.Dsp;

/// <summary>
/// A tempo-locked echo that bounces between the channels, each repeat darker than the last: mono in, added to
/// the stereo mix. It gives the lead a sense of space and width without washing it out like a longer reverb.
/// It keeps its state between calls, so a signal fed in consecutive stretches comes out as if fed at once.
/// </summary>
internal sealed class PingPongEcho
{
    private readonly double _feedback, _wet;
    private readonly double[] _bufL, _bufR;
    private OnePole _dampL, _dampR;
    private int _idx;

    public PingPongEcho(double delaySeconds, double feedback, double wet, int sampleRate)
    {
        _feedback = feedback;
        _wet = wet;
        int d = Math.Max(1, (int)Math.Round(delaySeconds * sampleRate));
        _bufL = new double[d];
        _bufR = new double[d];
        _dampL.Set(3500, sampleRate);
        _dampR.Set(3500, sampleRate);
    }

    public void Process(ReadOnlySpan<double> input, Span<double> outL, Span<double> outR)
    {
        int d = _bufL.Length, idx = _idx;
        for (int n = 0; n < input.Length; n++)
        {
            double l = _bufL[idx], r = _bufR[idx];
            // The dry signal enters on the left; each repeat crosses to the other side.
            _bufL[idx] = _dampL.Low(input[n] + r * _feedback);
            _bufR[idx] = _dampR.Low(l * _feedback);
            if (++idx >= d) idx = 0;
            outL[n] += l * _wet;
            outR[n] += r * _wet;
        }
        _idx = idx;
    }
}
