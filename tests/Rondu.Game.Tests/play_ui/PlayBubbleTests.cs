/*
 * Checks the combo, roll, balloon and miss bubbles and the balloon creatures by calling the play
 * UI, or a bubble itself, and then stepping the engine a counted number of frames. The song is not
 * started, so time moves only through EngineFrames, at 16 ms a frame. Tests read the bubble's
 * _state, its animator state and its digits at moments just before and just after a change is due.
 * A part that has finished is back in state 0, and some are also parked beyond X 9000.
 */
using Rondu.Platform.Rendering;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>The speech bubbles over the lane and the balloon creatures, on the real tree at 16 ms frames.</summary>
[Collection(PlayUiCollection.Name)]
public class PlayBubbleTests
{
    /// <summary>
    /// One note is enough, because the tests raise the events themselves instead of playing the
    /// chart.
    /// </summary>
    private static PlayUiRig Rig(int musicId = 1) => new(Chart(Don(1000)), musicId: musicId);

    /// <summary>The number the digits show, highest place first; digits are hidden by scale.</summary>
    private static string Shown(IReadOnlyList<SpriteRenderer> digits)
    {
        // The digit list starts with the ones, so each visible digit is put in front of the text:
        // 5, then 0, then 1 gives "105". A digit counts as hidden when its scale is 0 or it is
        // parked at X 9000 or more. The last character of the sprite's name is taken as the digit.
        var text = "";
        foreach (var d in digits)
            if (d.Transform.LocalScale.X > 0 && d.Transform.LocalPosition.X < 9000) text = d.Sprite!.Name[^1] + text;
        return text;
    }

    private static string State(Platform.Animation.Animator? animator) => animator!.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// Multiples of 100 use the second set of digits and put the bubble in state 1. The others use
    /// the small set and leave the state at 0, so 110 is small although it is above 100.
    /// </summary>
    [Theory]
    [InlineData(10, "HukidashiCombo", "10", "")]
    [InlineData(110, "HukidashiCombo", "110", "")]
    [InlineData(100, UI_HukidashiCombo.HundredState, "", "100")]
    [InlineData(1000, UI_HukidashiCombo.ThousandState, "", "1000")]
    public void The_combo_bubble_shows_the_milestone_in_its_size(int combo, string state, string small, string hundreds)
    {
        using var rig = Rig();
        var bubble = (UI_HukidashiCombo)rig.Tree._hukidashiCombo!;
        bubble.Appear(combo);
        rig.EngineFrames(5);
        Assert.Equal(state, State(bubble._animator));
        Assert.Equal(small, Shown(bubble._numberList));
        Assert.Equal(hundreds, Shown(bubble._numberHundredList));
        Assert.Equal(combo % 100 == 0 ? 1 : 0, bubble._state);
        // it pops in: bigger after a few frames than on the first
        var pop = bubble.Transform.Find("Pop")!;
        Assert.InRange(pop.LocalScale.X, 0.3f, 1.5f);
    }

    /// <summary>
    /// The bonus is tied to the end of the bubble, not to the combo. After 60 frames (0.96 s)
    /// nothing has been paid, after 180 (2.88 s) it is in the score, and 200 more frames show that
    /// it is not paid again.
    /// </summary>
    [Fact]
    public void A_hundred_combo_pays_its_bonus_into_the_read_out_once_when_the_bubble_has_played()
    {
        using var rig = Rig();
        rig.UI.SetCombo(100);
        rig.EngineFrames(60); // the hundreds bubble is still up
        Assert.Equal(0, rig.Table._score!._score);
        Assert.Equal(1, ((UI_HukidashiCombo)rig.Tree._hukidashiCombo!)._state);
        rig.EngineFrames(120);
        Assert.Equal(MusicNoteController.HundredComboBonus, rig.Table._score._score);
        Assert.Equal(0, ((UI_HukidashiCombo)rig.Tree._hukidashiCombo!)._state);
        Assert.Equal("None", State(((UI_HukidashiCombo)rig.Tree._hukidashiCombo!)._animator));
        rig.EngineFrames(200);
        Assert.Equal(MusicNoteController.HundredComboBonus, rig.Table._score._score);
    }

