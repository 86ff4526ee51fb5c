/*
 * The option callbacks run while CommandLine.Parse reads the arguments: they check the text, throw
 * UsageException on bad input and leave the result in the run's Values. Choosing an output also
 * queues a setup step, and asking for a cue makes PlayCueCommand.Run the run's standalone action.
 * The three timing options share one factory and only record numbers.
 */
using System.Globalization;
using Rondu.Platform.Audio;

namespace Rondu.Desktop.Commands;

/// <summary>
/// <c>--audio device|null</c> picks the sound output; <c>--play-cue SHEET CUE</c> plays one cue through it
/// and prints its playback time each second, with <c>--play-for</c>, <c>--pause-at</c> and
/// <c>--pause-for</c> to bound and pause it.
/// </summary>
public static class AudioCommands
{
    public const string AudioKey = "--audio";
    public const string PlayForKey = "--play-for";
    public const string PauseAtKey = "--pause-at";
    public const string PauseForKey = "--pause-for";

    public static readonly HostOption Audio = new(AudioKey, "OUTPUT",
        "Sound output: device (default; the null output when no device opens) or null (no device, real-time pace).",
        (run, v) =>
        {
            // Case and outer spaces are ignored, so " Device" passes; a null value fails the test
            // below and is refused.
            var mode = v?.Trim().ToLowerInvariant();
            if (mode is not (AudioOutputs.Device or AudioOutputs.Null))
                throw new UsageException($"--audio must be device or null, not '{v}'");
            run.Values[AudioKey] = mode;
            // The sound setting changes when the setup callbacks run, not during parsing.
            run.Setup.Add(_ => Lumo.LumoSoundSetting.OutputMode = mode);
        });

    public static readonly HostOption PlayCue = new("--play-cue", "SHEET CUE",
        "Play one cue and print its playback time each second: SHEET is a .cbk, .wav or .ogg file or a sheet name of the sound folders; CUE a cue name or id.",
        (run, v) =>
        {
            // CommandLine.Parse joins the two arguments with a newline, so file names with spaces
            // stay whole. The form "--play-cue=SHEET" yields one part and is refused.
            var parts = (v ?? "").Split('\n');
            if (parts.Length != 2 || parts.Any(string.IsNullOrWhiteSpace))
                throw new UsageException("--play-cue needs a sheet and a cue (--play-cue SHEET CUE)");
            run.Values["--play-cue-sheet"] = parts[0];
            run.Values["--play-cue-cue"] = parts[1];
            run.MachineOutput = true;
            run.Standalone = PlayCueCommand.Run;
        });

    public static readonly HostOption PlayFor = Seconds(PlayForKey, "With --play-cue: stop after this many seconds (default: when the cue ends).");
    public static readonly HostOption PauseAt = Seconds(PauseAtKey, "With --play-cue: pause this many seconds after the start.");
    public static readonly HostOption PauseFor = Seconds(PauseForKey, "With --play-cue: how long the pause lasts (default 1).");

    /// <summary>
    /// CommandRegistry spreads this list into its own; an option left out here would be unknown to
    /// the default parser.
    /// </summary>
    public static readonly IReadOnlyList<HostOption> All = [Audio, PlayCue, PlayFor, PauseAt, PauseFor];

    private static HostOption Seconds(string name, string help) => new(name, "SECONDS", help, (run, v) =>
    {
        // Zero is allowed. The infinity test is needed because a number too large for a double,
        // such as 1e400, parses as infinity.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || double.IsInfinity(s))
            throw new UsageException($"{name} must be a number of seconds, not '{v}'");
        // Stored in invariant form whatever the machine's culture, so "1e1" becomes "10".
        run.Values[name] = s.ToString(CultureInfo.InvariantCulture);
    });
}
