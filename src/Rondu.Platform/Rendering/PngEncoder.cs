/*
 * Builds a PNG file in memory from captured pixels. Encode lays the rows out with a filter byte
 * before each, compresses them with zlib and has WriteChunk frame the header, data and end chunks;
 * Save writes the result to disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rondu.Platform.Rendering;

/// <summary>Writes upright RGBA or RGB pixels as a PNG (8 bits per channel, no interlace).</summary>
public static class PngEncoder
{
    public static byte[] Encode(CapturedImage image, bool withAlpha = true)
    {
        var channels = withAlpha ? 4 : 3;
        var stride = image.Width * channels;
        var raw = new byte[(stride + 1) * image.Height];
        var src = image.Rgba;
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * (stride + 1);
            raw[row] = 0; // no filter
            for (var x = 0; x < image.Width; x++)
            {
                // Source pixels take 4 bytes whatever the output has. In a 2x2 RGB image the
                // stride is 6, so pixel (1, 1) is read from byte 12 and written at 7 + 1 + 3 = 11.
                var s = (y * image.Width + x) * 4;
                var d = row + 1 + x * channels;
                raw[d] = src[s];
                raw[d + 1] = src[s + 1];
                raw[d + 2] = src[s + 2];
                if (withAlpha) raw[d + 3] = src[s + 3];
            }
        }

        using var idat = new MemoryStream();
        // The compressor must be closed before idat is read, since closing writes the last block
        // and checksum; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        // Eight bits per channel, then colour type 6 (RGBA) or 2 (RGB); the last three bytes stay
        // zero: standard compression, standard filtering, no interlace.
        ihdr[8] = 8;
        ihdr[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Save(CapturedImage image, string path, bool withAlpha = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(image, withAlpha));
    }

    /// <summary>
    /// The length counts the data alone, whereas the checksum covers type and data.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static readonly uint[] CrcTable = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step per bit of the index: 128 shifts down to 1 in seven steps, and the eighth
            // makes entry 128 equal 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] a, byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
