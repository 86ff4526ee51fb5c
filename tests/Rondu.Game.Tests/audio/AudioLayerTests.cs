/*
 * Drives the audio manager through a rig whose clock moves only when a test advances it, so fades,
 * offsets and callbacks can be checked against exact times. Plays return an AudioPlayback, whose
 * SourceListIndex leads through the group's controller to a pair of sources; UsingIndex tells
 * which of the two is current, and a new sound can start on one while the other fades. Frames last
 * 1/60 s, which is why many upper bounds allow two of them. The manager and sound settings are
 * static, so the class sits in a shared collection that runs its tests one at a time.
 */
using Lumo;
using Rondu.Game.Tests.data;
using Rondu.Platform.Audio;

namespace Rondu.Game.Tests.Audio;

/// <summary>The in-house layer on the manual output: source choice, pairs, delays, fades, callbacks, volumes.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class AudioLayerTests
{
    private static RequestCueInfo Long(int id) => new(AudioRig.LongSheet, $"long_{id}");

    /// <summary>Plays cues 0..count-1 of the long sheet, each 10 ms after the previous one.</summary>
    private static AudioPlayback[] FillSe(AudioRig rig, int count, PlayParameters param = default)
    {
        var plays = new AudioPlayback[count];
        for (var i = 0; i < count; i++)
        {
            // The 10 ms steps give every play its own start time, so which one is the newest is
            // never in doubt.
            plays[i] = rig.Manager.Play(SoundGroup.Se, Long(i), param);
            rig.Clock.Advance(0.01);
        }
        rig.Frame();
        return plays;
    }

    [Fact]
    public void With_every_se_source_busy_a_new_play_takes_over_the_newest()
    {
        using var rig = new AudioRig();
        var plays = FillSe(rig, 24);
        // The plays fill indexes 0 to 23 in order, and the check below shows that this is the
        // whole effects group.
        Assert.Equal(Enumerable.Range(0, 24), plays.Select(p => p.SourceListIndex));
        Assert.True(rig.Manager.IsPlayingAll(SoundGroup.Se));

        var stealer = rig.Manager.Play(SoundGroup.Se, Long(30), default);
        // Index 23 held the play started last, 0.23 s after the first, so the new one lands there
        // and the other 23 go on.
        Assert.Equal(23, stealer.SourceListIndex);
        Assert.False(rig.Manager.IsPlaying(plays[23]));
        Assert.Equal(PlaybackStatus.Removed, plays[23].Status);
        Assert.All(plays[..23], p => Assert.True(rig.Manager.IsPlaying(p)));
        Assert.True(rig.Manager.IsPlaying(stealer));
    }

    [Fact]
    public void An_idle_source_that_last_played_the_cue_is_reused()
    {
        using var rig = new AudioRig();
        var a = rig.Manager.Play(SoundGroup.Se, new RequestCueInfo("se_common", "se_help"), default);
        var b = rig.Manager.Play(SoundGroup.Se, new RequestCueInfo("se_common", "se_break_1"), default);
        rig.RunFor(0.5); // both 0.1 s cues end
        Assert.False(rig.Manager.IsPlaying(a) || rig.Manager.IsPlaying(b));

        var again = rig.Manager.Play(SoundGroup.Se, new RequestCueInfo("se_common", "se_break_1"), default);
        // Both sources are idle by now, and a's was taken first. Getting b's index back shows that
        // the cue last played decides, not the lowest free index.
        Assert.Equal(b.SourceListIndex, again.SourceListIndex);
        Assert.Equal("se_break_1", again.CueName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_priority_limit_refuses_the_new_play_or_stops_the_newest(bool preferFirst)
    {
        using var rig = new AudioRig();
        // The setting allows three plays of priority 2. The flag decides what a fourth does: true
        // refuses it, false lets it in at the cost of the newest.
        rig.Manager.SetPrioritySettingList(SoundGroup.Se, [new PrioritySetting(2, 3, preferFirst)]);
        var param = new PlayParameters { Priority = 2 };
        var plays = FillSe(rig, 3, param);
        var fourth = rig.Manager.Play(SoundGroup.Se, Long(3), param);
        if (preferFirst)
        {
            Assert.True(fourth.IsError);
            // A refused play is still returned as an object, marked by IsError and an index of -1,
            // so callers have to check it before using the index.
            Assert.Equal(-1, fourth.SourceListIndex);
            Assert.All(plays, p => Assert.True(rig.Manager.IsPlaying(p)));
        }
        else
        {
            Assert.False(fourth.IsError);
            Assert.True(rig.Manager.IsPlaying(fourth));
            // Of the three plays, index 2 started last and gives way; 0 and 1 are untouched.
            Assert.False(rig.Manager.IsPlaying(plays[2]));
            Assert.True(rig.Manager.IsPlaying(plays[0]) && rig.Manager.IsPlaying(plays[1]));
        }
        // Plays of another priority are not counted against the limit.
        Assert.False(rig.Manager.Play(SoundGroup.Se, Long(10), new PlayParameters { Priority = 1 }).IsError);
    }

    [Fact]
    public void A_play_during_a_fade_out_stop_starts_on_the_other_source_of_the_pair()
    {
        using var rig = new AudioRig();
        var first = rig.Manager.Play(SoundGroup.Se, 0, Long(0), new PlayParameters(1f, false));
        rig.Frames(3);
        rig.Manager.Stop(first, 1f);
        rig.Frames(6); // 0.1 s into the fade
        var pair = rig.Manager.GetController(SoundGroup.Se)!.pooler![0]!;
        // Held before the second play, because that play switches UsingIndex to the other source.
        var fading = pair.SourceList[pair.UsingIndex];
        var fadingVolume = fading.Volume;
        // Six frames are 0.1 s of a 1 s fade from 1, so about 0.9 is expected; the range leaves
        // room for a frame of lag.
        Assert.InRange(fadingVolume, 0.8f, 0.95f);

        var second = rig.Manager.Play(SoundGroup.Se, 0, Long(1), new PlayParameters(1f, false));
        // The list index stays 0 although the sound is on another source: an index names a pair,
        // not a single source.
        Assert.Equal(0, second.SourceListIndex);
        Assert.NotSame(fading, pair.SourceList[pair.UsingIndex]);
        rig.Frames(12);
        Assert.True(fading.Volume < fadingVolume, "the first sound goes on fading");
        Assert.Equal(SourceStatus.Playing, fading.Status);

        // Together with the 18 frames already run this makes 1.3 s, past the end of the 1 s fade.
        rig.RunFor(1.0);
        Assert.Equal(SourceStatus.Stop, fading.Status);
        Assert.False(fading.IsDuringFadeStop);
        Assert.True(rig.Manager.IsPlaying(second), "the new sound is untouched by the old one's stop");
    }

    [Fact]
    public void A_cross_fade_pauses_the_music_on_one_source_of_the_pair_and_resuming_brings_it_back_where_it_was()
    {
        using var rig = new AudioRig();
        var song = rig.Manager.Play(SoundGroup.Bgm, new RequestCueInfo(AudioRig.SongSheet, AudioRig.SongCue), default);
        rig.RunFor(0.3);
        var pair = rig.Manager.GetController(SoundGroup.Bgm)!.pooler![song.SourceListIndex]!;
        // The song's source is kept here since the cross-fade makes the other one current.
        var songSource = pair.SourceList[pair.UsingIndex];

        var preview = rig.Manager.PlayCrossFade(SoundGroup.Bgm, new RequestCueInfo(AudioRig.SongSheet, AudioRig.PreviewCue),
            new PlayParameters { FadeOutTime = 0.5f });
        // Song and preview share a list index, so the cue name is needed to tell the two playbacks
        // apart.
        Assert.Equal((song.SourceListIndex, AudioRig.PreviewCue), (preview.SourceListIndex, preview.CueName));
        Assert.Equal(preview, rig.Manager.LastBgmPlayback);
        Assert.NotSame(songSource, pair.SourceList[pair.UsingIndex]);
        // 0.6 s outlasts the 0.5 s fade-out; before its end the song would still be sounding and
        // not yet paused.
        rig.RunFor(0.6);
        Assert.True(songSource.IsPaused, "the music is paused once faded out");
        var pausedAt = song.Time;
        rig.RunFor(0.3);
        Assert.Equal(pausedAt, song.Time);
        Assert.True(preview.Time > 500, "the preview plays meanwhile");

        var resumed = rig.Manager.ResumeCrossFade(new PlayParameters { FadeOutTime = 0.3f, OffsetTime = 0.2f, FadeInTime = 0.3f });
        // The same playback id shows that the paused song itself continues and that no new play
        // was started.
        Assert.Equal(song.PlaybackId, resumed.PlaybackId);
        rig.RunFor(0.1);
        Assert.True(songSource.IsPaused, "still waiting for the offset");
        rig.RunFor(0.5);
        Assert.False(songSource.IsPaused);
        Assert.Equal(1f, songSource.Volume, 3);
        // Time is in milliseconds. Of the 0.6 s since the resume call, 0.2 s went on the offset,
        // which leaves about 400 ms of playing. The 0.3 s fade-in is over too, so the volume above
        // is back at 1.
        Assert.InRange(song.Time, pausedAt + 300, pausedAt + 420); // went on from where it paused
        // The pair has two sources, so 1 minus the song's position is the other one.
        var previewSource = pair.SourceList[1 - pair.SourceList.ToList().IndexOf(songSource)];
        Assert.True(previewSource.IsPaused, "the preview is paused in turn");

        // The one-second preview ended during its fade-out: with nothing sounding there, nothing comes back.
        rig.Manager.StopAll(SoundGroup.Bgm);
        rig.RunFor(0.2);
        Assert.Equal(SourceStatus.Stop, previewSource.Status);
        // An id of 0 stands for no playback: the resume found nothing to bring back.
        Assert.Equal(0u, rig.Manager.ResumeCrossFade(new PlayParameters()).PlaybackId);
    }

    [Fact]
    public void An_offset_delays_the_start_by_real_time_from_the_play_call()
    {
        using var rig = new AudioRig();
        rig.Frames(2);
        var playedAt = rig.Clock.Seconds;
        var play = rig.Manager.Play(SoundGroup.Se, Long(0), new PlayParameters { OffsetTime = 0.5f });
        double? audibleAt = null;
        while (rig.Clock.Seconds - playedAt < 1.0)
        {
            // Read before Frame, which moves the clock on, so the release is dated to the start of
            // the frame that caused it.
            var tickAt = rig.Clock.Seconds;
            rig.Frame();
            // A play with an offset exists at once but is held by the engine; only the first frame
            // that finds it released is recorded.
            if (audibleAt is null && !rig.Engine.IsHeld(play.PlaybackId)) audibleAt = tickAt;
        }
        Assert.NotNull(audibleAt);
        // The delay counts down frame by frame; the frame after it has run out releases the sound.
        Assert.InRange(audibleAt!.Value - playedAt, 0.5, 0.5 + 2.0 / 60 + 1e-6);
    }

    [Fact]
    public void A_fade_in_starts_silent_and_reaches_the_play_volume_on_the_first_frame_after_its_length()
    {
        using var rig = new AudioRig();
        var play = rig.Manager.Play(SoundGroup.Se, Long(0), new PlayParameters(0.8f, false) { FadeInTime = 2f });
        var pair = rig.Manager.GetController(SoundGroup.Se)!.pooler![play.SourceListIndex]!;
        // Checked before any frame has run: the play must already be silent, or the sound could be
        // heard at full volume before the fade starts.
        Assert.Equal(0f, pair.GetVolume());

        rig.Frame(); // the observer starts the fade and releases the sound
        var fadeStart = rig.Clock.Seconds;
        var volumes = new List<(double T, float V)>();
        while (rig.Clock.Seconds - fadeStart < 2.2)
        {
            rig.Frame();
            volumes.Add((rig.Clock.Seconds - fadeStart, pair.GetVolume()));
        }
        Assert.All(volumes.Where(v => v.T < 1.95), v => Assert.True(v.V < 0.8f, $"{v.V} at {v.T:F3}s"));
        Assert.Equal(0.8f, volumes[^1].V, 4);
        // The small tolerance absorbs float rounding in the last fade step.
        var reached = volumes.First(v => v.V >= 0.8f - 1e-5f).T;
        Assert.InRange(reached, 2.0, 2.0 + 2.0 / 60);
        // Linear in between.
        Assert.InRange(volumes.First(v => v.T >= 1.0).V, 0.36f, 0.44f);
    }

    [Fact]
    public void The_stopped_callback_runs_exactly_once()
    {
        using var rig = new AudioRig();
        var stopped = 0;
        var play = rig.Manager.Play(SoundGroup.Se, new RequestCueInfo("se_common", "se_help"), default, () => stopped++);
        rig.RunFor(0.5);
        Assert.Equal(1, stopped);
        // Plays on the same source without a callback: the count must stay 1, so the first play's
        // callback may not linger on the source.
        rig.Manager.Play(SoundGroup.Se, play.SourceListIndex, new RequestCueInfo("se_common", "se_help"), default);
        rig.RunFor(0.5);
        Assert.Equal(1, stopped);

        // A stop's callback follows its fade on real time, also when the time scale would pause the game.
        var stopCallbacks = new List<double>();
        var stopAt = rig.Clock.Seconds;
        var music = rig.Manager.Play(SoundGroup.Bgm, new RequestCueInfo(AudioRig.SongSheet, AudioRig.SongCue), default);
        rig.Manager.Stop(music, 0.5f, () => stopCallbacks.Add(rig.Clock.Seconds - stopAt));
        rig.RunFor(1.0);
        Assert.Single(stopCallbacks);
        // The clock does not move between the play and the stop, so stopAt dates both; the
        // callback is due 0.5 s later, give or take the frames.
        Assert.InRange(stopCallbacks[0], 0.5, 0.5 + 2.0 / 60);
    }

    [Fact]
    public void Queries_on_a_source_that_does_not_exist()
    {
        using var rig = new AudioRig();
        Assert.False(rig.Manager.IsPlaying(SoundGroup.Se, 99));
        // For a missing index IsPaused and IsFading answer true while IsPlaying answers false, so
        // a true from either does not prove that the source exists.
        Assert.True(rig.Manager.IsPaused(SoundGroup.Se, 99));
        Assert.True(rig.Manager.IsFading(SoundGroup.Se, 99));
        Assert.True(rig.Manager.Play(SoundGroup.Se, 99, Long(0), default).IsError);
        Assert.False(rig.Manager.IsPlaying(AudioPlayback.Error(SoundGroup.Se)));
    }

    [Theory]
    // source played by, request, same?
    [InlineData(11, null, 12, null, false)]                     // two cues chosen by id never match on empty names
    [InlineData(11, null, 11, null, true)]
    [InlineData(11, null, -1, "se_releasebgm", true)]           // a by-id cue takes its name from its record
    [InlineData(-1, "se_releasebgm", 11, null, true)]
    [InlineData(-1, "se_releasebgm", -1, "se_result_gauge_1", false)]
    [InlineData(-1, "se_releasebgm", 12, null, false)]
    public void Cue_identity_compares_names_and_ids_only_when_both_sides_have_them(int playedId, string? playedName, int askedId, string? askedName, bool same)
    {
        using var rig = new AudioRig();
        // A null name selects the request by id; otherwise the name is used and the -1 in the id
        // column is ignored.
        var played = playedName is null ? new RequestCueInfo("se_common", playedId) : new RequestCueInfo("se_common", playedName);
        var play = rig.Manager.Play(SoundGroup.Se, played, default);
        var pair = rig.Manager.GetController(SoundGroup.Se)!.pooler![play.SourceListIndex]!;
        // Whether the cue was played by id or by name, the pair ends up with both from the cue's
        // record. That is why a play by name can match a later request by id 11 but not one by id
        // 12.
        Assert.Equal(("se_releasebgm", 11), (pair.CueName, pair.CueId));
        var asked = askedName is null ? new RequestCueInfo("se_common", askedId) : new RequestCueInfo("se_common", askedName);
        Assert.Equal(same, pair.IsSameCue(asked));
        // Only the sheet differs from the request just compared, and that alone must break the
        // match, even in the rows where the cue is the same.
        Assert.False(pair.IsSameCue(asked with { CueSheetName = "voice_common" }));
    }

    [Theory]
    [InlineData("bgm_common", "b/", true, "", "PreinResource/Sound/b/bgm_common")]
    [InlineData("bgm_common", "b/", false, "", "NotPreinResource/Sound/b/bgm_common")]
    [InlineData("se_common", "s", true, "/data", "/data/PreinResource/Sound/s/se_common")]
    [InlineData("se_common", "", true, "", "PreinResource/Sound//se_common")]
    [InlineData("se_extra", "s/", false, "/data", "NotPreinResource/Sound/s/se_extra")]
    public void Cue_sheet_paths(string sheet, string subFolder, bool registered, string preinDirectory, string expectedStem)
    {
        using var rig = new AudioRig();
        // An unregistered sheet is tested with a list holding another name, so the lookup has to
        // compare names and not just find the list filled.
        rig.Manager.RegisterPreinCueSheetNameList(registered ? [sheet] : ["other"]);
        LumoSoundSetting.PreinResourceDirectory = preinDirectory;
        rig.Manager.GetSoundFilePath(sheet, subFolder, out var cbk, out var wbk);
        // The directory prefix goes only before registered sheets. A slash is added to a sub
        // folder that lacks one: "s" gives "s/", and an empty one gives the double slash in the
        // fourth row.
        Assert.Equal((expectedStem + ".cbk", expectedStem + ".wbk"), (cbk, wbk));
    }

    [Fact]
    public void Adding_a_sheet_again_returns_the_loaded_one_whatever_the_paths()
    {
        using var rig = new AudioRig();
        var loaded = rig.Manager.AddCueSheet(SoundGroup.Se, "se_common");
        Assert.NotNull(loaded);
        // Neither path exists, so getting the same object back shows that the sheet name is looked
        // up before any file is opened.
        Assert.Same(loaded, rig.Manager.AddCueSheet("se_common", "/nowhere/x.cbk", "/nowhere/x.wbk"));
        Assert.Null(rig.Manager.AddCueSheet(SoundGroup.Se, "se_missing"));
        Assert.False(rig.Manager.IsAvailableCueSheet("se_missing"));
        Assert.DoesNotContain("se_missing", rig.Manager.GetAddedCueSheetNameList());
        // Removal takes a path here: folder and extension are dropped, leaving the name se_common.
        rig.Manager.RemoveCueSheet("s/se_common.cbk");
        Assert.False(rig.Manager.IsAvailableCueSheet("se_common"));
    }

    [Fact]
    public void Mute_keeps_the_stored_volume_and_a_muted_group_takes_new_volumes_only_once_unmuted()
    {
        using var rig = new AudioRig(bgmVolume: 80);
        rig.Sound.SetCategoryMute(SoundGroup.Bgm, true);
        Assert.True(rig.Engine.GetCategoryMute(0));
        Assert.True(rig.Sound.GetCategoryMute(SoundGroup.Bgm));
        Assert.Equal(0.8f, rig.Engine.GetCategoryVolume(0), 5);

        // While muted, the new value is kept on the Sound side, which reports 0.3, and the engine
        // stays at 0.8.
        rig.Sound.SetCategoryVolume(SoundGroup.Bgm, 0.3f);
        Assert.Equal(0.3f, rig.Sound.GetCategoryVolume(SoundGroup.Bgm), 5);
        Assert.Equal(0.8f, rig.Engine.GetCategoryVolume(0), 5);

        rig.Sound.SetCategoryMute(SoundGroup.Bgm, false);
        Assert.False(rig.Engine.GetCategoryMute(0));
        // Set again after unmuting, so the check that follows does not depend on unmuting handing
        // over the stored value by itself.
        rig.Sound.SetCategoryVolume(SoundGroup.Bgm, 0.3f);
        Assert.Equal(0.3f, rig.Engine.GetCategoryVolume(0), 5);
        Assert.False(rig.Engine.GetCategoryMute(1));
    }

    [Fact]
    public void Disposing_the_manager_stops_and_releases_its_sources_and_the_next_use_builds_a_fresh_one()
    {
        using var rig = new AudioRig();
        var manager = rig.Manager;
        // Three effects and one music play, so the disposal is checked on more than one group.
        var plays = FillSe(rig, 3).Append(manager.Play(SoundGroup.Bgm, new RequestCueInfo(AudioRig.SongSheet, AudioRig.SongCue), default)).ToArray();
        rig.Frame();
        Assert.All(plays, p => Assert.True(manager.IsPlaying(p)));

        manager.Dispose();
        rig.Frame();
        Assert.All(plays, p => Assert.Equal(PlaybackStatus.Removed, p.Status));
        // The controllers can still be fetched after the disposal; only their pools of sources are
        // gone.
        Assert.All([SoundGroup.Bgm, SoundGroup.Se, SoundGroup.Voice], g => Assert.Null(manager.GetController(g)!.pooler));
        Assert.False(AudioManager.IsInitialized);
        manager.Dispose(); // a second dispose finds nothing left to release

        // Reading Instance after the disposal builds a new manager, so code that kept the old
        // reference would be talking to a different object.
        var fresh = AudioManager.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(manager, fresh);
        Assert.True(fresh.IsPlaying(fresh.Play(SoundGroup.Se, Long(0), default)));
    }

    [Fact]
    public void The_music_group_is_muted_while_the_application_is_paused()
    {
        using var rig = new AudioRig();
        // Declared after the rig and therefore disposed before it, while the engine it works with
        // still exists.
        using var interlocking = new OtherAppBgmInterlocking();
        interlocking.Start();
        rig.Engine.NotifyApplicationPause(true);
        Assert.True(rig.Engine.GetCategoryMute(0));
        Assert.False(rig.Engine.GetCategoryMute(1));
        rig.Engine.NotifyApplicationPause(false);
        Assert.False(rig.Engine.GetCategoryMute(0));
    }

    [Fact]
    public void A_music_fade_stops_a_running_effects_fade_on_the_same_controller_where_it_is()
    {
        using var rig = new AudioRig(bgmVolume: 100, seVolume: 100);
        rig.Manager.FadeSoundGroupVolume(SoundGroup.Se, 0f, 2f);
        rig.RunFor(0.5);
        rig.Manager.FadeSoundGroupVolume(SoundGroup.Bgm, 0f, 2f);
        var seWhereStopped = rig.Manager.GetSoundGroupVolume(SoundGroup.Se);
        // 0.5 s of a 2 s fade from 1 to 0 gives about 0.75. No frame runs between the music fade's
        // start and this reading, so it is the value at which the effects fade was cut off.
        Assert.InRange(seWhereStopped, 0.7f, 0.8f);
        rig.RunFor(2.2);
        // 2.2 s would have been enough to finish both fades. The effects volume has not moved at
        // all, while the music has reached 0.
        Assert.Equal(seWhereStopped, rig.Manager.GetSoundGroupVolume(SoundGroup.Se));
        Assert.Equal(seWhereStopped, rig.Engine.GetCategoryVolume(1), 5);
        Assert.Equal(0f, rig.Manager.GetSoundGroupVolume(SoundGroup.Bgm));
        Assert.Equal(0f, rig.Engine.GetCategoryVolume(0));
    }

    [Theory]
    [InlineData("SH-01D", 300, 100)]
    [InlineData("ISW12HT", 190, 50)]
    [InlineData("201F", 200, 100)]
    [InlineData("desktop", 10, 0)] // no row: the mixer's own block stands
    public void The_device_buffering_table(string model, int bufferMs, int startMs)
    {
        // The settings are static: the reset here clears what earlier tests left, and the one at
        // the end keeps this row's model from reaching later ones.
        SoundManager.ResetForTests();
        LumoSoundSetting.DeviceModel = model;
        // The model has to be set first, because this call looks up the buffer times for it.
        LumoSoundSetting.SetBufferSetting();
        Assert.Equal((bufferMs, startMs), (LumoSoundSetting.OutputBufferingTime, LumoSoundSetting.StartBufferingTime));
        SoundManager.ResetForTests();
    }
}
