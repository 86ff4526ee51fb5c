/*
 * Checks that a drum press is heard when the input pump reads it, and that judging the same press
 * later adds no second sound. A test raises the pump's event by hand between frames, then delivers
 * the matching strike through the harness's BeforeDispatch callback with the same time. The
 * harness counts the sounds and keeps the last one played.
 */
using System.Numerics;
using Rondu.Platform.Input;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.input;

/// <summary>A press read by the input pump sounds at once, and its judgement in the next frame does not sound it again.</summary>
public class DrumPressSoundTests
{
    private sealed class FakePump : IInputPump
    {
        public event PressReadHandler? PressRead;
        public long PumpCount => 0;
        public long PumpTicks => 0;
        public long PumpAllocatedBytes => 0;
        public void Pump() { }
        /// <summary>
        /// Stands in for a real read: the handlers run synchronously, so the sound count can be
        /// checked right after the call.
        /// </summary>
        public void Read(Key key, long at) => PressRead?.Invoke(new PressRead(key, -1, default, at));
    }

    /// <summary>
    /// Builds a started song with the press sound attached to the fake pump. The drum is
    /// initialized first, since the press sound works on it.
    /// </summary>
    private static (PlayHarness h, DrumStrikeInput drum, FakePump pump) Rig(MasterMusicScore chart, int musicId = 1)
    {
        var h = new PlayHarness(chart, musicId, MusicDifficulty.Normal, 3000, 100, 16);
        h.StartMusic();
        var drum = new DrumStrikeInput { IsFadePlay = () => false, IsPopupShowing = () => false };
        drum.Initialize(h.Input, h.Controller, null, new Vector2(320, 960), new Vector2(370, 370));
        var pump = new FakePump();
        drum._pressSound = new DrumPressSound(drum, DrumKeySettings.Default, h.Sound);
        drum._pressSound.Attach(pump);
        return (h, drum, pump);
    }

    /// <summary>
    /// Converts song milliseconds to clock ticks, multiplying before dividing so that integer
    /// division does not lose the fraction.
    /// </summary>
    private static long Ticks(PlayHarness h, long ms) => ms * h.RealClock.Frequency / 1000;

    [Fact]
    public void A_pumped_press_sounds_when_read_and_once_only()
    {
        var (h, drum, pump) = Rig(Chart(Don(1000)));
        h.Step(990);
        pump.Read(Key.F, Ticks(h, 995));             // read between frames: the Don sounds now
        Assert.Equal((1, 0), (h.Sound.SeCount, h.Sound.LastSeId));
        // The strike carries the same 995 ms as the read press, 5 ms before the note at 1000,
        // hence the Good.
        h.BeforeDispatch = x => drum.Strike(HitAreaType.L_Don, Ticks(x, 995));
        h.Step(16);
        h.BeforeDispatch = null;
        Assert.Equal(1, h.Sound.SeCount);             // judged (Good) without a second sound
        Assert.Equal(1, h.Judge(JudgeType.Good));

        pump.Read(Key.D, Ticks(h, 1010));             // a rim key: Ka
        Assert.Equal((2, 1), (h.Sound.SeCount, h.Sound.LastSeId));
    }

    [Fact]
    public void A_press_on_a_balloon_waits_for_its_judgement_to_choose_the_sound()
    {
        var (h, drum, pump) = Rig(Chart(Balloon(1000, 2000, 5)));
        h.Step(1200);
        h.Step(16);
        pump.Read(Key.F, Ticks(h, 1210));
        // At 1210 ms the balloon (1000 to 2000) is active, so the press stays silent until the
        // strike is judged.
        Assert.Equal(0, h.Sound.SeCount);
        h.BeforeDispatch = x => drum.Strike(HitAreaType.L_Don, Ticks(x, 1210));
        h.Step(16);
        Assert.Equal((1, "se_play09_drum_1"), (h.Sound.SeCount, h.Sound.LastSeName));
    }

    [Fact]
    public void Nothing_sounds_while_paused()
    {
        var (h, _, pump) = Rig(Chart(Don(1000)));
        h.Step(500);
        h.Pause();
        pump.Read(Key.F, Ticks(h, 505));
        Assert.Equal(0, h.Sound.SeCount);
    }
}
