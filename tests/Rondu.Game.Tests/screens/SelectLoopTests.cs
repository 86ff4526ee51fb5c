/*
 * Walks one song from the title through music select, play and result and back to music select,
 * with key taps as the only player input. The play screen's static hooks are swapped for a
 * simulated sound, a reduced UI and a perfect bot, then put back. The test itself answers each
 * server request, so the order matters: step until a request is out, answer it, then wait for the
 * screen it leads to.
 */
using Rondu.Game.Tests.data;
using Rondu.Platform.Input;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.screens;

/// <summary>The game's own loop, driven by keys only: title, music select, play, result, music select again.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public class SelectLoopTests
{
    [Fact]
    public void Title_select_play_result_and_back_to_select_by_keys()
    {
        // These hooks are static, so a replacement would outlive this test; the finally block puts
        // them back even when an assertion fails.
        var savedSound = MusicPlayView.Sound;
        var savedUI = MusicPlayView.CreateUI;
        var savedBot = MusicPlayView.Autoplay;
        var playSound = new SimulatedPlaySound();
        MusicPlayView.Sound = () => playSound;
        MusicPlayView.CreateUI = view => new PauseOnlyMusicPlayUI(view);
        MusicPlayView.Autoplay = AutoplayBotKind.Perfect;
        try
        {
            using var rig = new MusicSelectRig(data =>
            {
                data._userData._tutorial = 2;
                data._userData._latancy = 0;
                // The earlier clear also makes this play a repeat one, so no reward popup comes
                // between the result and its request.
                data._musicPlayDataList[1]._normalClearCount = 1; // three songs open
            }, open: false);
            var game = rig.Game;
            // Song and difficulty are passed counted from one here: song index 1 on Hard becomes
            // (2, 2).
            MasterDataManager.Instance!.PreloadMusicScore(2, 2, Chart(Don(1200), Ka(1500), Don(1800)));
            Assert.Equal(ViewId.Title, game.Current);

            game.Input.KeyTap(Key.Enter); // the title: on to music select
            game.StepUntil(() => game.Current == ViewId.MusicSelect && rig.View is { IsReady: true } && !game.Views._isChangeView);
            rig.Step(2);

            rig.Key(Key.Right);   // Music02
            rig.Settle();
            rig.Key(Key.Up);      // Hard
            Assert.Equal((1, MusicDifficulty.Hard), (rig.Temp._selectMusicId, rig.Temp._selectDifficulty));
            rig.Key(Key.Enter);   // announce and start
            Assert.EndsWith("/v1/music/ready", game.Transport.Last.Url.TrimEnd('/'));
            rig.AnswerEmpty(204);
            game.StepUntil(() => game.Current == ViewId.MusicPlay && !game.Views._isChangeView);

            game.StepUntil(() => game.Current == ViewId.Result && !game.Views._isChangeView, maxFrames: 2000);
            // The chart has three notes and the bot hits them all, giving a combo of 3.
            Assert.Equal(3, rig.Temp._maxComboPlayer);
            Assert.Equal(1, DataManager.Instance!._userData._resultMusicId); // the result is kept until the server has it

            game.Input.KeyTap(Key.Enter); // the result: skip the count
            game.StepUntil(() => game.Views._currentViewInfo!._viewClass is ResultView { _ui._uiResult.IsCountFinished: true });
            game.Input.KeyTap(Key.Enter); // next: a second clear opens nothing, so the result is sent
            // The URL alone stays true after an answer; IsBusy ensures a request is waiting for
            // the next one.
            game.StepUntil(() => game.Transport.Last.Url.EndsWith("/v1/music/result", StringComparison.Ordinal) && NetworkManager.Instance!.IsBusy);
            rig.AnswerEmpty(204);
            game.StepUntil(() => game.Transport.Last.Url.EndsWith("/v1/status", StringComparison.Ordinal) && NetworkManager.Instance!.IsBusy);
            game.Answer(200);
            game.StepUntil(() => game.Current == ViewId.MusicSelect && rig.View is { IsReady: true } && !game.Views._isChangeView);
            Assert.Equal((1, MusicDifficulty.Hard), (rig.Temp._selectMusicId, rig.Temp._selectDifficulty)); // the same song stays chosen
            Assert.Equal("Song 2", rig.Panel._titleText!.Value);
        }
        finally
        {
            MusicPlayView.Sound = savedSound;
            MusicPlayView.CreateUI = savedUI;
            MusicPlayView.Autoplay = savedBot;
        }
    }
}
