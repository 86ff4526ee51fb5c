/*
 * Drives the whole game through GameHarness, one frame per Step, and checks what its root object
 * decides: who gets the back key, when focus loss pauses, which screen the first server answer
 * opens, and how timers, the status bar clock and the latency check run. Most tests start the
 * harness, answer the start-up request with a status code and step until a current view exists and
 * no change is running. Results are read from shared singletons such as DataManager.Instance and
 * from the static RecordingView.Timeline, so a test sets up what it reads.
 */
using Rondu.Game.Tests.data;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;

namespace Rondu.Game.Tests.Shell;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// read and write static instances.
/// </summary>
[Collection(DataManagerInstanceCollection.Name)]
public class GameRootTests
{
    /// <summary>
    /// The tap has to be followed by a step, because the game handles the key while it runs that
    /// frame.
    /// </summary>
    private static void PressBack(GameHarness h)
    {
        h.Input.KeyTap(Keys.Back);
        h.Step();
    }

    [Fact]
    public void TheBackKeyGoesToThePopupOrTheScreenAndNowhereWhileNothingCanTakeIt()
    {
        RecordingView.Timeline.Clear();
        using var h = new GameHarness();
        h.Step();
        // Both screens are replaced before the answer arrives, since the answer is what opens the
        // title.
        h.UseScreen(ViewId.Title, typeof(RecordingView));
        h.UseScreen(ViewId.MusicSelect, typeof(RecordingView));
        PressBack(h); // no screen yet: the start-up answer has not come
        Assert.Null(h.Views._currentViewInfo);

        h.Answer(200);
        // Both conditions are needed: the view info is null until the first screen is chosen, and
        // _isChangeView stays set until that screen has started.
        h.StepUntil(() => h.Views._currentViewInfo is not null && !h.Views._isChangeView);
        var title = (RecordingView)h.Views._currentViewInfo!._viewClass!;
        Assert.Equal(0, title.BackPresses);

        PressBack(h);
        Assert.Equal(1, title.BackPresses);

        // Held down over several frames it counts once: only the frame it went down.
        h.Input.KeyDown(Keys.Back);
        h.Step(4);
        h.Input.KeyUp(Keys.Back);
        h.Step();
        Assert.Equal(2, title.BackPresses);

        // One counter serves the no action here and the ok action of the next box, so a value
        // still at 1 later shows that the ok action did not run.
        var noRuns = 0;
        h.Popup.OpenPopupYesNo("?", null, () => noRuns++);
        PressBack(h);
        Assert.Equal(2, title.BackPresses);
        Assert.Equal(1, noRuns);
        Assert.False(h.Popup.IsShowing);
        Assert.Equal(["Ka"], h.Sound.Played);

        // While the box plays its closing animation the key does nothing at all.
        h.Popup.OpenPopupOk("!", () => noRuns++);
        // The closing state is played by hand, without a button press, so the box is still showing
        // when the key arrives.
        h.Popup._animator!.Play(SimplePopup.OutState);
        PressBack(h);
        Assert.True(h.Popup.IsShowing);
        Assert.Equal(1, noRuns);
        Assert.Equal(2, title.BackPresses);
        h.Popup.ClosePopup();

        h.Views.ChangeView(ViewId.MusicSelect, true, null);
        // Presses the key in each frame of the switch. The check comes after the step, so it also
        // covers the frame in which the switch finishes; a press that reached a screen other than
        // the old title would set the flag.
        var select = false;
        while (h.Views._isChangeView)
        {
            PressBack(h);
            select |= h.Views._currentViewInfo!._viewClass is RecordingView { BackPresses: > 0 } v && !ReferenceEquals(v, title);
        }
        Assert.Equal(2, title.BackPresses);
        Assert.False(select, "the back key reached a screen during the switch");
        var now = (RecordingView)h.Views._currentViewInfo!._viewClass!;
        PressBack(h);
        Assert.Equal(1, now.BackPresses);
    }

