/*
 * Tests MovieManager, both directly and through the SoundManager facade, on a MovieRig that joins
 * a headless engine, the audio rig and small generated movies. A test creates a handle, loads or
 * prepares a movie, plays it and then steps frames until the state it waits for appears, since
 * decoding runs on its own thread. Movies run at 30 frames a second, and their frame numbers can
 * be read back from the pixels, so the picture itself is checked and not just the reported
 * position. A last class measures what starting a movie allocates.
 */
using System.Numerics;
using Lumo;
using Rondu.Game.Tests.Audio;
using Rondu.Game.Tests.data;
using Rondu.Platform.Movie;
using Rondu.Platform.Rendering;

namespace Rondu.Game.Tests.Movie;

/// <summary>
/// Both classes are in one collection, so xUnit does not run them side by side; the rig reaches its
/// manager through the static MovieManager.Instance, which parallel tests would share.
/// </summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class MovieManagerTests
{
    /// <summary>
    /// Moves only when a test sets it, so a movie's position is exact however long the decoder or
    /// the machine takes.
    /// </summary>
    private sealed class StepClock : IMovieClock
    {
        public double NowMs { get; set; }
    }

    [Fact]
    public void Eleven_players_can_exist_and_a_twelfth_gets_handle_0()
    {
        using var rig = new MovieRig();
        var handles = Enumerable.Range(0, 11).Select(_ => rig.Manager.CreateMoviePlayer(MoviePlayerType.ForObj, rig.Stage)).ToList();
        Assert.All(handles, h => Assert.False(h.IsNone));
        // The 11 handles must also differ from each other, or several would lead to the same
        // player.
        Assert.Equal(11, handles.Distinct().Count());
        Assert.True(rig.Manager.CreateMoviePlayer(MoviePlayerType.ForUI, null).IsNone);

        // A destroyed player leaves the map, which makes room again.
        Platform.Scene.SceneObject.Destroy(rig.Manager.GetPlayerTransform(handles[3])!.SceneObject);
        // A frame passes before the check, so the player is not required to leave the map at the
        // very moment of the destroy.
        rig.Frame();
        Assert.False(rig.Manager.IsExistPlayer(handles[3]));
        Assert.False(rig.Manager.CreateMoviePlayer(MoviePlayerType.ForUI, null).IsNone);
    }

    [Fact]
    public void A_player_id_of_0_or_one_already_in_use_is_drawn_again()
    {
        using var rig = new MovieRig();
        // Puts the id in the first field of the Guid. The tail makes two Guids with the same id
        // differ, so a clash has to be found by id and not by comparing whole Guids.
        static Guid WithId(uint id, byte tail) => new((int)id, 1, 2, 3, 4, 5, 6, 7, 8, 9, tail);
        // The first player draws 0, which is refused, then 7. The second draws 7, which is taken,
        // then 0, then 9. The empty queue at the end proves five draws; a sixth would throw.
        var guids = new Queue<Guid>([WithId(0, 0), WithId(7, 1), WithId(7, 2), WithId(0, 3), WithId(9, 4)]);
        rig.Manager.NewGuid = guids.Dequeue;

        var first = rig.Manager.CreateMoviePlayer(MoviePlayerType.ForObj, rig.Stage);
        var second = rig.Manager.CreateMoviePlayer(MoviePlayerType.ForObj, rig.Stage);

        Assert.Equal(7u, first.PlayerId);
        Assert.Equal(9u, second.PlayerId);
        Assert.NotSame(rig.Manager.playerDic[first], rig.Manager.playerDic[second]);
        Assert.Empty(guids);
    }

    [Fact]
    public void Movie_names_resolve_to_the_pre_installed_folder_or_the_asset_root()
    {
        using var rig = new MovieRig();
        rig.Sound.CreateMovieHandle(rig.Stage); // the facade registers "op" and "ed"
        // A registered name gives a full path in the data directory; one that is not registered,
        // such as "wide", gives a relative path under the asset root's folder.
        Assert.Equal(Path.Combine(rig.Audio.DataDirectory, "PreinResource/Movie/m/op.mvf"), rig.Manager.GetMovieFilePath("op"));
        Assert.Equal("NotPreinResource/Movie/m/wide.mvf", rig.Manager.GetMovieFilePath("wide"));
    }

    /// <summary>
    /// The rectangle is 640 by 360. "wide" is 192x108, the same 16:9, and fills it. "square" is
    /// 144x108, or 4:3: fitted whole it is 360 high and 360 * 4 / 3 = 480 wide. With pan-scan it is
    /// 640 wide and would be 480 high, so 360 / 480 = 0.75 of the picture shows, starting (1 -
    /// 0.75) / 2 = 0.125 from the top.
    /// </summary>
    [Theory]
    [InlineData("wide", false, 640, 360, 0, 1)]
    [InlineData("square", false, 480, 360, 0, 1)]
    [InlineData("square", true, 640, 360, 0.125f, 0.75f)]
    public void The_movie_is_fitted_into_the_rectangle_once_it_plays(string movie, bool panScan, float w, float h, float bandTop, float bandHeight)
    {
        using var rig = new MovieRig();
        // The clock stays at 0, so these movies of two frames cannot run out while the test waits
        // for the size.
        rig.Manager.Clock = new StepClock();
        var handle = rig.Manager.CreateMoviePlayer(MoviePlayerType.ForObj, rig.Stage);
        rig.Manager.Load(handle, movie);
        rig.Manager.AdjustScreenSize(handle, new Vector2(640, 360), panScan);
        rig.Manager.Play(handle);
        Assert.True(rig.FramesUntil(() => rig.Manager.GetScreenSize(handle) == new Vector2(w, h)), $"screen size {rig.Manager.GetScreenSize(handle)}");
        var player = (MoviePlayerForObj)rig.Manager.playerDic[handle];
        Assert.Equal(bandTop, player.TextureRegion.Y, 4);
        Assert.Equal(bandHeight, player.TextureRegion.Height, 4);
        // The fit is carried by the screen size and the texture region; the scale only tells shown
        // (one) from hidden (zero).
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
    }

    [Fact]
    public void Times_and_rates_read_0_before_the_movie_is_known_instead_of_dividing_by_zero()
    {
        using var rig = new MovieRig();
        var handle = rig.Manager.CreateMoviePlayer(MoviePlayerType.ForObj, rig.Stage);
        // Three ways of knowing no movie: a live player without a file, the empty handle, and an
        // id that was never given out.
        foreach (var h in new[] { handle, default(MoviePlayerHandle), new MoviePlayerHandle(12345) })
        {
            Assert.Equal(0, rig.Manager.GetDurationTime(h));
            Assert.Equal(0, rig.Manager.GetSeekPositionTime(h));
            Assert.Equal(0, rig.Manager.GetCurrentSeekRate(h));
            Assert.Null(rig.Manager.GetMovieInfo(h));
            // Nothing is asserted here: the seek just must not throw, neither now nor in the frame
            // that follows the loop.
            rig.Manager.SeekByTime(h, 2.0, false);
        }
        rig.Frame();

        // The facade's CreateMovieHandle is not used in this test, so the names must be registered
        // by hand for "ed" to be found in the pre-installed folder.
        rig.Manager.RegisterPreinMovieFileNameList(SoundManager.preinMovieNameList);
        rig.Manager.Load(handle, "ed");
        rig.Manager.Play(handle);
        Assert.True(rig.FramesUntil(() => rig.Manager.IsPlaying(handle)));
        // 300 frames at 30 a second are 10 seconds.
        Assert.Equal(MovieRig.EdFrames / 30.0, rig.Manager.GetDurationTime(handle), 6);
        Assert.InRange(rig.Manager.GetCurrentSeekRate(handle), 0, 1);
    }

    [Fact]
    public void Starting_a_player_with_no_file_is_a_harmless_error()
    {
        using var rig = new MovieRig();
        var handle = rig.Manager.CreateMoviePlayer(MoviePlayerType.ForObj, rig.Stage);
        var stopped = 0;
        // Play without a Load before it. The player survives but stays hidden, and since nothing
        // ever started, the stopped callback is not called.
        rig.Manager.Play(handle, stoppedCallback: () => stopped++);
        for (var i = 0; i < 5; i++) rig.Frame();
        Assert.False(rig.Manager.IsPlaying(handle));
        Assert.True(rig.Manager.IsExistPlayer(handle));
        Assert.Equal(Vector3.Zero, rig.Manager.GetPlayerTransform(handle)!.LocalScale);
        Assert.Equal(0, stopped);
    }

    [Fact]
    public void The_facade_plays_stops_and_restarts_from_frame_0_with_the_file_kept_after_stop()
    {
        using var rig = new MovieRig();
        var clock = new StepClock();
        rig.Manager.Clock = clock;
        var handle = rig.Sound.CreateMovieHandle(rig.Stage);
        rig.Sound.PrepareMovie(handle, op: true);
        Assert.Equal(new Vector3(320, -192, 0), rig.Manager.GetPlayerTransform(handle)!.LocalPosition);

        rig.Sound.PlayMovie(handle);
        // The fitted size appears only once the movie plays, so the clock is not moved before
        // there is something to time.
        Assert.True(rig.FramesUntil(() => rig.Manager.GetScreenSize(handle) == new Vector2(640, 360)));
        Assert.True(rig.Manager.IsPlaying(handle));
        clock.NowMs += 1000;
        // 1000 ms at 30 frames a second is frame 30. The pixels are then read as well, to show
        // that the picture has followed the position.
        Assert.True(rig.FramesUntil(() => rig.Manager.GetSeekPositionFrame(handle) == 30));
        Assert.Equal(30, rig.ShownFrame(handle));

        // A pause holds the picture; the paused time does not count.
        rig.Sound.PauseMovie(handle);
        // If this time counted, the movie would move on by 150 frames from 30, far past the 90
        // frames of "op".
        clock.NowMs += 5000;
        for (var i = 0; i < 3; i++) rig.Frame();
        Assert.Equal(30, rig.Manager.GetSeekPositionFrame(handle));
        Assert.False(rig.Manager.IsPlaying(handle));
        rig.Sound.ResumeMovie(handle);
        Assert.True(rig.Manager.IsPlaying(handle));

        rig.Sound.StopMovie(handle);
        // The stop is complete only when the player is hidden, which may take some frames, so the
        // test waits for the zero scale before playing again.
        Assert.True(rig.FramesUntil(() => rig.Manager.GetPlayerTransform(handle)!.LocalScale == Vector3.Zero));
        Assert.False(rig.Manager.IsPlaying(handle));

        // The second play of the process seeks the same player to frame 0: the stop kept its file.
        Assert.True(SoundManager.IsFirstMoviePlayDone);
        rig.Sound.PlayMovie(handle);
        Assert.True(rig.FramesUntil(() => rig.Manager.GetPlayerTransform(handle)!.LocalScale == Vector3.One));
        Assert.True(rig.Manager.IsPlaying(handle));
        // The clock reads 6000 ms by now, so frame 0 shows that the position is counted from the
        // new play and not from the clock's own zero.
        Assert.Equal(0, rig.ShownFrame(handle));
    }

    [Fact]
    public void The_end_of_a_movie_held_by_Pause_keeps_the_last_frame_and_reports_the_end_once()
    {
        using var rig = new MovieRig();
        var clock = new StepClock();
        rig.Manager.Clock = clock;
        var handle = rig.Manager.CreateMoviePlayer(MoviePlayerType.ForObj, rig.Stage);
        rig.Manager.SetPlayEndType(handle, PlayEndType.Pause);
        rig.Manager.RegisterPreinMovieFileNameList(SoundManager.preinMovieNameList);
        rig.Manager.Load(handle, "op");
        var ends = 0;
        rig.Manager.Play(handle, playEndCallback: () => ends++);
        Assert.True(rig.FramesUntil(() => rig.Manager.IsPlaying(handle)));
        // A minute is far beyond the 3 seconds that 90 frames last, so the end is certain to be
        // passed.
        clock.NowMs += 60_000;
        Assert.True(rig.FramesUntil(() => ends > 0));
        // Further frames after the end would reveal a callback that is raised again on each frame
        // while the movie is held.
        for (var i = 0; i < 10; i++) rig.Frame();
        Assert.Equal(1, ends);
        // Frames are numbered from 0, so the last of 90 is 89.
        Assert.Equal(MovieRig.OpFrames - 1, rig.ShownFrame(handle));
        Assert.True(rig.Manager.IsPaused(handle));
        Assert.Equal(Vector3.One, rig.Manager.GetPlayerTransform(handle)!.LocalScale);

        // Paused, it no longer counts as playing, so Play runs again from the start.
        rig.Manager.Play(handle);
        Assert.True(rig.FramesUntil(() => rig.Manager.IsPlaying(handle) && rig.ShownFrame(handle) == 0));
    }

    [Fact]
    public void A_stage_movie_follows_the_song_clock()
    {
        using var rig = new MovieRig();
        var handle = rig.Sound.CreateMovieHandle(rig.Stage);
        rig.Sound.PrepareMovie(handle, op: false);
        var song = rig.Sound.Play(SoundGroup.Bgm, AudioRig.SongSheet, AudioRig.SongCue);
        Assert.False(song.IsError);
        while (rig.Sound.GetBgmPlayingTime() < 200) rig.Frame();
        // The movie's frame 0 belongs to this moment of the song, not to the song's own start.
        var startSong = rig.Sound.GetBgmPlayingTime();
        rig.Sound.PlayMovie(handle);
        Assert.True(rig.FramesUntil(() => rig.Manager.IsPlaying(handle)));
        var worst = 0L;
        while (rig.Sound.GetBgmPlayingTime() is var t && t >= 0 && t < 1800)
        {
            rig.Frame();
            // Whole-number arithmetic that rounds down: 1000 ms after the start gives 30, and 1050
            // ms gives 31. The loop ends at 1800 ms, about 1600 ms into the movie or 48 frames, so
            // neither movie's end is reached.
            var expected = (rig.Sound.GetBgmPlayingTime() - startSong) * 30 / 1000;
            // Steps the engine but not the mixer, so the decoder can catch up while the song
            // stands still. The result is ignored because a movie that stays behind shows up in
            // "worst".
            rig.FramesUntil(() => Math.Abs(rig.Manager.GetSeekPositionFrame(handle) - expected) <= 1);
            worst = Math.Max(worst, Math.Abs(rig.Manager.GetSeekPositionFrame(handle) - expected));
            Assert.Equal(rig.Manager.GetSeekPositionFrame(handle), rig.ShownFrame(handle));
        }
        Assert.InRange(worst, 0, 1);
    }
}

