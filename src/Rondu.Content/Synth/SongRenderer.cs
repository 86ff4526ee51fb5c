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

    public static RenderedAudio Render(Arrangement arr, double targetRmsDb = Mastering.TargetRmsDb)
    {
        int length = (int)Math.Ceiling(arr.AudioEnd * SampleRate);
        var mix = new Mix(SampleRate, length);
        var voices = new Voices(mix, arr.Song.Lead, arr.Song.Pad, arr.Song.Seed);
        foreach (var ev in arr.Events) voices.Render(ev);
        new Reverb(0.72, 0.35, SampleRate).Process(mix.Send, mix.L, mix.R);
        // A dotted-eighth echo at the opening tempo: it lands between the beats, where the lead leaves room.
        new PingPongEcho(0.75 * 60.0 / arr.Song.Bpm, 0.38, 0.22, SampleRate).Process(mix.EchoSend, mix.L, mix.R);
        HighPass(mix.L); HighPass(mix.R);
        Mastering.Master(mix.L, mix.R, SampleRate, targetRmsDb);
        FadeTail(mix.L, mix.R, (int)(0.6 * SampleRate));
        return new RenderedAudio(WavFile.Quantise(mix.L, mix.R), SampleRate);
    }

    /// <summary>Removes rumble below the bass register.</summary>
    private static void HighPass(double[] x)
    {
        var hp = new OnePole();
        hp.Set(25, SampleRate);
        for (int i = 0; i < x.Length; i++) x[i] = hp.High(x[i]);
    }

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