    [Fact]
    public void FocusLossPausesOnlyThePlayScreenOnceAndRegainingFocusNeverResumes()
    {
        using var h = new GameHarness();
        h.Step();
        Assert.True(h.Game._applicationFocus, "focus true is reported at start");
        // PausingView counts its pauses, so a repeated pause shows up as 2 rather than going
        // unnoticed.
        h.UseScreen(ViewId.MusicPlay, typeof(PausingView));
        h.Answer(200);
        h.StepUntil(() => h.Views._currentViewInfo is not null && !h.Views._isChangeView);

        h.Input.SetFocused(false); // on the title: nothing to pause
        h.Step();
        h.Input.SetFocused(true);
        h.Step();

        h.Views.ChangeView(ViewId.MusicPlay, true, null);
        h.StepUntil(() => !h.Views._isChangeView);
        var play = (PausingView)h.Views._currentViewInfo!._viewClass!;
        h.Game.GameSystemPause(); // focused and not paused: a stray check does not pause
        Assert.Equal(0, play.Pauses);

        h.Input.SetFocused(false);
        h.Step();
        Assert.Equal(1, play.Pauses);
        h.Input.SetFocused(true);
        h.Step();
        Assert.True(play.IsPaused, "regaining focus does not resume");
        // The screen is still paused from the focus loss, so minimising sets _applicationPause but
        // must not add a second pause.
        h.Input.SetMinimized(true);
        h.Step();
        Assert.Equal(1, play.Pauses);
        Assert.True(h.Game._applicationPause);
    }

