/*
 * Checks how raw input events become the per-frame state a game reads. Events are queued on a
 * ManualInputSource and have no effect on the state until Poll, which starts a new frame. Pressed,
 * released, repeated and changed flags last for one frame, while key-down, focus and minimised
 * values persist.
 */
using Rondu.Platform.Input;

namespace Rondu.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_key_pressed_and_released_inside_one_frame_is_pressed_and_released_in_that_frame()
    {
        var input = new ManualInputSource();
        input.KeyTap(Key.F);
        input.Poll();
        var s = input.State;
        Assert.True(s.WasKeyPressed(Key.F));
        Assert.True(s.WasKeyReleased(Key.F));
        Assert.False(s.IsKeyDown(Key.F));
        // A poll with no new events must clear both flags, or a single tap would count again in
        // the next frame.
        input.Poll();
        Assert.False(s.WasKeyPressed(Key.F));
        Assert.False(s.WasKeyReleased(Key.F));
    }

    [Fact]
    public void A_held_key_is_pressed_once_repeats_are_flagged_apart_and_release_comes_later()
    {
        var input = new ManualInputSource();
        // The state is fetched once and read after each poll, so it has to be the same object
        // updated in place.
        var s = input.State;
        input.KeyDown(Key.J);
        input.Poll();
        Assert.True(s.WasKeyPressed(Key.J));
        Assert.True(s.IsKeyDown(Key.J));
        Assert.False(s.WasKeyReleased(Key.J));

        input.KeyRepeat(Key.J);
        input.Poll();
        Assert.False(s.WasKeyPressed(Key.J));
        Assert.True(s.WasKeyRepeated(Key.J));
        Assert.True(s.IsKeyDown(Key.J));

        input.KeyUp(Key.J);
        input.Poll();
        Assert.False(s.WasKeyRepeated(Key.J));
        Assert.True(s.WasKeyReleased(Key.J));
        Assert.False(s.IsKeyDown(Key.J));
    }

    [Fact]
    public void Presses_are_listed_in_order_and_escape_is_the_back_key()
    {
        var input = new ManualInputSource();
        input.KeyTap(Key.D);
        input.KeyDown(Key.Escape);
        input.KeyTap(Key.K);
        input.Poll();
        // The order is that of the presses, and keys already released again, such as D, stay in
        // the list.
        Assert.Equal([Key.D, Key.Escape, Key.K], input.State.PressedKeys.ToArray());
        Assert.True(input.State.BackPressed);
        Assert.False(input.State.WasKeyPressed(Key.None));
        // A key value outside the known range must answer false instead of throwing.
        Assert.False(input.State.IsKeyDown((Key)9999));
    }

    [Fact]
    public void Focus_is_reported_true_at_start_then_only_on_change_and_minimise_likewise()
    {
        var input = new ManualInputSource();
        var s = input.State;
        input.SetFocused(false); // whatever the window says in the first frame, the game hears "focused"
        input.Poll();
        Assert.True(s.FocusChanged);
        Assert.True(s.IsFocused);

        // The loss of focus set before the first poll was held back, and this second poll delivers
        // it without a new event.
        input.Poll();
        Assert.True(s.FocusChanged);
        Assert.False(s.IsFocused);

        input.Poll();
        Assert.False(s.FocusChanged);

        input.SetFocused(true);
        input.SetMinimized(true);
        input.Poll();
        Assert.True(s.FocusChanged);
        Assert.True(s.IsFocused);
        Assert.True(s.MinimizedChanged);
        Assert.True(s.IsMinimized);

        input.Poll();
        Assert.False(s.MinimizedChanged);
    }

    [Fact]
    public void Quit_request_and_screen_area_reach_the_state()
    {
        var input = new ManualInputSource();
        // The 640 wide screen area sits in a 1000 wide window with 180 on either side, so the two
        // widths must be reported separately.
        input.SetWindow(1000, 1136, new PixelRect(180, 0, 640, 1136));
        input.Poll();
        Assert.False(input.State.QuitRequested);
        Assert.Equal(640, input.State.ScreenWidth);
        Assert.Equal(1000, input.State.WindowWidth);
        input.RequestQuit();
        input.Poll();
        // The second poll shows that a quit request stays set, unlike a key press, which lasts one
        // frame.
        input.Poll();
        Assert.True(input.State.QuitRequested);
    }
}
