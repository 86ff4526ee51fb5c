/*
 * Checks how ViewManager moves from one screen to the next and what the old and new screens see
 * meanwhile. RecordingView writes its calls to the static Timeline, each entry carrying the frame,
 * the fade alpha and the touch block state, and the tests compare the order of those entries. A
 * switch covers the screen, ends the old view, creates and starts the new one, runs the next
 * action and then uncovers. Other tests cover panels and the fade image, unknown ids and a fade
 * with long frames.
 */
using Rondu.Game.Tests.data;

namespace Rondu.Game.Tests.Shell;

[Collection(DataManagerInstanceCollection.Name)]
public class ScreenSwitchTests
{
    /// <summary>
    /// The per-frame calls as RecordingView names them; the tests use this list to find ticks that
    /// arrive too early or too late.
    /// </summary>
    private static readonly string[] Ticks = ["fixed", "update", "late"];

    /// <summary>
    /// The static frame counts are set and the screens replaced before the answer, because the
    /// answer creates the title. Start and end take several frames, so a tick sent during them
    /// would show in the timeline.
    /// </summary>
    private static GameHarness StartWithRecordingScreens()
    {
        RecordingView.Timeline.Clear();
        RecordingView.InitFrames = 3;
        RecordingView.EndFrames = 2;
        var h = new GameHarness();
        h.Step();
        foreach (var id in new[] { ViewId.Title, ViewId.MusicSelect }) h.UseScreen(id, typeof(RecordingView));
        h.Answer(200);
        h.StepUntil(() => h.Views._currentViewInfo is not null && !h.Views._isChangeView);
        return h;
    }

    /// <summary>
    /// Compares by reference, so two objects made for the same screen id keep separate histories.
    /// </summary>
    private static List<TimelineEntry> Of(object view) => RecordingView.Timeline.Where(e => ReferenceEquals(e.Who, view)).ToList();

    [Fact]
    public void TheFirstScreenOpensWithoutAFadeAndGetsTicksOnlyOnceStarted()
    {
        using var h = StartWithRecordingScreens();
        h.Step();
        var title = h.Views.GetViewInfo(ViewId.Title)!._viewClass!;
        var events = Of(title);

        Assert.DoesNotContain(RecordingView.Timeline, e => e.IsFadePlay);
        var initEnd = events.FindIndex(e => e.What == "init-end");
        // Above zero means that init-end was found and that entries come before it, so the Take
        // below does not check an empty list.
        Assert.True(initEnd > 0);
        Assert.True(events[initEnd].TouchBlock, "the touch block is up until the screen has started");
        Assert.DoesNotContain(events.Take(initEnd), e => Ticks.Contains(e.What));
        Assert.Contains(events.Skip(initEnd), e => e.What == "update");
        // The init-end entry itself still has the touch block up; it must be down from the entry
        // after it.
        Assert.All(events.Skip(initEnd + 1), e => Assert.False(e.TouchBlock));
        Assert.False(h.Views.IsFadePlay());
    }

    [Fact]
    public void ASwitchCoversEndsCreatesCallsTheNextActionThenUncovers()
    {
        using var h = StartWithRecordingScreens();
        var title = h.Views.GetViewInfo(ViewId.Title)!._viewClass!;
        // Drops the start-up entries, so everything below belongs to this switch.
        RecordingView.Timeline.Clear();

        var requestFrame = h.Time.FrameCount;
        h.Views.ChangeView(ViewId.MusicSelect, true, () => RecordingView.Note("next"));
        var frames = new List<(bool Changing, bool Fading, float Alpha)>();
        for (var i = 0; i < 200 && h.Views._isChangeView; i++)
        {
            // Checked before the step, so in round 0 it proves that ChangeView itself puts up the
            // cover, without waiting for a frame.
            Assert.True(h.Views.IsFadePlay(), $"the cover shows for the whole switch (frame {i})");
            h.Step();
            frames.Add((h.Views._isChangeView, h.Views.IsFadePlay(), h.Views._fadeUI!.Alpha));
        }
        Assert.False(frames[^1].Changing);
        Assert.False(frames[^1].Fading);
        Assert.All(frames, f => Assert.InRange(f.Alpha, 0f, 1f));

        var select = h.Views.GetViewInfo(ViewId.MusicSelect)!._viewClass!;
        Assert.NotSame(title, select);
        Assert.True(title.IsDestroyed);

        var old = Of(title);
        var end = old.FindIndex(e => e.What == "end");
        Assert.True(end >= 0);
        Assert.Equal(1f, old[end].Alpha);
        Assert.DoesNotContain(old.Skip(end), e => Ticks.Contains(e.What));
        // The old screen may still tick while the cover is fading in, but not once alpha is 1 and
        // the fade has stopped.
        Assert.DoesNotContain(old, e => Ticks.Contains(e.What) && e.Alpha == 1f && !e.IsFading); // after the cover completed
        // Frames from the request to the end call, turned into seconds. The cover must take the
        // full FadeTime and at most one frame more.
        var coverSeconds = (old[end].Frame - requestFrame) * h.Time.FrameStep;
        Assert.InRange(coverSeconds, FadeUI.FadeTime, FadeUI.FadeTime + h.Time.FrameStep);

        var fresh = Of(select);
        var initEnd = fresh.FindIndex(e => e.What == "init-end");
        Assert.DoesNotContain(fresh.Take(initEnd), e => Ticks.Contains(e.What));
        Assert.True(fresh[initEnd].TouchBlock);
        Assert.True(fresh[0].Frame > old[^1].Frame, "the new screen is made only after the old one has ended");

        var next = RecordingView.Timeline.Single(e => e.What == "next");
        var nextAt = RecordingView.Timeline.IndexOf(next);
        Assert.True(nextAt > RecordingView.Timeline.IndexOf(fresh[initEnd]));
        Assert.True(next.IsInitView);
        Assert.False(next.TouchBlock);
        Assert.Equal(1f, next.Alpha); // still black: the uncover starts after the action
        Assert.True(next.IsChangeView);
        // The frames left after the action ran: with 100 steps in all and the action in step 60,
        // the uncover took 40.
        var uncoverSeconds = (frames.Count - (next.Frame - requestFrame)) * h.Time.FrameStep;
        Assert.InRange(uncoverSeconds, FadeUI.FadeTime, FadeUI.FadeTime + h.Time.FrameStep);
    }

