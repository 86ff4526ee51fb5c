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
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count");
        var source = new SpanSamples(samples, channels);
        return Add(cue, samples.Length / channels, ref source, channels, sampleRate, encoding, streamed);
    }

    /// <summary>
    /// Adds a cue of <paramref name="frames"/> frames that <paramref name="read"/> hands over a stretch at a time, in
    /// order, so a long cue is never whole in memory as floats. The same bytes as the cue added from all its samples.
    /// </summary>
    public CueBankWriter AddCue(CueInfo cue, int frames, CueSamples read, int channels, int sampleRate,
        CueEncoding encoding = CueEncoding.Pcm16, bool streamed = false)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var source = new DelegateSamples(read);
        return Add(cue, frames, ref source, channels, sampleRate, encoding, streamed);
    }

    private CueBankWriter Add<T>(CueInfo cue, int frames, ref T samples, int channels, int sampleRate, CueEncoding encoding, bool streamed)
        where T : ISampleSource, allows ref struct
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (_entries.Any(e => e.Cue.Id == cue.Id || e.Cue.Name == cue.Name))
            throw new ArgumentException($"duplicate cue {cue.Name} ({cue.Id})");
        var data = encoding switch
        {
            CueEncoding.Pcm16 => EncodePcm16(ref samples, frames, channels),
            CueEncoding.Float32 => EncodeFloat(ref samples, frames, channels),
            CueEncoding.Opus => EncodeOpus(ref samples, frames, channels, sampleRate),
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

    /// <summary>Frames converted at a time for the uncompressed encodings.</summary>
    private const int ChunkFrames = 4096;

    private static byte[] EncodePcm16<T>(ref T samples, int frames, int channels) where T : ISampleSource, allows ref struct
    {
        var data = new byte[frames * channels * 2];
        var chunk = new float[ChunkFrames * channels];
        for (var first = 0; first < frames; first += ChunkFrames)
        {
            var part = chunk.AsSpan(0, Math.Min(ChunkFrames, frames - first) * channels);
            samples.Read(first, part);
            var at = first * channels;
            for (var i = 0; i < part.Length; i++)
            {
                var v = (short)Math.Clamp(MathF.Round(part[i] * 32767f), -32768f, 32767f);
                data[2 * (at + i)] = (byte)v;
                data[2 * (at + i) + 1] = (byte)(v >> 8);
            }
        }
        return data;
    }

    private static byte[] EncodeFloat<T>(ref T samples, int frames, int channels) where T : ISampleSource, allows ref struct
    {
        var data = new byte[frames * channels * 4];
        var chunk = new float[ChunkFrames * channels];
        for (var first = 0; first < frames; first += ChunkFrames)
        {
            var part = chunk.AsSpan(0, Math.Min(ChunkFrames, frames - first) * channels);
            samples.Read(first, part);
            var at = first * channels;
            for (var i = 0; i < part.Length; i++) BitConverter.TryWriteBytes(data.AsSpan(4 * (at + i)), part[i]);
        }
        return data;
    }

    private static byte[] EncodeOpus<T>(ref T samples, int frames, int channels, int sampleRate) where T : ISampleSource, allows ref struct
    {
        if (sampleRate != 48000) throw new ArgumentException("Opus cues must be 48 kHz");
        var encoder = OpusCodecFactory.CreateEncoder(48000, channels, OpusApplication.OPUS_APPLICATION_AUDIO);
        encoder.Bitrate = channels * 96000;
        encoder.Complexity = 10;
        var preSkip = encoder.Lookahead;
        const int frameSize = CueBankFormat.OpusFrameSize;
        // Silence after the end so the last real frame survives the encoder's look-ahead.
        var packets = ((frames + preSkip) / frameSize) + 1;
        var input = new float[frameSize * channels];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(frameSize);
        w.Write(preSkip);
        w.Write(packets);
        var packet = new byte[4000];
        for (var p = 0; p < packets; p++)
        {
            var first = p * frameSize;
            var real = Math.Clamp(frames - first, 0, frameSize);
            if (real < frameSize) Array.Clear(input);
            if (real > 0) samples.Read(first, input.AsSpan(0, real * channels));
            var len = encoder.Encode(input, frameSize, packet, packet.Length);
            if (len < 0) throw new InvalidOperationException($"Opus encoder failed ({len})");
            w.Write((ushort)len);
            w.Write(packet, 0, len);
        }
        w.Flush();
        return ms.ToArray();
    }

    private interface ISampleSource
    {
        /// <summary>Fills <paramref name="into"/> with the interleaved samples of the frames from <paramref name="firstFrame"/> on.</summary>
        void Read(int firstFrame, Span<float> into);
    }

    private readonly ref struct SpanSamples : ISampleSource
    {
        private readonly ReadOnlySpan<float> _samples;
        private readonly int _channels;

        public SpanSamples(ReadOnlySpan<float> samples, int channels)
        {
            _samples = samples;
            _channels = channels;
        }

        public void Read(int firstFrame, Span<float> into) => _samples.Slice(firstFrame * _channels, into.Length).CopyTo(into);
    }

    private readonly struct DelegateSamples(CueSamples read) : ISampleSource
    {
        public void Read(int firstFrame, Span<float> into) => read(firstFrame, into);
    }
}

/// <summary>Fills <paramref name="into"/> with the interleaved samples (-1..1) of the frames from <paramref name="firstFrame"/> on.</summary>
public delegate void CueSamples(int firstFrame, Span<float> into);
