/*
 * Drives a ManualInputSource by hand and checks, frame by frame, what its touch list reports,
 * above all when several edges of one finger arrive between two polls. Each test makes touch
 * calls, then Frame polls once and returns the list as text, so one Frame call stands for one game
 * frame. A and B differ in both coordinates, so the text also shows which call a position came
 * from.
 */
using System.Numerics;
using Rondu.Platform.Input;

namespace Rondu.Platform.Tests.Input;

public class TouchListTests
{
    private static readonly Vector2 A = new(100, 200);
    private static readonly Vector2 B = new(130, 260);

    private static string Frame(ManualInputSource input)
    {
        // The poll moves the phases on, so calling Frame again with no touch call between gives
        // the next frame, not the same one: Moved turns to Stationary, and an ended finger is
        // gone.
        input.Poll();
        var parts = new List<string>();
        foreach (var t in input.State.Touches) parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_held_finger_goes_through_began_moved_stationary_ended_then_leaves_the_list()
    {
        var input = new ManualInputSource();
        input.TouchDown(0, A);
        Assert.Equal("0:Began@100,200", Frame(input));
        input.TouchMove(0, B);
        Assert.Equal("0:Moved@130,260", Frame(input));
        Assert.Equal("0:Stationary@130,260", Frame(input));
        input.TouchMove(0, B); // a move to the same place is not a move
        Assert.Equal("0:Stationary@130,260", Frame(input));
        // The finger was last at B, so the end must carry the position of the lift itself.
        input.TouchUp(0, A);
        Assert.Equal("0:Ended@100,200", Frame(input));
        Assert.Equal("", Frame(input));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_begins_in_that_frame_and_ends_in_the_next()
    {
        var input = new ManualInputSource();
        input.TouchDown(0, A);
        input.TouchUp(0, B);
        Assert.Equal("0:Began@100,200", Frame(input));
        Assert.Equal("0:Ended@130,260", Frame(input));
        Assert.Equal("", Frame(input));
    }

    [Fact]
    public void A_lift_and_new_press_inside_one_frame_ends_now_and_begins_again_next_frame()
    {
        var input = new ManualInputSource();
        input.TouchDown(0, A);
        // Only uses up the Began frame, so that the lift and the new press both fall into the next
        // one.
        Frame(input);
        input.TouchUp(0, A);
        input.TouchDown(0, B);
        Assert.Equal("0:Ended@100,200", Frame(input));
        Assert.Equal("0:Began@130,260", Frame(input));
        Assert.Equal("0:Stationary@130,260", Frame(input));
    }

    [Fact]
    public void Two_quick_taps_in_consecutive_frames_are_both_seen_in_order()
    {
        var input = new ManualInputSource();
        input.Tap(0, A);
        Assert.Equal("0:Began@100,200", Frame(input));
        input.Tap(0, B); // arrives while the first tap's end is still to be reported
        // Three edges are waiting here: the first tap's end, then the second's begin and end. A
        // finger shows one phase per frame, so they take three frames.
        Assert.Equal("0:Ended@100,200", Frame(input));
        Assert.Equal("0:Began@130,260", Frame(input));
        Assert.Equal("0:Ended@130,260", Frame(input));
        Assert.Equal("", Frame(input));
    }

    [Fact]
    public void Fingers_keep_their_ids_and_list_order_and_cancel_is_reported_once()
    {
        var input = new ManualInputSource();
        input.TouchDown(0, A);
        input.TouchDown(3, B);
        Assert.Equal("0:Began@100,200 3:Began@130,260", Frame(input));
        input.TouchCancel(0);
        input.TouchMove(3, A);
        Assert.Equal("0:Canceled@100,200 3:Moved@100,200", Frame(input));
        Assert.Equal("3:Stationary@100,200", Frame(input));
        // Finger 1 lands after finger 3 and is listed after it: the order is that of arrival, not
        // of the ids.
        input.TouchDown(1, A);
        Assert.Equal("3:Stationary@100,200 1:Began@100,200", Frame(input));
    }

    [Fact]
    public void Moves_and_ups_for_unknown_fingers_are_ignored()
    {
        var input = new ManualInputSource();
        input.TouchMove(4, A);
        input.TouchUp(5, A);
        Assert.Equal("", Frame(input));
    }
}
