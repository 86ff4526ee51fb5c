/*
 * Turns a pair of channels into interleaved 16-bit samples, and interleaved samples into a
 * complete WAV file in memory. The two steps are independent, so Encode also takes mono data.
 */
namespace Rondu.Content.Dsp;

/// <summary>16-bit PCM WAV encoding with deterministic rounding and dither-free quantisation.</summary>
internal static class WavFile
{
    public static short[] Quantise(double[] l, double[] r)
    {
        var pcm = new short[l.Length * 2];
        for (int i = 0; i < l.Length; i++)
        {
            pcm[2 * i] = ToShort(l[i]);
            pcm[2 * i + 1] = ToShort(r[i]);
        }
        return pcm;
    }

    private static short ToShort(double v)
    {
        // Full scale 1.0 maps to 32767 and -1.0 to -32767; louder input is clamped before the cast
        // so it cannot wrap.
        double s = Math.Round(v * 32767.0);
        return (short)Math.Clamp(s, -32768, 32767);
    }

    public static byte[] Encode(short[] interleaved, int channels, int sampleRate)
    {
        int dataBytes = interleaved.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (short s in interleaved) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