    [Fact]
    public void ASwitchToTheSameScreenEndsTheOldObjectAndMakesANewOneInTheSameRow()
    {
        using var h = StartWithRecordingScreens();
        var first = (RecordingView)h.Views.GetViewInfo(ViewId.Title)!._viewClass!;
        h.Views.ChangeView(ViewId.Title, true, null);
        h.StepUntil(() => !h.Views._isChangeView);

        var second = (RecordingView)h.Views.GetViewInfo(ViewId.Title)!._viewClass!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // Exactly one end for the old object and one init for the new one, although both use the
        // same id.
        Assert.Single(Of(first), e => e.What == "end");
        Assert.Single(Of(second), e => e.What == "init");
        Assert.Equal(ViewId.Title, h.Current);
        // The scene object must hold the new view, not the destroyed one.
        Assert.Same(second, h.Game.SceneObject.GetComponent<RecordingView>());
    }

    [Fact]
    public void PanelsGoWithTheirScreenWhileTheFadeImageSurvives()
    {
        using var h = new GameHarness();
        h.Start();
        var ui = uGuiManager.Instance!;
        // Kept from the first visit. The test returns to the title later, which has a panel of its
        // own again, so the old one is looked for by reference.
        var titlePanel = ui._itemViewDict[ViewId.Title].Single()._rectTransform;
        var fadeRect = h.Views._fadeUI!.RectTransform!;

        h.Views.ChangeView(ViewId.MusicSelect, true, null);
        h.StepUntil(() => !h.Views._isChangeView);
        h.Views.ChangeView(ViewId.Title, true, null);
        h.StepUntil(() => !h.Views._isChangeView);

        Assert.True(titlePanel.SceneObject.IsDestroyed);
        Assert.Empty(ui._itemViewDict[ViewId.MusicSelect]);
        Assert.DoesNotContain(ui._itemLayerDict[uGuiLayer.Game], i => i._rectTransform == titlePanel);
        Assert.False(fadeRect.SceneObject.IsDestroyed);
        // The fade image is filed under ViewId.None, which is no screen's id, so removing a
        // screen's panels leaves it alone.
        Assert.Contains(ui._itemViewDict[ViewId.None], i => i._rectTransform == fadeRect);
        Assert.Same(ui.GetLayerObject(uGuiLayer.Fade), fadeRect.Parent);
    }

    /// <summary>
    /// An enum value without a name prints as its number, hence View99.
    /// </summary>
    [Theory]
    [InlineData(ViewId.None, "Not Found ViewNone")]
    [InlineData((ViewId)99, "Not Found View99")]
    public void AnUnknownScreenIsLoggedAndChangesNothing(ViewId id, string message)
    {
        using var h = new GameHarness();
        h.Start();
        var before = h.Views._currentViewInfo!._viewClass;
        using var log = new LogRecorder();

        h.Views.ChangeView(id, true, null);
        // A few frames are run so that a switch begun by mistake would have time to show.
        h.Step(3);

        Assert.Contains(message, log.Errors);
        Assert.False(h.Views._isChangeView);
        Assert.False(h.Views.IsFadePlay());
        Assert.False(h.Game._touchBlock!.IsActive);
        Assert.Same(before, h.Views._currentViewInfo!._viewClass);
        Assert.False(before!.IsDestroyed);
    }

    [Fact]
    public void AFadeThatOvershootsItsTimeStillEndsAtFullCover()
    {
        using var h = new GameHarness();
        h.Start();
        // Set after start-up, so only the fade runs with long frames. The summed time can then
        // jump past FadeTime, yet alpha must stay within 0 to 1 and finish on exactly 1.
        h.Time.FrameStep = 0.2f;
        var done = false;
        // FadeIn is the covering direction: it ends at alpha 1, with the screen black.
        h.Views.FadeIn(() => done = true);
        var alphas = new List<float>();
        for (var i = 0; i < 4 && !done; i++)
        {
            h.Step();
            alphas.Add(h.Views._fadeUI!.Alpha);
        }
        Assert.True(done);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(1f, alphas[^1]);
        Assert.True(h.Views.IsFadePlay(), "a cover stays black until an uncover follows");
    }
}
