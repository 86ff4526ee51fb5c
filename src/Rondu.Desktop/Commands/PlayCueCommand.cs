/*
 * Plays a cue without the game's engine, so it starts, ticks and shuts down the sound layer
 * itself. Run reads its settings from the run's values, has LoadSheet resolve the sheet as a file
 * or a name, finds the cue by id or name and starts it. A polling loop then handles the optional
 * pause, the line per second and the end of the run. The exit code is 1 when the layer, sheet, cue
 * or playback fails, and 0 otherwise, also after Ctrl+C.
 */
using System.Diagnostics;
using System.Globalization;
using Lumo;
using Rondu.Platform.Audio;

namespace Rondu.Desktop.Commands;

/// <summary>
/// Plays one cue through the game's audio layer on the chosen output (the real device by default) and
/// prints a line each second: the wall time since the play, the playback time and the status, so sounds
/// can be tried by ear and the output's clock checked from outside.
/// </summary>
public static class PlayCueCommand
{
    /// <summary>
    /// Pause between polls. Oversleeping does not add up, because all times are taken from a
    /// stopwatch and not from counting polls.
    /// </summary>
    private const double TickSeconds = 0.005;

    public static int Run(HostRun run)
    {
        // Both keys must have been stored before this runs; the indexer throws on a missing one.
        var sheetArg = run.Values["--play-cue-sheet"];
        var cueArg = run.Values["--play-cue-cue"];
        // Null means no limit: the cue plays until it ends or Ctrl+C is pressed. A null pause time
        // means no pause.
        double? playFor = Number(run, AudioCommands.PlayForKey);
        double? pauseAt = Number(run, AudioCommands.PauseAtKey);
        var pauseFor = Number(run, AudioCommands.PauseForKey) ?? 1.0;

        // The paths and the output mode are set before Initialize, so the layer starts with them.
        LumoSoundSetting.PersistentDataPath = run.DataDirectory;
        LumoSoundSetting.PreinResourceDirectory = run.DataDirectory;
        LumoSoundSetting.OutputMode = run.Values.GetValueOrDefault(AudioCommands.AudioKey, AudioOutputs.Device);
        LumoSoundSetting.Initialize(SoundManager.InitializerPath);
        var cancelled = false;
        // Cancelling the event keeps the process alive, so the loop can end normally and the
        // playback is stopped and the layer shut down.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; cancelled = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            var manager = AudioManager.Instance;
            var engine = LumoSoundSetting.Engine;
            if (manager is null || engine is null)
            {
                Console.Error.WriteLine("play-cue: the audio layer did not start");
                return 1;
            }
            manager.RegisterPreinCueSheetNameList(SoundManager.preinCueSheetNameList);
            if (!LoadSheet(manager, sheetArg, out var sheetName, out var group, out var sheet))
            {
                Console.Error.WriteLine($"play-cue: cue sheet '{sheetArg}' was not found or could not be read (see the log)");
                return 1;
            }
            // A number is taken as an id, so "12" looks up cue id 12 and not a cue named "12". The
            // request below must use the same form.
            var byId = int.TryParse(cueArg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cueId);
            var cue = byId ? sheet.FindCue(cueId) : sheet.FindCue(cueArg);
            if (cue is null)
            {
                Console.Error.WriteLine($"play-cue: no cue '{cueArg}' in {sheetName}; it holds {string.Join(", ", sheet.Cues.Select(c => $"{c.Name} ({c.Id})"))}");
                return 1;
            }
            var info = byId ? new RequestCueInfo(sheetName, cueId) : new RequestCueInfo(sheetName, cueArg);
            var playback = manager.Play(group, info, default);
            if (playback.IsError)
            {
                Console.Error.WriteLine($"play-cue: {cue.Name} could not be played");
                return 1;
            }
            // Widened to long before multiplying, since the product passes the int range from
            // about 2.1 million frames. For example, 441000 frames at 44100 give 10000 ms; a rate
            // of 0 gives 0.
            var lengthMs = cue.SampleRate > 0 ? (long)cue.NumFrames * 1000 / cue.SampleRate : 0;
            Console.Out.WriteLine($"output={engine.OutputName} sheet={sheetName} cue={cue.Name} id={cue.Id} rate={cue.SampleRate} channels={cue.Channels} length_ms={lengthMs} loop={cue.IsLooped}");
            Console.Out.Flush();

            var wall = Stopwatch.StartNew();
            var nextLine = 1.0;
            var paused = false;
            var pauseDone = false;
            while (!cancelled)
            {
                // No engine loop runs here, so the sound layer's updates are driven by hand on
                // each pass.
                Lumo.Sound.UpdateDispatcher.Instance.Tick();
                var t = wall.Elapsed.TotalSeconds;
                // Pauses once: with a pause at 2 for 1 second, the first pass at or after 2 s
                // pauses, the first at or after 3 s resumes, and pauseDone blocks a second pause.
                if (pauseAt is { } at && !pauseDone)
                {
                    if (!paused && t >= at)
                    {
                        manager.Pause(playback, true);
                        paused = true;
                        Print("pause", wall, playback);
                    }
                    else if (paused && t >= at + pauseFor)
                    {
                        manager.Pause(playback, false);
                        paused = false;
                        pauseDone = true;
                        Print("resume", wall, playback);
                    }
                }
                if (t >= nextLine)
                {
                    Print("time", wall, playback);
                    // Adds to the planned time, not to t, so a line printed at 1.004 s is followed
                    // by one due at 2.0 s.
                    nextLine += 1.0;
                }
                // Counts wall time, pauses included: a limit of 3 with a 1 second pause leaves
                // about 2 seconds of sound.
                if (playFor is { } limit && t >= limit) break;
                if (playback.Status == PlaybackStatus.Removed)
                {
                    Print("ended", wall, playback);
                    break;
                }
                Thread.Sleep(TimeSpan.FromSeconds(TickSeconds));
            }
            // Also reached after the cue ended by itself, so a "stopped" line follows the "ended"
            // one.
            manager.Stop(playback);
            Print("stopped", wall, playback);
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            LumoSoundSetting.Shutdown();
        }
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on any system, and the flush lets a reading
    /// process see each line at once.
    /// </summary>
    private static void Print(string what, Stopwatch wall, AudioPlayback playback)
    {
        // Sampled together, so an outside check can compare the two clocks.
        var ms = playback.Time;
        var wallMs = wall.Elapsed.TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} wall_ms={wallMs:F1} time_ms={ms} status={playback.Status}"));
        Console.Out.Flush();
    }

    /// <summary>A file path (.cbk with its .wbk beside it, .wav, .ogg) or a sheet name of the sound folders.</summary>
    private static bool LoadSheet(AudioManager manager, string arg, out string name, out SoundGroup group, out CueSheet sheet)
    {
        name = Path.GetFileNameWithoutExtension(arg);
        group = SoundGroup.Bgm;
        CueSheet? loaded = null;
        if (File.Exists(arg))
        {
            var full = Path.GetFullPath(arg);
            // Only a cue sheet needs a second file: a.cbk is paired with the same path under the
            // WBK extension.
            var wbk = AudioFileReader.IsSupported(full) ? "" : Path.ChangeExtension(full, AudioManager.WBK_EXTENSION);
            loaded = manager.AddCueSheet(name, full, wbk);
        }
        else
        {
            name = arg;
            // The first group whose folder holds the sheet wins, even if loading it then fails.
            foreach (var g in (ReadOnlySpan<SoundGroup>)[SoundGroup.Bgm, SoundGroup.Se, SoundGroup.Voice])
            {
                manager.GetSoundFilePath(arg, AudioManager.GetSubFolderPath(g), out var cbk, out _);
                if (!File.Exists(LumoSoundSetting.ResolveAssetPath(cbk))) continue;
                group = g;
                loaded = manager.AddCueSheet(g, arg);
                break;
            }
        }
        // Null when the result is false, so callers must check the result first.
        sheet = loaded!;
        return loaded is not null;
    }

    /// <summary>
    /// Null means the option was not given; stored text that is not a number makes Parse throw.
    /// </summary>
    private static double? Number(HostRun run, string key) =>
        run.Values.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : null;
}
