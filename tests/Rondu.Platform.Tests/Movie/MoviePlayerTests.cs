using System.Diagnostics;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Movie;
using Rondu.TestSupport;

namespace Rondu.Platform.Tests.Movie;

public sealed class MoviePlayerTests : IDisposable
{
    private sealed class StepClock : IMovieClock
    {
        public double NowMs { get; set; }
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rondu-movie-{Guid.NewGuid():N}");
    private readonly StepClock _clock = new();

    public MoviePlayerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string WriteMovie(int frames, int fps = 30)
    {
        var path = Path.Combine(_dir, $"m{frames}_{fps}.mvf");
        if (!File.Exists(path)) File.WriteAllBytes(path, NumberedMovie.Build(frames, fps));
        return path;
    }

    /// <summary>
    /// Updates until the picture on show is within <paramref name="tolerance"/> of <paramref name="expected"/>
    /// (the worker decodes on its own thread, and this loop runs game frames far faster than real time, so it
    /// waits for the worker as a paced frame would), then returns the frame the texture really shows.
    /// </summary>
    private static int SettleOn(MoviePlayer player, int expected, int tolerance = 0)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            player.Update();
            if (player.TryGetFrameInfo(out var f) && Math.Abs(f.FrameNumber - expected) <= tolerance || sw.Elapsed > TimeSpan.FromSeconds(20)) break;
            Thread.Sleep(1);
        }
        return player.Texture is { } t && player.HasPicture ? NumberedMovie.Read(t.Pixels) : -1;
    }

    private static void WaitFor(MoviePlayer player, MovieStatus status)
    {
        var sw = Stopwatch.StartNew();
        while (player.Status != status && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            player.Update();
            Thread.Sleep(1);
        }
        Assert.Equal(status, player.Status);
    }

    [Fact]
    public void A_movie_stays_within_one_frame_of_the_song_clock_over_a_whole_song()
    {
        // A 100-second song at 60 game frames a second; the song clock moves in mixer blocks of 10 ms with
        // a little jitter, as the audio clock does, and the song pauses once for two seconds.
        using var player = new MoviePlayer("sync", _clock);
        player.SetFile(WriteMovie(frames: 3000));
        _clock.NowMs = 1550;
        player.Start();
        WaitFor(player, MovieStatus.Playing);
        var random = new Random(7);
        double songMs = 1550;
        var worst = 0;
        var exact = 0;
        var last = -1;
        for (var gameFrame = 0; gameFrame < 60 * 98; gameFrame++)
        {
            // The song's pause freezes its clock and pauses the movie.
            var paused = gameFrame is >= 3000 and < 3120;
            player.Pause(paused);
            if (!paused) songMs += 1000.0 / 60 + random.Next(-3, 4);
            _clock.NowMs = Math.Floor(songMs / 10) * 10; // what the mixer has handed out so far
            var expected = (int)Math.Min(((long)_clock.NowMs - 1550) * 30 / 1000, 2999);
            var shown = SettleOn(player, expected);
            Assert.True(player.TryGetFrameInfo(out var info));
            Assert.Equal(info.FrameNumber, shown);
            Assert.True(shown >= last, $"the movie went back from {last} to {shown}");
            worst = Math.Max(worst, Math.Abs(shown - expected));
            if (shown == expected) exact++;
            last = shown;
        }
        Assert.InRange(worst, 0, 1);
        Assert.True(exact > 60 * 98 * 0.99, $"only {exact} of {60 * 98} frames showed exactly the song clock's frame");
    }

    [Fact]
    public void The_end_holds_the_last_frame_and_a_loop_counts_its_rounds()
    {
        using var player = new MoviePlayer("end", _clock);
        player.SetFile(WriteMovie(frames: 30));
        player.Start();
        WaitFor(player, MovieStatus.Playing);
        _clock.NowMs += 5000;
        WaitFor(player, MovieStatus.PlayEnd);
        Assert.Equal(29, SettleOn(player, 29));

        player.Stop();
        player.Loop = true;
        player.Start();
        WaitFor(player, MovieStatus.Playing);
        _clock.NowMs += 2000 + 1000.0 * 5 / 30; // two rounds and five frames
        Assert.Equal(5, SettleOn(player, 5));
        Assert.True(player.TryGetFrameInfo(out var f));
        Assert.Equal(2, f.PlayCount);
        Assert.Equal(MovieStatus.Playing, player.Status);
    }

    [Fact]
    public void Starting_with_no_file_is_a_harmless_error_and_a_stop_keeps_the_file_and_the_seek_waits_for_start()
    {
        using var player = new MoviePlayer("mends", _clock);
        using (var log = new LogRecorder())
        {
            player.Start();
            Assert.Equal(MovieStatus.Error, player.Status);
            Assert.Contains(log.Lines, l => l.Message.Contains("no file"));
            Assert.False(player.TryGetMovieInfo(out _));
            Assert.False(player.TryGetFrameInfo(out _));
        }

        var path = WriteMovie(frames: 90);
        player.SetFile(path);
        player.Start();
        WaitFor(player, MovieStatus.Playing);
        player.Stop();
        Assert.Equal(path, player.FilePath);
        Assert.False(player.HasPicture);

        player.SetSeekPosition(60);
        _clock.NowMs += 700; // time passing while stopped does not move the seek position
        player.Start();
        Assert.Equal(60, SettleOn(player, 60));
        _clock.NowMs += 1000;
        Assert.Equal(89, SettleOn(player, 89));

        // The seek was used by that start; the next start begins at frame 0 again.
        player.Stop();
        player.Start();
        Assert.Equal(0, SettleOn(player, 0));
    }

    [Fact]
    public void A_missing_or_damaged_file_ends_in_the_error_status()
    {
        using var player = new MoviePlayer("bad", _clock);
        player.SetFile(Path.Combine(_dir, "missing.mvf"));
        player.Start();
        Assert.Equal(MovieStatus.Error, player.Status);

        var broken = Path.Combine(_dir, "broken.mvf");
        var bytes = NumberedMovie.Build(frames: 5);
        // Spoil the second picture's data but not the index.
        using (var r = MovieFileReader.FromBytes(bytes))
            for (var i = 0; i < r.FrameLength(1); i++) bytes[MovieFileFormat.HeaderSize + r.FrameLength(0) + i] = 0x55;
        File.WriteAllBytes(broken, bytes);
        player.SetFile(broken);
        player.Start();
        _clock.NowMs += 100;
        WaitFor(player, MovieStatus.Error);
        Assert.False(player.HasPicture && player.TryGetFrameInfo(out var f) && f.FrameNumber > 0);
    }

    [Fact]
    public void Playing_allocates_nothing_on_the_main_thread()
    {
        using var player = new MoviePlayer("alloc", _clock);
        player.SetFile(WriteMovie(frames: 600));
        player.Loop = true;
        player.Start();
        WaitFor(player, MovieStatus.Playing);
        for (var i = 0; i < 60; i++)
        {
            _clock.NowMs += 1000.0 / 60;
            SettleOn(player, (int)(_clock.NowMs * 30 / 1000) % 600, tolerance: 1);
        }
        ThreadAllocations.Settle();
        var before = ThreadAllocations.Bytes;
        for (var i = 0; i < 1200; i++)
        {
            _clock.NowMs += 1000.0 / 60;
            player.Update();
            player.TryGetFrameInfo(out _);
        }
        Assert.Equal(0, ThreadAllocations.Bytes - before);
        Assert.True(player.TryGetFrameInfo(out var f) && f.FrameNumber > 0);
    }
}
