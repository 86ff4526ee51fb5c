/*
 * Checks how touches reach UI elements: which element gets a press, what hides one behind another,
 * and when a press becomes a click. Each test builds a Scene, queues touches in window pixels and
 * calls Step to let the engine process them, then compares the recorded events. Changes to the
 * scene or the input take effect through Step, so the number of steps between actions is part of
 * what is tested.
 */
using System.Numerics;
using Rondu.Platform.Input;
using Rondu.Platform.Scene;
using Rondu.Platform.Tests.Loop;
using Rondu.Platform.UI;

namespace Rondu.Platform.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public class PointerRoutingTests
{
    // The window is 640 × 1136 pixels, so a touch at (320, 568) is the canvas centre.
    private static readonly Vector2 Centre = new(320, 568);
    /// <summary>
    /// Well outside the button, which covers x 220 to 420 and y 518 to 618.
    /// </summary>
    private static readonly Vector2 FarCorner = new(10, 10);

    private sealed class Scene : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly SceneObject Canvas;
        public readonly Button Button;
        public readonly SceneObject Overlay;
        public readonly List<string> Log = [];

        /// <summary>
        /// Sibling order decides what is on top, so the overlay is created after the button. It
        /// starts inactive, leaving the button reachable, and the final Step lets the engine take
        /// in the new objects before any touch.
        /// </summary>
        public Scene()
        {
            Canvas = T.Object("Canvas", rect: true);
            Canvas.AddComponent<Canvas>();
            var b = T.Object("Button", Canvas.Transform, rect: true);
            b.RectTransform!.SizeDelta = new Vector2(200, 100);
            b.AddComponent<Image>();
            Button = b.AddComponent<Button>();
            Button.OnDown.AddListener(() => Log.Add("down"));
            Button.OnUp.AddListener(() => Log.Add("up"));
            Button.OnClick.AddListener(() => Log.Add("click"));
            // A see-through blocker over the whole screen, drawn after (above) the button.
            Overlay = T.Object("Overlay", Canvas.Transform, rect: true);
            Overlay.RectTransform!.StretchToParent();
            Overlay.AddComponent<Image>().Color = new Rendering.Color(0, 0, 0, 0);
            Overlay.SetActive(false);
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_tap_inside_one_frame_clicks_the_button_once()
    {
        using var s = new Scene();
        // Press and release are both queued before the first step, yet they are delivered one
        // frame apart: "down" first, then "up" and "click". The extra steps at the end show that
        // nothing repeats.
        s.T.Input.Tap(0, Centre);
        s.T.Step();
        Assert.Equal(["down"], s.Log);
        s.T.Step();
        Assert.Equal(["down", "up", "click"], s.Log);
        s.T.Step(3);
        Assert.Equal(3, s.Log.Count);
    }

    [Fact]
    public void An_overlay_swallows_the_click_but_the_raw_touch_still_reaches_touch_input()
    {
        using var s = new Scene();
        s.Overlay.SetActive(true);
        s.T.Input.TouchDown(0, Centre);
        s.T.Step();

        var touches = s.T.Engine.InputState.Touches;
        Assert.Equal(1, touches.Length);
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.True(s.T.Engine.Pointers.IsPointerOverUI(0));
        // The overlay's image has zero alpha and is still hit, so visibility plays no part in
        // blocking.
        Assert.Same(s.Overlay.GetComponent<Image>(), s.T.Engine.Pointers.HitTest(Vector2.Zero));

        s.T.Input.TouchUp(0, Centre);
        s.T.Step(2);
        Assert.Empty(s.Log);

        s.Overlay.SetActive(false);            // the overlay closes: the button is reachable again
        s.T.Input.Tap(0, Centre);
        s.T.Step(2);
        Assert.Equal(["down", "up", "click"], s.Log);
    }

    [Fact]
    public void An_overlay_on_a_higher_canvas_swallows_clicks_on_a_lower_one()
    {
        using var s = new Scene();
        var top = s.T.Object("PopupCanvas", rect: true);
        // The button's canvas keeps its default order and its own overlay is inactive, so only
        // this canvas can stop the tap.
        top.AddComponent<Canvas>().SortOrder = 10;
        var blocker = s.T.Object("Blocker", top.Transform, rect: true);
        blocker.RectTransform!.StretchToParent();
        blocker.AddComponent<Image>();
        s.T.Step();

        s.T.Input.Tap(0, Centre);
        s.T.Step(2);
        Assert.Empty(s.Log);
    }

    [Theory]
    [InlineData(true, false)]   // pressed on the button, lifted elsewhere: up but no click
    [InlineData(false, true)]   // pressed elsewhere, lifted on the button: nothing
    public void A_click_needs_the_finger_to_go_down_and_up_on_the_same_element(bool downOnButton, bool upOnButton)
    {
        using var s = new Scene();
        // Press, move and lift each get a step of their own, so the button sees the finger leave
        // or arrive before it is lifted.
        s.T.Input.TouchDown(0, downOnButton ? Centre : FarCorner);
        s.T.Step();
        s.T.Input.TouchMove(0, upOnButton ? Centre : FarCorner);
        s.T.Step();
        s.T.Input.TouchUp(0, upOnButton ? Centre : FarCorner);
        s.T.Step(2);
        // An element that took the press also gets the release, wherever the finger is: pressed at
        // the centre and lifted at (10, 10), the button logs "down" and "up" but no "click".
        Assert.Equal(downOnButton ? ["down", "up"] : [], s.Log);
        Assert.False(s.T.Engine.Pointers.IsOverUI(FarCorner));
    }

    [Fact]
    public void A_button_that_is_not_interactable_raises_nothing_and_still_shields_what_lies_beneath()
    {
        using var s = new Scene();
        var behind = s.T.Object("Behind", s.Canvas.Transform, rect: true);
        behind.RectTransform!.SizeDelta = new Vector2(400, 400);
        behind.AddComponent<Image>();
        var behindClicks = 0;
        behind.AddComponent<Button>().OnClick.AddListener(() => behindClicks++);
        behind.Transform.SetSiblingIndex(0);   // drawn first, so beneath the button
        s.Button.Interactable = false;
        s.T.Step();

        s.T.Input.Tap(0, Centre);
        s.T.Step(2);
        Assert.Empty(s.Log);
        Assert.Equal(0, behindClicks);

        // This lands at y 718: 150 from the centre, beyond the button's half height of 50 but
        // within the 200 of the one behind.
        s.T.Input.Tap(0, Centre + new Vector2(0, 150)); // beside the button, over the one behind
        s.T.Step(2);
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void A_slider_follows_the_finger_reports_changes_and_release_and_can_be_set_silently()
    {
        using var s = new Scene();
        var obj = s.T.Object("Slider", s.Canvas.Transform, rect: true);
        obj.RectTransform!.SizeDelta = new Vector2(400, 40);
        obj.RectTransform.AnchoredPosition = new Vector2(0, 300);
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        var changes = new List<float>();
        var releases = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        slider.OnRelease.AddListener(releases.Add);
        s.T.Step();
        // The slider's centre in window pixels. Its 400 units run from x 120 to 520, so the press
        // at 220 gives (220 - 120) / 400 = 0.25.
        var y = 568 + 300;

        s.T.Input.TouchDown(0, new Vector2(320 - 200 + 100, y)); // a quarter along
        s.T.Step();
        s.T.Input.TouchMove(0, new Vector2(900, y));              // dragged past the right end
        s.T.Step();
        // Lifting reports the final value through OnRelease, with no further change, since the
        // drag had already set it to 1.
        s.T.Input.TouchUp(0, new Vector2(900, y));
        s.T.Step(2);
        Assert.Equal([0.25f, 1f], changes);
        Assert.Equal([1f], releases);

        // Leaves no entry in the list of changes, which the last check confirms; going from 0.4 to
        // 7 then adds a single 1.
        slider.SetValueWithoutNotify(0.4f);
        Assert.Equal(0.4f, slider.Value);
        slider.Value = 7f;
        Assert.Equal([0.25f, 1f, 1f], changes);                   // clamped, and heard
    }
}
