/*
 * Drives the music select screen from input to result. A MusicSelectRig prepares the player data
 * through a callback, opens the screen and feeds it drags, clicks, keys and server answers. The
 * tests then read the choice from rig.Temp, the records and saved values from rig.Data, the sounds
 * from rig.Sound and the requests from rig.Game.Transport. Nothing moves on by itself: frames pass
 * through Step, Settle or StepUntil at 64 a second, and a request stays open until the test
 * answers it.
 */
using Lumo;
using Rondu.Game.Tests.data;
using Rondu.Game.Tests.Shell;
using Rondu.Platform.Input;

namespace Rondu.Game.Tests.screens;

/// <summary>The music select screen through its real panel, touches, keys and the API client.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public class MusicSelectScreenTests
{
    /// <summary>Every song open: songs 2 to 15 each cleared once.</summary>
    internal static void AllOpen(DataManager data)
    {
        // Starts at id 1 because the first song needs no clear to be open. With these records the
        // screen reports 15 songs.
        for (var id = 1; id < 15; id++) data._musicPlayDataList[id]._normalClearCount = 1;
    }

    /// <summary>
    /// Adds an Extreme clear on Music14 and Music15 to the open songs, which is enough to trigger
    /// the announcement of Music01 Maniac. The values 1 and 2 differ, yet both count as cleared.
    /// </summary>
    internal static void HiddenChartOpen(DataManager data)
    {
        AllOpen(data);
        data._musicPlayDataList[13]._extremeClear = 1;
        data._musicPlayDataList[14]._extremeClear = 2;
    }

    /// <summary>
    /// Settle after a move matters: the preview belongs to the song the carousel comes to rest on,
    /// and the next move starts from there.
    /// </summary>
    [Fact]
    public void A_drag_and_the_arrows_keys_and_wheel_choose_songs_and_each_settled_song_previews()
    {
        using var rig = new MusicSelectRig(AllOpen);
        Assert.Equal(15, rig.View._musicIdMax);
        Assert.Equal(0, rig.Temp._selectMusicId);
        Assert.Equal(["bgm_music01_select"], rig.Sound.Previews);

        rig.Drag(450, 300, 400);           // 150 units left: one song on
        Assert.Equal(1, rig.Temp._selectMusicId);
        rig.Drag(300, 480, 400);           // 180 units right: one back (1.4 rounds to 1)
        Assert.Equal(0, rig.Temp._selectMusicId);
        // By the scale of the drag before, 160 units is about 1.2 songs, which rounds to one. One
        // step back from id 0 wraps to id 14.
        rig.Drag(300, 460, 400);           // and one more: round the ring to the last song
        Assert.Equal(14, rig.Temp._selectMusicId);

        // The right button crosses the same seam the other way, from id 14 to id 0.
        rig.Click(rig.Panel._rightButton!);
        rig.Settle();
        Assert.Equal(0, rig.Temp._selectMusicId);
        rig.Key(Key.Right);
        rig.Settle();
        rig.Key(Key.Right);
        rig.Settle();
        Assert.Equal(2, rig.Temp._selectMusicId);
        rig.Key(Key.Left);
        rig.Settle();
        Assert.Equal(1, rig.Temp._selectMusicId);
        // A negative wheel step goes forward, from id 1 to id 2. One frame is run first so that
        // the screen takes in the wheel before it settles.
        rig.Game.Input.Wheel(-1f);
        rig.Step();
        rig.Settle();
        Assert.Equal(2, rig.Temp._selectMusicId);

        // One preview on opening and one for each of the eight moves, numbered id plus one: ids 0,
        // 1, 0, 14, 0, 1, 2, 1, 2.
        Assert.Equal(["bgm_music01_select", "bgm_music02_select", "bgm_music01_select", "bgm_music15_select",
            "bgm_music01_select", "bgm_music02_select", "bgm_music03_select", "bgm_music02_select", "bgm_music03_select"], rig.Sound.Previews);
        // each new preview stops the one before
        Assert.Equal(rig.Sound.Previews.Count() - 1, rig.Sound.Stopped.Count);
        Assert.Equal("Song 3", rig.Panel._titleText!.Value);
    }

    /// <summary>
    /// Both drags are 250 units long, enough to change the song at height 400, so only the height
    /// of the touch holds them back.
    /// </summary>
    [Fact]
    public void A_drag_outside_the_carousel_band_moves_nothing()
    {
        using var rig = new MusicSelectRig(AllOpen);
        rig.Drag(450, 200, 820); // over the difficulty row
        rig.Drag(450, 200, 60);  // over the header
        Assert.Equal(0, rig.Temp._selectMusicId);
    }

    [Fact]
    public void Difficulty_buttons_follow_the_song_and_the_hidden_chart_rule()
    {
        using var rig = new MusicSelectRig(AllOpen);
        var buttons = rig.Panel._difficultyButtons;
        // The index is the difficulty: 0 Normal, 1 Hard, 2 Extreme, 3 Maniac.
        bool Shown(int d) => buttons[d].SceneObject.ActiveSelf;
        // All songs are open here, but the hidden chart is not, so the first song offers Normal
        // alone.
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(Shown));

        rig.Key(Key.Right);
        rig.Settle();
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(Shown));
        // Up raises the difficulty by one and stops at the song's highest; Down lowers it.
        rig.Key(Key.Up);
        Assert.Equal(MusicDifficulty.Hard, rig.Temp._selectDifficulty);
        rig.Key(Key.Up); // no Extreme on this song
        Assert.Equal(MusicDifficulty.Hard, rig.Temp._selectDifficulty);
        Assert.Contains("ハイスコア", rig.Panel._scoreText!.Value);

        rig.Key(Key.Left); // back to the first song: Hard becomes Normal
        rig.Settle();
        Assert.Equal(MusicDifficulty.Normal, rig.Temp._selectDifficulty);

        // Two steps left from id 0 go 14, then 13. Settling in between lets the second press start
        // from a resting carousel.
        for (var i = 0; i < 2; i++) { rig.Key(Key.Left); rig.Settle(); } // Music14
        Assert.Equal(13, rig.Temp._selectMusicId);
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(Shown));
        rig.Click(buttons[2]);
        Assert.Equal(MusicDifficulty.Extreme, rig.Temp._selectDifficulty);
        // level marks: Music14 Extreme is level 9
        Assert.Equal(9, rig.Panel._levelMarks.Count(m => m.SceneObject.ActiveSelf));
        // Down from Extreme gives Hard, and the level marks must be redrawn for it: 9 lit marks
        // become 6.
        rig.Key(Key.Down);
        Assert.Equal(MusicDifficulty.Hard, rig.Temp._selectDifficulty);
        Assert.Equal(6, rig.Panel._levelMarks.Count(m => m.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The announcement chooses Music01 Maniac, saves a flag and takes the place of the usual
    /// greeting voice. On the next opening the saved flag brings the greeting back.
    /// </summary>
    [Fact]
    public void The_hidden_chart_is_announced_once_with_Music01_Maniac_chosen()
    {
        using var rig = new MusicSelectRig(HiddenChartOpen);
        // The rig has already opened the screen, so the announcement may be showing or may have
        // set its flag by now. Either one proves that it began.
        Assert.True(rig.Panel.IsAllClearShown || rig.Data._userData._hideMusicFlag == 1);
        // Waits for the fade as well as the announcement, because the choice, the buttons and the
        // preview are read as they stand after both.
        rig.Game.StepUntil(() => !rig.View._isAnnouncing && !rig.Game.Views.IsFadePlay());
        Assert.Equal(1, rig.Sound.Count("#" + voice_common.V_RELEASE_MUSIC01_MANIAC));
        Assert.Equal(0, rig.Sound.Count("#" + voice_common.V_KORU_MUSICSELECT));
        Assert.Equal((0, MusicDifficulty.Maniac), (rig.Temp._selectMusicId, rig.Temp._selectDifficulty));
        Assert.True(rig.Panel._difficultyButtons[3].SceneObject.ActiveSelf);
        Assert.Equal(["bgm_music01_select"], rig.Sound.Previews); // the preview waits for the announcement
        Assert.False(rig.Panel.IsAllClearShown);
        Assert.Equal(1, rig.Data.Store.GetInt("UserData._hideMusicFlag", 0));

        // Opens the screen a second time on the same data. The announcement count stays at 1 and
        // the greeting count goes from 0 to 1.
        rig.Open();
        rig.Game.Step(10);
        Assert.Equal(1, rig.Sound.Count("#" + voice_common.V_RELEASE_MUSIC01_MANIAC));
        Assert.Equal(1, rig.Sound.Count("#" + voice_common.V_KORU_MUSICSELECT));
    }

    [Fact]
    public void The_announcement_pops_up_fades_the_effects_and_hands_on_only_when_its_voice_has_ended()
    {
        // The screen is opened by hand here, since HoldVoices has to be set before the
        // announcement starts its voice.
        using var rig = new MusicSelectRig(HiddenChartOpen, open: false);
        rig.Sound.HoldVoices = true;
        rig.Open();
        rig.Game.StepUntil(() => rig.Panel.IsAllClearShown);
        var allClear = rig.Panel._allClear!;
        // Two frames are enough for the voice to start and the effects to fade, but not for the
        // pop-up to reach full size, which the scale check below relies on.
        rig.Step(2);
        Assert.Equal([(SoundGroup.Se, UI_AllClear.SeFadeOutSeconds)], rig.Sound.StoppedGroups);
        Assert.Equal(1, rig.Sound.Count("#" + voice_common.V_RELEASE_MUSIC01_MANIAC));
        Assert.Equal(AllClearTemplate.InState, allClear._animator!.CurrentState?.Name);
        var pop = allClear.Transform.Find("Pop")!;
        Assert.True(pop.LocalScale.X < 0.9f, $"the window starts small: {pop.LocalScale}");

        // well past the pop-up, the voice still speaking: the overlay stays, alive, and nothing is handed on
        rig.Step(3 * 64); // 3 s at the harness's 64 frames a second
        Assert.True(rig.Panel.IsAllClearShown);
        Assert.Equal(AllClearTemplate.LoopState, allClear._animator.CurrentState?.Name);
        Assert.Equal(1f, pop.LocalScale.X, 0.01f);
        Assert.False(rig.Game.Views.IsFadePlay());
        Assert.Empty(rig.Sound.Previews);
        // The flag is saved only after the voice has ended, so at this point the announcement does
        // not yet count as seen.
        Assert.Equal(0, rig.Data.Store.GetInt("UserData._hideMusicFlag", 0));

        // Ending the voice is the one thing changed here, so the closing, the preview and the
        // saved flag that follow all hang on it.
        rig.Sound.EndVoices();
        rig.Game.StepUntil(() => !rig.View._isAnnouncing && !rig.Game.Views.IsFadePlay());
        Assert.False(rig.Panel.IsAllClearShown);
        Assert.False(allClear.IsAppearing);
        Assert.Equal(["bgm_music01_select"], rig.Sound.Previews);
        Assert.Equal(1, rig.Data.Store.GetInt("UserData._hideMusicFlag", 0));
        // Still the single fade from the start: closing the announcement does not stop the effects
        // group again.
        Assert.Single(rig.Sound.StoppedGroups);
    }

    /// <summary>
    /// EndVoices is not called in this test, so only the time limit can close the announcement and
    /// let the preview start.
    /// </summary>
    [Fact]
    public void A_voice_that_never_ends_holds_the_announcement_only_for_a_while()
    {
        using var rig = new MusicSelectRig(HiddenChartOpen, open: false);
        rig.Sound.HoldVoices = true;
        rig.Open();
        rig.Game.StepUntil(() => rig.Panel.IsAllClearShown);
        // The frame budget is the voice limit plus 5 seconds, times 64 frames. The spare seconds
        // leave room for the pop-up and the fade.
        rig.Game.StepUntil(() => !rig.View._isAnnouncing && !rig.Game.Views.IsFadePlay(), (int)((UI_AllClear.VoiceWaitLimit + 5) * 64));
        Assert.False(rig.Panel.IsAllClearShown);
        Assert.Equal(["bgm_music01_select"], rig.Sound.Previews);
    }

    /// <summary>
    /// Changes go into the record in memory at once, while the store keeps its old values until the
    /// panel closes. The test reads both sides to tell them apart.
    /// </summary>
    [Fact]
    public void Options_change_the_record_at_once_and_are_saved_on_close()
    {
        using var rig = new MusicSelectRig();
        rig.Click(rig.Panel._optionButton!);
        var o = rig.Panel._option!;
        Assert.True(o.IsShown && o.IsPageAShown && !o.IsPageBShown);
        Assert.False(rig.Panel._optionButton!.SceneObject.ActiveSelf);

        // Nine clicks are more than the range allows, so the speed stops at 6. The text counts
        // from one and shows 7.
        for (var i = 0; i < 9; i++) rig.Click(o._noteSpeedUpButton!);
        Assert.Equal(6, rig.Data._option._noteSpeed);
        Assert.Equal("7", o._noteSpeedText!.Value);
        rig.Click(o._abekobeButton!);
        // The random option steps through its settings, and two clicks reach でたらめ. The reversal
        // option is a plain switch, so one click turns it on.
        rig.Click(o._randomButton!);
        rig.Click(o._randomButton!);
        Assert.True(rig.Data._option._abekobe);
        Assert.Equal(("あべこべ", "でたらめ"), (o._abekobeText!.Value, o._randomText!.Value));
        Assert.Equal(0, rig.Data.Store.GetInt("OptionData._noteSpeed", 0)); // not saved yet

        rig.Click(o._pageBButton!);
        Assert.True(o.IsPageBShown && !o.IsPageAShown);
        // The record keeps whole percent, cut off and not rounded: 0.336 becomes 33.6 and then 33.
        // The sound gets the uncut 0.336.
        o._bgmSlider!.Value = 0.336f;
        Assert.Equal(33, rig.Data._option._bgmVolume);
        Assert.Equal(0.336f, rig.Sound.Volumes[SoundGroup.Bgm], 3); // heard at once
        rig.Click(o._drumScaleButton!);
        Assert.Equal("中", o._drumScaleText!.Value);

        // The back key must close the panel the way a button does, saving the options and bringing
        // the option button back.
        rig.Game.Input.KeyTap(Keys.Back);
        rig.Step(2);
        Assert.False(o.IsShown);
        Assert.True(rig.Panel._optionButton!.SceneObject.ActiveSelf);
        Assert.Equal(6, rig.Data.Store.GetInt("OptionData._noteSpeed", 0));
        Assert.Equal(33, rig.Data.Store.GetInt("OptionData._bgmVolume", 0));
        Assert.Equal(1, rig.Data.Store.GetInt("OptionData._drumScale", 0));

        rig.Click(rig.Panel._optionButton!);
        Assert.True(o.IsPageAShown); // page A every time
    }

    /// <summary>
    /// The slider runs from 0 to 1 for offsets -999 to 999, so a value sent through it and back can
    /// lose its fraction. Only a change by the player may write the offset.
    /// </summary>
    [Fact]
    public void The_timing_offset_taps_and_its_slider_set_from_code_do_not_drift()
    {
        using var rig = new MusicSelectRig();
        rig.Click(rig.Panel._optionButton!);
        var o = rig.Panel._option!;
        o.AddNotePosition(53);
        Assert.Equal(53, rig.Data._option._notePosition);
        // Refreshing and switching pages set the slider from the offset. If that were taken for a
        // drag, 53 could come back as 52, and drift further with each visit.
        o.RefreshAll();
        o.OpenOptionB();
        o.OpenOptionA();
        Assert.Equal(53, rig.Data._option._notePosition);
        Assert.Equal("+053", o._notePositionText!.Value);
        rig.Click(o._notePositionLeftButton!); // a tap: −1
        Assert.Equal(52, rig.Data._option._notePosition);
        // 52 - 2000 is far below the range, so the offset stops at -999.
        o.AddNotePosition(-2000);
        Assert.Equal("-999", o._notePositionText.Value);
        // a drag of the slider by the player does set the value
        o._notePositionSlider!.Value = 0.75f;
        // 0.75 of the way from -999 to 999 is 499.5, cut to 499.
        Assert.Equal(499, rig.Data._option._notePosition);
    }

    /// <summary>
    /// The chooser shows 12 sets a page over three pages, 36 in all. Button i on page p stands for
    /// set 12 * p + i, and a set can be unlisted, listed but locked, or open.
    /// </summary>
    [Fact]
    public void The_drum_chooser_lists_open_locked_and_hidden_sets_and_saves_the_chosen_one_at_once()
    {
        using var rig = new MusicSelectRig();
        rig.Click(rig.Panel._optionButton!);
        var o = rig.Panel._option!;
        o.OpenOptionB();
        rig.Click(o._drumSoundButton!);
        var d = o._uiDrumSound!;
        Assert.True(d.IsShown);
        // The volume is 0.5 beforehand and halves to 0.25 while the chooser is open, so that the
        // drum samples stand out. Closing must restore it, as the last check shows.
        Assert.Equal(0.25f, rig.Sound.Volumes[SoundGroup.Bgm], 3); // the music at half volume

        // Enabled tells whether a set can be chosen, Listed whether its button is there at all. A
        // locked set is listed but not enabled.
        bool[] Enabled() => Enumerable.Range(0, 12).Select(d.IsButtonEnabled).ToArray();
        bool[] Listed() => d._buttons.Select(b => b.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i < 4), Enabled()); // two open songs: four sets
        rig.Click(d._pageButtons[2]);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i < 8), Listed()); // sets 24 to 31, nothing beyond
        // The eight listed sets on this page are locked too, as only sets 0 to 3 are open.
        Assert.All(Enabled(), Assert.False);

        rig.Click(d._pageButtons[0]);
        // Set 2 plays cues numbered 03, one above its index. The first drum sound comes at once
        // and the second only after a second, hence the check that it is still missing.
        rig.Click(d._buttons[2]);
        Assert.Equal(2, rig.Data._option._drumSound);
        Assert.Equal(2, rig.Data.Store.GetInt("OptionData._drumSound", 0)); // saved at once
        Assert.Equal(2, rig.Sound.DrumSet);
        Assert.Contains("se_play03_drum_1", rig.Sound.Played);
        Assert.DoesNotContain("se_play03_drum_2", rig.Sound.Played);
        rig.Step(70); // a second later the rim
        Assert.Contains("se_play03_drum_2", rig.Sound.Played);
        Assert.Equal(GameUtility.DrumSeShortNames[2], o._drumSoundText!.Value);
        rig.Click(d._buttons[7]); // locked: nothing
        Assert.Equal(2, rig.Data._option._drumSound);

        rig.Game.Input.KeyTap(Keys.Back); // the back key closes the chooser first
        rig.Step(2);
        Assert.False(d.IsShown);
        Assert.True(o.IsShown);
        Assert.Equal(0.5f, rig.Sound.Volumes[SoundGroup.Bgm], 3);
    }

    /// <summary>
    /// Two sets open per counted song, and the hidden chart counts as one more song: 16 * 2 = 32
    /// open sets. The last four are listed but wait for a Maniac clear.
    /// </summary>
    [Fact]
    public void With_the_hidden_chart_open_the_last_page_lists_the_four_hidden_sets()
    {
        using var rig = new MusicSelectRig(HiddenChartOpen);
        rig.Game.StepUntil(() => !rig.View._isAnnouncing && !rig.Game.Views.IsFadePlay());
        // The panel's handlers are called directly here, without touches, since this test is about
        // what the page lists.
        rig.Panel.OnButtonOption();
        var d = rig.Panel._option!._uiDrumSound!;
        rig.Panel._option.OnButtonDrumSound();
        d.OnButtonPage(2);
        Assert.All(d._buttons, b => Assert.True(b.SceneObject.ActiveSelf));
        // Page 2 starts at set 24, so buttons 0 to 7 are the open sets 24 to 31 and buttons 8 to
        // 11 the locked sets 32 to 35.
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(d.IsButtonEnabled(i) == (i < 8))); // 16 songs counted: 32 open
        // The locked hidden sets have their buttons but show no icon.
        Assert.All(Enumerable.Range(8, 4), i => Assert.False(d._icons[i].SceneObject.ActiveSelf));

        // The clear is written straight into the data, so the page has to be drawn again before
        // its buttons follow.
        rig.Data._musicPlayDataList[0]._maniacClearCount = 1; // after the hidden chart's clear all 36 open
        d.DrawPage();
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(d.IsButtonEnabled(i)));
    }

    [Fact]
    public void The_back_key_closes_the_top_panel_then_asks_to_return_to_the_title()
    {
        using var rig = new MusicSelectRig();
        // A RecordingView takes the title's place, so the test follows the change of screen
        // without running the real title.
        rig.Game.UseScreen(ViewId.Title, typeof(RecordingView));
        // The answer is handed to the panel directly, so no request is needed to have a ranking on
        // top.
        rig.Panel.OpenRanking(FullAnswer());
        Assert.True(rig.Panel.IsRankingShown);
        rig.Game.Input.KeyTap(Keys.Back);
        rig.Step(2);
        Assert.False(rig.Panel.IsRankingShown);
        Assert.False(rig.Game.Popup.IsShowing);

        // With no panel left open, the same key now asks before leaving. Nothing changes until Yes
        // is clicked.
        rig.Game.Input.KeyTap(Keys.Back);
        rig.Step(2);
        Assert.True(rig.Game.Popup.IsShowing);
        Assert.Equal(MusicSelectView.BackToTitleMessage, rig.Game.Popup._text!.Value);
        rig.Click(rig.Game.Popup._yesButton!);
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.Title && !rig.Game.Views._isChangeView);
        // Leaving by this way sets the connect state to Retry for the title and stops the running
        // preview.
        Assert.Equal(ConectServer.Retry, rig.Temp._connect);
        Assert.Contains("bgm_music01_select", rig.Sound.Stopped);
    }

    /// <summary>
    /// The play begins only after the server has accepted it. Until then the screen, and the launch
    /// voice with it, must wait.
    /// </summary>
    [Fact]
    public void Starting_announces_the_play_and_a_failure_stays()
    {
        using var rig = new MusicSelectRig(AllOpen);
        rig.Game.UseScreen(ViewId.MusicPlay, typeof(RecordingView));
        rig.Key(Key.Right);
        rig.Settle();
        rig.Key(Key.Up);
        // Requests are counted from here, so any sent while the screen opened do not matter.
        var requests = rig.Game.Transport.Requests.Count;
        rig.Key(Key.Enter);
        Assert.Equal(requests + 1, rig.Game.Transport.Requests.Count);
        Assert.Equal("PUT", rig.Game.Transport.Last.Method);
        rig.AnswerEmpty(500);
        Assert.Equal(ViewId.MusicSelect, rig.Game.Current);
        Assert.DoesNotContain("v_music02_select_hard", rig.Sound.Played);

        // The error popup is closed and given 20 frames to go before the next key, which is meant
        // for the screen and not for the popup.
        rig.Game.Popup.OnBackButton();
        rig.Step(20);
        rig.Key(Key.F); // the drum's face key starts too
        Assert.Equal(requests + 2, rig.Game.Transport.Requests.Count);
        // An empty 204 counts as success here, unlike the empty 200 in the ranking test, because
        // starting a play needs no record back.
        rig.AnswerEmpty(204);
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.MusicPlay && !rig.Game.Views._isChangeView);
        Assert.Contains("v_music02_select_hard", rig.Sound.Played);
        Assert.True(rig.Temp._selectSoundPlaybackWait);
        Assert.Equal((1, MusicDifficulty.Hard), (rig.Temp._selectMusicId, rig.Temp._selectDifficulty));
    }

    // ---- ranking ----

    private static API_RankingRecvData FullAnswer(int charts = 1) => new()
    {
        rankings = Enumerable.Range(0, charts).Select(c => new Rankings
        {
            ranking = [new Ranking { rank = 1, score = 990000 + c, user_count = 12345 }, new Ranking { rank = 2, score = 950000, user_count = 9999 }, new Ranking { rank = 3, score = 7, user_count = 3 }],
            user_rank = c == 0 ? 0 : 42,
            user_score = 123456,
        }).ToArray(),
        ranking_updated_hours = "12",
        ranking_updated_minutes = "30",
    };

    /// <summary>
    /// Reads a score back from its digit images. They are stored lowest digit first, so 950000 lies
    /// as 0, 0, 0, 0, 5, 9 and is reversed. An image's place in _numberSprites is its digit, hidden
    /// images are left out, and a blank row gives an empty string.
    /// </summary>
    private static string Digits(UI_Ranking popup, int row) =>
        string.Concat(popup._scoreNumberList[row].Where(i => i.Enabled && i.SceneObject.ActiveSelf).Reverse()
            .Select(i => popup._numberSprites.IndexOf(i.Sprite!).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Answers are kept per chart for a minute. Reopening the same chart uses the kept answer,
    /// another chart sends a new request, and a failed call holds back further requests for the
    /// minute.
    /// </summary>
    [Fact]
    public void The_ranking_is_fetched_once_a_minute_per_chart_and_a_failure_blocks_for_a_minute()
    {
        using var rig = new MusicSelectRig(AllOpen);
        var requests = rig.Game.Transport.Requests.Count;
        rig.Click(rig.Panel._rankingButton!);
        Assert.Equal(requests + 1, rig.Game.Transport.Requests.Count);
        // Both numbers in the address count from one: song id 0 and Normal give 1/1.
        Assert.EndsWith("/v1/ranking/1/1/", rig.Game.Transport.Last.Url);
        rig.AnswerRecord(200, FullAnswer());
        var popup = rig.Panel._ranking!;
        Assert.True(popup.IsShown);
        Assert.Equal(["990000", "950000", "7"], Enumerable.Range(0, 3).Select(r => Digits(popup, r)));
        Assert.Equal(["1万人", "9999人", "3人"], popup._userCountTexts.Select(t => t.Value));
        // A user_rank of 0 means unranked and shows 圏外 in place of a number.
        Assert.Equal("圏外", popup._userRankText!.Value);
        Assert.Equal("※12:30 時点のランキングになります", popup._updateTimeText!.Value);

        popup.ClosePopup();
        rig.Click(rig.Panel._rankingButton!); // same chart within a minute: the same answer again
        Assert.Equal(requests + 1, rig.Game.Transport.Requests.Count);
        Assert.True(popup.IsShown);
        popup.ClosePopup();

        rig.Key(Key.Right);
        rig.Settle();
        rig.Click(rig.Panel._rankingButton!); // another chart: asked
        Assert.Equal(requests + 2, rig.Game.Transport.Requests.Count);
        // A success without a record is a failed call: the busy popup, and a minute without requests.
        rig.AnswerEmpty(200);
        Assert.True(rig.Game.Popup.IsShowing);
        Assert.Equal(NetworkManager.MessageBusy, rig.Game.Popup._text!.Value);
        Assert.False(popup.IsShown);
        rig.Game.Popup.OnBackButton();
        rig.Step(20);
        // Still within the minute after the failure, so the click shows the popup again without a
        // request.
        rig.Click(rig.Panel._rankingButton!);
        Assert.Equal(requests + 2, rig.Game.Transport.Requests.Count);
        Assert.True(rig.Game.Popup.IsShowing);
    }

    /// <summary>
    /// Answers can hold fewer rows or charts than the popup has room for. Missing parts must read
    /// as empty, without an error and without leftovers from the answer shown before.
    /// </summary>
    [Fact]
    public void The_popup_shows_what_a_short_or_empty_answer_holds_and_blanks_the_rest()
    {
        using var rig = new MusicSelectRig(AllOpen);
        var shortAnswer = new API_RankingRecvData
        {
            rankings = [new Rankings { ranking = [new Ranking { rank = 1, score = 500, user_count = 2 }], user_rank = 1, user_score = 500 }],
            ranking_updated_hours = "9", ranking_updated_minutes = "05",
        };
        rig.Panel.OpenRanking(shortAnswer);
        var popup = rig.Panel._ranking!;
        Assert.Equal(["500", "", ""], Enumerable.Range(0, 3).Select(r => Digits(popup, r)));
        Assert.Equal(["2人", "", ""], popup._userCountTexts.Select(t => t.Value));
        Assert.Equal("1位", popup._userRankText!.Value);

        // The popup still holds the short answer's texts, so this also checks that old rows and
        // the old rank are cleared.
        popup.OpenPopup(new API_RankingRecvData(), false); // no charts at all
        Assert.Equal(["", "", ""], Enumerable.Range(0, 3).Select(r => Digits(popup, r)));
        Assert.Equal("", popup._userRankText.Value);

        // An all-charts answer that stops short of the chosen chart blanks it too.
        rig.Temp._selectMusicId = 14;
        rig.Temp._selectDifficulty = MusicDifficulty.Extreme;
        // Twenty charts fill elements 0 to 19, while Music15 Extreme is element 31.
        popup.OpenPopup(FullAnswer(charts: 20), false);
        Assert.Equal("", popup._userScoreText!.Value);
    }

    /// <summary>
    /// One answer carries all charts in a row, song by song and then by difficulty. The total of 32
    /// fits two charts for Music01 to Music13 and three for Music14 and Music15: 13 * 2 + 2 * 3.
    /// </summary>
    [Fact]
    public void The_final_mode_steps_through_every_chart_of_one_answer()
    {
        using var rig = new MusicSelectRig(AllOpen);
        rig.Panel.OpenRanking(FullAnswer());
        var popup = rig.Panel._ranking!;
        popup.SetMode(true);
        Assert.Equal(UI_Ranking.FinalTitle, popup._popupTitleText!.Value);
        Assert.False(popup._rankDetailText!.SceneObject.ActiveSelf);
        // FullAnswer adds the chart's index to the top score, so the first row tells which element
        // is shown: 990031 is element 31.
        var all = FullAnswer(charts: 32);

        rig.Temp._selectMusicId = 14;
        rig.Temp._selectDifficulty = MusicDifficulty.Extreme;
        popup.OpenPopup(all, false);
        Assert.Equal("990031", Digits(popup, 0)); // Music15 Extreme is element 31
        var requests = rig.Game.Transport.Requests.Count;
        popup.OnButtonRPage(); // on to Music01: Extreme becomes Normal, element 0
        Assert.Equal((0, MusicDifficulty.Normal), (rig.Temp._selectMusicId, rig.Temp._selectDifficulty));
        Assert.Equal("990000", Digits(popup, 0));
        popup.OnButtonDifficulty(3); // Music01 Maniac is element 1
        Assert.Equal("990001", Digits(popup, 0));
        // Going left from id 0 wraps to id 14, which has no Maniac, so the choice falls to
        // Extreme.
        popup.OnButtonLPage(); // back to Music15: Maniac drops to Extreme
        Assert.Equal("990031", Digits(popup, 0));
        // Paging and changing the difficulty only pick another element of the answer at hand, so
        // the request count stays the same.
        Assert.Equal(requests, rig.Game.Transport.Requests.Count);
        Assert.Equal(MusicSelectArt.DifficultyButton(2, true), popup._difficultyFaces[2].Sprite);
    }

    /// <summary>
    /// The count is divided by 10000 and cut: 12345 gives 1, not 1.2. The popup adds 人 itself.
    /// </summary>
    [Theory]
    [InlineData(12345, "1万")]
    [InlineData(9999, "9999")]
    [InlineData(0, "0")]
    [InlineData(250000, "25万")]
    public void Player_counts_above_9999_show_in_ten_thousands(int count, string text) =>
        Assert.Equal(text, UI_Ranking.CountText(count));
}
