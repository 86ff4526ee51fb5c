using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Rondu.Platform.Movie;

/// <summary>
/// An open ".mvf" file: its information and index, and random access to each encoded frame and audio packet.
/// Reads go straight to the file at an offset, so the decoder's worker can read while another thread asks for
/// the information; nothing here allocates after opening.
/// </summary>
public sealed class MovieFileReader : IDisposable
{
    private readonly SafeFileHandle? _file;
    private readonly byte[]? _bytes;
    private readonly long[] _offsets;
    private readonly int[] _lengths;
    private readonly int _packets;

    private MovieFileReader(SafeFileHandle? file, byte[]? bytes, long length)
    {
        _file = file;
        _bytes = bytes;
        Span<byte> header = stackalloc byte[MovieFileFormat.HeaderSize];
        if (length < MovieFileFormat.HeaderSize) throw new InvalidDataException("movie file is shorter than its header");
        ReadAt(0, header);
        var h = MovieFileFormat.ReadHeader(header, length);
        Info = h.Info;
        LargestFrameBytes = h.LargestFrame;
        _packets = h.AudioPackets;
        var entries = h.Info.TotalFrames + h.AudioPackets;
        var index = new byte[entries * MovieFileFormat.IndexEntrySize];
        ReadAt(h.IndexOffset, index);
        _offsets = new long[entries];
        _lengths = new int[entries];
        for (var i = 0; i < entries; i++)
        {
            var e = index.AsSpan(i * MovieFileFormat.IndexEntrySize);
            var offset = BinaryPrimitives.ReadInt64LittleEndian(e);
            var len = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            if (offset < MovieFileFormat.HeaderSize || len < 0 || offset + len > h.IndexOffset)
                throw new InvalidDataException($"index entry {i} lies outside the data");
            if (i < h.Info.TotalFrames && (len == 0 || len > h.LargestFrame))
                throw new InvalidDataException($"frame {i} has a bad size {len}");
            _offsets[i] = offset;
            _lengths[i] = len;
        }
    }

    /// <summary>Opens a file; throws <see cref="IOException"/> or <see cref="InvalidDataException"/> when it cannot be read.</summary>
    public static MovieFileReader Open(string path)
    {
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        try
        {
            return new MovieFileReader(file, null, RandomAccess.GetLength(file));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>A movie held in memory (tests, tools).</summary>
    public static MovieFileReader FromBytes(byte[] bytes) => new(null, bytes, bytes.Length);

    public MovieInfo Info { get; }

    /// <summary>The size of the largest encoded frame: one buffer of this size reads any frame.</summary>
    public int LargestFrameBytes { get; }

    public int AudioPacketCount => _packets;

    public int FrameLength(int frame) => _lengths[CheckFrame(frame)];

    /// <summary>Reads frame <paramref name="frame"/>'s encoded picture into the start of <paramref name="buffer"/>; returns its length.</summary>
    public int ReadFrame(int frame, Span<byte> buffer)
    {
        var i = CheckFrame(frame);
        var len = _lengths[i];
        if (buffer.Length < len) throw new ArgumentException("buffer is smaller than the frame", nameof(buffer));
        ReadAt(_offsets[i], buffer[..len]);
        return len;
    }

    public int AudioPacketLength(int packet) => _lengths[CheckPacket(packet)];

    public int ReadAudioPacket(int packet, Span<byte> buffer)
    {
        var i = CheckPacket(packet);
        var len = _lengths[i];
        ReadAt(_offsets[i], buffer[..len]);
        return len;
    }

    private int CheckFrame(int frame) =>
        (uint)frame < (uint)Info.TotalFrames ? frame : throw new ArgumentOutOfRangeException(nameof(frame));

    private int CheckPacket(int packet) =>
        (uint)packet < (uint)_packets ? Info.TotalFrames + packet : throw new ArgumentOutOfRangeException(nameof(packet));

    private void ReadAt(long offset, Span<byte> destination)
    {
        if (_bytes is not null)
        {
            _bytes.AsSpan((int)offset, destination.Length).CopyTo(destination);
            return;
        }
        var done = 0;
        while (done < destination.Length)
        {
            var n = RandomAccess.Read(_file!, destination[done..], offset + done);
            if (n <= 0) throw new EndOfStreamException("movie file ended early");
            done += n;
        }
    }

    public void Dispose() => _file?.Dispose();
}
