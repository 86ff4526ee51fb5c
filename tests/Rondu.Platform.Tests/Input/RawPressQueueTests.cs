/*
 * Checks the queue that carries raw presses from one thread to another: what it accepts comes out
 * whole and in order, and what a full queue refuses is counted.
 */
using Rondu.Platform.Input;

namespace Rondu.Platform.Tests.Input;

public class RawPressQueueTests
{
    [Fact]
    public void A_full_queue_drops_the_newest_and_counts_them()
    {
        var queue = new RawPressQueue(4);
        // Nothing reads during these six writes, so 1 to 4 fill the queue and 5 and 6 are refused.
        for (int i = 1; i <= 6; i++) queue.TryWrite(new RawPress(RawPressDevice.Key, (int)Key.F, i));
        var read = new List<long>();
        while (queue.TryRead(out var p)) read.Add(p.Timestamp);
        Assert.Equal([1, 2, 3, 4], read);
        Assert.Equal(2, queue.Dropped);
    }

    [Fact]
    public void What_one_thread_writes_the_other_reads_whole_and_in_order()
    {
        const int Count = 200_000;
        var queue = new RawPressQueue(64);
        var writer = new Thread(() =>
        {
            // A refused write is tried again with the same number, so the reader may expect no
            // gaps.
            for (int i = 1; i <= Count; i++)
                while (!queue.TryWrite(new RawPress(RawPressDevice.Button, i % 3 + 1, i))) Thread.SpinWait(10);
        });
        writer.Start();
        long expected = 1;
        while (expected <= Count)
        {
            if (!queue.TryRead(out var p)) { Thread.SpinWait(10); continue; }
            Assert.Equal(expected, p.Timestamp);
            // The code is derived from the stamp (4 gives 2), so a half-written press would show.
            Assert.Equal((int)(expected % 3 + 1), p.Code);
            expected++;
        }
        writer.Join();
        Assert.False(queue.TryRead(out _));
    }
}
