/*
 * Drives the lane's views through PlayUiRig, which brings together the play, its UI, the engine
 * and a record of sounds, and compares the resulting state with worked numbers. Many tests build a
 * rig with a one-note chart, call a rig.UI method directly, and step the engine with EngineFrames
 * where the effect needs time. Tests of the song clock or the final score call Start first and run
 * the play itself through Frame or AutoplayTo. A rig belongs to one test case and is disposed with
 * it, so no ring index or score carries over. A frame counts as 16 ms in the expected values, so a
 * different frame length would shift the animation checks.
 */
using System.Numerics;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>The lane's note views, rings, gauge, score read-out and drums.</summary>
[Collection(PlayUiCollection.Name)]
public class PlayLaneTests
{
    /// <summary>
    /// Builds a note outside the chart, to be handed straight to the UI. A negative end is replaced
    /// by the start, which gives a plain note zero length.
    /// </summary>
    private static MusicNoteData Note(NoteType type, int start = 1000, int end = -1) =>
        new(start, end < 0 ? start : end, 0, type, TextType.Default);

    [Fact]
    public void Free_note_views_are_taken_round_the_ring_skipping_busy_ones_and_none_when_all_are_busy()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var tree = rig.Tree;
        var taken = new List<int>();
        // Taking a view only moves the ring's cursor; it does not mark the view as busy. That is
        // why view 0 can be handed out again further down although it was already taken here.
        for (int i = 0; i < 38; i++) taken.Add(tree._noteList.IndexOf(tree.GetFreeNote()!));
        Assert.Equal(Enumerable.Range(0, 38), taken);
        // Play and Clear both count as busy: neither a view on the lane nor one flying to the
        // gauge may be taken over by a new note.
        tree._noteList[39]._status = UI_Note.Status.Play;
        tree._noteList[1]._status = UI_Note.Status.Clear;
        // 38, then past the busy 39 round to 0, then past the flying 1 to 2
        Assert.Equal([38, 0, 2], Enumerable.Range(0, 3).Select(_ => tree._noteList.IndexOf(tree.GetFreeNote()!)));

