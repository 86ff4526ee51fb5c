/*
 * Feeds hand-made touches through the touch manager and checks the events its receivers get. A
 * frame polls the input source, lets the manager update its slots from that state and raise
 * events, and then advances the recorder's frame number. Tests queue pixel positions before a
 * frame and read the recorded events in game units afterwards. Slots, swipes, subscription changes
 * during an event and the multi-touch switch are covered.
 */
using System.Numerics;
using Rondu.Platform.Input;

namespace Rondu.Game.Tests.input;

public class TouchManagerTests
{
    /// <summary>A manager over a hand-driven input source, and every event it raised, frame by frame.</summary>
    private sealed class Rig
    {
        public readonly ManualInputSource Input = new();
        public readonly TouchManager Manager;
        public readonly Recorder Recorder;

        public Rig(int width = 1080, int height = 2160, bool multiTouch = true, bool allowSwipe = true)
        {
            Input.SetScreenSize(width, height);
            Input.Poll();
            Manager = new TouchManager(Input.State);
            Manager.InitManager();
            Manager.SetMultiTouchEnable(multiTouch, true, false);
            Recorder = new Recorder(allowSwipe) { Manager = Manager };
            Recorder.AddTouchEvent();
        }

        /// <summary>
        /// The number is raised last, so events from the first call carry frame 0.
        /// </summary>
        public void Frame()
        {
            Input.Poll();
            Manager.UpdateManager();
            Recorder.Frame++;
        }
    }

    private sealed class Recorder(bool allowSwipe) : TouchEventReciever
    {
        public int Frame;
        public readonly List<(int Frame, string Kind, int Finger, Vector2 Position)> Events = [];
        public readonly List<SwipeDirection> Swipes = [];

        public override void OnTouchDown(TouchParam p) => Events.Add((Frame, "down", p.fingerId, p.position));
        public override void OnTouch(TouchParam p) => Events.Add((Frame, "move", p.fingerId, p.position));
        public override void OnTouchUp(TouchParam p) => Events.Add((Frame, "up", p.fingerId, p.position));
        /// <summary>
        /// The answer decides whether this touch may produce a swipe at all.
        /// </summary>
        public override bool OnStartSwipe(TouchParam p) => allowSwipe;
        public override void OnSwipe(TouchParam p, SwipeDirection d) => Swipes.Add(d);
    }

    /// <summary>
    /// The screen is 640 units wide whatever its pixels, so the scale here is 640 / 1080: the right
    /// edge is 540 pixels from the centre, giving 320 units, and the top edge 1080 pixels, giving
    /// 640.
    /// </summary>
    [Theory]
    [InlineData(540f, 1080f, 0f, 0f)]        // the centre of a 1080 × 2160 screen
    [InlineData(1080f, 1080f, 320f, 0f)]     // right edge
    [InlineData(0f, 0f, -320f, -640f)]       // bottom-left corner
    [InlineData(540f, 2160f, 0f, 640f)]      // top edge: y grows upward
    public void Positions_are_game_units_from_the_screen_centre(float px, float py, float x, float y)
    {
        var rig = new Rig();
        rig.Input.TouchDown(0, new Vector2(px, py));
        rig.Frame();
        var down = Assert.Single(rig.Recorder.Events);
        Assert.Equal("down", down.Kind);
        Assert.Equal(new Vector2(x, y), down.Position);
    }

    [Fact]
    public void A_sixth_finger_gets_no_slot_and_raises_nothing()
    {
        var rig = new Rig();
        // Input ids run from 10 to 15, while events report slot numbers 0 to 4, so a finger id in
        // an event is not the id from the input source.
        for (int f = 0; f < 6; f++) rig.Input.TouchDown(f + 10, new Vector2(100 + f * 100, 500));
        rig.Frame();
        Assert.Equal([0, 1, 2, 3, 4], rig.Recorder.Events.Where(e => e.Kind == "down").Select(e => e.Finger));
        Assert.Equal(5, rig.Manager._touchCount);

        // When one of the five lifts, the sixth (still held, never seen as going down) does not take its slot.
        rig.Input.TouchUp(10, new Vector2(100, 500));
        // Two frames leave room for the lift to free the slot and for a wrong takeover to show up
        // as a down after frame 0.
        rig.Frame();
        rig.Frame();
        Assert.DoesNotContain(rig.Recorder.Events, e => e.Kind == "down" && e.Frame > 0);
    }

    [Fact]
    public void Without_multi_touch_only_the_first_touch_is_followed()
    {
        var rig = new Rig(multiTouch: false);
        rig.Input.TouchDown(0, new Vector2(100, 100));
        rig.Input.TouchDown(1, new Vector2(900, 100));
        rig.Frame();
        Assert.Single(rig.Recorder.Events);
    }

