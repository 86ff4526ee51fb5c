/*
 * Runs the built game repeatedly on one data directory, takes its X11 window away from a second
 * client, and checks the exit code, the log and the save after every run. A headless start first
 * creates the save whose keys serve as the baseline. Each run then launches the game, polls for
 * its window, waits a seeded delay and destroys the window or kills its owner. The runs share the
 * directory, so each starts from the save the previous one left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Rondu.Platform.Storage;
using Xunit.Abstractions;

namespace Rondu.Desktop.Tests;

/// <summary>
/// The game's window taken away by another program at a random moment (starting up, on the title, in a
/// song): the game must quit as after the close button, with exit code 0, its save whole and a log line
/// saying why, never with the X library's exit or a crash in the renderer.
/// </summary>
public sealed class WindowTakenAwayTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Even runs stay on the title and odd ones play a song, so ten runs give five of each.
    /// </summary>
    private const int Runs = 10;
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-taken-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [DisplayTheory]
    [InlineData("destroyed", 15_001)]
    [InlineData("killed", 15_002)]
    public void A_window_taken_away_from_outside_ends_the_game_in_order(string how, int seed)
    {
        var display = DisplayServer.Get();
        Assert.True(display is not null, "a display was expected (DISPLAY or Xvfb) but none could be had");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display!.Display, ["WAYLAND_DISPLAY"] = null };
        var data = Path.Combine(_dir, "data");

        // A save to keep: the first start registers the player and installs the sounds.
        var first = DesktopProcess.Run(["--headless", "--frames", "400", "--data-dir", data], environment);
        Assert.True(first.ExitCode == 0, first.Output + first.Error);
        // Taken before any window is lost; the loop compares every later save with this set.
        var keys = SavedKeys(data, out _);
        Assert.NotEmpty(keys);

        // A fixed seed repeats the same delays on every execution, so a failing run can be tried
        // again. The two cases have different seeds and so different moments.
        var random = new Random(seed);
        using var outside = new OutsideX11Client(display.Display);
        for (var run = 0; run < Runs; run++)
        {
            var inSong = run % 2 == 1;
            // The upper bound is exclusive: 0 to 4999 ms, from start-up to some way into the title
            // or song.
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 5000));
            string[] args = inSong
                ? ["--play", "3", "--difficulty", "Normal", "--autoplay", "--data-dir", data]
                : ["--data-dir", data];
            var (exit, log) = RunAndTakeAway(args, environment, outside, delay, kill: how == "killed");
            var context = $"run {run} ({(inSong ? "song" : "title")}, {how} {delay.TotalMilliseconds:0} ms after the window showed): exit {exit}\n{log}";
            output.WriteLine($"run {run}: {(inSong ? "song" : "title")}, {delay.TotalMilliseconds:0} ms, exit {exit}");

            Assert.True(exit == 0, context);
            Assert.Matches(@"window: lost .*quitting", log);
            Assert.Contains("Engine stopped.", log); // the shutdown steps, the save's flush among them, ran
            var after = SavedKeys(data, out var source);
            Assert.True(source == PreferencesSource.Main, $"the save was read from {source}, not its main file; {context}");
            // Only lost keys count: a run may add keys, but one in the baseline and not in the new
            // save fails here.
            Assert.Empty(keys.Except(after));
            // A temporary file still present would mean that a write of the save had not been
            // completed.
            Assert.False(File.Exists(Path.Combine(data, FilePreferencesStore.FileName + FilePreferencesStore.TempSuffix)), context);
        }
    }

    private static HashSet<string> SavedKeys(string data, out PreferencesSource source)
    {
        using var store = FilePreferencesStore.Open(data);
        source = store.LoadedFrom;
        // The keys are copied into a set before the store is disposed on return.
        return store.Entries.Select(e => e.Key).ToHashSet();
    }

    private static (int Exit, string Log) RunAndTakeAway(string[] args, IDictionary<string, string?> environment,
        OutsideX11Client outside, TimeSpan delay, bool kill)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(DesktopProcess.ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            // The child's environment starts as a copy of this process's, so a null entry has to
            // be removed explicitly or the child would inherit the variable.
            if (v is null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var lines = new ConcurrentQueue<string>();
        using var p = new Process { StartInfo = info };
        // Data is null at the end of a stream. Output and error lines arrive on other threads,
        // possibly together, hence the concurrent queue.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            nuint window = 0;
            var deadline = Stopwatch.StartNew();
            // Ends when the window is found, when the game exits early or after 90 s; in the last
            // two cases window stays 0 and the assertion below reports the output so far.
            while (window == 0 && !p.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(90))
            {
                Thread.Sleep(20);
                window = outside.FindWindowOf(p.Id);
            }
            Assert.True(window != 0, "the game's window never showed:\n" + string.Join('\n', lines));
            // The delay counts from when polling noticed the window, which can be some 20 ms or
            // more after it appeared.
            Thread.Sleep(delay);
            if (kill) outside.KillOwner(window);
            else outside.Destroy(window);
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end after its window was taken away:\n" + string.Join('\n', lines));
            p.WaitForExit(); // drains the output
            return (p.ExitCode, string.Join('\n', lines));
        }
        finally
        {
            // Reached with a live process only when something above threw; the kill keeps a
            // leftover game from holding the data directory.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
