/*
 * Drives the sound facade through a rig whose clock and output move only when a test calls Frame,
 * Frames or RunFor, so playing times can be checked closely. Building an AudioRig resets
 * SoundManager, puts the given options into a new DataManager and initialises the facade, which
 * loads the resident sheets; disposing it clears that static state again. A play request returns a
 * playback, which the tests check for its cue or error mark and then follow through the facade,
 * the controllers or the output. Tests that need no audio manager reset and create SoundManager
 * themselves.
 */
using Lumo;
using Rondu.Game.Tests.data;
using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;

namespace Rondu.Game.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because each rig
/// replaces process-wide state: the SoundManager and DataManager instances and the AudioTime
/// override.
/// </summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class SoundManagerTests
{
    [Fact]
    public void Saved_volumes_start_the_categories_and_the_resident_sheets_are_loaded()
    {
        // Options hold whole percentages and the categories hold fractions, so 80 must arrive as
        // 0.8. The third argument of the assertions is the number of decimal places compared.
        using var rig = new AudioRig(bgmVolume: 80, seVolume: 100, voiceVolume: 50);
        Assert.Equal(0.8f, rig.Sound.GetCategoryVolume(SoundGroup.Bgm), 5);
        Assert.Equal(1.0f, rig.Sound.GetCategoryVolume(SoundGroup.Se), 5);
        Assert.Equal(0.5f, rig.Sound.GetCategoryVolume(SoundGroup.Voice), 5);
        // The mixer's categories 0, 1, 2 carry them, not just the controller's bookkeeping.
        Assert.Equal(0.8f, rig.Engine.GetCategoryVolume(0), 5);
        Assert.Equal(1.0f, rig.Engine.GetCategoryVolume(1), 5);
        Assert.Equal(0.5f, rig.Engine.GetCategoryVolume(2), 5);
        // No frame has run yet, so the resident sheets must already be usable when the rig's
        // constructor returns.
        Assert.True(rig.Manager.IsAvailableCueSheet("se_common"));
        Assert.True(rig.Manager.IsAvailableCueSheet("voice_common"));
        Assert.Equal(20, SoundManager.preinCueSheetNameList.Count);
    }

    /// <summary>
    /// The id counts from 0 and the sheet number from 1, in two digits: id 4 gives
    /// bgm_music05_play. With isPlay false the sheet stays the same and only the cue changes to its
    /// _select form. The _easy cue is expected for id 0 on Normal, whereas id 15 on Normal keeps
    /// the plain play cue.
    /// </summary>
    [Theory]
    [InlineData(0, MusicDifficulty.Normal, true, "bgm_music01_play", "bgm_music01_play_easy")]
    [InlineData(0, MusicDifficulty.Hard, true, "bgm_music01_play", "bgm_music01_play")]
    [InlineData(0, MusicDifficulty.Normal, false, "bgm_music01_play", "bgm_music01_select")]
    [InlineData(4, MusicDifficulty.Maniac, false, "bgm_music05_play", "bgm_music05_select")]
    [InlineData(15, MusicDifficulty.Normal, true, "bgm_music16_play", "bgm_music16_play")]
    [InlineData(98, MusicDifficulty.Normal, true, "bgm_music99_play", "bgm_music99_play")]
    public void The_music_cue_of_a_song(int id, MusicDifficulty difficulty, bool isPlay, string sheet, string cue)
    {
        GameUtility.SelectMusicId(id, difficulty, isPlay, out var s, out var c);
        Assert.Equal((sheet, cue), (s, c));
    }

    /// <summary>
    /// A manual set of 0 or more wins over the saved one, and -1 means use the saved one. Sets
    /// count from 0, so manual 2 gives the play03 cues, and the centre hit's id is 105 + 2 · (2 +
    /// 1) = 111, with the rim hit one above it.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "se_play03_drum_1", "se_play03_drum_2", 111)]
    [InlineData(0, 0, "se_play01_drum_1", "se_play01_drum_2", 107)]
    [InlineData(-1, 35, "se_play36_drum_1", "se_play36_drum_2", 177)]
    [InlineData(-1, 99, "se_play01_drum_1", "se_play01_drum_2", 107)] // a corrupt saved set falls back to the first
    public void The_drum_set_chooses_the_hit_cues(int manual, int saved, string don, string ka, int donId)
    {
        using var rig = new AudioRig(drumSound: saved);
        rig.Sound.SetDonKaSound(manual);
        Assert.Equal((don, ka), (rig.Sound.DonCueName, rig.Sound.KaCueName));
        Assert.Equal((donId, donId + 1), (rig.Sound.DonCueId, rig.Sound.KaCueId));

        var hit = rig.Sound.PlayDonSound();
        Assert.False(hit.IsError);
        Assert.Equal(don, hit.CueName);
        Assert.Equal(donId, hit.CueId);
        // The frame runs the dispatcher before the output takes its blocks, so a hit struck just
        // before it can already be heard in them.
        rig.Frame();
        Assert.True(rig.Output.LastBlock[0] > 0, "the hit sounds in the frame's blocks");
    }

    [Fact]
    public void Auditioning_a_set_and_restoring_the_saved_one()
    {
        using var rig = new AudioRig(drumSound: 5);
        Assert.Equal("se_play06_drum_1", rig.Sound.DonCueName);
        // Auditioning overrides the set in use but leaves the saved option at 5, which is what the
        // later call with -1 goes back to.
        rig.Sound.SetDonKaSound(2);
        Assert.Equal("se_play03_drum_2", rig.Sound.KaCueName);
        rig.Sound.SetDonKaSound(-1);
        Assert.Equal("se_play06_drum_2", rig.Sound.KaCueName);
    }

    [Fact]
    public void The_same_music_asked_again_while_it_plays_goes_on_and_restarts_once_ended()
    {
        using var rig = new AudioRig();
        var first = rig.Sound.Play(SoundGroup.Bgm, AudioRig.SongSheet, AudioRig.SongCue, 0f);
        rig.Frames(30);
        var timeBefore = rig.Sound.GetBgmPlayingTime();
        var again = rig.Sound.Play(SoundGroup.Bgm, AudioRig.SongSheet, AudioRig.SongCue, 0f);
        // Equal playbacks mean that the second request returned the one already running instead of
        // starting a new one.
        Assert.Equal(first, again);
        Assert.True(rig.Sound.GetBgmPlayingTime() >= timeBefore, "nothing restarted");

        // The song lasts 2 seconds and half a second has already been played, so 2.5 seconds more
        // carries the clock well past its end.
        rig.RunFor(AudioRig.SongSeconds + 0.5);
        Assert.False(rig.Sound.IsPlaying(first));
        var restarted = rig.Sound.Play(SoundGroup.Bgm, AudioRig.SongSheet, AudioRig.SongCue, 0f);
        // Sheet and cue are the same as before, so the playback id is what tells the new start
        // from the old one.
        Assert.NotEqual(first.PlaybackId, restarted.PlaybackId);
        Assert.False(restarted.IsError);
    }

    [Theory]
    // music played by id 0 (the song cue); asked: sheet, name or id; same?
    [InlineData(AudioRig.SongSheet, null, 0, true)]
    [InlineData(AudioRig.SongSheet, null, 1, false)]                     // another cue by id
    [InlineData(AudioRig.SongSheet, AudioRig.SongCue, -1, true)]         // the by-id play took its name from the record
    [InlineData(AudioRig.SongSheet, AudioRig.PreviewCue, -1, false)]
    [InlineData("bgm_music06_play", null, 0, false)]                     // the same id on another sheet
    public void The_last_music_is_recognised_by_name_or_id_only_where_both_sides_have_one(string sheet, string? name, int id, bool same)
    {
        using var rig = new AudioRig();
        var music = rig.Sound.Play(SoundGroup.Bgm, AudioRig.SongSheet, 0, 0f);
        Assert.Equal((AudioRig.SongCue, 0), (music.CueName, music.CueId));
        // The request carries either a name or an id, never both, so each row tests one way of
        // matching against a last playback that has both.
        var asked = name is null ? new RequestCueInfo(sheet, id) : new RequestCueInfo(sheet, name);
        // Ask before the second Play, since a different cue started there would become the last
        // music itself.
        Assert.Equal(same, rig.Sound.IsSameAsLastBgmPlayback(asked));
        rig.Frames(3);
        var again = rig.Sound.Play(SoundGroup.Bgm, asked, 0f);
        Assert.Equal(same, again == music); // the same music asked again goes on; anything else starts anew
    }

    [Fact]
    public void The_song_time_follows_the_audio_clock_and_holds_across_a_pause()
    {
        using var rig = new AudioRig();
        IPlaySound sound = rig.Sound;
        sound.PlayMusic(AudioRig.SongSheet, AudioRig.SongCue, 0f);
        Assert.True(sound.GetBgmPlayingTime() < 0, "not audible before the first frame");
        var start = rig.Clock.Seconds;
        rig.Frames(61); // the first frame's observer releases the held start; its blocks already play it
        var elapsedMs = (rig.Clock.Seconds - start) * 1000;
        var t = sound.GetBgmPlayingTime();
        // 61 frames are about 1017 ms. The song may lag the clock by up to 20 ms, because it
        // advances in whole blocks, but may lead it by no more than 1 ms.
        Assert.InRange(t, elapsedMs - 20, elapsedMs + 1);

        sound.PauseMusic();
        var paused = sound.GetBgmPlayingTime();
        rig.Frames(30);
        Assert.Equal(paused, sound.GetBgmPlayingTime());
        sound.ResumeMusic();
        rig.Frames(6);
        // Six frames add about 100 ms. Had the 30 paused frames counted too, the time would be
        // some 500 ms further on and outside the range.
        Assert.InRange(sound.GetBgmPlayingTime(), paused + 50, paused + 120);
        Assert.True(sound.IsMusicPlaying());
    }

    [Fact]
    public void A_missing_bank_gives_the_error_playback_and_a_log_line()
    {
        // The recorder must exist before the rig, because the warning about se_common is logged
        // while the rig's constructor loads the resident sheets.
        using var log = new LogRecorder();
        using var rig = new AudioRig(writeBanks: false);
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("se_common"));

        var hit = rig.Sound.PlayDonSound();
        Assert.True(hit.IsError);
        Assert.Equal(-1, hit.SourceListIndex);

        var music = rig.Sound.Play(SoundGroup.Bgm, "bgm_music07_play", "bgm_music07_play", 0f);
        Assert.True(music.IsError);
        // A failed music request still replaces the last playback, so later questions about the
        // music are answered from the error playback.
        Assert.Equal(music, rig.Sound.LastBgmPlayback);
        Assert.Equal(PlaybackStatus.Removed, music.Status);
        Assert.True(rig.Sound.GetBgmPlayingTime() < 0, "the song clock falls back to frame time");
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("bgm_music07_play"));
        rig.Frames(3); // nothing throws on later frames either
        Assert.False(rig.Sound.IsPlaying(music));
    }

    [Theory]
    [InlineData(SoundGroup.Se, "se_common", "se_no_such_cue", -1, "se_no_such_cue")]
    [InlineData(SoundGroup.Se, "se_common", null, 9999, "id 9999")]
    [InlineData(SoundGroup.Bgm, AudioRig.SongSheet, "bgm_music05_typo", -1, "bgm_music05_typo")]
    public void A_cue_missing_from_a_loaded_sheet_gives_the_error_playback_and_a_log_line(SoundGroup group, string sheet, string? name, int id, string logged)
    {
        using var log = new LogRecorder();
        using var rig = new AudioRig();
        // The type of the third argument picks the overload: an int asks by cue id, a string by
        // cue name.
        var play = name is null ? rig.Sound.Play(group, sheet, id, 0f) : rig.Sound.Play(group, sheet, name, 0f);
        Assert.True(play.IsError);
        Assert.Equal(-1, play.SourceListIndex);
        // The warning must name both the missing cue and its sheet; for a request by id the cue
        // appears as "id 9999".
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(logged) && l.Message.Contains(sheet));
        rig.Frames(3);
        Assert.False(rig.Sound.IsPlaying(play));
        Assert.True(rig.Sound.GetBgmPlayingTime() < 0);
    }

    [Fact]
    public void Without_an_audio_manager_the_latency_reads_zero_and_none()
    {
        // CreateInstance without InitManager leaves the facade with no audio manager. There is no
        // rig to clean up afterwards, so the test resets the instance itself at the end.
        SoundManager.ResetForTests();
        var sound = SoundManager.CreateInstance();
        Assert.Equal(0, sound.Latency);
        Assert.Equal(LatencyCheckState.None, sound.LatencyCheckState);
        Assert.True(sound.Play(SoundGroup.Se, "se_common", 11, 0f).IsError);
        SoundManager.ResetForTests();
    }

    [Theory]
    [InlineData("PlaySe", SoundGroup.Se, "se_play04_drum_1")]
    [InlineData("PlaySeWithCueName:se_help", SoundGroup.Se, "se_help")]
    [InlineData("PlayVoiceWithCueName:v_end", SoundGroup.Voice, "v_end")]
    [InlineData("Hit1", null, null)]                    // another receiver's event
    [InlineData("PlaySeWithCueName:", null, null)]
    public void Animation_events_play_their_sounds(string eventName, SoundGroup? group, string? cue)
    {
        // Saved set 3 is the fourth one, which is why the plain PlaySe event is expected to sound
        // se_play04_drum_1.
        using var rig = new AudioRig(drumSound: 3);
        var events = new AnimationSoundEvent();
        events.OnAnimationEvent(eventName);
        events.OnAnimationEvent(eventName); // the second time from the parsed cache
        // Gathers the cue of every playing source in all three groups. Distinct folds the two
        // plays of the same event into one entry, so the comparison below also fails if any other
        // cue sounds or the cue lands in the wrong group.
        var playing = new[] { SoundGroup.Bgm, SoundGroup.Se, SoundGroup.Voice }
            .SelectMany(g => Enumerable.Range(0, rig.Manager.GetController(g)!.pooler!.Count)
                .Where(i => rig.Manager.IsPlaying(g, i))
                .Select(i => (g, rig.Manager.GetController(g)!.pooler![i]!.CueName)))
            .Distinct()
            .ToList();
        if (group is null) Assert.Empty(playing);
        else Assert.Equal([(group.Value, cue!)], playing);
    }

    /// <summary>
    /// Stands in for the movie player and writes each call down as text, so one list comparison
    /// checks the calls, their arguments and their order.
    /// </summary>
    private sealed class RecordingMovies : IFacadeMovies
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Ids start at 1 because 0 is the empty handle, MoviePlayerHandle.None.
        /// </summary>
        private uint _next = 1;
        public MoviePlayerHandle CreatePlayer(Rondu.Platform.Scene.SceneObject? parent) { Calls.Add("create"); return new MoviePlayerHandle(_next++); }
        public void Prepare(MoviePlayerHandle h, string movie, System.Numerics.Vector2 size, System.Numerics.Vector3 position) =>
            Calls.Add($"prepare {h.PlayerId} {movie} {size.X}x{size.Y} at {position.X},{position.Y},{position.Z}");
        public void Start(MoviePlayerHandle h) => Calls.Add($"start {h.PlayerId}");
        public void SeekToFirstFrame(MoviePlayerHandle h) => Calls.Add($"seek0 {h.PlayerId}");
        public void Stop(MoviePlayerHandle h) => Calls.Add($"stop {h.PlayerId}");
        public void Pause(MoviePlayerHandle h, bool isPause) => Calls.Add($"{(isPause ? "pause" : "resume")} {h.PlayerId}");
    }

    [Fact]
    public void Movies_start_once_per_process_and_later_plays_seek_to_the_first_frame()
    {
        using var rig = new AudioRig();
        Assert.True(rig.Sound.CreateMovieHandle(null).IsNone, "no engine to hold a player: handle 0");
        rig.Sound.PlayMovie(MoviePlayerHandle.None); // nothing to show, and nothing throws

        // Replaces the rig's facade with a new one, which gets the recorder before any handle is
        // created so that no call goes unrecorded.
        SoundManager.ResetForTests();
        var sound = SoundManager.CreateInstance();
        var movies = new RecordingMovies();
        sound.Movies = movies;
        var a = sound.CreateMovieHandle(null);
        sound.PrepareMovie(a, op: true);
        sound.PlayMovie(a);
        sound.PauseMovie(a);
        sound.ResumeMovie(a);
        sound.StopMovie(a);
        // Player 2 has never been started, yet its play is expected as "seek0 2" with no "start
        // 2": what counts is that a movie was started before, not which handle did it.
        var b = sound.CreateMovieHandle(null);
        // The op flag chooses the movie name, "op" or "ed"; size and position are the same for
        // both.
        sound.PrepareMovie(b, op: false);
        sound.PlayMovie(b);
        Assert.Equal(
        [
            "create", "prepare 1 op 640x360 at 320,-192,0", "start 1", "pause 1", "resume 1", "stop 1",
            "create", "prepare 2 ed 640x360 at 320,-192,0", "seek0 2",
        ], movies.Calls);
    }
}
