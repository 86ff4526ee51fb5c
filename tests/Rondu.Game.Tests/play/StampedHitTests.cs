using System.Numerics;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play;

/// <summary>
/// Presses read between frames carry the time they were read; the rules judge each at that time, whatever the
/// frame rate. The harness's song time equals its real time (both start at 0 and move on together), so a press
/// read at real time t ms was struck at song time t.
/// </summary>
public class StampedHitTests
{
    private static MasterMusicScore Notes() => Chart(Don(2000), Ka(2500), Don(3000), DonBig(3500), Ka(4000), Don(4500));

    // (area, song time struck); judged on Maniac: Good < 70, Ok < 90, Bad < 120 ms
    private static readonly (HitAreaType Area, long At)[] Presses =
    [
        (HitAreaType.L_Don, 2000 - 65),   // Good
        (HitAreaType.L_Ka, 2500 + 75),    // Ok
        (HitAreaType.R_Don, 3000 + 100),  // Bad
        (HitAreaType.L_Don, 3500 + 20),   // the big note's first hand, Good...
        (HitAreaType.R_Don, 3500 + 60),   // ...and its second 40 ms later: W_Good
        (HitAreaType.R_Ka, 4000 + 5),     // Good
        (HitAreaType.L_Don, 4500 - 85),   // Ok
    ];

    /// <summary>Judgement counts an instant judge gives for <see cref="Presses"/>: Miss, Bad, Ok, Good, W_Ok, W_Good.</summary>
    private static readonly int[] Ideal = [0, 1, 2, 2, 0, 1];

    private static DrumStrikeInput Drum(PlayHarness h)
    {
        var drum = new DrumStrikeInput { IsFadePlay = () => false, IsPopupShowing = () => false };
        drum.Initialize(h.Input, h.Controller, null, new Vector2(320, 960), new Vector2(370, 370));
        return drum;
    }

    /// <summary>Plays <see cref="Presses"/> with frames of the given lengths (the last repeated); each press is read
    /// between the frames around its time and handed to the frame after it.</summary>
    private static PlayHarness Play(Func<int, int> frameMs)
    {
        var h = new PlayHarness(Notes(), 1, MusicDifficulty.Maniac, 3000, 100, 16);
        h.StartMusic();
        var drum = Drum(h);
        int next = 0;
        h.BeforeDispatch = x =>
        {
            long now = x.Controller._musicTime;
            for (; next < Presses.Length && Presses[next].At <= now; next++)
                drum.Strike(Presses[next].Area, Presses[next].At * x.RealClock.Frequency / 1000);
        };
        for (int f = 0; f < 2000 && !h.ResultReached; f++) h.Step(frameMs(f));
        Assert.Equal(Presses.Length, next);
        return h;
    }

    [Theory]
    [InlineData(33)]  // 30 fps
    [InlineData(16)]  // 60 fps
    [InlineData(7)]   // 144 fps
    public void Presses_are_judged_at_the_time_they_were_read_at_any_frame_rate(int frameMs)
    {
        var h = Play(_ => frameMs);
        Assert.Equal(Ideal, h.Judges());
        Assert.Equal(3520, h.Chart._noteDataList.Single(n => n._noteType == NoteType.DonBig)._hitTime);
    }

    [Fact]
    public void A_100_ms_frame_holding_both_hands_of_a_big_note_changes_no_judgement()
    {
        // 16 ms frames, except one of 100 ms from 3472 to 3572: both hands of the big note are read inside it
        var h = Play(f => f == 3472 / 16 ? 100 : 16);
        Assert.Equal(Ideal, h.Judges());
        Assert.Equal(3520, h.Chart._noteDataList.Single(n => n._noteType == NoteType.DonBig)._hitTime);
    }

    [Fact]
    public void Two_presses_of_one_frame_are_judged_in_the_order_struck_not_the_order_queued()
    {
        // Maniac: struck at 2010 and 2095 both are Good (on 2000 and on 2100); the other way round neither would be
        var h = new PlayHarness(Chart(Don(2000), Don(2100)), 1, MusicDifficulty.Maniac, 3000, 100, 16);
        h.StartMusic();
        h.Step(2000);
        h.Step(100);
        h.BeforeDispatch = x =>
        {
            x.Input.ReserveHit(HitAreaType.R_Don, 2095, false, false);
            x.Input.ReserveHit(HitAreaType.L_Don, 2010, false, false);
        };
        h.Step(16);
        h.BeforeDispatch = null;
        Assert.True(h.RunToResult(500));
        Assert.Equal([0, 0, 0, 2, 0, 0], h.Judges());
    }

    [Theory]
    [InlineData(false, 2)]  // keys: the face key and the rim key are two hits
    [InlineData(true, 1)]   // touches: the face touch drops its rim graze
    public void A_face_and_a_rim_strike_in_one_frame(bool touch, int judged)
    {
        // Don at 2000 and Ka at 2040, both struck inside one 16 ms frame
        var h = new PlayHarness(Chart(Don(2000), Ka(2040)), 1, MusicDifficulty.Normal, 3000, 100, 16);
        h.StartMusic();
        h.Step(2000);
        h.Step(16);
        h.BeforeDispatch = x =>
        {
            x.Input.ReserveHit(HitAreaType.L_Don, 2001, touch, false);
            x.Input.ReserveHit(HitAreaType.L_Ka, 2003, touch, false);
        };
        h.Step(16);
        h.BeforeDispatch = null;
        Assert.True(h.RunToResult(500));
        Assert.Equal(judged, h.Judge(JudgeType.Good));
        Assert.Equal(2 - judged, h.Judge(JudgeType.Miss));
    }

    [Fact]
    public void A_press_is_never_judged_ahead_of_the_clock_nor_before_the_press_judged_before_it()
    {
        var times = new List<long>();
        var h = new PlayHarness(Chart(Don(5000)), 1, MusicDifficulty.Normal, 3000, 100, 16);
        h.Input.Initialize((_, t, _) => times.Add(t), h.Controller);
        h.StartMusic();
        h.Step(1000);
        h.BeforeDispatch = x => x.Input.ReserveHit(HitAreaType.L_Don, 1200, false, false);   // read "after" the frame's clock
        h.Step(16);
        h.BeforeDispatch = x => x.Input.ReserveHit(HitAreaType.L_Don, 990, false, false);    // stamped before the last one
        h.Step(16);
        Assert.Equal([1000, 1000], times);
    }
}
