/*
 * Plays a dense chart with the perfect bot, for at most 700 frames, and checks the syllables after
 * each one: visible words must not overlap, and the leftmost note with a word keeps it fully lit.
 */
namespace Rondu.Game.Tests.play_ui;

/// <summary>The lane's syllables on a dense stretch: never printed over each other, and a roll's word kept on the lane.</summary>
[Collection(PlayUiCollection.Name)]
public class PlayLaneLabelTests
{
    [Fact]
    public void Shown_syllables_never_overlap_and_each_note_nearest_the_judge_point_keeps_its_word()
    {
        using var rig = new PlayUiRig(PlayScreenLookTests.DenseStretch());
        rig.Start();
        var bot = new AutoplayBot(AutoplayBotKind.Perfect);
        int frames = 0, hiddenSeen = 0;
        while (!rig.Play.ResultReached && frames++ < 700)
        {
            bot.Attach(rig.Play);
            rig.Play.Step();
            rig.Engine.Step();
            var shown = new List<(float Left, float Right, UI_Note Note)>();
            foreach (var note in rig.Tree._noteList)
            {
                // A view without a syllable span takes no part; among the rest, an alpha of 0
                // means the word gave way.
                if (!note.SyllableSpan(out float left, out float right)) continue;
                if (note._text!.Alpha > 0f) shown.Add((left, right, note));
                else hiddenSeen++;
            }
            // Sorted by left edge, comparing neighbours is enough: if each word starts at or after
            // the previous right edge, words further apart cannot meet either.
            shown.Sort((a, b) => a.Left.CompareTo(b.Left));
            for (int i = 1; i < shown.Count; i++)
                Assert.True(shown[i].Left >= shown[i - 1].Right,
                    $"frame {frames}: words at {shown[i - 1].Left:F0}..{shown[i - 1].Right:F0} and {shown[i].Left:F0}..{shown[i].Right:F0} overlap");
            // the note nearest the judge point always shows its word
            var playing = rig.Tree._noteList.Where(n => n.SyllableSpan(out _, out _)).OrderBy(n => n._pos.X).FirstOrDefault();
            if (playing is not null) Assert.Equal(1f, playing._text!.Alpha);
        }
        // Without a hidden word, the overlap check could pass on a chart where nothing competed
        // for room.
        Assert.True(hiddenSeen > 0, "the stretch is dense enough that some words give way");
    }
}
