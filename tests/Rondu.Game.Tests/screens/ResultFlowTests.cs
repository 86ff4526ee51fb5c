/*
 * Runs the result screen inside the game root, with the test playing both the user and the server.
 * The constructor brings the game to the title and loads fifteen songs; OpenResult then fakes a
 * finished play and opens the screen on it. From there a test skips the count, presses next, taps
 * through the reward popup and answers the requests in the order they go out: first the result
 * submission, then the status check. Sounds go to a recorder, which also decides when voices end.
 */
using Rondu.Game.Tests.data;
using Rondu.Game.Tests.Shell;
using static Rondu.Game.Tests.screens.RecordingScreenSound;

namespace Rondu.Game.Tests.screens;

/// <summary>The result screen inside the whole game root: the count, the rewards, the submission and the way out.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class ResultFlowTests : IDisposable
{
    /// <summary>
    /// Declared before the game so that it is installed first, and disposed after it.
    /// </summary>
    private readonly RecordingScreenSound _sound = new();
    private readonly GameHarness _game = new();

    public ResultFlowTests()
    {
        // The neighbouring screens are replaced by RecordingView, so a test can see where the flow
        // leads without running them. The title is reached only after the start-up request has
        // been answered.
        _game.Step();
        foreach (var id in new[] { ViewId.MusicSelect, ViewId.MusicPlay, ViewId.TimingSetting })
            _game.UseScreen(id, typeof(RecordingView));
        _game.Answer(200);
        _game.StepUntil(() => _game.Current == ViewId.Title && !_game.Views._isChangeView);
        // Ids start at 0 and titles at 1, so id 3 is "Song 4".
        Data.SetMusicDataList([.. Enumerable.Range(0, 15).Select(i => new MusicData { _musicId = i, _title = $"Song {i + 1}" })]);
    }

    private DataManager Data => DataManager.Instance!;
    /// <summary>
    /// Looked up on each use and valid only while the result screen is current; on another screen
    /// the cast throws.
    /// </summary>
    private ResultView View => (ResultView)_game.Views._currentViewInfo!._viewClass!;
    private UI_Result Panel => View._ui._uiResult!;
    private UI_ResultPopup Popup => View._ui._uiResultPopup!;

    /// <summary>A finished play of that chart, kept as the pending result, and the result screen opened on it.</summary>
    private void OpenResult(int musicId, MusicDifficulty difficulty, int norma, int score, bool fullCombo = false, int tutorial = 2)
    {
        // InitMusicPlay comes first, so whatever it resets is overwritten by the values set below.
        var temp = Data._tempData;
        Data._userData._tutorial = tutorial;
        temp.InitMusicPlay();
        (temp._selectMusicId, temp._selectDifficulty, temp._norma, temp._score) = (musicId, difficulty, norma, score);
        temp._musicScoreData = new MusicScoreData { _maxComboCount = 100 };
        // A full combo means the player's best combo equals the chart's: 100 of 100, against 40 of
        // 100 otherwise.
        temp._maxComboPlayer = fullCombo ? 100 : 40;
        temp._judgeCountList[(int)JudgeType.Good] = 90;
        temp._judgeCountList[(int)JudgeType.Ok] = 10;
        temp._hitRatio = 100;
        // Compared with the stored record before the result is backed up, so the flag is set
        // before the screen opens.
        temp._updateScore = score > Data._musicPlayDataList[musicId].GetScore(difficulty);
        Data.BackUpResultData();
        _game.Views.ChangeView(ViewId.Result, true, null);
        _game.StepUntil(() => _game.Current == ViewId.Result && !_game.Views._isChangeView);
    }

    private void Skip()
    {
        Panel.OnPushSkip();
        _game.StepUntil(() => Panel.IsCountFinished);
    }

    /// <summary>Taps the reward popup until it has closed (each part waits for its animation).</summary>
    private void ThroughPopup()
    {
        // Limited to 400 rounds of 8 frames, so a popup that gets stuck fails with a message
        // instead of looping forever.
        for (int i = 0; i < 400 && Popup.IsOpen; i++)
        {
            Popup.PushNext();
            _game.Step(8);
        }
        Assert.False(Popup.IsOpen, "the reward popup did not close");
    }

    private string LastUrl => _game.Transport.Last.Url;

    /// <summary>
    /// Waits up to 600 frames for a request to the given path, answers it with the code, then lets
    /// the game take the answer in. If the request never comes, the failure lists what was sent and
    /// any popup showing.
    /// </summary>
    private void AnswerWhenAsked(string path, int code)
    {
        // The path alone is not enough: the last address stays the same after its answer, so an
        // answered request would match again. Being busy shows that it is still open.
        for (int i = 0; i < 600 && !(LastUrl.EndsWith(path, StringComparison.Ordinal) && NetworkManager.Instance!.IsBusy); i++) _game.Step();
        Assert.True(LastUrl.EndsWith(path, StringComparison.Ordinal) && NetworkManager.Instance!.IsBusy,
            $"no {path} request is out; sent: {string.Join(", ", _game.Transport.Requests.Select(r => r.Url))}; popup: {(_game.Popup.IsShowing ? _game.Popup._text!.Value : "none")}");
        // Counted before answering, since the answer may set off the next request at once and the
        // client would then not be seen idle.
        int sent = _game.Transport.Requests.Count;
        _game.Answer(code);
        // Read once the answer is in: the client is idle again, or the caller has already asked the next thing.
        _game.StepUntil(() => !NetworkManager.Instance!.IsBusy || _game.Transport.Requests.Count > sent);
    }

    [Fact]
    public void A_first_clear_announces_the_next_song_and_is_applied_once_only_after_the_server_accepts_it()
    {
        // Song id 2 is cleared for the first time on Hard, which opens id 3, hence the title "Song
        // 4" below.
        OpenResult(2, MusicDifficulty.Hard, 8200, 654321);
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_RESULT1)));
        Assert.Contains("bgm:" + SoundManager.BgmResultCue, _sound.Played);
        Skip();
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_RESULT3)));       // the clear voice
        Panel.OnPushButton();
        Assert.True(Popup.IsOpen);
        Assert.Equal("Song 4", Popup._titleText!.Value);
        _game.Step(40);
        Assert.Contains("voice:v_music04_release", _sound.Played);
        var dim = Popup.SceneObject.Transform.Find("Dim")!.SceneObject.GetComponent<Rondu.Platform.UI.Image>()!;
        Assert.InRange(dim.Color.A, 0.5f, 0.7f);                             // the screen beneath is dimmed
        Assert.Equal([6, 7], Popup._selectSoundPopup!._openIdList);
        ThroughPopup();
        Assert.Contains("se:se_play07_drum_1", _sound.Played);             // the demo played the first new set

        var record = Data._musicPlayDataList[2];
        // The record changes only once the submission is accepted. After the 500 the pending
        // result stays, so pressing next can send it again.
        AnswerWhenAsked(NetworkManager.MusicResultUri, 500);                // refused: nothing saved, the result kept
        Assert.Equal((0, 0), (record._hardScore, record._hardClearCount));
        Assert.True(Data._userData.HasPendingResult);
        Assert.Equal(ViewId.Result, _game.Current);
        _game.Popup.ClosePopup();

        Panel.OnPushButton();                                               // next again: straight to the submission
        AnswerWhenAsked(NetworkManager.MusicResultUri, 204);
        Assert.Equal((654321, 1, 1), (record._hardScore, record._hardClear, record._hardClearCount));
        Assert.False(Data._userData.HasPendingResult);
        // The submission is already applied here, so this failure holds back only the move to the
        // next screen.
        AnswerWhenAsked(NetworkManager.PlayableAppUri, 500);                // the status check fails: stay
        Assert.Equal(ViewId.Result, _game.Current);
        _game.Popup.ClosePopup();

        // Exactly one more request may go out, the status check. A second submission would raise
        // the count by two and the clear count to 2.
        int requests = _game.Transport.Requests.Count;
        Panel.OnPushButton();
        AnswerWhenAsked(NetworkManager.PlayableAppUri, 200);
        Assert.Equal(requests + 1, _game.Transport.Requests.Count);         // no second submission
        Assert.Equal(1, record._hardClearCount);
        _game.StepUntil(() => _game.Current == ViewId.MusicSelect && !_game.Views._isChangeView);
        Assert.Equal(3, Data._tempData._selectMusicId);                     // music select opens on the new song
    }

    [Fact]
    public void The_first_play_announces_song_two_then_offers_the_calibration_once()
    {
        // A gauge of 2000 is no clear, yet the first play still opens song 2.
        OpenResult(0, MusicDifficulty.Normal, 2000, 12000, tutorial: 1);
        Skip();
        Assert.Equal(0, _sound.Count(Voice(voice_common.V_RESULT3)));       // no clear, no clear voice
        Panel.OnPushButton();
        Assert.Equal("Song 2", Popup._titleText!.Value);
        Assert.Equal([2, 3], Popup._selectSoundPopup!._openIdList);
        ThroughPopup();
        AnswerWhenAsked(NetworkManager.MusicResultUri, 204);
        _game.StepUntil(() => _game.Popup.IsShowing);
        Assert.Equal(ResultView.TimingMessage, _game.Popup._text!.Value);
        // Already 2 before the question is answered, so the offer does not depend on the answer to
        // be marked as made.
        Assert.Equal(2, Data._userData._tutorial);
        _game.Popup.OnButtonYes();
        _game.StepUntil(() => _game.Current == ViewId.TimingSetting && !_game.Views._isChangeView);
    }

    [Fact]
    public void Declining_the_calibration_goes_on_to_music_select()
    {
        OpenResult(0, MusicDifficulty.Normal, 2000, 12000, tutorial: 1);
        Skip();
        Panel.OnPushButton();
        ThroughPopup();
        AnswerWhenAsked(NetworkManager.MusicResultUri, 204);
        _game.StepUntil(() => _game.Popup.IsShowing);
        // Declining leads to the status check and then to music select, while accepting above
        // opens the calibration with no further answer from the server.
        _game.Popup.OnButtonNo();
        AnswerWhenAsked(NetworkManager.PlayableAppUri, 200);
        _game.StepUntil(() => _game.Current == ViewId.MusicSelect && !_game.Views._isChangeView);
    }

    /// <summary>
    /// 8000 is the lowest gauge that counts as a clear here; 7999 takes the ordinary way out.
    /// </summary>
    [Theory]
    [InlineData(8000, ViewId.MusicPlay)]
    [InlineData(7999, ViewId.MusicSelect)]
    public void A_maniac_clear_starts_the_ending_song(int norma, ViewId next)
    {
        // With earlier clears on record no reward popup opens. It also shows that the ending
        // starts on a repeated Maniac clear, not just the first.
        var music01 = Data._musicPlayDataList[0];
        music01._normalClearCount = 1;
        music01._maniacClearCount = 1;                                      // nothing new to announce
        OpenResult(0, MusicDifficulty.Maniac, norma, 500000);
        Skip();
        Panel.OnPushButton();
        Assert.False(Popup.IsOpen);
        AnswerWhenAsked(NetworkManager.MusicResultUri, 204);
        AnswerWhenAsked(NetworkManager.PlayableAppUri, 200);
        _game.StepUntil(() => _game.Current == next && !_game.Views._isChangeView);
        if (next == ViewId.MusicPlay)
            Assert.Equal((MusicPlayView.EndingMusicId, MusicDifficulty.Normal), (Data._tempData._selectMusicId, Data._tempData._selectDifficulty));
    }

    [Fact]
    public void A_full_combo_and_a_new_record_on_a_song_cleared_before_are_voiced()
    {
        // An old score of 400000 and one clear make 700000 a new record without a first-clear
        // reward.
        var record = Data._musicPlayDataList[5];
        (record._normalScore, record._normalClear, record._normalClearCount) = (400000, 1, 1);
        OpenResult(5, MusicDifficulty.Normal, 10000, 700000, fullCombo: true);
        _game.StepUntil(() => _sound.Count(Voice(voice_common.V_RESULT2)) == 1, 1200);   // after the hit ratio
        _game.StepUntil(() => _sound.Count(Voice(voice_common.V_RESULT3)) == 1, 1200);   // after the gauge
        Assert.Contains("se:" + se_common.SE_RESULT_CHEERS_ST, _sound.Played);
        Assert.Equal(0, _sound.Count(Voice(voice_common.V_RESULT4)));                    // waits for the clear voice
        // Recorded voices sound until told to end, so the new-record voice stays held back until
        // this call, however many frames pass.
        _sound.EndAll();
        _game.Step(2);
        Assert.Equal(1, _sound.Count(Voice(voice_common.V_RESULT4)));
        Assert.Contains("se:" + se_common.SE_RESULT_GAUGE_1, _sound.Played);
        Assert.True(_sound.Count("don") > 5);                                            // one per counted item
    }

    [Fact]
    public void The_self_tapping_result_goes_through_to_music_select()
    {
        // The flag is static and would carry over into later tests, so the finally block clears it
        // even when an assertion fails.
        ResultView.Autoplay = true;
        try
        {
            // No button is pressed from here on; the test answers only the two server requests,
            // and the screen gets through its popups by itself.
            OpenResult(2, MusicDifficulty.Hard, 8200, 654321, tutorial: 1);
            AnswerWhenAsked(NetworkManager.MusicResultUri, 204);
            AnswerWhenAsked(NetworkManager.PlayableAppUri, 200);
            _game.StepUntil(() => _game.Current == ViewId.MusicSelect && !_game.Views._isChangeView, 2000);
            Assert.Equal(654321, Data._musicPlayDataList[2]._hardScore);
            Assert.Equal(2, Data._userData._tutorial);
        }
        finally
        {
            ResultView.Autoplay = false;
        }
    }

    public void Dispose()
    {
        _game.Dispose();
        _sound.Dispose();
    }
}
