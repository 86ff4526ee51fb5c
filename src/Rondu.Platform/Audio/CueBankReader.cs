/*
 * Turns the bytes of a bank into a playable sheet in one forward pass over the .cbk. The parser
 * moves a single cursor through the cue table by way of the small read helpers, so fields have to
 * be read in the order CueBankWriter writes them. Each record is checked, its waveform is sliced
 * out of whichever bank holds it, and the result joins the sheet. Opus decoders are also
 * registered on the sheet, which lets a failed load or a later removal stop them.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rondu.Platform.Audio;

/// <summary>
/// Reads a cue bank (.cbk with an optional .wbk) into a <see cref="CueSheet"/>. PCM is converted to float
/// at load; Opus cues are queued on the <see cref="OpusDecoderPool"/>, whose workers stay ahead of playback.
/// </summary>
public static class CueBankReader
{
    /// <summary>The longest frame one Opus packet decodes to (120 ms at 48 kHz).</summary>
    private const int MaxOpusFrame = 5760;

    /// <summary>Loads a sheet; throws <see cref="InvalidDataException"/> or an I/O exception on a bad or missing bank.</summary>
    public static CueSheet Load(string sheetName, string cbkPath, string? wbkPath)
    {
        var cbk = File.ReadAllBytes(cbkPath);
        // A path that names no file is tolerated here; loading fails later only if a cue's data is
        // located in the wave bank.
        byte[]? wbk = wbkPath is not null && File.Exists(wbkPath) ? File.ReadAllBytes(wbkPath) : null;
        return Parse(sheetName, cbk, wbk);
    }

    public static CueSheet Parse(string sheetName, ReadOnlySpan<byte> cbk, ReadOnlySpan<byte> wbk) =>
        Parse(sheetName, cbk, wbk, OpusDecoderPool.Shared);

    /// <summary>
    /// Neither span is needed after the return: PCM is converted into new arrays and Opus data is
    /// copied.
    /// </summary>
    internal static CueSheet Parse(string sheetName, ReadOnlySpan<byte> cbk, ReadOnlySpan<byte> wbk, OpusDecoderPool pool)
    {
        CheckHeader(cbk, CueBankFormat.CbkMagic, "cue bank");
        // A null array arrives as an empty span, so empty means that there is no wave bank.
        var hasWbk = !wbk.IsEmpty;
        if (hasWbk) CheckHeader(wbk, CueBankFormat.WbkMagic, "wave bank");
        var sheet = new CueSheet(sheetName);
        var pos = CueBankFormat.HeaderSize;
        var count = ReadInt(cbk, ref pos);
        if (count is < 0 or > 100_000) throw new InvalidDataException($"cue bank {sheetName}: bad cue count {count}");
        try
        {
            // A record takes 58 bytes plus its name: with a 4-byte name, the first runs from byte
            // 12 to byte 74.
            for (var i = 0; i < count; i++)
            {
                var id = ReadInt(cbk, ref pos);
                var nameLen = ReadInt(cbk, ref pos);
                if (nameLen < 0 || pos + nameLen > cbk.Length) throw new InvalidDataException($"cue bank {sheetName}: bad name length");
                var name = Encoding.UTF8.GetString(cbk.Slice(pos, nameLen));
                pos += nameLen;
                // Initializers run in written order and each read moves the cursor, so reordering
                // these lines would assign the wrong fields.
                var cue = new CueInfo
                {
                    Id = id,
                    Name = name,
                    Category = ReadInt(cbk, ref pos),
                    LoopStart = ReadInt(cbk, ref pos),
                    LoopLength = ReadInt(cbk, ref pos),
                    MinDistance = ReadFloat(cbk, ref pos),
                    MaxDistance = ReadFloat(cbk, ref pos),
                    SampleRate = ReadInt(cbk, ref pos),
                    Channels = ReadInt(cbk, ref pos),
                    NumFrames = ReadInt(cbk, ref pos),
                };
                var encoding = (CueEncoding)Read8(cbk, ref pos);
                var location = Read8(cbk, ref pos);
                var offset = ReadLong(cbk, ref pos);
                var length = ReadLong(cbk, ref pos);
                // The loop end is summed as long so that two large ints cannot wrap past the
                // check. With 1000 frames, a loop from 200 of length 800 passes and one of 801
                // fails.
                if (cue.Channels is < 1 or > 2 || cue.SampleRate <= 0 || cue.NumFrames < 0
                    || cue.LoopStart < 0 || cue.LoopLength < 0 || (long)cue.LoopStart + cue.LoopLength > cue.NumFrames)
                    throw new InvalidDataException($"cue bank {sheetName}: cue {name} has a bad format record");
                var source = location == CueBankFormat.LocationWbk ? wbk : cbk;
                if (location == CueBankFormat.LocationWbk && !hasWbk)
                    throw new InvalidDataException($"cue bank {sheetName}: cue {name} is streamed but the wave bank is missing");
                // Offsets count from the start of the file, header included, so no base is added.
                if (offset < 0 || length < 0 || offset + length > source.Length)
                    throw new InvalidDataException($"cue bank {sheetName}: cue {name} points outside its file");
                var data = source.Slice((int)offset, (int)length);
                // Add rejects a duplicate id or name only after decoding, when an Opus decoder may
                // already be registered.
                sheet.Add(cue, Decode(sheet, cue, encoding, data, pool));
            }
        }
        catch
        {
            // The caller never receives this sheet, so decoders started for earlier cues have to
            // be stopped here.
            sheet.DisposeDecoders();
            throw;
        }
        sheet.IsLoaded = true;
        return sheet;
    }

    private static WaveData Decode(CueSheet sheet, CueInfo cue, CueEncoding encoding, ReadOnlySpan<byte> data, OpusDecoderPool pool)
    {
        // Widened before multiplying, since a large stereo frame count would overflow an int.
        var samples = (long)cue.NumFrames * cue.Channels;
        switch (encoding)
        {
            case CueEncoding.Pcm16:
            {
                // Checked before allocating, so the data really present bounds the array: 1000
                // stereo frames need exactly 4000 bytes.
                if (data.Length != samples * 2) throw new InvalidDataException($"cue {cue.Name}: PCM length does not match its frame count");
                var f = new float[samples];
                // Maps -32768 to -1 and 32767 to just under 1.
                for (var i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(2 * i)) / 32768f;
                return new WaveData(f, cue.Channels, cue.SampleRate);
            }
            case CueEncoding.Float32:
            {
                if (data.Length != samples * 4) throw new InvalidDataException($"cue {cue.Name}: PCM length does not match its frame count");
                var f = new float[samples];
                for (var i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(4 * i));
                return new WaveData(f, cue.Channels, cue.SampleRate);
            }
            // The packet count is the third int of the data, at byte 8, hence the 12-byte minimum
            // below. Ten packets allow at most 57,600 frames.
            case CueEncoding.Opus:
            {
                if (cue.SampleRate != 48000) throw new InvalidDataException($"cue {cue.Name}: Opus cues must be 48 kHz");
                // The frame count sizes the decoded buffer up front: one no packet list could fill (another
                // build's record, damage) would ask for gigabytes before a single packet is read.
                if (data.Length >= 12 && (long)cue.NumFrames > (long)BinaryPrimitives.ReadInt32LittleEndian(data.Slice(8)) * MaxOpusFrame)
                    throw new InvalidDataException($"cue {cue.Name}: {cue.NumFrames} frames is more than its Opus packets hold");
                var decoder = OpusWaveDecoder.Start(cue, data.ToArray(), pool);
                // Registered at once so that an error in a later cue still reaches this decoder.
                sheet.Decoders.Add(decoder);
                return decoder.Wave;
            }
            default:
                throw new InvalidDataException($"cue {cue.Name}: unknown encoding {(int)encoding}");
        }
    }

    private static void CheckHeader(ReadOnlySpan<byte> file, ReadOnlySpan<byte> magic, string what)
    {
        // The length test comes first because the slices here and below rely on it.
        if (file.Length < CueBankFormat.HeaderSize || !file[..4].SequenceEqual(magic))
            throw new InvalidDataException($"not a {what}");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(4));
        if (version != CueBankFormat.Version) throw new InvalidDataException($"{what} version {version} is not supported");
    }

    /// <summary>
    /// Reports a short file as InvalidDataException, which Load promises, instead of a range error
    /// from slicing.
    /// </summary>
    private static void Need(ReadOnlySpan<byte> b, int pos, int n)
    {
        if (pos + n > b.Length) throw new InvalidDataException("cue bank is truncated");
    }

    /// <summary>
    /// The cursor moves only after a successful read, so it stays on the next unread byte.
    /// </summary>
    private static int ReadInt(ReadOnlySpan<byte> b, ref int pos) { Need(b, pos, 4); var v = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos)); pos += 4; return v; }
    private static long ReadLong(ReadOnlySpan<byte> b, ref int pos) { Need(b, pos, 8); var v = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(pos)); pos += 8; return v; }
    private static float ReadFloat(ReadOnlySpan<byte> b, ref int pos) { Need(b, pos, 4); var v = BinaryPrimitives.ReadSingleLittleEndian(b.Slice(pos)); pos += 4; return v; }
    private static byte Read8(ReadOnlySpan<byte> b, ref int pos) { Need(b, pos, 1); return b[pos++]; }
}
