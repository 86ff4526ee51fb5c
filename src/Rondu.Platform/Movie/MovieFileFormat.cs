using System.Buffers.Binary;

namespace Rondu.Platform.Movie;

/// <summary>
/// The ".mvf" container, little-endian throughout:
/// a 64-byte header ("RNDMVF" magic, version, codec, picture size, frame rate, frame count, the audio track's
/// rate, channels and packet count, the largest frame's size, the index's offset), then the frames and audio
/// packets back to back, then the index: one (offset, length) entry of 12 bytes per frame, then one per audio
/// packet. Every frame is a whole still picture, so any frame can be decoded on its own (seeking is free).
/// The audio track is Opus at 48 kHz in 20 ms packets.
/// </summary>
public static class MovieFileFormat
{
    public static ReadOnlySpan<byte> Magic => "RNDMVF\0\0"u8;
    public const ushort Version = 1;
    public const int HeaderSize = 64;
    public const int IndexEntrySize = 12;
    public const int AudioSampleRate = 48000;
    public const int AudioPacketFrames = 960;
    public const int MaxDimension = 4096;
    public const int MaxFrames = 1_000_000;
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    internal readonly record struct Header(MovieInfo Info, int AudioPackets, int LargestFrame, long IndexOffset);

    internal static void WriteHeader(Span<byte> b, in Header h)
    {
        b[..HeaderSize].Clear();
        Magic.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b[8..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(b[10..], (ushort)h.Info.Codec);
        BinaryPrimitives.WriteInt32LittleEndian(b[12..], h.Info.Width);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], h.Info.Height);
        BinaryPrimitives.WriteInt32LittleEndian(b[20..], h.Info.FrameRateNumerator);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], h.Info.FrameRateDenominator);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], h.Info.TotalFrames);
        BinaryPrimitives.WriteInt32LittleEndian(b[32..], h.Info.AudioSampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[36..], h.Info.AudioChannels);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], h.AudioPackets);
        BinaryPrimitives.WriteInt32LittleEndian(b[44..], h.LargestFrame);
        BinaryPrimitives.WriteInt64LittleEndian(b[48..], h.IndexOffset);
    }

    /// <summary>Reads and checks a header against the file's length; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    internal static Header ReadHeader(ReadOnlySpan<byte> b, long fileLength)
    {
        if (b.Length < HeaderSize || !b[..8].SequenceEqual(Magic)) throw new InvalidDataException("not a movie file (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
        if (version != Version) throw new InvalidDataException($"movie file version {version} is not supported");
        var codec = (MovieCodec)BinaryPrimitives.ReadUInt16LittleEndian(b[10..]);
        if (codec is not (MovieCodec.WebP or MovieCodec.Jpeg)) throw new InvalidDataException($"unknown picture codec {(int)codec}");
        var info = new MovieInfo(
            BinaryPrimitives.ReadInt32LittleEndian(b[12..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[16..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[28..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[20..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[24..]),
            codec,
            BinaryPrimitives.ReadInt32LittleEndian(b[32..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[36..]));
        var packets = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        var largest = BinaryPrimitives.ReadInt32LittleEndian(b[44..]);
        var indexOffset = BinaryPrimitives.ReadInt64LittleEndian(b[48..]);
        if (info.Width is <= 0 or > MaxDimension || info.Height is <= 0 or > MaxDimension)
            throw new InvalidDataException($"bad picture size {info.Width}x{info.Height}");
        if (info.FrameRateNumerator <= 0 || info.FrameRateDenominator <= 0) throw new InvalidDataException("bad frame rate");
        if (info.TotalFrames is < 0 or > MaxFrames || packets is < 0 or > MaxFrames * 4) throw new InvalidDataException("bad frame or packet count");
        if (largest is < 0 or > MaxFrameBytes) throw new InvalidDataException("bad largest frame size");
        if (packets > 0 && (info.AudioSampleRate != AudioSampleRate || info.AudioChannels is < 1 or > 2))
            throw new InvalidDataException("bad audio track format");
        var indexBytes = (long)(info.TotalFrames + packets) * IndexEntrySize;
        if (indexOffset < HeaderSize || indexOffset + indexBytes > fileLength) throw new InvalidDataException("index lies outside the file");
        return new Header(info, packets, largest, indexOffset);
    }
}
