/*
 * Checks which log lines a LogRecorder collects when recorders overlap, first in parallel work and
 * then nested in one thread. A recorder captures from its construction until it is disposed, so
 * the tests rely on where each one begins and ends.
 */
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Diagnostics;

/// <summary>A capture sees the lines of the work that made it, and none of what runs beside it.</summary>
public sealed class LogCaptureTests
{
    [Fact]
    public async Task Two_captures_running_side_by_side_see_only_their_own_lines()
    {
        using var bothStarted = new Barrier(2);
        async Task<IReadOnlyList<(LogLevel Level, string Message)>> Work(string name)
        {
            await Task.Yield();
            using var log = new LogRecorder();
            // Neither side logs until both recorders exist; otherwise one could finish before the
            // other was listening, and a leak would go unseen.
            bothStarted.SignalAndWait(TimeSpan.FromSeconds(30));
            for (var i = 0; i < 200; i++) Log.Info($"{name} {i}");
            await Task.Run(() => Log.Warning($"{name} from a task"));
            // The capture has to follow the work onto a pool task and onto a thread started by
            // hand, not just the thread that created the recorder.
            var thread = new Thread(() => Log.Error($"{name} from a thread"));
            thread.Start();
            thread.Join();
            bothStarted.SignalAndWait(TimeSpan.FromSeconds(30)); // the other is still capturing while this one logged
            return log.Lines;
        }

        var results = await Task.WhenAll(Task.Run(() => Work("a")), Task.Run(() => Work("b")));

        foreach (var (lines, name, other) in new[] { (results[0], "a", "b"), (results[1], "b", "a") })
        {
            // The 200 lines of the loop plus one from the task and one from the thread.
            Assert.Equal(202, lines.Count);
            Assert.All(lines, l => Assert.StartsWith(name + " ", l.Message));
            Assert.Contains((LogLevel.Warning, $"{name} from a task"), lines);
            Assert.Contains((LogLevel.Error, $"{name} from a thread"), lines);
            Assert.DoesNotContain(lines, l => l.Message.StartsWith(other + " ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Captures_nest_and_an_ended_capture_sees_nothing_more()
    {
        using var outer = new LogRecorder();
        Log.Info("one");
        using (var inner = new LogRecorder())
        {
            Log.Info("two");
            Assert.Equal(["two"], inner.Lines.Select(l => l.Message));
        }
        Log.Info("three");
        var ended = new LogRecorder();
        ended.Dispose();
        Log.Info("four");

        // The outer recorder also receives "two", so an inner capture does not take lines away
        // from the one around it.
        Assert.Equal(["one", "two", "three", "four"], outer.Lines.Select(l => l.Message));
        Assert.Empty(ended.Lines);
    }
}
