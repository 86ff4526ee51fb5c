using System.Text;
using Concentus;
using Concentus.Enums;

namespace Rondu.Platform.Audio;

/// <summary>
/// Builds a cue bank: a .cbk with the cue table (and the waveforms kept in it) and, when any cue is
/// streamed, a .wbk with the streamed waveforms. Output is deterministic for the same input.
/// </summary>
public sealed class CueBankWriter
{
    private readonly List<Entry> _entries = [];

    private sealed record Entry(CueInfo Cue, byte[] Data, CueEncoding Encoding, bool Streamed);

    public int Count => _entries.Count;

    /// <summary>
    /// Adds a cue. <paramref name="samples"/> are interleaved floats in -1..1 at <paramref name="sampleRate"/>.
    /// The cue's rate, channel count and length are taken from the samples. Opus needs 48 kHz.
    /// </summary>
    public CueBankWriter AddCue(CueInfo cue, ReadOnlySpan<float> samples, int channels, int sampleRate,
        CueEncoding encoding = CueEncoding.Pcm16, bool streamed = false)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count");
        if (_entries.Any(e => e.Cue.Id == cue.Id || e.Cue.Name == cue.Name))
            throw new ArgumentException($"duplicate cue {cue.Name} ({cue.Id})");
        var frames = samples.Length / channels;
        var data = encoding switch
        {
            CueEncoding.Pcm16 => EncodePcm16(samples),
            CueEncoding.Float32 => EncodeFloat(samples),
            CueEncoding.Opus => EncodeOpus(samples, channels, sampleRate),
            _ => throw new ArgumentOutOfRangeException(nameof(encoding)),
        };
        var stored = cue with { SampleRate = sampleRate, Channels = channels, NumFrames = frames };
        _entries.Add(new Entry(stored, data, encoding, streamed));
        return this;
    }

    /// <summary>Writes the bank. The .wbk is written only when a cue is streamed; it then needs a path.</summary>
    public void Write(string cbkPath, string? wbkPath = null)
    {
        using var cbk = File.Create(cbkPath);
        if (_entries.Any(e => e.Streamed))
        {
            if (wbkPath is null) throw new ArgumentException("streamed cues need a .wbk path", nameof(wbkPath));
            using var wbk = File.Create(wbkPath);
            Write(cbk, wbk);
        }
        else
        {
            Write(cbk, null);
        }
    }

    public void Write(Stream cbk, Stream? wbk)
    {
        // Table size first, so data offsets are known before the table is written.
        long tableSize = CueBankFormat.HeaderSize + 4;
        foreach (var e in _entries) tableSize += 4 + 4 + Encoding.UTF8.GetByteCount(e.Cue.Name) + 4 * 3 + 4 * 2 + 4 * 3 + 2 + 16;
        var cbkOffset = tableSize;
        long wbkOffset = CueBankFormat.HeaderSize;

        using var w = new BinaryWriter(cbk, Encoding.UTF8, leaveOpen: true);
        WriteHeader(w, CueBankFormat.CbkMagic);
        w.Write(_entries.Count);
        foreach (var e in _entries)
        {
            var c = e.Cue;
            w.Write(c.Id);
            var name = Encoding.UTF8.GetBytes(c.Name);
            w.Write(name.Length);
            w.Write(name);
            w.Write(c.Category);
            w.Write(c.LoopStart);
            w.Write(c.LoopLength);
            w.Write(c.MinDistance);
            w.Write(c.MaxDistance);
            w.Write(c.SampleRate);
            w.Write(c.Channels);
            w.Write(c.NumFrames);
            w.Write((byte)e.Encoding);
            w.Write(e.Streamed ? CueBankFormat.LocationWbk : CueBankFormat.LocationCbk);
            if (e.Streamed) { w.Write(wbkOffset); wbkOffset += e.Data.Length; }
            else { w.Write(cbkOffset); cbkOffset += e.Data.Length; }
            w.Write((long)e.Data.Length);
        }
        foreach (var e in _entries.Where(e => !e.Streamed)) w.Write(e.Data);
        w.Flush();

        if (wbk is null) return;
        using var ww = new BinaryWriter(wbk, Encoding.UTF8, leaveOpen: true);
        WriteHeader(ww, CueBankFormat.WbkMagic);
        foreach (var e in _entries.Where(e => e.Streamed)) ww.Write(e.Data);
        ww.Flush();
    }

    private static void WriteHeader(BinaryWriter w, ReadOnlySpan<byte> magic)
    {
        w.Write(magic);
        w.Write(CueBankFormat.Version);
        w.Write((ushort)0);
    }

    private static byte[] EncodePcm16(ReadOnlySpan<float> samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            data[2 * i] = (byte)v;
            data[2 * i + 1] = (byte)(v >> 8);
        }
        return data;
    }

    private static byte[] EncodeFloat(ReadOnlySpan<float> samples)
    {
        var data = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++) BitConverter.TryWriteBytes(data.AsSpan(4 * i), samples[i]);
        return data;
    }

    private static byte[] EncodeOpus(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (sampleRate != 48000) throw new ArgumentException("Opus cues must be 48 kHz");
        var encoder = OpusCodecFactory.CreateEncoder(48000, channels, OpusApplication.OPUS_APPLICATION_AUDIO);
        encoder.Bitrate = channels * 96000;
        encoder.Complexity = 10;
        var preSkip = encoder.Lookahead;
        const int frameSize = CueBankFormat.OpusFrameSize;
        var frames = samples.Length / channels;
        // Pad the end so the last real frame survives the encoder's look-ahead.
        var padded = new float[(((frames + preSkip) / frameSize) + 1) * frameSize * channels];
        samples.CopyTo(padded);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var packets = padded.Length / (frameSize * channels);
        w.Write(frameSize);
        w.Write(preSkip);
        w.Write(packets);
        var packet = new byte[4000];
        for (var p = 0; p < packets; p++)
        {
            var len = encoder.Encode(padded.AsSpan(p * frameSize * channels, frameSize * channels), frameSize, packet, packet.Length);
            if (len < 0) throw new InvalidOperationException($"Opus encoder failed ({len})");
            w.Write((ushort)len);
            w.Write(packet, 0, len);
        }
        w.Flush();
        return ms.ToArray();
    }
}
