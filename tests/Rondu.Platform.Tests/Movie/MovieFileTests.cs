/*
 * Checks movie files from both ends: NumberedMovie builds the bytes, MovieFileReader reads them
 * back and MovieFrameCodec decodes the pictures. Each picture carries its own frame number, which
 * NumberedMovie.Read gets back from the decoded pixels, so a test can tell which frame it was
 * given without comparing lossy pictures. A test sizes one buffer from LargestFrameBytes and hands
 * the decoder only the length ReadFrame returned. The other tests cover the audio track and the
 * refusal of damaged files.
 */
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Movie;
using Rondu.TestSupport;

namespace Rondu.Platform.Tests.Movie;

public class MovieFileTests
{
    [Theory]
    [InlineData(MovieCodec.WebP)]
    [InlineData(MovieCodec.Jpeg)]
    public void Round_trip_reads_the_information_and_decodes_any_frame_on_its_own(MovieCodec codec)
    {
        var bytes = NumberedMovie.Build(frames: 75, fps: 30, codec);
        using var reader = MovieFileReader.FromBytes(bytes);

        Assert.Equal(new MovieInfo(NumberedMovie.Width, NumberedMovie.Height, 75, 30, 1, codec, 0, 0), reader.Info);
        // 75 frames at 30 a second.
        Assert.Equal(2.5, reader.Info.DurationSeconds, 6);
        var encoded = new byte[reader.LargestFrameBytes];
        var rgba = new byte[NumberedMovie.Width * NumberedMovie.Height * 4];
        // The last frame comes first and the rest jump about, so a picture that needed its
        // predecessor would fail.
        foreach (var frame in new[] { 74, 0, 41, 1 })
        {
            var len = reader.ReadFrame(frame, encoded);
            Assert.True(MovieFrameCodec.Decode(encoded.AsSpan(0, len), NumberedMovie.Width, NumberedMovie.Height, rgba));
            Assert.Equal(frame, NumberedMovie.Read(rgba));
        }
    }

    [Theory]
    [InlineData(MovieCodec.WebP)]
    [InlineData(MovieCodec.Jpeg)]
    public void Decoding_gives_the_wrappers_pixels_and_allocates_nothing(MovieCodec codec)
    {
        using var reader = MovieFileReader.FromBytes(NumberedMovie.Build(frames: 6, codec: codec, width: 640, height: 360));
        var encoded = new byte[reader.LargestFrameBytes];
        var direct = new byte[640 * 360 * 4];
        var wrapped = new byte[640 * 360 * 4];
        var len = reader.ReadFrame(5, encoded);
        // The managed decoder gives the reference pixels. Each path has its own buffer, so equal
        // bytes cannot come from a leftover.
        Assert.True(MovieFrameCodec.DecodeManaged(encoded.AsSpan(0, len), 640, 360, wrapped));
        Assert.True(MovieFrameCodec.Decode(encoded.AsSpan(0, len), 640, 360, direct));
        Assert.Equal(wrapped, direct);
        Assert.Equal(5, NumberedMovie.Read(direct, 640, 360));
        // A picture of another size is refused rather than written past.
        Assert.False(MovieFrameCodec.Decode(encoded.AsSpan(0, len), 320, 180, direct));

        // Decode has already run above, so its first-call costs stay out of the count, and the
        // loop reuses the same two buffers.
        ThreadAllocations.Settle();
        var before = ThreadAllocations.Bytes;
        for (var f = 0; f < 6; f++)
        {
            var n = reader.ReadFrame(f, encoded);
            MovieFrameCodec.Decode(encoded.AsSpan(0, n), 640, 360, direct);
        }
        Assert.Equal(0, ThreadAllocations.Bytes - before);
    }

    [Fact]
    public void A_file_on_disk_reads_the_same_as_in_memory()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rondu-movie-{Guid.NewGuid():N}.mvf");
        File.WriteAllBytes(path, NumberedMovie.Build(frames: 10));
        try
        {
            // Disposed at the end of the try block, before the finally deletes the file it holds
            // open.
            using var reader = MovieFileReader.Open(path);
            var encoded = new byte[reader.LargestFrameBytes];
            var rgba = new byte[NumberedMovie.Width * NumberedMovie.Height * 4];
            var len = reader.ReadFrame(7, encoded);
            Assert.True(MovieFrameCodec.Decode(encoded.AsSpan(0, len), NumberedMovie.Width, NumberedMovie.Height, rgba));
            Assert.Equal(7, NumberedMovie.Read(rgba));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_optional_audio_track_comes_back_as_the_same_sound()
    {
        // One second of a 440 Hz tone, left and right.
        var pcm = new float[48000 * 2];
        // The samples are interleaved: left at 2i, right at 2i + 1, both the same.
        for (var i = 0; i < 48000; i++) pcm[2 * i] = pcm[2 * i + 1] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 48000f);
        using var reader = MovieFileReader.FromBytes(NumberedMovie.Build(frames: 3, audio: pcm));

        Assert.True(reader.Info.HasAudio);
        // One second in 50 packets makes 20 ms each, or 960 samples a side.
        Assert.Equal(50, reader.AudioPacketCount);
        var decoded = MovieAudioTrack.Decode(reader);
        Assert.Equal(pcm.Length, decoded.Length);
        // The codec delays the sound a little; compare loudness over the middle, not sample by sample.
        double Rms(float[] s) => Math.Sqrt(s.Skip(20000).Take(40000).Average(v => (double)v * v));
        // A sine of height 0.5 has a loudness of about 0.354, so the decoded one may lie between
        // about 0.318 and 0.389.
        Assert.InRange(Rms(decoded), Rms(pcm) * 0.9, Rms(pcm) * 1.1);
        // A movie without sound gives an empty array, not an exception.
        Assert.Empty(MovieAudioTrack.Decode(MovieFileReader.FromBytes(NumberedMovie.Build(frames: 2))));
    }

    /// <summary>
    /// Each case takes a good movie's bytes and returns them spoiled, edited in place or cut short.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "bad magic", b => { b[0] = (byte)'X'; return b; } },
        { "truncated", b => b[..(b.Length - 20)] },
        { "zero frame rate", b => { b[20] = b[21] = 0; return b; } },
        { "shorter than a header", b => b[..30] },
        { "unknown codec", b => { b[10] = 9; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_reason(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(NumberedMovie.Build(frames: 4));
        // Throws accepts this exact type only, so an index error from the 30-byte file would fail
        // the test.
        var e = Assert.Throws<InvalidDataException>(() => MovieFileReader.FromBytes(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