/// <summary>
/// Holds PlayMovie to zero allocated bytes while a song runs, once earlier rounds have paid the
/// one-time costs.
/// </summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class MovieAllocationTests
{
    [Fact]
    public void Starting_the_stage_movie_in_a_song_allocates_nothing()
    {
        using var rig = new MovieRig();
        var handle = rig.Sound.CreateMovieHandle(rig.Stage);
        rig.Sound.PrepareMovie(handle, op: true);
        // The warm-up before the song: play, a moment, stop.
        rig.Sound.PlayMovie(handle);
        Assert.True(rig.FramesUntil(() => rig.Manager.IsPlaying(handle)));
        rig.Sound.StopMovie(handle);
        // Gives the stop some frames to take effect before the next play.
        for (var i = 0; i < 10; i++) rig.Frame();
        // A first round of start, pause, resume and stop, as a restarted song would make, so the measured one is the second.
        rig.Sound.PlayMovie(handle);
        Assert.True(rig.FramesUntil(() => rig.Manager.IsPlaying(handle)));
        rig.Sound.PauseMovie(handle);
        rig.Sound.ResumeMovie(handle);
        rig.Sound.StopMovie(handle);
        for (var i = 0; i < 10; i++) rig.Frame();

        Platform.Diagnostics.ThreadAllocations.Settle();
        var before = Platform.Diagnostics.ThreadAllocations.Bytes;
        rig.Sound.PlayMovie(handle);
        // Read right after the call, so the cost covers PlayMovie alone and not the waiting, its
        // lambda or the asserts that follow.
        var startCost = Platform.Diagnostics.ThreadAllocations.Bytes - before;
        // Makes sure the measured call really started the movie; a call that did nothing would
        // also cost 0 bytes.
        Assert.True(rig.FramesUntil(() => rig.Manager.IsPlaying(handle)));
        Assert.Equal(0L, startCost);
    }
}