    [Fact]
    public void TheTimerAddsTheDeltaThenWaits()
    {
        // 0.125 is exact in binary, so four deltas make exactly 0.5 and the frame count cannot
        // shift through rounding.
        using var h = new GameHarness(frameStep: 0.125f);
        h.Start();
        var zero = 0;
        h.Game.Timer(0f, () => zero++);
        Assert.Equal(1, zero); // the same frame, within the call

        var done = 0;
        h.Game.Timer(0.5f, () => done++);
        var frames = 0;
        // The limit of 10 frames makes a timer that does not fire fail the count below instead of
        // looping forever.
        while (done == 0 && frames < 10)
        {
            h.Step();
            frames++;
        }
        // Four deltas of 0.125 are summed (the first within the call), then one more frame passes.
        Assert.Equal(4, frames);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Columns are client id, status code, expected request, first screen and connection state. The
    /// "stored" rows ask for the status and the others create a user. Only 403 leads to EndGame;
    /// 404 and 500 still open the title and differ in the state alone.
    /// </summary>
    public static TheoryData<string, int, string, ViewId, ConectServer> StartupAnswers => new()
    {
        { "stored", 200, "GET /v1/status", ViewId.Title, ConectServer.Connect },
        { "stored", 404, "GET /v1/status", ViewId.Title, ConectServer.PreOpen },
        { "stored", 403, "GET /v1/status", ViewId.EndGame, ConectServer.EndOfGame },
        { "stored", 500, "GET /v1/status", ViewId.Title, ConectServer.None },
        { "", 200, "POST /v1/user", ViewId.Title, ConectServer.Connect },
        { "", 403, "POST /v1/user", ViewId.EndGame, ConectServer.EndOfGame },
    };

    [Theory]
    [MemberData(nameof(StartupAnswers))]
    public void TheStartUpAnswerChoosesTheFirstScreenAndTheConnectionState(string clientId, int code, string call, ViewId screen, ConectServer state)
    {
        using var h = new GameHarness(clientId);
        // Collects each screen seen on the way, so the single expected entry also proves that no
        // other screen was shown first, for example the title before EndGame.
        var shown = new List<ViewId>();
        h.Step();
        Assert.True(h.Game._touchBlock!.IsActive);
        // Only the method and path are compared, so the host and any query do not matter.
        Assert.Equal(call, $"{h.Transport.Last.Method} {new Uri(h.Transport.Last.Url).AbsolutePath}");
        h.Answer(code, ("X-Limited-Hours", "5"), ("X-Limited-Minutes", "30"));
        // The condition also records the current screen as a side effect, before it says whether
        // to stop.
        h.StepUntil(() =>
        {
            if (h.Views._currentViewInfo is { } info && !shown.Contains(info._viewId)) shown.Add(info._viewId);
            return h.Views._currentViewInfo is not null && !h.Views._isChangeView;
        });

        Assert.Equal([screen], shown);
        Assert.Equal(state, DataManager.Instance!._tempData._connect);
        if (code == 200) Assert.Equal("Limited Time 05:30", h.Game._statusBar!._clockText!.Value);
    }

    [Fact]
    public void NoAnswerAtAllStillLeadsToTheTitleWithTheStateUnchanged()
    {
        using var h = new GameHarness();
        h.Step();
        // The first request plus RetryCount retries gives RetryCount + 1 rounds. Each round waits
        // for its own request to be sent before answering it with code 0, which counts as no
        // answer.
        for (var attempt = 0; attempt <= NetworkManager.RetryCount; attempt++)
        {
            h.StepUntil(() => h.Transport.Requests.Count == attempt + 1, 200);
            h.Answer(0);
        }
        h.StepUntil(() => h.Views._currentViewInfo is not null && !h.Views._isChangeView);
        Assert.Equal(ViewId.Title, h.Current);
        Assert.Equal(ConectServer.None, DataManager.Instance!._tempData._connect);
        Assert.True(h.Popup.IsShowing, "the API client tells the player the call failed");
    }

    [Fact]
    public void AfterTheEndOfTheEventASuccessDoesNotReconnect()
    {
        using var h = new GameHarness();
        h.Start(403);
        // The answer handler is called directly with a success after a 403; EndOfGame is final and
        // must win over it.
        h.Game.OnStartupAnswer(ResponseCode.Success);
        Assert.Equal(ConectServer.EndOfGame, DataManager.Instance!._tempData._connect);
    }

    [Fact]
    public void TheStatusBarCountsDownFromThePlatformClocksDate()
    {
        // Half an hour before the first of April, with no server time: the bar reads "Opens In" from the date.
        using var h = new GameHarness(now: new DateTime(2027, 3, 31, 23, 30, 0, DateTimeKind.Local));
        h.Start(500);
        var text = h.Game._statusBar!._clockText!;
        // The text is empty until the bar first updates, so the frame limit follows UpdateTime. By
        // then a little of the 30 minutes has gone, and whole minutes are shown, hence 00:29.
        h.StepUntil(() => text.Value.Length > 0, (int)(StatusBar.UpdateTime * 64) + 10);
        Assert.Equal("Opens In 00:29", text.Value);
        Assert.Equal(StatusBar.White, text.Color);
    }

    [Fact]
    public void MinutesTurningOverAfterAScreenChangeMakeNoNewStrings()
    {
        using var h = new GameHarness(now: new DateTime(2027, 3, 31, 23, 30, 0, DateTimeKind.Local));
        h.Start(500);
        var bar = h.Game._statusBar!;
        var text = bar._clockText!;
        h.StepUntil(() => text.Value.Length > 0, (int)(StatusBar.UpdateTime * 64) + 10);
        ViewManager.Instance!.ChangeView(ViewId.MusicSelect, true, null);
        // The switch is left to run before measuring, so that its own allocations are not counted.
        h.Step(120);

        var seen = new List<string>(5);
        long allocated = 0;
        ThreadAllocations.Settle();
        for (int minute = 0; minute < 5; minute++)
        {
            // Only DecTime and UpdateStatusBar lie between the two readings; reading the text and
            // adding it to the list come after. Taking off 60 seconds moves the display by exactly
            // one minute each round, from 00:29 to 00:28 and on to 00:24.
            long before = ThreadAllocations.Bytes;
            bar.DecTime(60f);
            bar.UpdateStatusBar();
            allocated += ThreadAllocations.Bytes - before;
            seen.Add(text.Value);
        }
        Assert.Equal(["Opens In 00:28", "Opens In 00:27", "Opens In 00:26", "Opens In 00:25", "Opens In 00:24"], seen);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheLatencyIsMeasuredOnceAndKept()
    {
        using var h = new GameHarness();
        h.Start();
        var user = DataManager.Instance!._userData;
        // With -1 the check measures; the 42 it then stores is what makes the second check end
        // early.
        user._latancy = -1;

        var first = h.Game.StartRoutine(h.Game.LatancyCheck());
        h.StepUntil(() => !first.IsRunning, 60);
        Assert.Equal(1, h.Sound.LatencyChecks);
        Assert.Equal(42, user._latancy);

        // A different value is offered so that a second measurement would show as 7 instead of 42.
        h.Sound.MeasuredLatency = 7;
        var second = h.Game.StartRoutine(h.Game.LatancyCheck());
        // No step is taken in between: StartRoutine runs the routine up to its first wait, and
        // here it ends before reaching one.
        Assert.False(second.IsRunning, "a stored latency ends the check at once");
        Assert.Equal(1, h.Sound.LatencyChecks);
        Assert.Equal(42, user._latancy);
    }
}
