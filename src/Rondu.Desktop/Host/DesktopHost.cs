/*
 * Turns a command line into a running game and an exit code. Run parses the arguments, checks for
 * a display, prepares the data directory, claims the save and opens the log, then hands over to a
 * standalone command or to RunGame. RunGame builds the window, renderer, engine and server,
 * applies the options' setup steps, starts the chosen scene and drives Loop until a quit request
 * or the frame limit. Teardown is nested the same way: RunGame releases what it built first, and
 * only then does Run give up the save claim and close the log.
 */
using System.Diagnostics;
using Lumo.Diag;
using Rondu.Desktop.Commands;
using Rondu.Desktop.Net;
using Rondu.Platform.Device;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using Rondu.Platform.Storage;
using Rondu.Platform.Text;
using Rondu.Platform.Time;
using Rondu.Platform.UI;

namespace Rondu.Desktop.Host;

/// <summary>Runs the executable: reads the command line, sets up data directory and log, then the window (or not) and the loop.</summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitNoDisplay = 2;
    /// <summary>
    /// This value and the one for the data directory follow the sysexits convention; the smaller
    /// codes are the program's own.
    /// </summary>
    public const int ExitUsage = 64;
    /// <summary>The data directory cannot be created or written.</summary>
    public const int ExitDataDirectory = 73;

    public static int Run(string[] args)
    {
        HostRun run;
        try
        {
            run = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Rondu.Desktop: {e.Message}; see --help");
            return ExitUsage;
        }
        if (run.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage());
            return ExitOk;
        }

        // Standalone commands and headless runs open no window, so they skip the display check and
        // also work on a machine without one.
        if (run.Standalone is null && !run.Headless && !RaylibWindow.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"Rondu.Desktop: {reason}");
            return ExitNoDisplay;
        }

        FileLogSink? fileLog = null;
        SaveClaim? save = null;
        try
        {
            run.DataDirectory = AppPaths.ResolveDataDirectory(run.DataDirectoryOverride);
            if (PrivateFolder.Unusable(run.DataDirectory) is { } unusable)
            {
                // Before any window: without it no progress could be kept, and the player should hear why.
                Console.Error.WriteLine($"Rondu.Desktop: the data directory {run.DataDirectory} cannot be used: {unusable} (choose another with --data-dir)");
                return ExitDataDirectory;
            }
            // The default folder is the game's own; one given with --data-dir is left as its owner set it.
            if (run.DataDirectoryOverride is null) PrivateFolder.Restrict(run.DataDirectory, PrivateFolder.FolderMode);
            Lumo.Core.Device.SetPersistentDataPath(run.DataDirectory);
            // The save before the log: a copy that finds it held leaves the other copy's log file alone too.
            // What opening it logged reaches the file once that is open.
            if (run.MachineOutput) Log.SetSinks(new ConsoleLogSink(errorStreamOnly: true));
            var early = new LineBuffer();
            if (run.Standalone is null)
                using (Log.Capture(early))
                    save = SaveClaim.Take(run.DataDirectory);
            // A standalone command takes no claim, so save is null here and the test still yields
            // true: such a run writes the log file as well. Only a claim that reports the save in
            // use turns the file off.
            fileLog = OpenLog(run.DataDirectory, run.MachineOutput, ownsLog: save?.InUse is null);
            if (fileLog is not null) early.CopyTo(fileLog);
            Log.Info($"Rondu Drum starting; data directory {run.DataDirectory}; {DeviceInfo.Model}; {DeviceInfo.OperatingSystem}");

            if (run.Standalone is not null) return run.Standalone(run);
            // The claim cannot be null here, because it is taken whenever no standalone command is
            // set and that case has just returned.
            return RunGame(run, save!);
        }
        catch (UsageException e)
        {
            // Options that can only be checked together (for example --play without a chart) fail here.
            Console.Error.WriteLine($"Rondu.Desktop: {e.Message}; see --help");
            return ExitUsage;
        }
        catch (Exception e)
        {
            Log.Exception("unhandled error", e);
            return ExitError;
        }
        finally
        {
            // The claim goes before the log sink, so whatever its release logs still reaches the
            // file.
            save?.Dispose();
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    /// <summary>
    /// Returns the file sink, which the caller must remove and dispose, or null when logging goes
    /// to the console only. Null is not a failure; the game starts either way.
    /// </summary>
    private static FileLogSink? OpenLog(string dataDirectory, bool machineOutput, bool ownsLog)
    {
        if (!ownsLog)
        {
            // Opening it would move the running copy's log aside under its feet.
            Log.Warning("log: the copy of the game that holds this data directory writes its log; this one logs to the console only");
            return null;
        }
        try
        {
            // The file is opened before the sinks are replaced, so if opening throws, the sinks
            // set earlier stay in place and carry the warning below.
            var sink = new FileLogSink(Path.Combine(dataDirectory, "logs", "rondu.log"));
            Log.SetSinks(new ConsoleLogSink(machineOutput), sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"log: cannot write a log file in {dataDirectory}: {e.Message}; logging to the console only");
            return null;
        }
    }

    /// <summary>
    /// Returns the exit code of a normal game run. A UsageException from a setup or start step
    /// passes through the cleanup here and becomes ExitUsage in Run.
    /// </summary>
    private static int RunGame(HostRun run, SaveClaim save)
    {
        RaylibWindow? window = null;
        GlyphAtlas? atlas = null;
        FontSource? font = null;
        IRenderBackend backend;
        IInputSource input;
        if (run.Headless)
        {
            backend = new HeadlessRenderBackend();
            input = new ManualInputSource();
        }
        else
        {
            window = RaylibWindow.Open("Rondu Drum", (w, h) => ScreenLayout.Compute(w, h).Screen);
            if (window is null)
            {
                Console.Error.WriteLine("Rondu.Desktop: no display: the window could not be opened (pass --headless to run without one)");
                return ExitNoDisplay;
            }
            (font, atlas) = OpenFont(run.FontPath);
            backend = new RaylibRenderBackend(atlas, window);
            input = window.Input;
        }

        var engine = new Engine(backend, input, new RealClockTimeSource());
        using var quitSignals = QuitSignals.Listen(engine);
        // Taken away from outside: quit as after the close button, so the save is flushed and the log closed.
        if (window is not null)
        {
            window.Lost += how => { Log.Info($"window: lost ({how}); quitting"); engine.Quit(); };
            // Checked after subscribing, because the window may have gone before anyone listened
            // for the event. The quit request then makes Loop end without running a frame.
            if (window.IsLost)
            {
                Log.Info("window: lost while it was being set up; quitting");
                engine.Quit();
            }
        }
        var stats = new FrameStats { Song = new FrameStats() };
        GameServerConnection? server = null;
        try
        {
            // A remote address wins even if the save is held by another copy, since it does not
            // touch the local server store. Without one, the built-in server opens only for the
            // copy that holds the save, and the other copy gets an offline connection.
            var remote = run.Values.GetValueOrDefault(GameServerConnection.ServerValue);
            // A copy that finds the save held by another leaves that copy's server store alone.
            server = save.InUse is not null && remote is null
                ? GameServerConnection.Offline("another copy of the game runs on this data directory and its server")
                : GameServerConnection.Open(remote, run.DataDirectory, EventClockOptions.Times(run));
            var context = new HostContext(run, engine, window, font, save);
            SongEndBatch.Attach(engine);
            ToastLine.Attach(engine);
            // Setup steps run after the server is open and before the scene is built, so an option
            // can prepare state that the start action relies on.
            foreach (var step in run.Setup) step(context);
            if (window is not null) Lumo.Core.NativePluginWrapper.ClipboardWriter = window.SetClipboardText;
            Log.Info($"start: {run.StartName} ({backend.Name}{(run.Frames > 0 ? $", {run.Frames} frames" : "")})");
            run.Start(context);

            Loop(engine, run.Frames, stats, run.SongFrame, run.SongClockError);

            // Taken after the loop, so the picture shows the state at the end of the run. A failed
            // capture with a window ends with ExitError and writes no stats; a headless run only
            // warns and carries on.
            if (run.ScreenshotPath is not null)
            {
                if (ScreenCapture.CaptureToPng(backend, run.ScreenshotPath))
                    Log.Info($"screenshot: {Path.GetFullPath(run.ScreenshotPath)}");
                else if (!run.Headless) return ExitError;
                else Log.Warning("screenshot: the headless renderer draws no pixels; no file written");
            }
            if (run.StatsPath is not null) WriteStats(run.StatsPath, stats, backend.Name, run.StartName);
            return ExitOk;
        }
        finally
        {
            // Cleared first because the delegate belongs to the window that is disposed at the
            // end.
            Lumo.Core.NativePluginWrapper.ClipboardWriter = null;
            foreach (var step in run.Shutdown)
            {
                // Each step has its own catch, so one that throws stops neither the remaining
                // steps nor the disposal below.
                try { step(); }
                catch (Exception e) { Log.Error($"shutdown: {e}"); }
            }
            // Users go before what they use: the engine before its backend, and the backend before
            // the atlas and window it was built with.
            server?.Dispose();
            engine.Dispose();
            backend.Dispose();
            atlas?.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>
    /// There are three outcomes: no font gives two nulls, a font that the rasterizer cannot open
    /// comes back without an atlas, and otherwise both are set. The caller must dispose the atlas.
    /// </summary>
    private static (FontSource?, GlyphAtlas?) OpenFont(string? explicitPath)
    {
        var font = FontLocator.Locate(explicitPath, f => SkiaGlyphRasterizer.Covers(f, FontLocator.JapaneseProbe));
        if (font is null) return (null, null);
        var rasterizer = SkiaGlyphRasterizer.Open(font);
        if (rasterizer is null) return (font, null);
        Log.Info($"text: {font}");
        return (font, new GlyphAtlas(rasterizer));
    }

    /// <summary>The frame loop: one engine step per frame at the engine's target rate, measured by the frame probes.</summary>
    private static void Loop(Engine engine, long maxFrames, FrameStats stats, Func<bool>? songFrame, Func<double>? songClockError)
    {
        var pump = engine.Input as IInputPump;
        (long Pumps, long Ticks, long Bytes, long At) songStart = default;
        (long Wakes, long CpuNanoseconds) threadStart = default;
        var clock = Stopwatch.StartNew();
        // The next frame's due time, in seconds on the loop's own clock.
        double next = 0;
        long frames = 0;
        var wasSong = false;
        // A negative limit means no limit, while 0 runs no frame at all.
        while (!engine.IsQuitRequested && (maxFrames < 0 || frames < maxFrames))
        {
            var interval = FrameProbes.BeginFrame(first: frames == 0);
            engine.Step();
            var (ticks, bytes) = FrameProbes.EndFrame();
            var workMs = Perf.TicksToMilliseconds(ticks);
            stats.Record(workMs, interval < 0 ? 0 : Perf.TicksToMilliseconds(interval), bytes);
            // Ask exactly once per frame: the function set by --play clears the capture flag as it
            // reads it, so a second call could give another answer.
            var inSong = songFrame?.Invoke() == true;
            // The song span starts after a settle, so its count is only what its frames really allocate.
            if (inSong && !wasSong && stats.Song is not null)
            {
                ThreadAllocations.Settle();
                if (pump is not null)
                {
                    // The counters run on from program start, so the span's figures are the
                    // current value minus this baseline: 5120 pumps now against 5000 here gives
                    // 120. The frame that takes the baselines is not recorded itself. After any
                    // frame outside the song, the next song frame takes new ones.
                    songStart = (pump.PumpCount, pump.PumpTicks, pump.PumpAllocatedBytes, Stopwatch.GetTimestamp());
                    threadStart = (pump.PressThreadWakes, pump.PressThreadCpuNanoseconds);
                }
            }
            else if (inSong && stats.Song is { } song)
            {
                song.Record(workMs, 0, bytes);
                // A draw count of -1 marks a backend that does not supply one.
                FrameProbes.SongFrame(ticks, bytes, engine.Backend is RaylibRenderBackend raylib ? raylib.DrawCallsLastFrame : -1);
                if (songClockError is not null) song.RecordClockError(songClockError());
                if (pump is not null)
                {
                    song.Pump = (pump.PumpCount - songStart.Pumps, pump.PumpTicks - songStart.Ticks, pump.PumpAllocatedBytes - songStart.Bytes, Stopwatch.GetTimestamp() - songStart.At);
                    song.PressThread = (pump.PressThreadWakes - threadStart.Wakes, pump.PressThreadCpuNanoseconds - threadStart.CpuNanoseconds);
                }
            }
            wasSong = inSong;
            frames++;

            var rate = engine.TargetFrameRate;
            // Without a target rate the loop runs on with no wait. The frame was counted above, so
            // the limit still holds.
            if (rate <= 0) continue;
            // The due time advances from the previous due time, not from now, so small delays do
            // not add up. At 60 frames per second it moves by about 16.7 ms. When 0.1 s late the
            // schedule is kept and the lag made up; when 0.3 s late it restarts from now.
            next += 1.0 / rate;
            var now = clock.Elapsed.TotalSeconds;
            if (next < now - 0.25) next = now; // far behind: do not race to catch up
            FrameWait.Until(clock, next, engine.Input as IInputPump);
        }
        // Gathered after the last frame, so the work of summarizing is not part of any measured
        // frame.
        stats.Probes.AddRange(SongEndBatch.SongSummaries);
        stats.Probes.AddRange(FrameProbes.FlushSong());
        stats.Probes.AddRange(FrameProbes.FlushRun());
        Log.Info($"loop: {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s");
    }

    /// <summary>Lines logged before the log file was open, for copying into it once; later ones are dropped.</summary>
    private sealed class LineBuffer : ILogSink
    {
        private readonly List<(LogLevel Level, string Message)> _lines = [];
        private bool _copied;

        public void Write(LogLevel level, string message)
        {
            lock (_lines)
                if (!_copied) _lines.Add((level, message));
        }

        public void CopyTo(FileLogSink sink)
        {
            // Copying, clearing and setting the flag happen under the same lock as Write, so a
            // line logged meanwhile is either copied or dropped, never left behind in the list.
            lock (_lines)
            {
                foreach (var (level, message) in _lines) sink.Write(level, message);
                _lines.Clear();
                _copied = true;
            }
        }
    }

    /// <summary>
    /// Creates missing folders and replaces an existing file. An I/O error is not caught here, so
    /// it ends the run with ExitError.
    /// </summary>
    private static void WriteStats(string path, FrameStats stats, string backend, string start)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, stats.ToJson(backend, start));
        Log.Info($"stats: {full}");
    }
}
