/*
 * Builds the movie in one pass over the stream. The constructor reserves zeroed space for the
 * header, each added picture or packet is appended at the current position while its place is
 * noted in memory, and the closing step appends those places as the index, then goes back to fill
 * in the header. Until then the magic is still zero, so MovieFileFormat.ReadHeader rejects the
 * output. The stream stays open for the caller to dispose.
 */
using System.Buffers.Binary;

namespace Rondu.Platform.Movie;

/// <summary>
/// Writes a ".mvf" file frame by frame into a seekable stream: pictures (already encoded, see
/// <see cref="MovieFrameCodec"/>) and optional Opus packets (<see cref="MovieAudioTrack"/>) in any order;
/// <see cref="Finish"/> writes the index and the header.
/// </summary>
public sealed class MovieFileWriter
{
    private readonly Stream _out;
    /// <summary>
    /// Stored offsets count from here, not from the stream's beginning, so a movie may begin
    /// partway through a stream.
    /// </summary>
    private readonly long _start;
    private readonly int _width, _height, _rateNumerator, _rateDenominator, _audioChannels;
    private readonly MovieCodec _codec;
    private readonly List<(long Offset, int Length)> _frames = [];
    private readonly List<(long Offset, int Length)> _packets = [];
    /// <summary>
    /// Covers pictures only. MovieDecodeWorker sizes its read buffer from it, and the reader
    /// refuses a frame that exceeds it.
    /// </summary>
    private int _largest;
    private bool _finished;

    public MovieFileWriter(Stream output, int width, int height, int frameRateNumerator, int frameRateDenominator, MovieCodec codec, int audioChannels = 0)
    {
        if (!output.CanSeek || !output.CanWrite) throw new ArgumentException("the movie writer needs a writable, seekable stream", nameof(output));
        if (width is <= 0 or > MovieFileFormat.MaxDimension || height is <= 0 or > MovieFileFormat.MaxDimension) throw new ArgumentOutOfRangeException(nameof(width));
        if (frameRateNumerator <= 0 || frameRateDenominator <= 0) throw new ArgumentOutOfRangeException(nameof(frameRateNumerator));
        if (audioChannels is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(audioChannels));
        _out = output;
        _start = output.Position;
        (_width, _height, _rateNumerator, _rateDenominator, _codec, _audioChannels) = (width, height, frameRateNumerator, frameRateDenominator, codec, audioChannels);
        _out.Write(new byte[MovieFileFormat.HeaderSize]);
    }

    public int FrameCount => _frames.Count;

    public void AddFrame(ReadOnlySpan<byte> encodedPicture)
    {
        if (encodedPicture.Length is 0 or > MovieFileFormat.MaxFrameBytes) throw new ArgumentException("a frame needs 1 byte to 16 MB", nameof(encodedPicture));
        // The position must be taken before the write moves it: a first picture of 1000 bytes gets
        // offset 64, and whatever follows gets 1064.
        _frames.Add((_out.Position - _start, encodedPicture.Length));
        _largest = Math.Max(_largest, encodedPicture.Length);
        _out.Write(encodedPicture);
    }

    public void AddAudioPacket(ReadOnlySpan<byte> opusPacket)
    {
        if (_audioChannels == 0) throw new InvalidOperationException("this movie was declared without an audio track");
        _packets.Add((_out.Position - _start, opusPacket.Length));
        _out.Write(opusPacket);
    }

    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        var indexOffset = _out.Position - _start;
        Span<byte> entry = stackalloc byte[MovieFileFormat.IndexEntrySize];
        // Pictures go before packets whatever order they were added in, because the reader looks
        // up packet p at entry TotalFrames + p: with 300 frames, packet 0 is entry 300.
        foreach (var (offset, length) in _frames.Concat(_packets))
        {
            BinaryPrimitives.WriteInt64LittleEndian(entry, offset);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], length);
            _out.Write(entry);
        }
        var end = _out.Position;
        var hasAudio = _audioChannels > 0;
        var info = new MovieInfo(_width, _height, _frames.Count, _rateNumerator, _rateDenominator, _codec,
            hasAudio ? MovieFileFormat.AudioSampleRate : 0, _audioChannels);
        Span<byte> header = stackalloc byte[MovieFileFormat.HeaderSize];
        MovieFileFormat.WriteHeader(header, new MovieFileFormat.Header(info, _packets.Count, _largest, indexOffset));
        // The header comes last since its counts, largest size and index offset are known only
        // now; afterwards the position returns to just past the index.
        _out.Position = _start;
        _out.Write(header);
        _out.Position = end;
        _out.Flush();
    }
}