    [Fact]
    public void A_tap_inside_one_frame_raises_down_and_up_in_different_frames()
    {
        var rig = new Rig();
        // Down and up fall between two polls; the up is held back one frame so that receivers see
        // both. The third frame shows that nothing follows.
        rig.Input.Tap(0, new Vector2(540, 540));
        rig.Frame();
        rig.Frame();
        rig.Frame();
        Assert.Equal([(0, "down"), (1, "up")], rig.Recorder.Events.Select(e => (e.Frame, e.Kind)));
    }

    [Fact]
    public void Held_touches_move_then_lift_with_their_previous_position()
    {
        var rig = new Rig();
        rig.Input.TouchDown(0, new Vector2(540, 1080));
        rig.Frame();
        // 27 pixels × 640 / 1080 = 16 units.
        rig.Input.TouchMove(0, new Vector2(540 + 27, 1080)); // 16 units right
        rig.Frame();
        var param = rig.Manager._touchParams[0];
        Assert.Equal(new Vector2(16, 0), param.position);
        // Before and start position are both the touch-down point here, because there has been
        // only one move.
        Assert.Equal(Vector2.Zero, param.beforePosition);
        Assert.Equal(Vector2.Zero, param.startPosition);
        rig.Input.TouchUp(0, new Vector2(567, 1080));
        rig.Frame();
        // The extra frame checks that up is raised once and that the slot returns to None.
        rig.Frame();
        Assert.Equal(["down", "move", "up"], rig.Recorder.Events.Select(e => e.Kind));
        Assert.Equal(TouchState.None, rig.Manager._touchCheckParams[0].state);
    }

    // On a 640-pixel-wide screen one pixel is one unit.
    private static List<SwipeDirection> Travel(bool allowSwipe, params float[] xs)
    {
        var rig = new Rig(640, 1280, allowSwipe: allowSwipe);
        rig.Input.TouchDown(0, new Vector2(320, 300));
        rig.Frame();
        foreach (var x in xs)
        {
            rig.Input.TouchMove(0, new Vector2(x, 300));
            rig.Frame();
        }
        return rig.Recorder.Swipes;
    }

    [Fact]
    public void Swipes_need_a_hundred_units_and_come_once_per_touch()
    {
        Assert.Empty(Travel(true, 400, 419, 320));                                     // 99 to the right and back
        // 260 is 60 to the left and 220 is exactly 100, which already counts. The later run to
        // 620, 300 to the right of the start, raises nothing more, since this touch has had its
        // swipe.
        Assert.Equal([SwipeDirection.Left], Travel(true, 260, 220, 100, 500, 620));    // 100 to the left, then anything
        Assert.Equal([SwipeDirection.Right], Travel(true, 420));
        Assert.Empty(Travel(false, 220, 100, 600));                                     // the receiver refused swipes
    }

    private sealed class Unsubscriber(TouchEventReciever other) : TouchEventReciever
    {
        public int Downs;

        public override void OnTouchDown(TouchParam p)
        {
            Downs++;
            // On the second touch the other receiver is already gone, so this also covers removing
            // one that is not subscribed.
            other.RemoveTouchEvent();
        }
    }

    [Fact]
    public void Unsubscribing_during_an_event_leaves_that_event_whole()
    {
        var rig = new Rig();
        var late = rig.Recorder;
        // The rig subscribed the recorder in its constructor; it is removed and added again so
        // that it comes after the unsubscriber. Subscribed earlier, it could have heard the event
        // before being removed, and the test would prove nothing.
        late.RemoveTouchEvent();
        var first = new Unsubscriber(late) { Manager = rig.Manager };
        first.AddTouchEvent();
        late.AddTouchEvent();

        rig.Input.TouchDown(0, new Vector2(540, 540));
        rig.Frame();
        Assert.Equal(1, first.Downs);
        Assert.Single(late.Events);          // subscribed when the event started, so it still heard it

        rig.Input.TouchDown(1, new Vector2(100, 540));
        rig.Frame();
        Assert.Equal(2, first.Downs);
        Assert.Single(late.Events);          // gone from then on
    }

    [Fact]
    public void Switching_multi_touch_drops_every_slot_without_touch_up()
    {
        var rig = new Rig();
        rig.Input.TouchDown(0, new Vector2(540, 540));
        rig.Frame();
        // The finger is still down at this point, so a lost slot can only come from the switch.
        // Receivers get no up, and code that tracks held touches cannot rely on one here.
        rig.Manager.SetMultiTouchEnable(false, true, false);
        rig.Frame();
        Assert.DoesNotContain(rig.Recorder.Events, e => e.Kind == "up");
        Assert.All(rig.Manager._touchCheckParams, c => Assert.NotEqual(TouchState.Touch, c.state));
    }
}
