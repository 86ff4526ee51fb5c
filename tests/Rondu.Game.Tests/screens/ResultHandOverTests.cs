/*
 * Follows a play to its end, or out of it through the pause menu, and checks which screen comes
 * next and what is saved. Finished plays are performed by an autoplay bot on charts of one to
 * three notes. Plays that are left use a note at 20000, so the song cannot finish first. The saved
 * result is read from the user data, where a music id of -1 means that none is kept.
 */
using Rondu.Game.Tests.data;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.screens;

[Collection(DataManagerInstanceCollection.Name)]
public class ResultHandOverTests
{
    [Fact]
    public void A_full_combo_shows_its_presentation_backs_the_result_up_and_opens_the_result()
    {
        // Three notes, all hit by the bot, give the best combo of 3 expected below.
        using var rig = new PlayScreenRig(Chart(Don(1500), Ka(1800), DonBig(2100)), tutorial: 0, bot: AutoplayBotKind.Perfect);
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.Result && !rig.Game.Views._isChangeView, 1200);
        var user = DataManager.Instance!._userData;
        Assert.Equal(1, rig.UI!.FullComboCount);
        Assert.True(rig.Temp.IsFullCombo());
        Assert.Equal(3, rig.Temp._maxComboPlayer);
        Assert.Equal((1, rig.Temp._score, true), (user._resultMusicId, user._resultScore, user._resultFullCombo));
        Assert.Equal(0, user._tutorial);                       // no guide was shown, so the tutorial is still to come
        Assert.True(rig.Temp._updateScore);
        Assert.Equal(100, rig.Temp._hitRatio);
        Assert.IsType<ResultView>(rig.Game.Views._currentViewInfo!._viewClass);
    }

    [Fact]
    public void Once_the_hand_over_has_begun_the_play_can_neither_pause_nor_restart()
    {
        using var rig = new PlayScreenRig(Chart(Don(1500), Ka(1800)), bot: AutoplayBotKind.Perfect);
        var user = DataManager.Instance!._userData;
        // The saved music id turning non-negative marks the start of the hand-over, while the play
        // screen is still current. Pause and Restart are tried in that gap, and both must be
        // ignored.
        rig.Game.StepUntil(() => user._resultMusicId >= 0, 1200);
        var view = rig.View;
        // Kept to show that the calls below do not alter the saved score.
        int score = user._resultScore;
        view.Pause();
        view.Restart(0);
        Assert.False(view._isPause);
        Assert.False(view._isRestarting);
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.Result && !rig.Game.Views._isChangeView, 1200);
        Assert.Equal(score, user._resultScore);
    }

    [Fact]
    public void The_ending_goes_to_the_title_and_saves_no_result()
    {
        // The bot misses the only note, so the title is reached without a full combo.
        using var rig = new PlayScreenRig(Chart(Don(1500)), musicId: MusicPlayView.EndingMusicId, bot: AutoplayBotKind.Miss);
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.Title && !rig.Game.Views._isChangeView, 1200);
        Assert.Equal(0, rig.UI!.FullComboCount);
        Assert.Equal(-1, DataManager.Instance!._userData._resultMusicId);
    }

    [Theory]
    [InlineData(0, 1, ResponseCode.Success, ViewId.Result)]          // leaving the tutorial shows an empty result
    [InlineData(1, 15, ResponseCode.SuccessPut, ViewId.Title)]       // leaving the ending
    [InlineData(1, 1, ResponseCode.Success, ViewId.MusicSelect)]
    [InlineData(1, 1, ResponseCode.ClientTimeOut, ViewId.MusicPlay)] // the server check failed: stay on the play
    public void Leaving_goes_where_the_play_came_from(int tutorial, int musicId, ResponseCode answer, ViewId expected)
    {
        using var rig = new PlayScreenRig(Chart(Don(20000)), musicId: musicId, tutorial: tutorial);
        rig.Menu.OnButtonOption();
        // A score other than zero, so the tutorial case can show that leaving resets it.
        rig.Temp._score = 1234;
        // The answer is handed over directly, without a request, which lets each case pick its
        // response code.
        MusicPlayOption.OnRetireAnswer(answer);
        // These frames give a screen change time to begin; without them the wait below could pass
        // before it had started. After a timeout no change comes and the play stays current.
        rig.Step(3);
        rig.Game.StepUntil(() => !rig.Game.Views._isChangeView);
        Assert.Equal(expected, rig.Game.Current);
        var data = DataManager.Instance!;
        if (expected == ViewId.Result)
            Assert.Equal((1, true, 0), (data._userData._tutorial, rig.Temp._skipPlay, rig.Temp._score));
        if (expected == ViewId.Title) Assert.Equal(ConectServer.Retry, rig.Temp._connect);
    }

    [Fact]
    public void Leaving_asks_the_server_first()
    {
        using var rig = new PlayScreenRig(Chart(Don(20000)));
        rig.Menu.OnButtonOption();
        Assert.Equal(MusicPlayOption.LeaveText, rig.Menu._gotoMusicSelectButtonText!.Value);
        rig.Menu.OnButtonRetire();
        rig.Step(2);
        // The request is still unanswered, so the play must not have been left yet.
        Assert.Equal(ViewId.MusicPlay, rig.Game.Current);
        rig.Game.Answer(200);
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.MusicSelect && !rig.Game.Views._isChangeView);
    }

    /// <summary>
    /// The tutorial is checked before the ending: with tutorial 0, even song 15 gets the tutorial
    /// label.
    /// </summary>
    [Theory]
    [InlineData(0, 1, MusicPlayOption.LeaveTutorialText)]
    [InlineData(0, 15, MusicPlayOption.LeaveTutorialText)]
    [InlineData(1, 15, MusicPlayOption.LeaveEndingText)]
    [InlineData(1, 3, MusicPlayOption.LeaveText)]
    public void The_leave_button_names_where_leaving_goes(int tutorial, int musicId, string label)
    {
        var data = new DataManager(new Rondu.Platform.Storage.InMemoryPreferencesStore());
        data._userData._tutorial = tutorial;
        data._tempData._selectMusicId = musicId;
        Assert.Equal(label, MusicPlayOption.LeaveLabel(data));
    }
}
