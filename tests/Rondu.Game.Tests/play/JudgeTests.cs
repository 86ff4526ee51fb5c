/*
 * Plays small charts through the note controller and checks judgements, score, gauge, sounds,
 * rolls, events and note positions. Harness builds the play, and each At call moves it to a time
 * in milliseconds together with the drum hits of that step. Times must therefore run forward, and
 * a test usually makes an early At call so the notes are on the lane before the first hit. Results
 * are read from the note data, the judge counts and TempData, or from the calls a RecordingUI has
 * collected.
 */
using static Rondu.Game.Tests.play.PlayTestKit;
using NoteStatus = Rondu.MusicNoteData.Status;

namespace Rondu.Game.Tests.play;

public class JudgeTests
{
    public static TheoryData<MusicDifficulty, int, JudgeType> Windows()
    {
        var data = new TheoryData<MusicDifficulty, int, JudgeType>();
        // Adds both sides of each limit, early and late. For Normal, 119 is still Good and 120 is
        // Ok, 149 is Ok and 150 is Bad, 179 is Bad and 180 is outside the window.
        void Edges(MusicDifficulty d, int good, int ok, int bad)
        {
            // Added outside the loop because both signs would give the same zero offset and a
            // duplicate case.
            data.Add(d, 0, JudgeType.Good);
            foreach (int sign in new[] { 1, -1 })
            {
                data.Add(d, sign * (good - 1), JudgeType.Good);
                data.Add(d, sign * good, JudgeType.Ok);
                data.Add(d, sign * (ok - 1), JudgeType.Ok);
                data.Add(d, sign * ok, JudgeType.Bad);
                data.Add(d, sign * (bad - 1), JudgeType.Bad);
                data.Add(d, sign * bad, JudgeType.Miss);
            }
        }
        Edges(MusicDifficulty.Normal, 120, 150, 180);
        Edges(MusicDifficulty.Hard, 90, 110, 140);
        Edges(MusicDifficulty.Extreme, 90, 110, 140);
        Edges(MusicDifficulty.Maniac, 70, 90, 120);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Judgement_windows_are_symmetric_and_exclusive_at_their_edges(MusicDifficulty difficulty, int offset, JudgeType expected)
    {
        var h = Harness(Chart(Don(3000)), difficulty);
        // At 2000 the note is already on the lane, as its lifetime of 2000 ms brings it in at
        // 1000.
        h.At(2000);
        h.At(3000 + offset, HitAreaType.R_Don);
        var note = h.Chart._noteDataList[0];
        // A hit outside the window is not a judgement: no count changes and the note stays in play
        // for a later hit. Even at 180 ms late it is still on the lane, since a Don leaves only
        // after 321 ms.
        if (expected == JudgeType.Miss)
        {
            Assert.Equal(new int[6], h.Judges());
            Assert.Equal(NoteStatus.Play, note._status);
            Assert.Equal(0, h.Sound.LastSeId); // the plain Don sound still plays
            return;
        }
        Assert.Equal(1, h.Judge(expected));
        Assert.Equal(1, h.Judges().Sum());
        Assert.Equal(NoteStatus.Finish, note._status);
        // Relies on the order of JudgeType, where Bad lies below Ok and Good above it.
        Assert.Equal(expected >= JudgeType.Ok, note._pass);
    }

    [Fact]
    public void A_rim_hit_passes_over_centre_notes_to_a_later_rim_note()
    {
        var h = Harness(Chart(Don(3000), Ka(3050)));
        h.At(2000);
        // The Don is exactly on time but has the wrong colour, so the rim hit goes to the Ka, 50
        // ms early and within the Good window.
        h.At(3000, HitAreaType.L_Ka);
        var notes = h.Chart._noteDataList;
        Assert.Equal(NoteStatus.Play, notes[0]._status);
        Assert.Equal(NoteStatus.Finish, notes[1]._status);
        Assert.Equal(1, h.Judge(JudgeType.Good));
    }

    [Fact]
    public void Of_two_notes_of_a_colour_in_the_window_the_earlier_takes_the_hit()
    {
        var h = Harness(Chart(Don(3000), Don(3100)));
        h.At(2000);
        // The hit is only 10 ms from the second note, yet order decides and not distance.
        h.At(3090, HitAreaType.L_Don);
        var notes = h.Chart._noteDataList;
        Assert.Equal(NoteStatus.Finish, notes[0]._status);
        Assert.Equal(NoteStatus.Play, notes[1]._status);
        Assert.Equal(1, h.Judge(JudgeType.Good)); // 90 ms from the first note
    }

    /// <summary>
    /// The 50 ms limit is inclusive: at 51 the first hand already stands alone as a plain Good.
    /// </summary>
    [Theory]
    [InlineData(0, JudgeType.W_Good)]
    [InlineData(50, JudgeType.W_Good)]
    [InlineData(51, JudgeType.Good)]
    public void Two_hands_on_a_big_note_within_50_ms_count_once_as_a_two_hand_hit(int apart, JudgeType expected)
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(DonBig(3000)), ui: ui);
        h.At(2000);
        h.At(3000, HitAreaType.L_Don);
        if (apart == 0) h.At(3000, HitAreaType.R_Don);
        else
        {
            h.At(3000 + apart, HitAreaType.R_Don);
        }
        // Further steps after the last hit show that the note is not counted again once it is
        // settled.
        h.At(3200);
        h.At(3300);
        Assert.Equal(1, h.Judges().Sum());
        Assert.Equal(1, h.Judge(expected));
        Assert.Equal(1, h.TempData._maxComboPlayer);
        // A two-hand hit doubles the points; the late second hand adds nothing.
        Assert.Equal(expected == JudgeType.W_Good ? 600 : 300, h.TempData._score);
        // Two hands double the points but not the gauge, which gets one good amount. The cap is
        // needed because the amount of a one-note chart can exceed the whole gauge.
        Assert.Equal(Math.Min(MusicNoteController.MaxNorma, h.Chart._goodNorma), h.TempData._norma);
    }

    [Fact]
    public void A_two_hand_ok_takes_the_first_hands_judgement()
    {
        var h = Harness(Chart(KaBig(3000)));
        h.At(2000);
        h.At(2870, HitAreaType.R_Ka); // 130 ms early: Ok
        h.At(2900, HitAreaType.L_Ka); // 100 ms early: Good, but the first hand decides
        Assert.Equal(1, h.Judge(JudgeType.W_Ok));
        Assert.Equal(1, h.Judges().Sum());
        // Judging by the second hand would have given a two-hand Good and 600 points.
        Assert.Equal(290, h.TempData._score);
    }

    [Fact]
    public void The_same_hand_twice_on_a_big_note_counts_once_as_a_single_hand()
    {
        var h = Harness(Chart(DonBig(3000)));
        h.At(2000);
        h.At(3000, HitAreaType.L_Don);
        // Only 16 ms later and so inside the 50 ms, but the same hand cannot act as the second
        // one.
        h.At(3016, HitAreaType.L_Don);
        h.At(3032);
        // More than 50 ms after the first hit, so the wait for a second hand is over and the note
        // counts as a single Good.
        h.At(3100);
        Assert.Equal(1, h.Judge(JudgeType.Good));
        Assert.Equal(1, h.Judges().Sum());
        Assert.Equal(300, h.TempData._score);
    }

    [Fact]
    public void A_hand_of_the_other_colour_does_not_complete_a_big_note()
    {
        var h = Harness(Chart(DonBig(3000)));
        h.At(2000);
        h.At(3000, HitAreaType.L_Don);
        // In time and from the other hand, but a rim hit does not match a centre note, so the
        // first hit still ends as a single Good.
        h.At(3016, HitAreaType.R_Ka);
        h.At(3100);
        Assert.Equal(1, h.Judge(JudgeType.Good));
        Assert.Equal(1, h.Judges().Sum());
    }

    [Fact]
    public void A_bad_on_a_big_note_is_counted_at_once()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(DonBig(3000)), ui: ui);
        h.At(2000);
        // 160 ms late lies between the Ok limit of 150 and the Bad limit of 180. The checks follow
        // with no further step, so a Bad must not wait for a second hand.
        h.At(3160, HitAreaType.L_Don);
        Assert.Equal(1, h.Judge(JudgeType.Bad));
        Assert.Equal(NoteStatus.Finish, h.Chart._noteDataList[0]._status);
        // The gauge starts empty and does not go below 0, so a negative bad amount leaves it at 0.
        Assert.Equal(h.Chart._badNorma < 0 ? 0 : h.Chart._badNorma, h.TempData._norma);
        Assert.Contains("Miss", ui.Calls);
    }

    /// <summary>
    /// The delay shrinks with the note lifetime, fractions cut off: for a Don 321 * 250 / 2000
    /// gives 40 at speed option 6, and for a HusenRenda 502 * 250 / 2000 gives 62.
    /// </summary>
    [Theory]
    [InlineData(NoteType.Don, 0, 321)]
    [InlineData(NoteType.DonBig, 0, 389)]
    [InlineData(NoteType.Renda, 0, 321)]
    [InlineData(NoteType.RendaBig, 0, 389)]
    [InlineData(NoteType.HusenRenda, 0, 502)]
    [InlineData(NoteType.BarLine, 0, 184)]
    [InlineData(NoteType.Don, 6, 40)]
    [InlineData(NoteType.HusenRenda, 6, 62)]
    public void Removal_delays_follow_the_lane_geometry(NoteType type, int speed, int delay)
    {
        // End and start are both 3000, so the delay counts from the same time for rolls as for
        // single notes.
        var h = Harness(Chart(new Row(3000, type, 3000, 3)), options: o => o._noteSpeed = speed);
        // Late enough for both speeds: with the 250 ms lifetime of option 6 the note does not
        // appear before 2750.
        h.At(2900);
        var note = h.Chart._noteDataList[0];
        Assert.Equal(delay, note._noteRemoveTime);
        // The delay itself still belongs to the lane time; the note leaves one millisecond later.
        h.At(3000 + delay);
        Assert.Equal(NoteStatus.Play, note._status);
        h.At(3000 + delay + 1);
        Assert.Equal(NoteStatus.Finish, note._status);
        // Rolls and bar lines leave the lane without a Miss, so only types accepted by IsPlayable
        // add one.
        bool playable = MusicNoteData.IsPlayable(type);
        Assert.Equal(playable ? 1 : 0, h.Judge(JudgeType.Miss));
    }

    [Fact]
    public void A_note_shown_without_a_free_sprite_is_still_hit_and_missed()
    {
        var ui = new RecordingUI { BindViews = false };
        var h = Harness(Chart(Don(3000), Don(3500)), ui: ui);
        h.At(2000);
        var notes = h.Chart._noteDataList;
        Assert.All(notes.Take(2), n => Assert.Equal(NoteStatus.Play, n._status));
        // The removal delay is set even though no view was bound; without it the second note could
        // not time out as a Miss below.
        Assert.Equal(321f, notes[1]._noteRemoveTime);
        h.At(3000, HitAreaType.L_Don);
        h.At(3500 + 322);
        Assert.Equal((1, 1), (h.Judge(JudgeType.Good), h.Judge(JudgeType.Miss)));
        Assert.False(h.TempData.IsFullCombo());
        Assert.Equal(2, h.TempData._judgeCountList.Sum());
    }

    [Fact]
    public void Drumroll_hits_count_once_per_fixed_step_however_many_hands()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Renda(3000, 3500), RendaBig(4000, 4500)), ui: ui);
        h.At(2500);
        // Three hits in one step count as one roll hit, and so do the two in the next step, which
        // gives 100 points twice.
        h.At(3000, HitAreaType.L_Don, HitAreaType.R_Don, HitAreaType.L_Ka);
        h.At(3016, HitAreaType.L_Ka, HitAreaType.R_Ka);
        Assert.Equal(2, ui.Calls.Count(c => c == "HitRenda"));
        Assert.Equal([100, 100], ui.Scores);
        h.At(4200, HitAreaType.L_Don);
        // The two earlier hits gave 200 and one hit on the big roll adds another 200. Rolls score
        // without touching the judge counts.
        Assert.Equal(400, h.TempData._score);
        Assert.Equal(new int[6], h.Judges());
    }

    [Fact]
    public void A_finished_roll_still_on_the_lane_does_not_swallow_the_next_rolls_hit()
    {
        var ui = new RecordingUI();
        // the first roll ended at 3100 but stays on the lane until 3100 + 321
        var h = Harness(Chart(Renda(3000, 3100), Balloon(3200, 3600, 3)), ui: ui);
        h.At(2500);
        // The first roll ended at 3100 but is on the lane until 3421, so both rolls are in play
        // here. The hit must go to the one whose time is running, which takes the balloon from 3
        // to 2.
        h.At(3250, HitAreaType.L_Don);
        Assert.Equal(NoteStatus.Play, h.Chart._noteDataList[0]._status);
        Assert.Single(ui.Calls, c => c == "HitHusenRenda");
        Assert.Equal(2, h.Chart._noteDataList[1]._life);
    }

    [Fact]
    public void A_balloon_pops_on_its_last_hit()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Balloon(3000, 4000, 5)), ui: ui);
        h.At(2500);
        var balloon = h.Chart._noteDataList[0];
        // Four hits, one per step, bring the life from 5 to 1, so the next one is the last.
        for (int i = 0; i < 4; i++) h.At(3000 + i * 16, HitAreaType.L_Don);
        Assert.Equal((NoteStatus.Play, 1), (balloon._status, balloon._life));
        Assert.Equal("se_play09_drum_1", h.Sound.LastSeName);
        // A rim hit counts on a balloon just as the centre hits did.
        h.At(3100, HitAreaType.R_Ka);
        Assert.Equal((NoteStatus.Finish, 0), (balloon._status, balloon._life));
        Assert.Equal("se_play09_drum_2", h.Sound.LastSeName);
        Assert.Equal([300, 300, 300, 300, 5000], ui.Scores);
        // The popped balloon takes no more hits: no score is added and the plain Don sound is
        // back.
        h.At(3116, HitAreaType.L_Don);
        Assert.Equal(5, ui.Scores.Count);
        Assert.Equal(0, h.Sound.LastSeId);
    }

    [Fact]
    public void A_balloon_not_popped_by_its_end_fails_and_leaves()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Balloon(3000, 3200, 5)), ui: ui);
        h.At(2500);
        h.At(3100, HitAreaType.L_Don);
        // Past the end at 3200 the failure is shown, but the note remains in play until its 502 ms
        // removal delay has run out.
        h.At(3300);
        Assert.Contains("FailHusenRanda", ui.Calls);
        Assert.Equal(NoteStatus.Play, h.Chart._noteDataList[0]._status);
        h.At(3200 + 502);
        Assert.Equal(NoteStatus.Play, h.Chart._noteDataList[0]._status);
        h.At(3200 + 503);
        Assert.Equal(NoteStatus.Finish, h.Chart._noteDataList[0]._status);
        // An unpopped balloon is no Miss, so it does not spoil the judge counts.
        Assert.Equal(0, h.Judge(JudgeType.Miss));
    }

    [Fact]
    public void Events_fire_once_after_their_time()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Event(1000, NoteType.Gogo), Event(1000, NoteType.Tempo, 180), Event(1000, NoteType.Beat),
            Event(1000, (NoteType)1003), Event(1000, NoteType.Ending01), Don(3000)), ui: ui);
        // An event waits until the time is later than its own, so nothing has happened at exactly
        // 1000 and the beat is still 4.
        h.At(1000);
        Assert.DoesNotContain("Gogo:True", ui.Calls);
        Assert.Equal(4, h.Controller._beat);
        h.At(1001);
        // A second step after the events shows that they do not fire again.
        h.At(1017);
        Assert.Single(ui.Calls, c => c == "Gogo:True");
        Assert.Single(ui.Calls, c => c == "ChangeBeat");
        Assert.Single(ui.Calls, c => c == "SetPose:3:1000");
        // The Tempo row sets 180 BPM and a speed of 1.5, which is 180 / 120, and the Beat row
        // takes the beat from 4 to 3.
        Assert.Equal((180f, 1.5f, 3), (h.Controller._currentBpm, h.Controller._currentBpmSpeed, h.Controller._beat));
        Assert.Equal(2000, h.Chart._noteLifeTime); // the scroll speed stays
        // The Ending01 row, at index 4, is not run in this chart and keeps its Ready state
        // although its time has passed.
        Assert.Equal(NoteStatus.Ready, h.Chart._noteDataList[4]._status);
    }

    [Fact]
    public void The_end_row_hands_the_result_over_once()
    {
        int calls = 0;
        var h = Harness(Chart(Don(1000)));
        var counting = new CountingHost(() => calls++);
        // Replaces the host before the first step, so the result call reaches the counter.
        h.Controller.SetInstance(counting, null);
        h.At(2000);
        Assert.Equal(0, calls);
        h.At(2001);
        // These later steps would raise the count if the end row fired on each step.
        h.At(2017);
        h.At(2033);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Never pauses, so the play runs on, and passes each result call to the given action.
    /// </summary>
    private sealed class CountingHost(Action onResult) : IMusicPlayHost
    {
        public bool IsPause => false;
        public void GotoResult() => onResult();
    }

    [Fact]
    public void Notes_move_along_the_lane_by_the_judged_time()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Don(3000), Balloon(4000, 4500, 9)), ui: ui);
        h.At(1000);
        var don = (FakeNoteView)h.Chart._noteDataList[0]._note!;
        // A full lifetime of 2000 ms before its start the note is at the lane's far end, 59 + 641
        // = 700. With 500 ms left it is at 59 + 160.25.
        Assert.Equal(700f, don.X, 3);
        h.At(2500);
        Assert.Equal(59f + 500 * 641f / 2000, don.X, 3);
        // Read only now because the balloon enters at 2000 and had no view at the first step.
        var balloon = (FakeNoteView)h.Chart._noteDataList[1]._note!;
        h.At(4200);
        // Between its start and end a balloon waits at the hit position; after 4500 it moves on
        // from there at the same speed as before.
        Assert.Equal(59f, balloon.X);
        h.At(4600);
        Assert.Equal(59f - 100 * 641f / 2000, balloon.X, 3);
    }

    [Fact]
    public void The_ending_chart_swaps_the_drum_sounds_of_judged_hits()
    {
        var h = Harness(Chart(Don(3000), Ka(3300)), musicId: MusicNoteController.EndingMusicId);
        h.At(2000);
        h.At(3000, HitAreaType.L_Don);
        Assert.Equal("se_play09_drum_2", h.Sound.LastSeName);
        h.At(3300, HitAreaType.L_Ka);
        Assert.Equal("se_play18_drum_1", h.Sound.LastSeName);
        // Both notes are finished, so this hit is not judged and the plain rim sound plays instead
        // of the swapped one.
        h.At(3310, HitAreaType.L_Ka);
        Assert.Equal(1, h.Sound.LastSeId);
    }
}