    [Fact]
    public void A_small_bubble_replacing_a_running_hundred_pays_the_bonus_at_once_and_only_once()
    {
        using var rig = Rig();
        var bubble = (UI_HukidashiCombo)rig.Tree._hukidashiCombo!;
        bubble.Appear(100);
        rig.EngineFrames(20);
        // The small bubble cuts off the hundred before its end, where the bonus would have been
        // paid. The bonus must be handed to the score pop-up right here, or it would be lost.
        bubble.Appear(110);
        Assert.Equal(MusicNoteController.HundredComboBonus, rig.Table._addScoreHundred!._addScore);
        Assert.Equal(1, rig.Table._addScoreHundred._state);
        // Long enough for the pop-up to reach the score. The total is one bonus, so the hundred
        // that was cut off does not pay a second time.
        rig.EngineFrames(300);
        Assert.Equal("110", Shown(bubble._numberList));
        Assert.Equal(MusicNoteController.HundredComboBonus, rig.Table._score!._score);
    }

    [Fact]
    public void The_drumroll_bubble_counts_in_one_two_and_three_places_and_closes_half_a_second_after_the_roll()
    {
        using var rig = Rig();
        var bubble = (UI_HukidashiRenda)rig.Tree._hukidashiRenda!;
        var roll = new MusicNoteData(2000, 6000, 0, NoteType.Renda, TextType.Default);
        var x = new List<float[]>();
        // The digit positions are captured on both sides of each change of width: 9 has one place,
        // 10 and 99 have two, and 100 has three.
        for (int hit = 1; hit <= 105; hit++)
        {
            rig.UI.HitRenda(roll);
            if (hit is 9 or 10 or 99 or 100)
                x.Add(bubble._numberTransformList.Select(t => t.LocalPosition.X).ToArray());
            // Only the first hit gets time for the bubble to open. The other 104 arrive without a
            // frame between them, so the count cannot depend on the animation.
            if (hit == 1) rig.EngineFrames(15);
        }
        Assert.Equal("105", Shown(bubble._numberList));
        Assert.Equal(bubble._singlePosX, x[0]);
        Assert.Equal(bubble._doublePosX, x[1]);
        Assert.Equal(bubble._doublePosX, x[2]);
        Assert.Equal(bubble._triplePosX, x[3]);
        rig.EngineFrames(10);
        Assert.Equal("Count", State(bubble._animator));

        rig.UI.FinishRenda(roll);
        rig.EngineFrames(25); // 0.4 s: still closing
        Assert.Equal(2, bubble._state);
        Assert.True(bubble._appear);
        // Ten more frames make 35, or 0.56 s, which is past the half second.
        rig.EngineFrames(10);
        Assert.Equal(0, bubble._state);
        Assert.False(bubble._appear);
        Assert.True(bubble.Transform.LocalPosition.X > 9000);
    }

    /// <summary>
    /// The digits show the hits still needed, so the first of five hits already shows 4. The
    /// creature's state name joins the swelling stage and the side, as in 2R.
    /// </summary>
    [Fact]
    public void A_balloon_counts_down_swells_in_three_stages_bursts_and_is_gone_when_its_burst_has_played()
    {
        using var rig = Rig();
        var bubble = (UI_HukidashiHusenRenda)rig.Tree._hukidashiHusenRenda!;
        var balloon = new MusicNoteData(3000, 4000, 5, NoteType.HusenRenda, TextType.Default);
        var counts = new List<string>();
        var states = new List<string>();
        for (int hit = 1; hit <= 5; hit++)
        {
            rig.UI.HitHusenRenda(balloon);
            counts.Add(Shown(bubble._numberList));
            // One frame lets the animator enter the state the hit asked for. The five that follow
            // put six frames between hits.
            rig.EngineFrames(1);
            states.Add(State(((UI_HusenRenda)rig.Tree._selectHusenRenda!)._animator));
            rig.EngineFrames(5);
        }
        var creature = (UI_HusenRenda)rig.Tree._selectHusenRenda!;
        Assert.Equal(["4", "3", "2", "1", "0"], counts);
        // five hits needed: left first, then alternating sides; the fifth bursts it
        Assert.Equal(["1L", "2R", "2L", "3R", UI_HusenRenda.EndState], states);
        // The first hit has its own voice, 92, and each later hit plays 93, the bursting one
        // included.
        Assert.Equal(
            ["voice:voice_common:92", "voice:voice_common:93", "voice:voice_common:93", "voice:voice_common:93", "voice:voice_common:93"],
            rig.Sound.Calls);
        Assert.True(creature._finish);

        // the bubble closes a quarter second after the last hit (5 frames have passed)
        rig.EngineFrames(6);
        Assert.Equal(2, bubble._state);
        rig.EngineFrames(6);
        Assert.Equal(0, bubble._state);

        // the burst's second voice comes a third of a second after the burst; the creature is gone when its burst ends
        rig.EngineFrames(10);
        Assert.Equal("voice:voice_common:94", rig.Sound.Calls[^1]);
        Assert.Equal(6, rig.Sound.Calls.Count);
        // The extra time also shows that the burst's second voice is not repeated.
        rig.EngineFrames(30);
        Assert.Null(rig.Tree._selectHusenRenda);
        Assert.Equal(0, creature._state);
        Assert.True(creature.Transform.LocalPosition.X > 9000);
        Assert.Equal(6, rig.Sound.Calls.Count);
    }