        foreach (var view in tree._noteList) view._status = UI_Note.Status.Play;
        Assert.Null(tree.GetFreeNote());
        var note = Note(NoteType.Don);
        rig.UI.AppearNote(note, 2000); // a 41st lane object is not drawn, and nothing breaks
        // The link from the data to its view stays null, so code that follows it must accept a
        // lane object without a view.
        Assert.Null(note._note);
    }

    /// <summary>
    /// Each count is chosen to run past the end of its ring, and the index left behind is the
    /// remainder: 7 bursts on a ring of 5 leave 2, and 13 score pop-ups on a ring of 10 leave 3.
    /// </summary>
    [Fact]
    public void Spirits_words_bursts_and_pop_ups_wrap_round_their_rings()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        for (int i = 0; i < 21; i++) rig.UI.SetTamasii(1);
        Assert.Equal(1, rig.Tree._tamasiiIndex);
        for (int i = 0; i < 6; i++) rig.UI.SetJudge(Note(NoteType.Don), JudgeType.Good);
        Assert.Equal(1, rig.Table._judgeTextIndex);
        for (int i = 0; i < 7; i++) rig.UI.SetJudgeMark(Note(NoteType.Don), JudgeType.Miss); // a miss still uses a burst slot
        Assert.Equal(2, rig.Table._hitEffecIndex);
        for (int i = 0; i < 13; i++) rig.UI.AddScore(10);
        Assert.Equal(3, rig.Table._addScoreIndex);
    }

    /// <summary>
    /// A null trigger means no burst. The result depends on note size and judgement together:
    /// W_Good gives nothing on a Don but Hit3 on a KaBig, while a plain Good on the same KaBig
    /// gives only Hit2.
    /// </summary>
    [Theory]
    [InlineData(NoteType.Don, JudgeType.Ok, "Hit1")]
    [InlineData(NoteType.Ka, JudgeType.Good, "Hit2")]
    [InlineData(NoteType.Don, JudgeType.W_Good, null)]
    [InlineData(NoteType.DonBig, JudgeType.W_Ok, "Hit1")]
    [InlineData(NoteType.KaBig, JudgeType.W_Good, "Hit3")]
    [InlineData(NoteType.KaBig, JudgeType.Good, "Hit2")]
    [InlineData(NoteType.DonBig, JudgeType.Bad, null)]
    [InlineData(NoteType.Ka, JudgeType.Miss, null)]
    public void Bursts_by_note_and_judgement(NoteType type, JudgeType judge, string? trigger) =>
        Assert.Equal(trigger, UI_Table.HitEffectTrigger(type, judge));

    // Segments lit for a gauge value, and whether the last lit one is a big (past the clear line) segment.
    [Theory]
    [InlineData(MusicDifficulty.Normal, 0, 0, false)]
    [InlineData(MusicDifficulty.Normal, 6999, 34, false)]
    [InlineData(MusicDifficulty.Normal, 7000, 35, true)]
    [InlineData(MusicDifficulty.Hard, 7000, 35, true)]
    [InlineData(MusicDifficulty.Extreme, 9999, 49, true)]
    [InlineData(MusicDifficulty.Normal, 10000, 50, true)]
    [InlineData(MusicDifficulty.Maniac, 7999, 39, false)]
    [InlineData(MusicDifficulty.Maniac, 8000, 40, true)]
    [InlineData(MusicDifficulty.Maniac, 10000, 50, true)]
    public void Gauge_segments_light_up_to_the_value_and_turn_big_at_the_clear_line(MusicDifficulty difficulty, int norma, int lit, bool lastIsBig)
    {
        // Fifty segments share a range of 10000, so one lights for each full 200: 6999 / 200 is
        // cut to 34, and 7000 gives 35. The first 34 segments are small, or 39 on Maniac, so the
        // first big one is the 35th or the 40th and lights at exactly 7000 or 8000.
        using var rig = new PlayUiRig(Chart(Don(1000)), difficulty);
        var table = rig.Table;
        Assert.Equal(50, table._normaGaugeList.Count);
        Assert.Equal(difficulty == MusicDifficulty.Maniac ? 39 : 34, table._normaGaugeList.Count(table._normaGaugeSmallList.Contains));
        rig.UI.SetNorma(norma, NormaState.Nothing);
        var shown = table._normaGaugeList.Where(s => s.Enabled).ToList();
        Assert.Equal(lit, shown.Count);
        Assert.Equal(table._normaGaugeList.Take(lit), shown); // from the left, without gaps
        // Small or big segments that are not in the list for this difficulty must stay dark
        // whatever the value, or they would show beside the chosen layout.
        Assert.DoesNotContain(table._normaGaugeSmallList.Concat(table._normaGaugeBigList).Except(table._normaGaugeList), s => s.Enabled);
        // With nothing lit there is no last segment and shown[^1] would throw, hence the guard on
        // both checks.
        if (lit > 0) Assert.Equal(lastIsBig, table._normaGaugeBigList.Contains(shown[^1]));
        if (lit > 0 && lastIsBig) Assert.NotSame(table._normaGaugeList[0].Sprite, shown[^1].Sprite); // the colour changes
    }

    /// <summary>
    /// The face and the overlay follow the state argument and not the number: the value stays at
    /// 7000 throughout, yet MaxNorma turns the overlay on and NotMaxNorma takes it off. The steps
    /// share one rig, so each starts from the state the one before left behind.
    /// </summary>
    [Fact]
    public void The_full_gauge_overlay_and_face_follow_the_gauge_state()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var table = rig.Table;
        var face = table._normaGaugeFaceAnimator!;
        (NormaState state, string faceState, bool overlay)[] steps =
        [
            (NormaState.NormaClear, "Clear", false),
            (NormaState.MaxNorma, "Max", true),
            (NormaState.NotMaxNorma, "Clear", false),
            (NormaState.NormaFail, "Before", false),
        ];
        foreach (var (state, faceState, overlay) in steps)
        {
            rig.UI.SetNorma(7000, state);
            // One engine frame passes before the reading, so both the face and the overlay have to
            // change within that frame.
            rig.EngineFrames(1);
            Assert.Equal(faceState, face.GetCurrentStateInfo(0).Name);
            Assert.Equal(overlay, table._normaGaugeMax!.Enabled);
        }
    }

    [Fact]
    public void Notes_sit_where_the_clock_puts_them_and_have_left_the_lane_when_they_are_removed()
    {
        using var rig = new PlayUiRig(Chart(Don(2000), DonBig(2600), Event(3000, NoteType.BarLine)));
        rig.Start();
        var notes = rig.Play.Chart._noteDataList;
        var ms = rig.Play.Controller._msPerLength;
        var lastX = new Dictionary<MusicNoteData, float>();
        var lastView = new Dictionary<MusicNoteData, UI_Note>();
        int checkedFrames = 0;
        for (int f = 0; f < 400; f++)
        {
            rig.Frame(); // nobody hits: every note passes
            long now = rig.Play.Controller._musicTimeFix;
            foreach (var n in notes)
            {
                // The link is null before the note appears and again after its removal, so only
                // frames with a live view are measured.
                if (n._note is not UI_Note view) continue;
                // The time left, turned into a distance, is measured from the judge point. The
                // radius is taken off because X is the view's left edge, so at its start time the
                // note's centre lies on NoteCheckX.
                float expected = (n._startTime - now) * ms + UI_Note.NoteCheckX - view._noteRadius;
                Assert.Equal(expected, view._imageTransform!.LocalPosition.X, 3);
                Assert.Equal(UI_Note.NotePositionY, view._imageTransform.LocalPosition.Y);
                // Removal clears the link, so the position and view are kept here; after the loop
                // they hold the values of the note's last frame on the lane.
                lastX[n] = expected;
                lastView[n] = view;
                checkedFrames++;
            }
        }
        Assert.True(checkedFrames > 100);
        // All three chart objects must have been recorded, or the loop below would pass by
        // checking too few.
        Assert.Equal(3, lastX.Count(kv => kv.Key._noteType is NoteType.Don or NoteType.DonBig or NoteType.BarLine));
        foreach (var (note, x) in lastX)
        {
            Assert.Null(note._note);                                   // removed
            Assert.Equal(UI_Note.Status.Ready, lastView[note]._status); // its view free again
            float width = 2 * NoteRemoveDelay.Radius(note._noteType);
            // The recorded x comes from the last frame before removal, so the right edge may still
            // be inside the lane's left end at 0, by no more than the distance covered in one 16
            // ms frame.
            Assert.True(x + width <= 0f + ms * 16, $"{note._noteType} was removed at x {x} with its right edge still on the lane");
            Assert.True(x + width > -40f, $"{note._noteType} stayed long after leaving the lane (x {x})");
        }
    }

    // Removal delay = (int)((59 − a) × (life ÷ (700 − a))), a = −156 for a balloon, else −2 × radius.
    [Theory]
    [InlineData(NoteType.Don, 2000, 321)]
    [InlineData(NoteType.Ka, 500, 80)]
    [InlineData(NoteType.DonBig, 2000, 389)]
    [InlineData(NoteType.RendaBig, 1000, 194)]
    [InlineData(NoteType.Renda, 3000, 482)]
    [InlineData(NoteType.HusenRenda, 2000, 502)]
    [InlineData(NoteType.BarLine, 2000, 184)]
    public void Removal_delays_by_note_size(NoteType type, int life, int delay)
    {
        // For a Don of radius 32, a is -64, and (59 + 64) × 2000 / 764 = 321.99 is cut to 321. A
        // balloon uses the fixed -156, and (59 + 156) × 2000 / 856 is cut to 502.
        using var rig = new PlayUiRig(Chart(Don(1000)));
        // Rolls and balloons get a body of 500 ms, but that length does not enter the formula:
        // only size and life decide the delay.
        var note = Note(type, 1000, type is NoteType.Renda or NoteType.RendaBig or NoteType.HusenRenda ? 1500 : -1);
        rig.UI.AppearNote(note, life);
        Assert.Equal(delay, note._noteRemoveTime);
        Assert.Equal(NoteRemoveDelay.For(type, life), note._noteRemoveTime); // the rules remove it at the same time
    }

    [Fact]
    public void A_roll_body_spans_its_length_and_a_struck_note_flies_to_the_gauge_face_then_frees_its_view()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var roll = Note(NoteType.Renda, 1000, 1500);
        rig.UI.AppearNote(roll, 2000);
        var rollView = (UI_Note)roll._note!;
        // The 500 ms become a distance, and the extra 64 is one note diameter, because the body
        // reaches a radius of 32 beyond both its start and its end.
        Assert.Equal(rig.Play.Controller._msPerLength * 500 + 64, rollView._image!.Size.X, 3);

        var note = Note(NoteType.DonBig, 1000);
        rig.UI.AppearNote(note, 2000);
        var view = (UI_Note)note._note!;
        view.SetPosX(UI_Note.NoteCheckX);
        view.Clear(1000);
        Assert.Equal(UI_Note.Status.Clear, view._status);
        int clears = 0;
        Vector3 last = default;
        // The position is read before each step, so after the loop it holds the last point before
        // the view was freed. The limit of 120 frames only stops a flight that does not end.
        for (int f = 0; f < 120 && view._status == UI_Note.Status.Clear; f++)
        {
            last = view._imageTransform!.LocalPosition;
            rig.EngineFrames(1);
        }
        Assert.Equal(UI_Note.Status.Ready, view._status);
        // its last step on the arc was close to the goal (the face, less the note's radius)
        Assert.InRange(Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(583 - 48, -253)), 0f, 20f);
        // Landing must start exactly one flash, however many frames the flight took.
        clears = rig.Table._faceIconEffectList.Count(e => e._isPlay);
        Assert.Equal(1, clears);
        rig.EngineFrames(30); // the face flash ends by itself on the song clock's terms
    }

    [Fact]
    public void Lane_order_draws_earlier_notes_above_later_ones_and_flying_notes_above_all()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var late = Note(NoteType.Don, 1500);
        var early = Note(NoteType.Don, 1200);
        var bar = Note(NoteType.BarLine, 1300);
        rig.UI.AppearNote(late, 2000);
        rig.UI.AppearNote(early, 2000);
        rig.UI.AppearNote(bar, 2000);
        // This puts out a note that is already flying. The data is a roll, but the view takes its
        // type from the hit area, so a rim hit gives a Ka.
        rig.UI.AppearNoteClear(Note(NoteType.Renda, 1000, 1400), HitAreaType.R_Ka, 1100);
        int Order(MusicNoteData n) => ((UI_Note)n._note!)._image!.SortingOrder;
        var flying = rig.Tree._noteList.Single(v => v._status == UI_Note.Status.Clear);
        Assert.Equal(NoteType.Ka, flying._noteType);
        Assert.True(Order(early) > Order(late));
        Assert.True(flying._image!.SortingOrder > Order(early));
        // A bar line gets a fixed order, whatever its start time.
        Assert.Equal(UI_Note.SortOrderBarLine, Order(bar));
    }

    /// <summary>
    /// An amount reaches the total when its pop-up finishes, not when it is added. The ring holds
    /// ten, so the eleventh takes the first one's slot, and the 100 waiting there must be paid in
    /// at once or it would be lost. The end total is 1045 + 500 = 1545; the calls with 0 and -20
    /// leave it unchanged.
    /// </summary>
    [Fact]
    public void The_score_read_out_ends_equal_to_the_sum_of_every_pop_up_and_an_overtaken_one_lands_at_once()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var score = rig.Table._score!;
        for (int i = 0; i < 10; i++) rig.UI.AddScore(100 + i);
        Assert.Equal(0, score._score);           // all ten still rising
        rig.UI.AddScore(500);                     // the first pop-up is reused before it finished
        Assert.Equal(100, score._score);
        rig.UI.AddScore(0);
        rig.UI.AddScore(-20);                     // nothing to show
        rig.EngineFrames(60);
        Assert.Equal(Enumerable.Range(0, 10).Sum(i => 100 + i) + 500, score._score);
    }

    /// <summary>
    /// Sixty notes 120 ms apart, a big note and a roll send the pop-up ring round many times, so an
    /// amount lost or counted twice would show as a difference from the play's own score.
    /// </summary>
    [Fact]
    public void A_perfect_play_ends_with_the_read_out_equal_to_the_score()
    {
        var rows = new List<Row>();
        for (int i = 0; i < 60; i++) rows.Add(i % 2 == 0 ? Don(1000 + i * 120) : Ka(1000 + i * 120)); // pop-ups overlap
        rows.Add(DonBig(9000));
        rows.Add(Renda(9500, 10000));
        using var rig = new PlayUiRig(Chart(rows.ToArray()));
        rig.Start();
        rig.AutoplayTo(long.MaxValue);
        // Pop-ups may still be rising when the result is reached; these frames let them land
        // before the totals are compared.
        rig.EngineFrames(60);
        Assert.True(rig.Play.ResultReached);
        // The lower bound keeps two totals of zero from passing as equal.
        Assert.True(rig.Play.TempData._score > 20000);
        Assert.Equal(rig.Play.TempData._score, rig.Table._score!._score);
    }

    // Displayed width, hit width and the drum centre's height below the screen top, on the reference screen.
    [Theory]
    [InlineData(0, 410, 370)]
    [InlineData(1, 500, 451)]
    [InlineData(2, 630, 568)]
    [InlineData(7, 410, 370)] // an unknown option is the small drum
    public void Big_drum_sizes(int drumScale, int width, int hitWidth)
    {
        using var rig = new PlayUiRig(Chart(Don(1000)), options: o => o._drumScale = drumScale);
        var drum = rig.Tree._bigDrum!;
        // The scale from the picture's width to the displayed width also sets the hit height and
        // the centre. The centre lies 336 below the top of the unscaled picture, and the drum's
        // top is 624 below the screen top before any shift.
        float f = width / (float)PlayArt.BigDrumWidth;
        Assert.Equal(width, drum._fixScale.X, 3);
        Assert.Equal(f, drum._image!.Transform.LocalScale.X, 5);
        Assert.Equal(new Vector2(hitWidth, f * PlayArt.BigDrumHeight), drum._fixHitScale);
        Assert.Equal(new Vector2(320, f * 336 + 624 + 162), drum._drumCenter); // 1136 high: moved down by 162
        Assert.Equal(drum._drumCenter, rig.UI.GetBigDrumCenter());
        Assert.Equal(drum._fixHitScale, rig.UI.GetBigDrumHitScale());
    }

    /// <summary>
    /// The shift is the height above 974, held at 182, and negative because Y runs upward. A height
    /// of 1136 gives -162; 1300 would give -326 and is held at -182.
    /// </summary>
    [Theory]
    [InlineData(900, 0)]
    [InlineData(974, 0)]
    [InlineData(975, -1)]
    [InlineData(1136, -162)]
    [InlineData(1300, -182)]
    [InlineData(1493, -182)]
    public void Tall_windows_move_the_drum_down_up_to_182(int canvasHeight, int addY)
    {
        Assert.Equal(addY, UI_BigDrum.TallScreenShift(canvasHeight));
    }

    /// <summary>
    /// The hit centre is measured downward from the screen top while the transform's Y runs upward,
    /// so the same 182 is added to one and subtracted from the other. A wrong sign in either would
    /// part the drawn drum from its hit area.
    /// </summary>
    [Fact]
    public void In_a_tall_window_the_drum_and_its_hit_centre_move_down_together()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)), height: 1300);
        var drum = rig.Tree._bigDrum!;
        Assert.Equal(1300, rig.Engine.Layout.CanvasHeight);
        Assert.Equal(-182, drum._addY);
        float f = 410f / PlayArt.BigDrumWidth;
        Assert.Equal(f * 336 + 624 + 182, drum._drumCenter.Y, 3);
        Assert.Equal(-624 - 182, drum.Transform.LocalPosition.Y, 3);
        // and the drawn drum's centre is where the hit test looks: tree top-left is the screen's top-left
        var centreOnScreen = drum._image!.Transform.TransformPoint(new Vector3(0, -336, 0));
        var rootTop = rig.Tree.Transform.TransformPoint(Vector3.Zero);
        // Both points are in world space; subtracting the centre from the top turns upward Y into
        // the downward distance that _drumCenter stores.
        Assert.Equal(drum._drumCenter.Y, rootTop.Y - centreOnScreen.Y, 2);
    }

    /// <summary>
    /// The dip follows a sine: 24 × sin 60° puts the first frame about 20.8 below rest, a later one
    /// comes within 0.5 of the full 24, and the eighth is back. The final position is compared
    /// without tolerance, so the drum has to end exactly at rest.
    /// </summary>
    [Fact]
    public void A_hit_dips_the_drum_and_it_comes_back_to_rest()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var drum = rig.Tree._bigDrum!;
        float rest = drum.Transform.LocalPosition.Y;
        rig.UI.HitDrum(HitAreaType.L_Don);
        var ys = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rig.EngineFrames(1);
            ys.Add(drum.Transform.LocalPosition.Y);
        }
        Assert.Equal(rest - 24f * MathF.Sin(60 * MathF.PI / 180), ys[0], 3);
        Assert.InRange(ys.Min(), rest - 24f, rest - 23.5f);
        Assert.Equal(rest, ys[^1]);
        Assert.Equal(0, drum._state);
    }

    [Fact]
    public void A_rim_hit_flashes_the_blue_pane_only_and_the_flash_is_gone_after_a_tenth_of_a_second()
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var table = rig.Table;
        rig.UI.HitDrum(HitAreaType.R_Ka);
        rig.EngineFrames(1);
        Assert.Equal((0f, 1f), (table._hitRed!.Alpha, table._hitBlue!.Alpha));
        // The marks are indexed by the value of HitAreaType, so their order must match the enum.
        // The left rim is checked too, to catch a hit that lights both sides.
        Assert.Equal(1f, rig.Tree._smallDrum!._hitMarkList[(int)HitAreaType.R_Ka].Color.A);
        Assert.Equal(0f, rig.Tree._smallDrum!._hitMarkList[(int)HitAreaType.L_Ka].Color.A);
        // Together with the frame above, 128 ms have passed since the hit.
        rig.EngineFrames(7); // 0.112 s
        Assert.Equal(0f, table._hitBlue.Alpha);
    }

    [Theory]
    [InlineData(9, new[] { false, false, false, false })]
    [InlineData(10, new[] { true, true, false, false })]
    [InlineData(999, new[] { true, true, true, false })]
    [InlineData(1000, new[] { true, true, true, true })]
    public void Combo_digits_by_size(int combo, bool[] onScreen)
    {
        using var rig = new PlayUiRig(Chart(Don(1000)));
        var small = rig.Tree._smallDrum!;
        small.SetCombo(combo);
        // Digits out of use are moved away and not disabled, so an X of 9000 or more counts as off
        // screen. A combo of 9 shows no digit.
        Assert.Equal(onScreen, small._comboNumberList.Select(d => d.Transform.LocalPosition.X < 9000));
        if (combo == 10)
        {
            // two digits centred where the template's tens digit stood
            var mid = (small._comboNumberList[0].Transform.LocalPosition.X + small._comboNumberList[1].Transform.LocalPosition.X) / 2;
            Assert.Equal(small._hundredComboPosList[1].X, mid, 3);
        }
        if (combo == 1000)
            Assert.All(small._hundredComboEffectSpriteRendererList, r => Assert.True(r.Enabled));
    }

    /// <summary>
    /// Hard expects a voice after the sound effect, Maniac the effect alone. The lists are compared
    /// in order, so swapped or extra sounds fail as well.
    /// </summary>
    [Theory]
    [InlineData(MusicDifficulty.Hard, new[] { "se:se_common:94", "voice:voice_common:91" })]
    [InlineData(MusicDifficulty.Maniac, new[] { "se:se_common:94" })]
    public void The_full_combo_banner_plays_its_sounds_and_hands_over_once_when_it_has_run(MusicDifficulty difficulty, string[] sounds)
    {
        using var rig = new PlayUiRig(Chart(Don(1000)), difficulty);
        int ended = 0;
        rig.UI.FullCombo(() => ended++);
        Assert.Equal(sounds, rig.Sound.Calls);
        // At 16 ms a frame the banner must still be up after 0.96 s and have ended by 4.16 s. The
        // callback is counted, so a second call would fail the last check.
        rig.EngineFrames(60);
        Assert.Equal(0, ended); // the banner is still up
        rig.EngineFrames(200);
        Assert.Equal(1, ended);
    }
}
