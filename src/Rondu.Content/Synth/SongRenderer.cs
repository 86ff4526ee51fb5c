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

    /// <summary>A looping excerpt: the given span with short crossfades at both ends, mastered like the song.</summary>
    public static RenderedAudio Excerpt(RenderedAudio full, double start, double seconds)
    {
        int sr = full.SampleRate;
        int s0 = (int)(start * sr), n = Math.Min((int)(seconds * sr), full.Frames - s0);
        var pcm = new short[n * 2];
        int fade = sr / 50;
        for (int i = 0; i < n; i++)
        {
            double g = i < fade ? (double)i / fade : i > n - fade ? (double)(n - i) / fade : 1.0;
            pcm[2 * i] = (short)Math.Round(full.Interleaved[2 * (s0 + i)] * g);
            pcm[2 * i + 1] = (short)Math.Round(full.Interleaved[2 * (s0 + i) + 1] * g);
        }
        return new RenderedAudio(pcm, sr);
    }
}
