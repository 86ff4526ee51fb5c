/*
 * Plays a busy chart with a perfect bot on the whole play tree and fails if any measured frame
 * allocates managed memory on the test's thread. Everything is loaded and attached first, then
 * frames run until the result. Those before 1000 ms of song time are played but not counted, so
 * one-time setup costs do not matter.
 */
using Rondu.Platform.Diagnostics;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

[Collection(PlayUiCollection.Name)]
public class PlayAllocationTests
{
    /// <summary>
    /// Runs a routine to its end without waiting for frames. Nested routines are run in place, and
    /// other yielded values are ignored.
    /// </summary>
    private static void Drain(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is System.Collections.IEnumerator inner) Drain(inner);
    }

    [Fact]
    public void A_song_with_the_whole_tree_allocates_nothing_per_frame_after_its_first_second()
    {
        // Singles, big notes, rolls and a balloon, with gauge, combo milestones, pop-ups and flights all busy.
        var rows = new List<Row>();
        for (int bar = 0; bar < 13; bar++) rows.Add(Event(1000 + bar * 2000, NoteType.BarLine));
        // Repeats Don, Don, Ka every 150 ms; the last starts at 1000 + 109 * 150 = 17350, just
        // before the big note.
        for (int i = 0; i < 110; i++) rows.Add(i % 3 == 2 ? Ka(1000 + i * 150) : Don(1000 + i * 150));
        rows.Add(DonBig(17600));
        rows.Add(Renda(18000, 19200));
        rows.Add(KaBig(19600));
        rows.Add(Balloon(20000, 21000, 8));
        for (int i = 0; i < 20; i++) rows.Add(Don(21400 + i * 150));
        rows.Sort((a, b) => a.Start.CompareTo(b.Start));
        using var rig = new PlayUiRig(Chart(rows.ToArray()));
        rig.UI._sound = NullPlayUiSound.Instance; // the recording stand-in would allocate its own log
        Drain(rig.UI.PreStart());
        rig.Start();
        var bot = new AutoplayBot(AutoplayBotKind.Perfect);
        bot.Attach(rig.Play);

        long allocated = 0;
        int measured = 0, worstFrame = -1;
        long worst = 0;
        bool settled = false;
        // The frame limit ends the loop if the result is never reached.
        while (!rig.Play.ResultReached && rig.Play.Frame < 3000)
        {
            if (!settled && rig.Play.Controller._musicTime >= 1000)
            {
                ThreadAllocations.Settle();
                settled = true;
            }
            // The bytes are read right around the two steps, so the test's own bookkeeping is left
            // out.
            long before = ThreadAllocations.Bytes;
            rig.Play.Step();
            rig.Engine.Step();
            long bytes = ThreadAllocations.Bytes - before;
            if (!settled) continue;
            allocated += bytes;
            measured++;
            if (bytes > worst) (worst, worstFrame) = (bytes, rig.Play.Frame);
        }
        Assert.True(rig.Play.ResultReached, $"no result after {rig.Play.Frame} frames");
        // These two checks keep the zero from passing on a run that was too short or never reached
        // the hundred combo.
        Assert.True(measured > 1000, $"{measured} frames");
        Assert.True(rig.Play.TempData._maxComboPlayer >= 100, $"max combo {rig.Play.TempData._maxComboPlayer}, judges {string.Join(",", rig.Play.Judges())}");
        Assert.True(allocated == 0, $"{allocated} bytes over {measured} frames; worst {worst} in frame {worstFrame}");
    }
}
