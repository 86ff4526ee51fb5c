/*
 * Runs the end-of-event screen in a whole game over a fake transport and counts the requests that
 * taps on its button send. Start must come first, because View, Requests and the answer helpers
 * read the game it stores; a test then taps, answers the pending request and checks the popup, the
 * ranking panel or the request count. Waiting is done by stepping frames, so the 60 s limiter
 * needs no real delay. xUnit makes a new instance for each test, so game and sound recorder are
 * fresh each time.
 */
using Rondu.Game.Tests.data;
using Rondu.Game.Tests.net;
using Rondu.Game.Tests.Shell;
using Rondu.Platform.Net;

namespace Rondu.Game.Tests.screens;

/// <summary>The end-of-event screen: the tap, the 60 s limiter, the incomplete tally and the final ranking fetched once.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class EndGameFlowTests : IDisposable
{
    private readonly RecordingScreenSound _sound = new();
    private GameHarness? _game;

    /// <summary>
    /// An empty client id makes a player who never registered. Stepping ends only when the view
    /// change is complete, and the voice count of 1 shows that the screen announced itself once.
    /// </summary>
    private GameHarness Start(string clientId = "stored-client")
    {
        _game = new GameHarness(clientId);
        _game.Start(403);                                       // the event is over: start-up opens the end-of-event screen
        _game.StepUntil(() => _game.Current == ViewId.EndGame && !_game.Views._isChangeView);
        Assert.Equal(1, _sound.Count(RecordingScreenSound.Voice(voice_common.V_END)));
        return _game;
    }

    /// <summary>
    /// Looked up afresh on each use, so a replaced view would show as a different object; the cast
    /// throws if another screen is current.
    /// </summary>
    private EndGameView View => (EndGameView)_game!.Views._currentViewInfo!._viewClass!;
    private int Requests => _game!.Transport.Requests.Count;

    private void Tap() => View._ui._uiEndGame!.OnButtonDown();

    private static API_RankingRecvData Ranking(string hours)
    {
        var charts = new Rankings[DataManager.ChartCount];
        // For i = 2 the top score is 900002, the user's rank 2 and the user's score 2000; the
        // ranks cycle through 0, 1 and 2.
        for (int i = 0; i < charts.Length; i++)
            charts[i] = new Rankings { ranking = [new Ranking { rank = 1, score = 900000 + i, user_count = 1 }, new Ranking(), new Ranking()], user_rank = i % 3, user_score = 1000 * i };
        return new API_RankingRecvData { rankings = charts, ranking_updated_hours = hours, ranking_updated_minutes = "00" };
    }

    private void AnswerRanking(API_RankingRecvData record)
    {
        // The request must be out before it can be answered, hence the wait for a busy manager.
        // The header carries the iv that belongs to this sealed body, and two more frames let the
        // screen react to the result.
        _game!.StepUntil(() => NetworkManager.Instance!.IsBusy);
        var body = NetworkHarness.Sealed(record, out var iv);
        _game.Transport.Complete(new HttpAnswer(200, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [ApiPaths.HeaderIv] = iv }, body));
        _game.StepUntil(() => !NetworkManager.Instance!.IsBusy);
        _game.Step(2);
    }

    private void Wait(float seconds) => _game!.Step((int)(seconds * 64));

    [Fact]
    public void An_incomplete_tally_shows_the_notice_and_the_next_request_waits_sixty_seconds()
    {
        var game = Start();
        int before = Requests;
        Tap();
        AnswerRanking(Ranking("13"));
        Assert.Equal(before + 1, Requests);
        Assert.Equal(EndGameUI.NoticeMessage, game.Popup._text!.Value);
        game.Popup.ClosePopup();

        Wait(30f);
        Tap();
        Assert.Equal(before + 1, Requests);
        Assert.True(game.Popup.IsShowing);
        game.Popup.ClosePopup();

        // Now 61 s have passed since the answer. Had the refused tap at 30 s restarted the
        // limiter, only 31 s would count and no request would go out.
        Wait(31f);
        Tap();
        game.Step(2);
        Assert.Equal(before + 2, Requests);
        Assert.EndsWith(NetworkManager.RankingAllUri, game.Transport.Last.Url);
    }

    [Fact]
    public void The_final_ranking_is_fetched_once_and_every_later_tap_reopens_it()
    {
        var game = Start();
        int before = Requests;
        Tap();
        AnswerRanking(Ranking("24"));
        var ranking = View._ui._uiRanking!;
        Assert.True(ranking.IsShown);
        Assert.True(ranking._isEndGame);
        Assert.False(game.Popup.IsShowing);
        Assert.Equal(UI_Ranking.FinalTitle, ranking._popupTitleText!.Value);
        ranking.ClosePopup();
        // 70 s outlasts the limiter, so the unchanged request count below must come from the kept
        // ranking and not from the wait.
        Wait(70f);
        Tap();
        Tap();
        Assert.True(ranking.IsShown);
        Assert.Same(ranking, View._ui._uiRanking);
        Assert.Equal(before + 1, Requests);
    }

    [Fact]
    public void A_player_who_never_registered_only_hears_the_drum()
    {
        var game = Start(clientId: "");
        int before = Requests;
        Tap();
        game.Step(3);
        Assert.Equal(before, Requests);
        Assert.Equal(1, _sound.Count("don"));
    }

    [Fact]
    public void A_refusal_for_the_ended_event_keeps_the_screen_and_its_limiter()
    {
        var game = Start();
        var view = View;
        Tap();
        game.StepUntil(() => NetworkManager.Instance!.IsBusy);
        game.Answer(403);
        game.StepUntil(() => !NetworkManager.Instance!.IsBusy);
        // Twenty frames give a view change time to begin, if the 403 were to cause one.
        game.Step(20);
        Assert.Same(view, View);                                       // not switched to itself
        Assert.False(game.Views._isChangeView);
        int before = Requests;
        Tap();
        Assert.Equal(before, Requests);                                // the 60 s wait started with that answer
        Assert.Equal(EndGameUI.NoticeMessage, game.Popup._text!.Value);
    }

    [Fact]
    public void A_success_without_a_readable_ranking_counts_as_a_tally_not_yet_complete()
    {
        var game = Start();
        Tap();
        game.StepUntil(() => NetworkManager.Instance!.IsBusy);
        // Status 200 with no iv header and an empty body: the call succeeds, but there is nothing
        // to read a ranking from.
        game.Transport.Complete(new HttpAnswer(200, new Dictionary<string, string>(), []));
        game.StepUntil(() => !NetworkManager.Instance!.IsBusy);
        game.Step(2);
        Assert.Null(View._ui._uiRanking);
        game.Popup.ClosePopup();
        int before = Requests;
        Tap();
        Assert.Equal(before, Requests);                                // the limiter runs from that answer
    }

    public void Dispose()
    {
        _game?.Dispose();
        _sound.Dispose();
    }
}
