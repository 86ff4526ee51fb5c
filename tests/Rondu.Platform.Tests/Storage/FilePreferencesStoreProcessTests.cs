using System.Diagnostics;
using System.Globalization;
using Rondu.Platform.Storage;
using Rondu.SaveCrashChild;

namespace Rondu.Platform.Tests.Storage;

public sealed class FilePreferencesStoreProcessTests : IDisposable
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
    public async Task Killing_a_saving_process_at_random_moments_never_leaves_a_mixed_or_lost_store()
    {
        // Independent stores side by side keep the run short; every kill is checked the same way.
        const int Chains = 4, KillsPerChain = 50, Kills = Chains * KillsPerChain;
        var outcomes = await Task.WhenAll(Enumerable.Range(0, Chains)
            .Select(chain => Task.Run(() => KillRepeatedly(20261222 + chain, KillsPerChain))));

        // The kills must land among the flushes, and a good share of them in the middle of one.
        var runsWithAFlush = outcomes.Sum(o => o.RunsWithAFlush);
        var killedMidFlush = outcomes.Sum(o => o.KilledMidFlush);
        Assert.True(runsWithAFlush > Kills / 2, $"only {runsWithAFlush} of {Kills} runs flushed before their kill");
        Assert.True(killedMidFlush >= Kills / 10, $"only {killedMidFlush} of {Kills} kills interrupted a flush");
    }

    /// <summary>
    /// Every system call a flush makes once it has its data — the file's sync, the backup's unlink and link,
    /// the rename into place — is made the moment of a kill, in flush after flush, and after each the store must
    /// hold the newest flush the saver reported or a newer one, whole; a flush cut after its file was written is
    /// the one it holds. The first occurrences may fall in start-up.
    /// </summary>
    [StraceFact]
    public async Task Killing_the_saver_at_each_system_call_of_a_flush_keeps_the_newest_reported_flush()
    {
        const int Occurrences = 20;
        string[] calls = ["fsync", "unlink", "link", "rename"];
        var failures = await Task.WhenAll(calls.Select(call => Task.Run(() =>
        {
            using var dir = new TempDataDirectory();
            var problems = new List<string>();
            for (var when = 1; when <= Occurrences; when++)
            {
                // A fresh store each time, so the n-th call is always in the same place of the same flush.
                if (Directory.Exists(dir.Path)) Directory.Delete(dir.Path, recursive: true);
                using var child = new ChildProcess(["strace", "-f", "-o", "/dev/null", "-e", "trace=" + call,
                    "-e", $"inject={call}:signal=KILL:when={when}"], "loop", dir.Path, "1");
                if (!child.Process.WaitForExit(TimeSpan.FromSeconds(60)))
                {
                    problems.Add($"{call} #{when}: the saver was never killed");
                    continue;
                }
                var reported = child.KillAndDrain().Where(l => !l.StartsWith("ready", StringComparison.Ordinal))
                    .Select(l => int.Parse(l, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
                // Each of these calls comes after the flush's file is written whole: a flush cut there is not lost.
                var cutFlush = File.Exists(dir.File(FilePreferencesStore.FileName + FilePreferencesStore.TempSuffix));
                using var store = FilePreferencesStore.Open(dir.Path);
                var generation = store.GetInt("gen", 0);
                if (generation < reported) problems.Add($"{call} #{when}: reported {reported}, store holds {generation}");
                else if (cutFlush && generation != reported + 1)
                    problems.Add($"{call} #{when}: the cut flush of generation {reported + 1} was lost, store holds {generation}");
                else if (generation > 0 && Enumerable.Range(0, ChildProgram.CounterKeys).Any(j => store.GetInt("k_" + j, -1) != generation))
                    problems.Add($"{call} #{when}: generation {generation} is mixed with another");
                if (File.Exists(store.TempPath)) problems.Add($"{call} #{when}: the temporary file is left after opening");
            }
            return problems;
        })));
        var all = failures.SelectMany(f => f).ToList();
        Assert.True(all.Count == 0, string.Join("\n", all));
    }

    private readonly record struct KillOutcome(int RunsWithAFlush, int KilledMidFlush);

    /// <summary>
    /// Starts a saving child on one store again and again, kills it at a random moment, and checks the store
    /// each time. The moment is drawn against the child's own pace (a random number of reported flushes, then a
    /// random part of one flush), so the kills spread over every phase of a flush however fast the disk is.
    /// </summary>
    private static KillOutcome KillRepeatedly(int seed, int kills)
    {
        using var dir = new TempDataDirectory();
        var tempPath = dir.File(FilePreferencesStore.FileName + FilePreferencesStore.TempSuffix);
        var random = new Random(seed);
        var lastReported = 0; // the newest generation a child reported as flushed
        var firstGeneration = new Dictionary<int, int>(); // run -> the generation of its first flush
        var runsWithAFlush = 0;
        var killedMidFlush = 0;
        double firstFlushTicks = Stopwatch.Frequency / 20.0, flushTicks = Stopwatch.Frequency / 200.0; // refined below

        for (var run = 1; run <= kills; run++)
        {
            using var child = new ChildProcess("loop", dir.Path, run.ToString(CultureInfo.InvariantCulture));
            var ready = child.ReadLine(StartTimeout, out var lastLineAt);
            Assert.NotNull(ready);
            Assert.StartsWith("ready ", ready);
            firstGeneration[run] = int.Parse(ready["ready ".Length..], CultureInfo.InvariantCulture) + 1;

            var waitFor = random.Next(0, 4); // 0: during start-up or the first flush
            var reported = new List<int>();
            for (var i = 0; i < waitFor; i++)
            {
                var line = child.ReadLine(StartTimeout, out var at);
                Assert.NotNull(line);
                reported.Add(int.Parse(line, CultureInfo.InvariantCulture));
                var took = at - lastLineAt;
                if (i == 0) firstFlushTicks = 0.75 * firstFlushTicks + 0.25 * took;
                else flushTicks = 0.75 * flushTicks + 0.25 * took;
                lastLineAt = at;
            }
            var window = waitFor == 0 ? firstFlushTicks : flushTicks;
            var killAt = lastLineAt + (long)(random.NextDouble() * window);
            while (Stopwatch.GetTimestamp() < killAt) Thread.SpinWait(20);
            reported.AddRange(child.KillAndDrain().Select(l => int.Parse(l, CultureInfo.InvariantCulture)));
            if (reported.Count > 0)
            {
                lastReported = reported[^1];
                runsWithAFlush++;
            }
            if (File.Exists(tempPath)) killedMidFlush++;

            using var store = FilePreferencesStore.Open(dir.Path);
            var generation = store.GetInt("gen", 0);
            if (generation < firstGeneration[run]) firstGeneration.Remove(run); // killed before its first flush
            // The newest complete flush may have finished just before its line was printed.
            Assert.InRange(generation, Math.Max(0, lastReported - 1), lastReported + 1);
            Assert.False(File.Exists(store.TempPath));
            if (generation == 0) { Assert.Equal(0, store.Count); continue; }
            for (var j = 0; j < ChildProgram.CounterKeys; j++)
                Assert.Equal(generation, store.GetInt("k_" + j, -1)); // one generation, never a mix
            Assert.Equal("generation " + generation, store.GetString("text"));
            Assert.Equal(generation * 0.5f, store.GetFloat("half"));
            foreach (var (earlier, first) in firstGeneration)
                if (first <= generation)
                    Assert.Equal(earlier, store.GetInt("run_" + earlier, -1)); // keys of older flushes are never lost
            lastReported = Math.Max(lastReported, generation);
        }
        return new KillOutcome(runsWithAFlush, killedMidFlush);
    }
}
