/*
 * Decodes a whole audio file into interleaved float samples and wraps them in a sheet with a
 * single cue. LoadOneCueSheet picks the decoder by extension; AudioEngine.AddCueSheet asks
 * IsSupported first and sends other paths to CueBankReader. Content that the checks here reject
 * raises InvalidDataException, which AddCueSheet logs and turns into null. Nothing is kept between
 * calls.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Rondu.Platform.Audio;

/// <summary>Plain WAV and Ogg Vorbis files as one-cue sheets (cue id 0, named after the file stem).</summary>
public static class AudioFileReader
{
    public static bool IsSupported(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".wav" or ".ogg";

    public static CueSheet LoadOneCueSheet(string sheetName, string path, int category = 0)
    {
        // Any extension but .ogg goes to ReadWav, whose header check rejects what is not WAV.
        var wave = Path.GetExtension(path).Equals(".ogg", StringComparison.OrdinalIgnoreCase)
            ? ReadOgg(path)
            : ReadWav(File.ReadAllBytes(path));
        var sheet = new CueSheet(sheetName);
        sheet.Add(new CueInfo
        {
            Id = 0,
            Name = Path.GetFileNameWithoutExtension(path),
            Category = category,
            SampleRate = wave.SampleRate,
            Channels = wave.Channels,
            NumFrames = wave.Frames,
        }, wave);
        sheet.IsLoaded = true;
        return sheet;
    }

    public static WaveData ReadOgg(string path)
    {
        using var reader = new VorbisReader(path);
        if (reader.Channels is < 1 or > 2) throw new InvalidDataException($"{path}: only mono and stereo are supported");
        // The total only sizes the list up front; the read loop decides the real length, so an
        // unknown total may count as 0.
        var total = reader.TotalSamples > 0 ? reader.TotalSamples : 0;
        var list = new List<float>((int)Math.Min(total * reader.Channels, int.MaxValue / 2));
        var buffer = new float[4096 * reader.Channels];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) list.AddRange(buffer.AsSpan(0, n));
        return new WaveData(list.ToArray(), reader.Channels, reader.SampleRate);
    }

    /// <summary>RIFF WAVE with 8/16/24/32-bit integer PCM or 32-bit float, mono or stereo.</summary>
    public static WaveData ReadWav(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        // Walks the chunks, each an id and a size of 4 bytes, then the body; unknown ids are
        // skipped.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(pos + 4));
            var body = pos + 8;
            if (size < 0 || body + size > file.Length) size = file.Length - body; // tolerate a short final chunk
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14));
                // 0xFFFE marks the extensible layout, where the real format code opens the
                // sub-format field at offset 24.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come before the data; otherwise channels is still 0 and
                // this throws.
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("WAV: missing or unsupported format chunk");
                return new WaveData(Convert(file.Slice(body, size), format, bits, channels), channels, rate);
            }
            // Chunks are padded to an even length: a size of 5 advances by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAV: no data chunk");
    }

    private static float[] Convert(ReadOnlySpan<byte> data, int format, int bits, int channels)
    {
        var bytes = bits / 8;
        if (bytes == 0) throw new InvalidDataException("WAV: bad sample size");
        // Keeps whole frames only: 11 bytes of 16-bit stereo give 5 samples, 2 frames, so count is
        // 4.
        var count = data.Length / bytes / channels * channels;
        var f = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytes);
            // Integers are scaled to -1 up to just under 1; 8-bit is unsigned around 128. For
            // 24-bit, shifting up and back down extends the sign: FF FF FF becomes -1, not
            // 16777215.
            f[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => throw new InvalidDataException($"WAV: unsupported sample format {format}/{bits}"),
            };
        }
        return f;
    }
}
