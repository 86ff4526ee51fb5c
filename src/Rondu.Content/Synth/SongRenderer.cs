using Rondu.Content.Dsp;
using Rondu.Content.Music;

namespace Rondu.Content.Synth;

/// <summary>Stereo 16-bit audio of one piece.</summary>
public sealed record RenderedAudio(short[] Interleaved, int SampleRate)
{
    public const int Channels = 2;
    public int Frames => Interleaved.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;
    public byte[] ToWav() => WavFile.Encode(Interleaved, Channels, SampleRate);
}

public static class SongRenderer
{
    public const int SampleRate = 44100;

    /// <summary>Frames the voices get ahead of the effects before these catch up: about three quarters of a second.</summary>
    internal const int EffectStretch = PagedSignal.PageFrames * 2;

    public static RenderedAudio Render(Arrangement arr, double targetRmsDb = Mastering.TargetRmsDb) => Render(arr, targetRmsDb, EffectStretch, out _);

    /// <summary>
    /// Renders with the effects catching up whenever the voices are <paramref name="effectStretch"/> frames ahead; the
    /// bytes do not depend on it, only how much of the sends is held at once (<paramref name="sendPagesHeld"/>, at most).
    /// </summary>
    internal static RenderedAudio Render(Arrangement arr, double targetRmsDb, int effectStretch, out int sendPagesHeld)
    {
        int length = FramesOf(arr);
        var mix = new Mix(SampleRate, length);
        var voices = new Voices(mix, arr.Song.Lead, arr.Song.Pad, arr.Song.Seed);
        var effects = new MixEffects(mix, arr.Song.Bpm);
        var events = arr.Events;
        // settled[k]: no event from k on adds to a frame before it (every voice writes from its start onwards), so
        // once the events before k are in, the frames before it are final. Holds for events in any order.
        var settled = new int[events.Count + 1];
        settled[events.Count] = length;
        for (int k = events.Count - 1; k >= 0; k--)
            settled[k] = Math.Min(settled[k + 1], Math.Max(0, Voices.StartFrame(events[k].Time, SampleRate)));
        for (int k = 0; k < events.Count; k++)
        {
            voices.Render(events[k]);
            if (settled[k + 1] - effects.Done >= effectStretch) effects.RunTo(settled[k + 1]);
        }
        effects.RunTo(length);
        sendPagesHeld = mix.Send.PeakPages + mix.EchoSend.PeakPages;
        Mastering.Master(mix.L, mix.R, SampleRate, targetRmsDb);
        FadeTail(mix.L, mix.R, (int)(0.6 * SampleRate));
        return new RenderedAudio(WavFile.Quantise(mix.L, mix.R), SampleRate);
    }

    /// <summary>Frames a render of the arrangement makes.</summary>
    public static int FramesOf(Arrangement arr) => (int)Math.Ceiling(arr.AudioEnd * SampleRate);

    /// <summary>
    /// The most a render of the arrangement holds at once: both channels in double precision while mixing, then the
    /// 16-bit result made from them; the sends add a few pages. Cutting cues from the result and converting them
    /// for a bank takes less.
    /// </summary>
    public static long PeakBytes(Arrangement arr) => (long)FramesOf(arr) * (2 * sizeof(double) + RenderedAudio.Channels * sizeof(short));

    private static void FadeTail(double[] l, double[] r, int n)
    {
        int s = Math.Max(0, l.Length - n);
        for (int i = s; i < l.Length; i++)
        {
            double g = (double)(l.Length - i) / n;
            l[i] *= g; r[i] *= g;
        }
    }

    /// <summary>
    /// A looping excerpt of whole bars. Its last few milliseconds are crossfaded into the sound just before its
    /// start, so the wrap from last sample to first continues the music instead of jumping or dipping to silence,
    /// and the downbeat the loop opens on keeps its attack.
    /// </summary>
    public static RenderedAudio Excerpt(RenderedAudio full, double start, double seconds)
    {
        int sr = full.SampleRate;
        int s0 = (int)Math.Round(start * sr), n = Math.Min((int)Math.Round(seconds * sr), full.Frames - s0);
        int fade = Math.Min(sr * 3 / 100, s0);
        var pcm = new short[n * 2];
        for (int i = 0; i < n; i++)
            for (int c = 0; c < 2; c++)
            {
                double v = full.Interleaved[2 * (s0 + i) + c];
                int k = i - (n - fade);
                if (k >= 0)
                {
                    double g = (k + 1.0) / (fade + 1.0);
                    v = v * (1 - g) + full.Interleaved[2 * (s0 - fade + k) + c] * g;
                }
                pcm[2 * i + c] = (short)Math.Round(v);
            }
        return new RenderedAudio(pcm, sr);
    }
}
