/*
 * Tests the opening and ending movies both as generated files and as scenes. The file test takes
 * bytes from the GeneratedExpansion fixture, which xUnit creates once and shares among the class's
 * test cases, then reads and decodes sampled frames. The scene test bypasses those files and
 * renders straight into a bitmap.
 */
using Rondu.Content.Movies;
using Rondu.Platform.Movie;
using SkiaSharp;

namespace Rondu.Content.Tests.Banks;

public class StageMovieTests(GeneratedExpansion generated) : IClassFixture<GeneratedExpansion>
{
    [Theory]
    [InlineData(StageMovies.OpeningPath, 40.0)]
    // Started 1.55 s into its song and held from 83.001 s of song time: it must still be running then.
    [InlineData(StageMovies.EndingPath, 83.001 - 1.55 + 0.5)]
    public void Each_movie_is_a_640_by_360_30_fps_movie_long_enough_whose_frames_all_decode(string path, double minSeconds)
    {
        using var reader = MovieFileReader.FromBytes(generated.Files.Single(f => f.RelativePath == path).Bytes);
        var info = reader.Info;
        Assert.Equal((640, 360, 30.0, MovieCodec.WebP), (info.Width, info.Height, info.FrameRate, info.Codec));
        Assert.True(info.DurationSeconds >= minSeconds, $"{path} lasts {info.DurationSeconds} s");
        Assert.False(info.HasAudio);
        var encoded = new byte[reader.LargestFrameBytes];
        var rgba = new byte[640 * 360 * 4];
        var previous = Array.Empty<byte>();
        var changes = 0;
        // Fifteen frames are half a second at 30 fps, so 1200 frames give 80 samples.
        for (var f = 0; f < info.TotalFrames; f += 15)
        {
            var len = reader.ReadFrame(f, encoded);
            Assert.True(MovieFrameCodec.Decode(encoded.AsSpan(0, len), 640, 360, rgba), $"frame {f} of {path}");
            // The first sample has no predecessor: 80 samples allow 79 changes, and the limit
            // below of 1200 / 15 - 2 = 78 tolerates one still pair.
            if (previous.Length > 0 && !previous.AsSpan().SequenceEqual(rgba)) changes++;
            // Decode reuses rgba, so without the copy previous would be the same array and no
            // change would ever be counted.
            previous = (byte[])rgba.Clone();
        }
        // Half-second samples: a movie that animates differs at (nearly) every one.
        Assert.True(changes >= info.TotalFrames / 15 - 2, $"{path}: only {changes} of the half-second samples changed");
    }

    [Fact]
    public void A_frame_is_a_function_of_its_time_alone()
    {
        foreach (var scene in new[] { StageMovies.Opening(), StageMovies.Ending() })
        {
            using var bitmap = new SKBitmap(MovieScene.Width, MovieScene.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            var late = MovieRenderer.RenderFrame(scene, bitmap, 30.0);
            // Rendering another time in between overwrites the shared bitmap, so state carried
            // from frame to frame would show in the second render at 30.0.
            MovieRenderer.RenderFrame(scene, bitmap, 2.0);
            Assert.Equal(late, MovieRenderer.RenderFrame(scene, bitmap, 30.0));
        }
    }
}
