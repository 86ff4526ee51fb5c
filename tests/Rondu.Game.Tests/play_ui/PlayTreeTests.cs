/*
 * Checks on a headless rig that the play tree has its full pools of notes, spirits, judge texts,
 * score pop-ups and gauge segments before a song starts, and that the table shows the play's score
 * after a perfect run.
 */
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

[Collection(PlayUiCollection.Name)]
public class PlayTreeTests
{
    private static MasterMusicScore Singles() =>
        Chart(Event(0, NoteType.BarLine), Don(1000), Ka(1250), DonBig(1500), Don(1750));

    [Fact]
    public void The_tree_is_built_with_its_rings_before_the_song()
    {
        using var rig = new PlayUiRig(Singles());
        Assert.Equal(UI_MusicPlaySprite.NoteCount, rig.Tree._noteList.Count);
        Assert.Equal(UI_MusicPlaySprite.TamasiiCount, rig.Tree._tamasiiList.Count);
        Assert.All(rig.Tree._noteList, n => Assert.Equal(UI_Note.Status.Ready, n._status));
        Assert.Equal(UI_Table.JudgeTextCount, rig.Table._judgeTextList.Count);
        Assert.Equal(UI_Table.AddScoreCount, rig.Table._addScoreList.Count);
        Assert.Equal(UI_Table.NormaGaugeCount, rig.Table._normaGaugeList.Count);
    }

    [Fact]
    public void A_perfect_play_reaches_the_lane_score_and_gauge()
    {
        using var rig = new PlayUiRig(Singles());
        rig.Start();
        // The song clock never gets this far, so AutoplayTo ends through its other condition, the
        // result being reached.
        rig.AutoplayTo(long.MaxValue);
        rig.EngineFrames(60); // the last pop-ups finish
        Assert.True(rig.Play.ResultReached);
        Assert.Equal(rig.Play.TempData._score, rig.Table._score!._score);
    }
}