    [Fact]
    public void A_balloon_passing_unbroken_lets_its_creature_get_away_and_be_gone_a_second_later()
    {
        using var rig = Rig();
        var balloon = new MusicNoteData(3000, 4000, 8, NoteType.HusenRenda, TextType.Default);
        rig.UI.HitHusenRenda(balloon);
        rig.UI.HitHusenRenda(balloon);
        var creature = (UI_HusenRenda)rig.Tree._selectHusenRenda!;
        var bubble = (UI_HukidashiHusenRenda)rig.Tree._hukidashiHusenRenda!;
        rig.EngineFrames(5);
        rig.UI.FailHusenRanda();
        // The tree lets go of the creature at once, while its escape still plays. The next balloon
        // can therefore pick a creature without waiting for this one.
        Assert.Null(rig.Tree._selectHusenRenda);
        Assert.False(bubble._appear);
        Assert.Equal("voice:voice_common:95", rig.Sound.Calls[^1]);
        rig.EngineFrames(2);
        Assert.Equal("Fail", State(creature._animator));
        var body = creature.Transform.Find(BubbleAnimations.Body)!;
        var start = body.LocalPosition;
        // With the two frames above this is 42 frames, or 0.67 s, and the creature is still
        // leaving in state 3. At 67 frames, or 1.07 s, it is gone.
        rig.EngineFrames(40);
        Assert.True(body.LocalPosition.Y > start.Y + 60, $"the creature floats away: {start} -> {body.LocalPosition}");
        Assert.Equal(3, creature._state);
        rig.EngineFrames(25);
        Assert.Equal(0, creature._state);
        Assert.True(creature.Transform.LocalPosition.X > 9000);
        // a later call for the same balloon changes nothing
        creature.Fail();
        Assert.Equal(0, creature._state);
    }

    [Fact]
    public void The_miss_bubble_fades_in_holds_and_fades_out_and_a_new_miss_starts_it_over()
    {
        using var rig = Rig();
        var bubble = (UI_HukidashiMiss)rig.Tree._hukidashiMiss!;
        rig.UI.Miss();
        // Four frames, or 64 ms, fall inside the fade in. At ten frames, or 160 ms, the bubble is
        // fully visible.
        rig.EngineFrames(4);
        Assert.Equal(1, bubble._state);
        Assert.InRange(bubble._image!.Alpha, 0.2f, 0.8f);
        rig.EngineFrames(6);
        Assert.Equal(2, bubble._state);
        Assert.Equal(1f, bubble._image.Alpha);
        // The second miss comes while the bubble is held at full alpha, so a return to state 1 and
        // alpha 0 can only come from a restart.
        rig.UI.Miss();
        rig.EngineFrames(1);
        Assert.Equal(1, bubble._state);
        Assert.Equal(0f, bubble._image.Alpha);
        // Counted from the second miss, 76 frames (1.2 s) are in the fade out and 91 (1.5 s) are
        // past it.
        rig.EngineFrames(75);
        Assert.Equal(3, bubble._state);
        rig.EngineFrames(15);
        Assert.Equal(0, bubble._state);
        Assert.Equal(0f, bubble._image.Alpha);
    }

    /// <summary>
    /// The ending song has a single creature to choose from, its own combo state for hundreds, and
    /// another height for the balloon bubble.
    /// </summary>
    [Fact]
    public void The_ending_song_loads_its_own_creature_and_uses_the_ending_bubbles()
    {
        using var rig = Rig(MusicNoteController.EndingMusicId);
        Assert.Single(rig.Tree._husenRendaAnimeList);
        Assert.Equal("AnimMusicPlay_HusenEnding(Clone)", ((UI_HusenRenda)rig.Tree._husenRendaAnimeList[0]).Name);
        var bubble = (UI_HukidashiCombo)rig.Tree._hukidashiCombo!;
        bubble.Appear(200);
        rig.EngineFrames(2);
        Assert.Equal(UI_HukidashiCombo.EndingHundredState, State(bubble._animator));
        Assert.Equal(UI_HukidashiHusenRenda.EndingY, ((UI_HukidashiHusenRenda)rig.Tree._hukidashiHusenRenda!)._defaultPos.Y);
    }
}
