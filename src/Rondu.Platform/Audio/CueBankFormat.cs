namespace Rondu.Platform.Audio;

/// <summary>
/// Layout of the bank files, little-endian throughout.
/// <code>
/// .cbk: "RCBK" u16 version u16 0 | i32 cueCount | cue records | waveform data stored in the .cbk
///   cue record: i32 id, i32 nameBytes + UTF-8 name, i32 category, i32 loopStart, i32 loopLength,
///               f32 minDistance, f32 maxDistance, i32 sampleRate, i32 channels, i32 numFrames,
///               u8 encoding, u8 location (0 = .cbk, 1 = .wbk), i64 offset, i64 length
/// .wbk: "RWBK" u16 version u16 0 | waveform data
/// Opus data: i32 frameSize, i32 preSkip, i32 packetCount, then per packet u16 length + bytes.
/// </code>
/// Offsets are from the start of the file that holds the data.
/// </summary>
public static class CueBankFormat
{
    public const ushort Version = 1;
    public static ReadOnlySpan<byte> CbkMagic => "RCBK"u8;
    public static ReadOnlySpan<byte> WbkMagic => "RWBK"u8;
    public const int HeaderSize = 8;
    public const int OpusFrameSize = 960;

    internal const byte LocationCbk = 0;
    internal const byte LocationWbk = 1;
}
