using System.Globalization;
using Rondu.Platform.Storage;
using Rondu.SaveCrashChild;

namespace Rondu.Platform.Tests.Storage;

public class FilePreferencesStoreProcessTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly TempDataDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Another_process_is_refused_while_the_store_is_open_and_admitted_after()
    {
        using (FilePreferencesStore.Open(_dir.Path))
        {
            using var refused = new ChildProcess("open", _dir.Path);
            var message = refused.ReadLine(StartTimeout);
            refused.Process.WaitForExit();
            Assert.Equal(3, refused.Process.ExitCode);
            Assert.Contains("already running", message);
        }

        using var holder = new ChildProcess("hold", _dir.Path);
        Assert.Equal("locked", holder.ReadLine(StartTimeout));
        Assert.Throws<DataDirectoryInUseException>(() => FilePreferencesStore.Open(_dir.Path));
        holder.KillAndDrain(); // a killed holder leaves no stale lock behind
        using var store = FilePreferencesStore.Open(_dir.Path);
        Assert.False(store.IsClosed);
    }

    [Fact]
    public void Killing_a_saving_process_at_random_moments_never_leaves_a_mixed_or_lost_store()
    {
        const int Kills = 200;
        var random = new Random(20261222);
        var lastReported = 0; // the newest generation a child reported as flushed
        var firstGeneration = new Dictionary<int, int>(); // run -> the generation of its first flush
        var runsWithAFlush = 0;
        var started = DateTime.UtcNow;

        for (var run = 1; run <= Kills; run++)
        {
            using var child = new ChildProcess("loop", _dir.Path, run.ToString(CultureInfo.InvariantCulture));
            var ready = child.ReadLine(StartTimeout);
            Assert.NotNull(ready);
            Assert.StartsWith("ready ", ready);
            firstGeneration[run] = int.Parse(ready["ready ".Length..], CultureInfo.InvariantCulture) + 1;

            // Kill somewhere in the stream of flushes: before the first, or several in.
            var deadline = DateTime.UtcNow.AddMilliseconds(random.Next(0, 25));
            while (DateTime.UtcNow < deadline) Thread.SpinWait(100);
            var reported = child.KillAndDrain().Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
            if (reported.Count > 0)
            {
                lastReported = reported[^1];
                runsWithAFlush++;
            }

            using var store = FilePreferencesStore.Open(_dir.Path);
            var generation = store.GetInt("gen", 0);
            if (generation < firstGeneration[run]) firstGeneration.Remove(run); // killed before its first flush
            // The newest complete flush may have finished just before its line was printed.
            Assert.InRange(generation, Math.Max(0, lastReported - 1), lastReported + 1);
            if (generation == 0) { Assert.Equal(0, store.Count); continue; }
            for (var j = 0; j < ChildProgram.CounterKeys; j++)
                Assert.Equal(generation, store.GetInt("k_" + j, -1)); // one generation, never a mix
            Assert.Equal("generation " + generation, store.GetString("text"));
            Assert.Equal(generation * 0.5f, store.GetFloat("half"));
            foreach (var (earlier, first) in firstGeneration)
                if (first <= generation)
                    Assert.Equal(earlier, store.GetInt("run_" + earlier, -1)); // keys of older flushes are never lost
            lastReported = Math.Max(lastReported, generation);
            Assert.False(File.Exists(store.TempPath));
        }

        // Most kills must land among the flushes, not before the first one.
        Assert.True(runsWithAFlush > Kills / 2, $"only {runsWithAFlush} runs flushed before their kill");
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(90));
    }
}
