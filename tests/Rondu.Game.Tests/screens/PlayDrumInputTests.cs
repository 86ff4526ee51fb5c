/*
 * Drives the drum on the play screen with simulated touches and keys and counts the strikes that
 * get through. Most tests build a PlayScreenRig, queue input, then call Step, because queued input
 * takes effect only when a frame runs. Results are read from the rig's UI hit count and from the
 * simulated sound, whose last id is 0 for a Don and 1 for a Ka. The last test skips the screen and
 * wires a DrumStrikeInput to a bare harness.
 */
using System.Numerics;
using Rondu.Game.Tests.data;
using Rondu.Platform.Input;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.screens;

/// <summary>Touches on the drawn drum and drum keys, through the play screen (the drum's face is centred at (320, 960)).</summary>
[Collection(DataManagerInstanceCollection.Name)]
public class PlayDrumInputTests
{
    /// <summary>
    /// The first note is at 20000, far beyond the few frames stepped here, so no note comes due
    /// while strikes are counted.
    /// </summary>
    private static PlayScreenRig Playing() => new(Chart(Don(20000), Ka(20500)));

    /// <summary>
    /// 20 units left of the centre (320, 960), well inside the face.
    /// </summary>
    private static void Face(PlayScreenRig rig, int finger) => rig.Tap(finger, 300, 960);
    /// <summary>
    /// 220 across and 240 down from the centre, about 326 units away, so it lands on the rim.
    /// </summary>
    private static void Rim(PlayScreenRig rig, int finger) => rig.Tap(finger, 100, 1200);

    [Fact]
    public void A_face_hit_drops_the_rim_hits_of_its_frame_but_two_rim_hits_both_count()
    {
        using var rig = Playing();
        Face(rig, 0);
        Rim(rig, 1);
        rig.Step();
        Assert.Equal((1, 1, 0), (rig.UI!.HitCount, rig.Sound.SeCount, rig.Sound.LastSeId));   // one Don

        rig.Step();                     // the taps' fingers lift
        Rim(rig, 0);
        rig.Tap(1, 600, 1200);
        rig.Step();
        Assert.Equal((3, 3, 1), (rig.UI.HitCount, rig.Sound.SeCount, rig.Sound.LastSeId));    // two Ka
    }

    [Fact]
    public void Keys_strike_like_touches_and_a_sixth_strike_in_one_step_is_dropped()
    {
        using var rig = Playing();
        rig.Game.Input.KeyTap(Key.K);   // pressed and released inside the frame: still a strike
        rig.Step();
        Assert.Equal((1, 1), (rig.UI!.HitCount, rig.Sound.LastSeId));

        // Four touches and two keys make six strikes in one frame. Five are kept, and with the
        // earlier K strike the total is 6.
        for (int f = 0; f < 4; f++) Face(rig, f);
        rig.Game.Input.KeyTap(Key.F);
        rig.Game.Input.KeyTap(Key.J);
        rig.Step();
        Assert.Equal(1 + 5, rig.UI.HitCount);
    }

    [Fact]
    public void Key_repeat_from_the_system_is_not_a_strike()
    {
        using var rig = Playing();
        // F is never released, so the five repeats that follow belong to one long press.
        rig.Game.Input.KeyDown(Key.F);
        rig.Step();
        for (int i = 0; i < 5; i++)
        {
            rig.Game.Input.KeyRepeat(Key.F);
            rig.Step();
        }
        Assert.Equal(1, rig.UI!.HitCount);
    }

    [Fact]
    public void Nothing_strikes_while_paused_with_the_popup_open_or_during_a_fade()
    {
        using var rig = Playing();
        void TryAll()
        {
            Face(rig, 0);
            rig.Game.Input.KeyTap(Key.D);
            rig.Step();
        }

        // Each blocking state is ended before the next begins, so each is tried alone. A strike
        // leaking from one of them would show in the zero counts below.
        rig.View.Pause();
        TryAll();
        rig.View.Resume();

        rig.Game.Popup.OpenPopupOk("test", null);
        rig.Step();
        TryAll();
        rig.Game.Popup.OnBackButton();
        rig.Game.StepUntil(() => !rig.Game.Popup.IsShowing);

        rig.Game.Views.FadeIn(null);
        TryAll();
        Assert.Equal(0, rig.UI!.HitCount);
        Assert.Equal(0, rig.Sound.SeCount);

        rig.Game.Views.FadeOut(null);
        rig.Game.StepUntil(() => !rig.Game.Views.IsFadePlay());
        TryAll();
        Assert.Equal(2, rig.UI.HitCount);   // the face touch and the rim key: a key is never a graze
    }

    [Fact]
    public void Before_the_song_starts_strikes_are_refused()
    {
        var harness = new PlayHarness(Chart(Don(5000)), 1, MusicDifficulty.Normal, 1000, 100);
        var queue = new MusicPlayInput();
        var hits = new List<HitAreaType>();
        queue.Initialize(hits.Add, harness.Controller);
        var drum = new DrumStrikeInput { IsFadePlay = () => false, IsPopupShowing = () => false };
        // Strike reports whether it was accepted, so the same call is made before and after
        // StartMusic.
        drum.Initialize(queue, harness.Controller, null, new Vector2(320, 960), new Vector2(370, 370));
        Assert.False(drum.Strike(HitAreaType.L_Don));
        harness.StartMusic();
        Assert.True(drum.Strike(HitAreaType.L_Don));
    }
}
