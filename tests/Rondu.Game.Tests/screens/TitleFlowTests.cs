/*
 * Runs the title screen inside the full game root and checks which request a tap sends, what each
 * answer changes in the player's data and which screen follows. Each test calls Start, which
 * answers the start-up request with a chosen status code, then taps and answers further requests
 * by hand. The recorded voices and the transport's request log are the main evidence. The game
 * data and start-up hooks are static, so the class joins the shared collection to run one test at
 * a time, and Dispose restores the hooks after each.
 */
using Rondu.Game.Tests.data;
using Rondu.Game.Tests.net;
using Rondu.Game.Tests.Shell;
using Rondu.Platform.Input;
using Rondu.Platform.Net;
using static Rondu.Game.Tests.screens.RecordingScreenSound;

namespace Rondu.Game.Tests.screens;

/// <summary>The title inside the whole game root: its tap, the throttle, registration, the re-send and where it leads.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class TitleFlowTests : IDisposable
{
    private readonly RecordingScreenSound _sound = new();
    private GameHarness? _game;

    /// <summary>
    /// Brings the game up to an idle title. The status code given for the start-up request decides
    /// the connection state: 200 connected, 404 not open yet, 500 failed. The tutorial stage is
    /// written only after the title is up, so it governs the next tap.
    /// </summary>
    private GameHarness Start(string clientId, int startAnswer, int tutorial = 2, params (string, string)[] headers)
    {
        _game = new GameHarness(clientId);
        _game.Step();
        // Both destinations become recording stubs before any switch can reach them, so a test
        // ends on arrival and the real screens add no requests of their own.
        _game.UseScreen(ViewId.MusicSelect, typeof(RecordingView));
        _game.UseScreen(ViewId.MusicPlay, typeof(RecordingView));
        _game.Answer(startAnswer, headers);
        _game.StepUntil(() => _game.Views._currentViewInfo is not null && !_game.Views._isChangeView);
        DataManager.Instance!._userData._tutorial = tutorial;
        if (_game.Popup.IsShowing) _game.Popup.ClosePopup();    // the start-up's own error popup
        Assert.IsType<TitleView>(_game.Views._currentViewInfo!._viewClass);
        return _game;
    }

    /// <summary>
    /// Valid only while the title is the current screen; once a switch has finished, the cast
    /// throws.
    /// </summary>
    private TitleView Title => (TitleView)_game!.Views._currentViewInfo!._viewClass!;
    private DataManager Data => DataManager.Instance!;
    /// <summary>
    /// Start-up has already sent a request, so tests compare this with a count taken before the
    /// tap.
    /// </summary>
    private int Requests => _game!.Transport.Requests.Count;

    /// <summary>
    /// For answers that leave the title in place. Where an answer leads to another request or
    /// screen, tests wait for that instead.
    /// </summary>
    private void Settle()
    {
        _game!.StepUntil(() => !_game.Views._isChangeView && NetworkManager.Instance!._status == ConnectStatus.None);
        _game.Step(3); // the answer is read a frame after it arrives
    }

    /// <summary>Lets the throttle's two seconds of real time pass (frames are 1/64 s).</summary>
    private void Wait(float seconds) => _game!.Step((int)(seconds * 64));

    [Fact]
    public void Taps_inside_two_seconds_send_one_request_and_a_later_one_sends_again()
    {
        var game = Start("stored-client", 500);                 // the start-up check failed: not connected
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_ERROR)));
        int before = Requests;
        Title.OnButtonDown();
        game.Step(2);
        Assert.Equal(before + 1, Requests);
        Assert.EndsWith(NetworkManager.PlayableAppUri, game.Transport.Last.Url);
        game.Answer(500);
        Settle();
        Assert.Equal(2, _sound.Count(Voice(voice_common.V_ERROR)));

        // 64 frames, one second: still inside the throttle, so this tap must leave the request
        // count unchanged.
        Wait(1f);
        Title.OnButtonDown();
        game.Step(2);
        Assert.Equal(before + 1, Requests);

        // Adds 70 frames. Over 2.1 s have now passed since the accepted tap but only about 1.1 s
        // since the refused one, so the next request also proves that a refused tap does not
        // restart the throttle.
        Wait(1.1f);
        game.Popup.ClosePopup();                                // the busy popup of the failed check
        game.Input.KeyDown(Key.Enter);                          // Enter is a tap too
        game.Step(3);
        Assert.Equal(before + 2, Requests);
    }

    [Fact]
    public void A_new_player_registers_on_the_tap_and_goes_straight_into_the_first_song()
    {
        var game = Start("", 500, tutorial: 0);                 // registration at start-up got no answer
        // A leftover choice that the tutorial start must overwrite with song 0 on Normal.
        Data._tempData._selectMusicId = 7;
        Title.OnButtonDown();
        game.Step(2);
        Assert.EndsWith(NetworkManager.CreateUserUri, game.Transport.Last.Url);
        game.Answer(200, ("Authorization", "NEWCREDENTIAL"));
        // No second tap is made: accepting the registration has to lead on to announcing the play
        // by itself.
        game.StepUntil(() => game.Transport.Last.Url.EndsWith(NetworkManager.MusicReadyUri, StringComparison.Ordinal));
        Assert.Equal(ConectServer.Connect, Data._tempData._connect);
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_KORU_TITLE2)));
        Assert.Equal((0, MusicDifficulty.Normal, true), (Data._tempData._selectMusicId, Data._tempData._selectDifficulty, Data._tempData._selectSoundPlaybackWait));
        game.Answer(204);
        game.StepUntil(() => game.Current == ViewId.MusicPlay && !game.Views._isChangeView);
        // Entering the song leaves the tutorial stage at 0; leaving the title does not count as
        // having played it.
        Assert.Equal(0, Data._userData._tutorial);
    }

    [Fact]
    public void After_the_tutorial_play_the_next_tap_marks_it_done_and_opens_music_select_waiting_for_the_voice()
    {
        var game = Start("stored-client", 200, tutorial: 1);
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_KORU_TITLE1)));
        int before = Requests;
        Title.OnButtonDown();
        game.StepUntil(() => game.Current == ViewId.MusicSelect && !game.Views._isChangeView);
        Assert.Equal(before, Requests);                         // connected already: no request
        Assert.Equal(2, Data._userData._tutorial);
        Assert.True(Data._tempData._titleSoundPlaybackWait);
        // The voice started by the tap is handed over in the temporary data, where the next screen
        // can find it and wait for it.
        Assert.Equal(Voice(voice_common.V_KORU_TITLE2), Data._tempData._titleSoundPlayback.CueName);
    }

    [Fact]
    public void A_result_kept_from_an_earlier_run_is_sent_before_leaving_and_applied_only_when_accepted()
    {
        var game = Start("stored-client", 200);
        var user = Data._userData;
        (user._resultMusicId, user._resultMusicDifficulty, user._resultScore, user._resultNorma) = (2, 1, 654321, 8000);
        Title.OnButtonDown();
        game.Step(2);
        Assert.EndsWith(NetworkManager.MusicResultUri, game.Transport.Last.Url);
        // A failed delivery must keep the result pending and leave the song's record untouched,
        // otherwise the play would be lost or counted without the server having it.
        game.Answer(500);
        Settle();
        Assert.Equal(ViewId.Title, game.Current);
        Assert.True(user.HasPendingResult);
        Assert.Equal(0, Data._musicPlayDataList[2]._hardScore);

        // 134 frames, just over the 128 that make two seconds, so the throttle accepts the second
        // tap.
        Wait(2.1f);
        Title.OnButtonDown();
        game.Step(2);
        Assert.EndsWith(NetworkManager.MusicResultUri, game.Transport.Last.Url);
        game.Answer(204);
        game.StepUntil(() => game.Current == ViewId.MusicSelect && !game.Views._isChangeView);
        Assert.False(user.HasPendingResult);
        // Difficulty 1 lands in the Hard fields, and norma 8000 counts as a clear, so both the
        // clear mark and the clear count go from 0 to 1.
        Assert.Equal((654321, 1, 1), (Data._musicPlayDataList[2]._hardScore, Data._musicPlayDataList[2]._hardClear, Data._musicPlayDataList[2]._hardClearCount));
    }

    [Fact]
    public void A_credential_the_server_lost_is_replaced_by_registering_again_and_the_kept_result_is_delivered()
    {
        var game = Start("stored-client", 500);
        var user = Data._userData;
        user._guid = "0f8fad5b-d9cb-469f-a165-70867728950e";
        (user._resultMusicId, user._resultScore) = (1, 1111);
        Title.OnButtonDown();
        game.Step(2);
        // The harness's Answer sends an empty body for anything but 200, while this case depends
        // on the error code inside the body. The record is therefore sealed here, and its IV has
        // to travel in the header for the client to read it.
        var error = NetworkHarness.Sealed(new API_Error { status = new API_Error.Status { code = (int)ErrorCode.UserError } }, out var iv);
        game.Transport.Complete(new HttpAnswer(401, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [ApiPaths.HeaderIv] = iv }, error));
        game.StepUntil(() => game.Transport.Last.Url.EndsWith(NetworkManager.CreateUserUri, StringComparison.Ordinal));
        // The refused credential is wiped before registering again, but the kept result survives
        // and no error popup interrupts the recovery.
        Assert.Equal("", user._client_id);
        Assert.True(user.HasPendingResult);
        Assert.False(game.Popup.IsShowing);
        game.Answer(200, ("Authorization", "FRESHCREDENTIAL"));
        // A server that forgot the player forgot its play too: the kept play is announced again first.
        game.StepUntil(() => game.Transport.Last.Url.EndsWith(NetworkManager.MusicReadyUri, StringComparison.Ordinal));
        // The choice comes from the kept result: song 1, and Normal because the test left the
        // difficulty unset.
        Assert.Equal((1, MusicDifficulty.Normal), (Data._tempData._selectMusicId, Data._tempData._selectDifficulty));
        game.Answer(204);
        game.StepUntil(() => game.Transport.Last.Url.EndsWith(NetworkManager.MusicResultUri, StringComparison.Ordinal));
        // The result must go out under the newly issued credential, since the old one was just
        // refused.
        Assert.Equal("FRESHCREDENTIAL", game.Transport.Last.HeaderValue("Authorization"));
        game.Answer(204);
        game.StepUntil(() => game.Current == ViewId.MusicSelect && !game.Views._isChangeView);
        Assert.Equal(1111, Data._musicPlayDataList[1]._normalScore);
        Assert.False(user.HasPendingResult);
    }

    [Fact]
    public void Before_the_event_opens_the_sign_is_hidden_and_taps_replay_the_voice_only_once_it_has_ended()
    {
        var game = Start("stored-client", 404);
        Assert.Equal(ConectServer.PreOpen, Data._tempData._connect);
        var ui = Title._ui._uiTitle!;
        Assert.False(ui._tapStart!.ActiveSelf);
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_KORU_PREOPEN)));
        // This tap's request is left unanswered, so the state stays PreOpen and the following taps
        // fall inside its two seconds.
        Title.OnButtonDown();                                   // accepted: asks the server again
        game.Step(2);
        Title.OnButtonDown();                                   // inside 2 s, voice still playing: nothing
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_KORU_PREOPEN)));
        // Ending the voice is the only change between the silent tap and the one that replays it,
        // which shows that the replay depends on the voice and not on the throttle.
        _sound.EndAll();
        Title.OnButtonDown();                                   // inside 2 s, voice over: replayed
        Assert.Equal(2, _sound.Count(Voice(voice_common.V_KORU_PREOPEN)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_asks_before_quitting(bool yes)
    {
        var game = Start("stored-client", 200);
        game.Input.KeyDown(Keys.Back);
        game.Step(2);
        Assert.True(game.Popup.IsShowing);
        Assert.Equal(TitleView.QuitMessage, game.Popup._text!.Value);
        if (yes) game.Popup.OnButtonYes(); else game.Popup.OnButtonNo();
        game.Step(2);
        // Only Yes asks the engine to quit; with either answer the title remains the current
        // screen.
        Assert.Equal(yes, game.Engine.IsQuitRequested);
        Assert.Equal(ViewId.Title, game.Current);
    }

    public void Dispose()
    {
        // The game is null if a test fails before Start has built it, hence the conditional call.
        _game?.Dispose();
        _sound.Dispose();
    }
}
