/*
 * Drives the tutorial guide through its buttons, back key and touch handlers, and checks its
 * pages, closing and sounds. Guide starts a game, opens the guide in one of its two modes and
 * counts the close callbacks; the tests then call the handlers and read the page index, which
 * starts at 0. The last test runs a play screen with a bot instead, to show that the music waits
 * for the guide and that the user data records it afterwards.
 */
using System.Numerics;
using Rondu.Game.Tests.data;
using Rondu.Game.Tests.screens;
using Rondu.Game.Tests.Shell;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// DataManager.Instance is shared static state.
/// </summary>
[Collection(DataManagerInstanceCollection.Name)]
public class TutorialTests
{
    private sealed class Guide : IDisposable
    {
        public readonly GameHarness Game = new();
        public readonly UI_Tutorial Tutorial;
        public int Closed;

        /// <summary>
        /// Starts the game before the guide is built, then initialises the guide and opens it. The
        /// callback adds one per closing, so a test that expects 1 also catches a second close.
        /// </summary>
        public Guide(UI_Tutorial.Mode mode)
        {
            Game.Start();
            Tutorial = TutorialTemplate.Build(DrumKeySettings.Default).GetComponent<UI_Tutorial>()!;
            Tutorial.Initialize();
            Tutorial.StartTutorial(mode, () => Closed++);
        }

        public bool CloseShown => Tutorial._closeButonImage!.SceneObject.ActiveInHierarchy;
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void In_tutorial_mode_the_guide_closes_only_from_the_last_page_and_the_back_key_turns_back()
    {
        using var g = new Guide(UI_Tutorial.Mode.Tutorial);
        var t = g.Tutorial;
        Assert.Equal(UI_Tutorial.TutorialBackAlpha, t._backImage!.Color.A);

        t.OnBackButton();                                   // page 1: the key does nothing
        Assert.Equal((0, true, 0), (t._page, t.IsActive, g.Closed));
        Assert.Empty(g.Game.Sound.Played);

        // PageCount is 5, so the loop presses the button four times and ends on index 4. Each turn
        // must change the picture and move the page mark: sprite 1 on the new page, sprite 0 on
        // the one just left.
        for (int page = 1; page < UI_Tutorial.PageCount; page++)
        {
            Assert.False(g.CloseShown);
            Assert.False(t.CanClose);
            t._rightButton!.OnClick.Invoke();
            Assert.Equal(page, t._page);
            Assert.Same(t._pictureSpriteList[page], t._picture!.Sprite);
            Assert.Same(t._pageSpriteList[1], t._pageImage[page].Sprite);
            Assert.Same(t._pageSpriteList[0], t._pageImage[page - 1].Sprite);
        }
        Assert.True(t.CanClose);
        Assert.False(t._rightButon!.SceneObject.ActiveInHierarchy);

        t.OnBackButton();                                   // the key goes one page back, and the close button goes
        Assert.Equal(3, t._page);
        Assert.False(g.CloseShown);
        t._rightButton!.OnClick.Invoke();
        t._closeButton!.OnClick.Invoke();
        Assert.Equal((false, 1), (t.IsActive, g.Closed));
        Assert.Equal("Don", g.Game.Sound.Played[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void In_how_to_play_mode_the_back_key_closes_from_any_page(int page)
    {
        using var g = new Guide(UI_Tutorial.Mode.HowToPlay);
        Assert.Equal(0f, g.Tutorial._backImage!.Color.A);
        for (int i = 0; i < page; i++) g.Tutorial.OnRightButton();
        Assert.True(g.CloseShown);                          // the template's close button stays
        g.Tutorial.OnBackButton();
        Assert.Equal((false, 1), (g.Tutorial.IsActive, g.Closed));
    }

    [Fact]
    public void Page_buttons_clamp_at_both_ends_and_still_sound()
    {
        using var g = new Guide(UI_Tutorial.Mode.Tutorial);
        g.Tutorial.OnLeftButton();
        Assert.Equal(0, g.Tutorial._page);
        // Seven presses from page 0 reach the last page after four, yet the left press and all
        // seven right ones sound, which gives the 8 counted below.
        for (int i = 0; i < 7; i++) g.Tutorial.OnRightButton();
        Assert.Equal(UI_Tutorial.LastPage, g.Tutorial._page);
        Assert.Equal(8, g.Game.Sound.Played.Count(s => s == "Ka"));
    }

    // Finger, start x, end x, frames held (1/64 s each), page after (from page 2).
    [Theory]
    [InlineData(0, 200f, 0f, 10, 3)]       // a swipe to the left turns forward
    [InlineData(0, 0f, 200f, 10, 1)]       // to the right turns back
    [InlineData(0, 0f, 128f, 10, 2)]       // 128 units is not enough
    [InlineData(0, 129f, 0f, 10, 3)]
    [InlineData(0, 200f, 0f, 70, 2)]       // held longer than a second
    [InlineData(1, 200f, 0f, 10, 2)]       // a second finger
    public void Swipes_turn_pages_only_when_long_quick_and_with_the_first_finger(int finger, float fromX, float toX, int frames, int page)
    {
        using var g = new Guide(UI_Tutorial.Mode.Tutorial);
        g.Tutorial.OnRightButton();
        g.Tutorial.OnRightButton();
        g.Tutorial.OnTouchDown(finger, new Vector2(fromX, 0));
        // The finger stays down while time runs: 10 frames are about 0.16 s, 70 are about 1.09 s
        // and so over the limit.
        g.Game.Step(frames);
        g.Tutorial.OnTouch(finger, new Vector2(toX, 40));
        g.Tutorial.OnTouchUp(finger, new Vector2(toX, 40));
        Assert.Equal(page, g.Tutorial._page);
        // This point lies 400 units left of the last one, far enough for a forward turn if the
        // earlier start point were still kept.
        g.Tutorial.OnTouchUp(0, new Vector2(toX - 400f, 0));  // a release without its touch turns nothing
        Assert.Equal(page, g.Tutorial._page);
    }

    [Fact]
    public void The_first_play_waits_for_the_guide_and_the_bot_closes_it_through_its_buttons()
    {
        using var rig = new PlayScreenRig(Chart(Don(1500)), tutorial: 0, bot: AutoplayBotKind.Perfect, drawn: true);
        // Kept in a local because the property is null once the guide has closed, and the
        // destroyed object is still checked after that.
        var tutorial = ((DrawnMusicPlayUI)rig.View._ui!).Tutorial;
        Assert.NotNull(tutorial);
        Assert.True(tutorial!.IsActive);
        Assert.False(rig.Controller._startMusic);

        // Allows the bot six seconds of 64 frames to turn the pages and close the guide.
        rig.Game.StepUntil(() => rig.Controller._startMusic, 64 * 6);
        Assert.Null(((DrawnMusicPlayUI)rig.View._ui!).Tutorial);
        Assert.True(tutorial.IsDestroyed);
        // Four page turns and the close, each through a button.
        Assert.Equal(4, rig.Game.Sound.Played.Count(s => s == "Ka"));

        rig.Game.StepUntil(() => rig.Game.Current == ViewId.Result && !rig.Game.Views._isChangeView, 1200);
        Assert.Equal(1, DataManager.Instance!._userData._tutorial);
    }
}
