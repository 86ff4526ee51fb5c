/*
 * Turns preference entries into one checksummed byte image and back. Write leaves room for the
 * header, streams the entries after it, then fills in the count, length and hash, which are known
 * only at the end. TryRead checks the header and hash before parsing any entry, and reports bad
 * content through its error text. Both methods must agree on the field order and header offsets,
 * so a layout change has to be made in both and in Version.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Rondu.Platform.Storage;

/// <summary>
/// The preferences file: a fixed header ("RNDPREFS", version, entry count, payload length, SHA-256 of the
/// payload) and the payload of entries (kind byte, key, value). Any torn, truncated or altered file fails
/// the length or the checksum and is refused as a whole.
/// </summary>
public static class PreferencesFileFormat
{
    public static ReadOnlySpan<byte> Magic => "RNDPREFS"u8;
    public const int Version = 1;
    /// <summary>
    /// Offsets: magic 0, version 8, count 12, payload length 16, hash 20, so the payload starts at
    /// 52. An int entry with key "a" takes 1 + 2 + 4 = 7 bytes (kind, length-prefixed key, value),
    /// giving a 59-byte file.
    /// </summary>
    public const int HeaderSize = 8 + 4 + 4 + 4 + 32;

    /// <summary>
    /// Strict decoding makes malformed text throw, which TryRead turns into a refusal, instead of
    /// silently putting replacement characters into keys or values.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Writes the whole file image into <paramref name="output"/> (cleared first).</summary>
    public static void Write(IEnumerable<KeyValuePair<string, PreferenceEntry>> entries, MemoryStream output)
    {
        output.SetLength(HeaderSize);
        output.Position = HeaderSize;
        var count = 0;
        using (var writer = new BinaryWriter(output, Utf8, leaveOpen: true))
        {
            foreach (var (key, entry) in entries)
            {
                writer.Write((byte)entry.Kind);
                writer.Write(key);
                switch (entry.Kind)
                {
                    case PreferenceKind.Int: writer.Write(entry.IntValue); break;
                    case PreferenceKind.Float: writer.Write(entry.FloatValue); break;
                    default: writer.Write(entry.TextValue ?? ""); break;
                }
                count++;
            }
        }
        // Taken only after the last write, because a growing stream swaps its buffer. The buffer
        // can be longer than the content, hence the slice by Length.
        var buffer = output.GetBuffer();
        var length = (int)output.Length;
        var payload = buffer.AsSpan(HeaderSize, length - HeaderSize);
        var header = buffer.AsSpan(0, HeaderSize);
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], count);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], payload.Length);
        SHA256.HashData(payload, header[20..]);
    }

    /// <summary>Parses a file image; false with a reason when it is not a complete, intact file.</summary>
    public static bool TryRead(byte[] data, out List<KeyValuePair<string, PreferenceEntry>> entries, out string error)
    {
        entries = [];
        if (data.Length < HeaderSize) { error = $"file is {data.Length} bytes, shorter than its header"; return false; }
        var span = data.AsSpan();
        if (!span[..8].SequenceEqual(Magic)) { error = "not a preferences file (bad magic)"; return false; }
        var version = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        if (version != Version) { error = $"unknown version {version}"; return false; }
        var count = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        if (length < 0 || length != data.Length - HeaderSize)
        {
            error = $"payload length {length} does not match the file ({data.Length - HeaderSize} bytes after the header)";
            return false;
        }
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(span.Slice(HeaderSize, length), hash);
        if (!hash.SequenceEqual(span.Slice(20, 32))) { error = "checksum mismatch"; return false; }
        // The hash covers the payload alone, so the count needs its own checks: a negative one is
        // refused here, one too high runs off the end of the stream, and one too low leaves bytes
        // over after the loop.
        if (count < 0) { error = $"negative entry count {count}"; return false; }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(data, HeaderSize, length, writable: false), Utf8);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // Capping the capacity by the payload length keeps a huge count from reserving memory:
            // a count of 1,000,000 with a 70-byte payload reserves 70 slots.
            entries = new List<KeyValuePair<string, PreferenceEntry>>(Math.Min(count, length));
            for (var i = 0; i < count; i++)
            {
                var kind = (PreferenceKind)reader.ReadByte();
                var key = reader.ReadString();
                PreferenceEntry entry = kind switch
                {
                    PreferenceKind.Int => PreferenceEntry.OfInt(reader.ReadInt32()),
                    PreferenceKind.Float => PreferenceEntry.OfFloat(reader.ReadSingle()),
                    PreferenceKind.Text => PreferenceEntry.OfText(reader.ReadString()),
                    _ => throw new InvalidDataException($"entry {i} has unknown kind {(byte)kind}"),
                };
                if (!seen.Add(key)) throw new InvalidDataException($"key \"{key}\" appears twice");
                entries.Add(new(key, entry));
            }
            if (reader.BaseStream.Position != length) throw new InvalidDataException("bytes left after the last entry");
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException or FormatException or IOException)
        {
            // Drops entries parsed before the failure, so the caller gets an empty list, not half
            // a file.
            entries = [];
            error = e.Message;
            return false;
        }
        error = "";
        return true;
    }
}
