/*
 * Plays a whole song with the perfect bot and sums the bytes ThreadAllocations reports around each
 * frame; a single byte after the first second fails the test. The chart is built so that poses,
 * go-go time, beat changes, rolls, a balloon and the full gauge all occur inside the measured
 * stretch. The end of the test confirms that the gauge, the crowd and the boss got that far, since
 * a song that never reached them would prove little.
 */
using Rondu.Platform.Diagnostics;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

[Collection(PlayUiCollection.Name)]
public class StageAllocationTests
{
    /// <summary>
    /// Finishes the loading coroutine and its nested ones in one go, so none of that work falls
    /// into the measured frames.
    /// </summary>
    private static void Drain(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is System.Collections.IEnumerator inner) Drain(inner);
    }

    /// <summary>
    /// A song that walks every actor on, strikes poses, reaches go-go time and the full gauge (the crowd, the
    /// boss's forms and death) and runs drumrolls and a balloon, on a song with a crowd, a battle and the ending.
    /// </summary>
    [Theory]
    [InlineData(1, MusicDifficulty.Hard)]
    [InlineData(13, MusicDifficulty.Hard)]
    [InlineData(15, MusicDifficulty.Normal)]
    public void A_song_with_the_whole_stage_allocates_nothing_per_frame_after_its_first_second(int musicId, MusicDifficulty difficulty)
    {
        var rows = new List<Row>();
        for (int bar = 0; bar < 22; bar++) rows.Add(Event(1000 + bar * 2000, NoteType.BarLine));
        // The ending's staff plates are a ring of eight: its chart is sparse.
        int step = musicId == 15 ? 600 : 150;
        // The count shrinks as the step grows, so the run covers the same stretch: 180 notes up to
        // 27850 ms at a step of 150, or 45 notes up to 27400 at 600. Both end before the big note
        // at 28400.
        for (int i = 0; i < 180 * 150 / step; i++) rows.Add(i % 3 == 2 ? Ka(1000 + i * step) : Don(1000 + i * step));
        rows.Add(DonBig(28400));
        rows.Add(Renda(29000, 30200));
        rows.Add(KaBig(30600));
        rows.Add(Balloon(31000, 32000, 8));
        // Again scaled by the step: 40 notes up to 38250 ms, or 10 up to 37800.
        for (int i = 0; i < 40 * 150 / step; i++) rows.Add(Don(32400 + i * step));
        rows.Add(Event(5000, NoteType.Pose + 1));
        rows.Add(Event(15000, NoteType.Pose + 2));
        rows.Add(Event(25000, NoteType.Pose + 3));
        rows.Add(Event(20000, NoteType.Gogo));
        rows.Add(Event(12000, NoteType.Beat));
        rows.Add(Event(16000, NoteType.Beat));
        if (musicId == 15) rows.Add(Event(37000, NoteType.Ending01));
        rows.Sort((a, b) => a.Start.CompareTo(b.Start));
        using var rig = new PlayUiRig(Chart(rows.ToArray()), difficulty, musicId);
        // The rig's default recorder builds a string and adds it to a list for each sound, which
        // would be counted against the stage.
        rig.UI._sound = NullPlayUiSound.Instance;
        Drain(rig.UI.PreStart());
        rig.Start();
        rig.UI.StartMusic();
        var bot = new AutoplayBot(AutoplayBotKind.Perfect);
        // One Attach serves the whole song, because this loop does not clear BeforeDispatch after
        // each frame as AutoplayTo does.
        bot.Attach(rig.Play);

        long allocated = 0;
        int measured = 0, worstFrame = -1;
        long worst = 0, worstTime = 0;
        bool settled = false;
        var where = new List<string>();
        // The limit of 4000 frames, 64 seconds of song, stops a play that never reaches its
        // result; the first check after the loop then reports it.
        while (!rig.Play.ResultReached && rig.Play.Frame < 4000)
        {
            // Settling comes before the first counted reading, so its own cost is left out.
            if (!settled && rig.Play.Controller._musicTime >= 1000)
            {
                ThreadAllocations.Settle();
                settled = true;
            }
            long before = ThreadAllocations.Bytes;
            rig.Play.Step();
            rig.Engine.Step();
            long bytes = ThreadAllocations.Bytes - before;
            if (!settled) continue;
            allocated += bytes;
            measured++;
            // Building this text allocates too, but after the frame's bytes were taken and before
            // the next reading, so it does not count. Twelve entries keep the message short.
            if (bytes > 0 && where.Count < 12) where.Add($"{rig.Play.Controller._musicTime}:{bytes}");
            if (bytes > worst) (worst, worstFrame, worstTime) = (bytes, rig.Play.Frame, rig.Play.Controller._musicTime);
        }
        Assert.True(rig.Play.ResultReached, $"no result after {rig.Play.Frame} frames");
        // Without a full gauge the crowd and the boss's last form would never have run, and zero
        // bytes would say nothing about them.
        Assert.Equal(10000, rig.Play.TempData._norma);
        if (musicId == 1)
        {
            var crowd = ((UI_Stage)rig.Tree._stage!)._audience!;
            Assert.True(crowd._isPlay && crowd._imageList!.All(r => r.Enabled), "the crowd shows at the full gauge");
            Assert.Equal(System.Numerics.Vector3.Zero, crowd.Transform.LocalPosition);
            // Its rows stand at the stage's front edge, below the floor line.
            Assert.All(crowd._imageList!, r => Assert.InRange(r.Transform.LocalPosition.Y, -StageArt.StageHeight, StageTemplates.Floor));
        }
        if (musicId == 13) Assert.True(((UI_ActorControllerWithBoss)((UI_Stage)rig.Tree._stage!)._actorController!)._isDead);
        Assert.True(allocated == 0, $"{allocated} bytes over {measured} frames; worst {worst} in frame {worstFrame} at {worstTime} ms; frames (ms:bytes) {string.Join(" ", where)}");
    }
}
