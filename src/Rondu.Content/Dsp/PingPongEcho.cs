namespace Rondu.Content.Dsp;

/// <summary>
/// A tempo-locked echo that bounces between the channels, each repeat darker than the last: mono in, added to
/// the stereo mix. It gives the lead a sense of space and width without washing it out like a longer reverb.
/// </summary>
internal sealed class PingPongEcho(double delaySeconds, double feedback, double wet, int sampleRate)
{
    public void Process(double[] input, double[] outL, double[] outR)
    {
        int d = Math.Max(1, (int)Math.Round(delaySeconds * sampleRate));
        var bufL = new double[d];
        var bufR = new double[d];
        var dampL = new OnePole(); dampL.Set(3500, sampleRate);
        var dampR = new OnePole(); dampR.Set(3500, sampleRate);
        int idx = 0;
        for (int n = 0; n < input.Length; n++)
        {
            double l = bufL[idx], r = bufR[idx];
            // The dry signal enters on the left; each repeat crosses to the other side.
            bufL[idx] = dampL.Low(input[n] + r * feedback);
            bufR[idx] = dampR.Low(l * feedback);
            if (++idx >= d) idx = 0;
            outL[n] += l * wet;
            outR[n] += r * wet;
        }
    }
}
