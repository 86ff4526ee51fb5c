/*
 * Checks the message box in its three forms: which buttons show, which action and sound a press
 * gives, and what happens while it closes. Most tests call the button handlers directly on a
 * running game, while the last class sends real touches by pixel. Actions append to a list or
 * count up, and sounds are read from h.Sound.Played, so each test can tell exactly what ran.
 */
using Rondu.Game.Tests.data;

namespace Rondu.Game.Tests.Shell;

[Collection(DataManagerInstanceCollection.Name)]
public class SimplePopupTests
{
    public enum Box { Ok, YesNo, TimingYesNo }

    public enum Press { OkButton, YesButton, NoButton, TimingYesButton, CloseButton, Back }

    // Box, press, action expected to run ("yes", "no", "ok"), sound afterwards.
    public static TheoryData<Box, Press, string, string> Presses => new()
    {
        { Box.Ok, Press.OkButton, "ok", "Don" },
        { Box.Ok, Press.Back, "ok", "Ka" },
        { Box.YesNo, Press.YesButton, "yes", "Don" },
        { Box.YesNo, Press.NoButton, "no", "Ka" },
        { Box.YesNo, Press.Back, "no", "Ka" },
        { Box.TimingYesNo, Press.TimingYesButton, "yes", "Don" },
        { Box.TimingYesNo, Press.CloseButton, "no", "Ka" },
        { Box.TimingYesNo, Press.Back, "no", "Ka" },
    };

    /// <summary>
    /// Each action adds its own name to the list, so a wrong or doubled action shows in the
    /// comparison.
    /// </summary>
    private static void Open(SimplePopup popup, Box box, List<string> ran)
    {
        switch (box)
        {
            case Box.Ok: popup.OpenPopupOk("通信エラー", () => ran.Add("ok")); break;
            case Box.YesNo: popup.OpenPopupYesNo(TitleView.QuitMessage, () => ran.Add("yes"), () => ran.Add("no")); break;
            default: popup.OpenPopupTimingYesNo("タイミング調整をしますか？", () => ran.Add("yes"), () => ran.Add("no")); break;
        }
    }

    private static void Do(SimplePopup popup, Press press)
    {
        switch (press)
        {
            case Press.OkButton: popup._okButton!.OnClick.Invoke(); break;
            case Press.YesButton: popup._yesButton!.OnClick.Invoke(); break;
            case Press.NoButton: popup._noButton!.OnClick.Invoke(); break;
            case Press.TimingYesButton: popup._timingYesButton!.OnClick.Invoke(); break;
            case Press.CloseButton: popup._closeButton!.OnClick.Invoke(); break;
            // Back calls the box's handler directly; the way from the key to the box is tested
            // with the game root.
            default: popup.OnBackButton(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void EachPressRunsItsActionClosesTheBoxThenPlaysItsSound(Box box, Press press, string action, string sound)
    {
        using var h = new GameHarness();
        h.Start();
        var ran = new List<string>();
        Open(h.Popup, box, ran);
        h.Step(20);
        // No frame is stepped after the press, so the action, the hiding and the sound must all
        // happen within this call.
        Do(h.Popup, press);

        Assert.Equal([action], ran);
        Assert.False(h.Popup.IsShowing);
        Assert.Equal([sound], h.Sound.Played);
    }

    [Theory]
    [InlineData(Box.Ok, "OkButton")]
    [InlineData(Box.YesNo, "YesButton,NoButton")]
    [InlineData(Box.TimingYesNo, "TimingYesButton,CloseButton")]
    public void EachBoxShowsItsTextAndOnlyItsButtons(Box box, string buttons)
    {
        using var h = new GameHarness();
        h.Start();
        var p = h.Popup;
        Open(p, box == Box.YesNo ? Box.Ok : Box.YesNo, []); // a different box first: opening replaces it
        Open(p, box, []);
        // The array fixes the order of the names, so the expected string must list the buttons in
        // the same order.
        var shown = new[] { p._okButton, p._yesButton, p._noButton, p._timingYesButton, p._closeButton }
            .Where(b => b!.SceneObject.ActiveSelf).Select(b => b!.SceneObject.Name);
        Assert.Equal(buttons, string.Join(",", shown));
        Assert.True(p.IsShowing);
        Assert.Same(uGuiManager.Instance!.GetLayerObject(uGuiLayer.Popup), p.Transform.Parent);
    }

    [Fact]
    public void APressDuringTheClosingAnimationDoesNothingAndAnActionMayOpenTheNextBox()
    {
        using var h = new GameHarness();
        h.Start();
        var p = h.Popup;
        var ran = new List<string>();
        p.OpenPopupYesNo("?", () => ran.Add("yes"), null);
        // The box is still open but in its closing state, so the press must give neither action
        // nor sound.
        p._animator!.Play(SimplePopup.OutState);
        p.OnButtonYes();
        Assert.Empty(ran);
        Assert.Empty(h.Sound.Played);

        // The yes action opens a second box from inside the press. If the first box were closed
        // after its action ran, that would hide the new one, so the order inside the press
        // matters.
        p.OpenPopupYesNo("?", () => p.OpenPopupOk("次へ", null), null);
        h.Step();
        p.OnButtonYes();
        Assert.True(p.IsShowing, "the box the action opened stays open");
        Assert.Equal("次へ", p._text!.Value);
        Assert.Equal(["Don"], h.Sound.Played);
    }

    [Fact]
    public void TheTitleBackKeyOffersToQuit()
    {
        using var h = new GameHarness();
        // This uses the real title screen, so the path runs from the key through the title to the
        // popup.
        h.Start();
        h.Input.KeyTap(Platform.Input.Keys.Back);
        h.Step();
        Assert.True(h.Popup.IsShowing);
        Assert.Equal("アプリを終了しますか？", h.Popup._text!.Value);
        h.Popup._yesButton!.OnClick.Invoke();
        // The quit request is looked for after one more frame.
        h.Step();
        Assert.True(h.Engine.IsQuitRequested);
    }
}

[Collection(DataManagerInstanceCollection.Name)]
public class SimplePopupTouchTests
{
    [Fact]
    public void ATapOnTheYesButtonRunsTheYesAction()
    {
        using var h = new GameHarness();
        // The size is set before the start so that the centre is at (320, 568), which the touch
        // points below rely on.
        h.Input.SetScreenSize(640, 1136);
        h.Start();
        var ran = 0;
        h.Popup.OpenPopupYesNo("?", () => ran++, null);
        h.Step(30);
        // The yes button sits 120 left of and 105 below the centre; touches count from the bottom-left pixel.
        h.Input.TouchDown(0, new System.Numerics.Vector2(320 - 120, 568 - 105));
        h.Step(3);
        // Released at the pixel where it went down, (200, 463), so that it counts as a tap on the
        // button.
        h.Input.TouchUp(0, new System.Numerics.Vector2(320 - 120, 568 - 105));
        h.Step(2);
        Assert.Equal(1, ran);
        Assert.False(h.Popup.IsShowing);
        Assert.Equal(["Don"], h.Sound.Played);
    }
}
