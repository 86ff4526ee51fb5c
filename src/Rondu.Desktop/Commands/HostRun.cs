namespace Rondu.Desktop.Commands;

/// <summary>What the command line asked for. Options fill it in, in the order they were given.</summary>
public sealed class HostRun
{
    public bool ShowHelp { get; set; }

    /// <summary>No window: the same loop with the recording backend and hand-driven input.</summary>
    public bool Headless { get; set; }

    /// <summary>Frames to run before quitting with exit code 0; negative runs until the window closes.</summary>
    public long Frames { get; set; } = -1;

    /// <summary>Where to save the last frame as a PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Overrides the data directory (saves, logs, installed assets).</summary>
    public string? DataDirectoryOverride { get; set; }

    /// <summary>The resolved data directory, set by the host before anything runs.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>Where to write frame-time and allocation figures as JSON at exit.</summary>
    public string? StatsPath { get; set; }

    /// <summary>Marks frames (asked after each one) that the stats report once more on their own, as "song".</summary>
    public Func<bool>? SongFrame { get; set; }

    /// <summary>The song clock less the music's playback time in this frame, ms (NaN: none); reported for song frames.</summary>
    public Func<double>? SongClockError { get; set; }

    /// <summary>A font file with Japanese glyphs to draw text with.</summary>
    public string? FontPath { get; set; }

    /// <summary>
    /// A command that runs instead of the game (checking a chart, playing a cue) and returns the exit code.
    /// It runs after every option was read and the data directory and log were set up.
    /// </summary>
    public Func<HostRun, int>? Standalone { get; set; }

    /// <summary>Standard output carries only the command's own output; console log lines go to standard error.</summary>
    public bool MachineOutput { get; set; }

    /// <summary>Builds the first scene once the engine exists. Defaults to <see cref="DefaultStart"/>.</summary>
    public Action<HostContext> Start { get; set; } = DefaultStart.Build;

    /// <summary>Name of what <see cref="Start"/> shows, for the log.</summary>
    public string StartName { get; set; } = DefaultStart.Name;

    /// <summary>Work other options need once the engine exists, run in order before <see cref="Start"/>.</summary>
    public List<Action<HostContext>> Setup { get; } = [];

    /// <summary>Work to do once the loop has ended (saving, releasing the data directory), in order.</summary>
    public List<Action> Shutdown { get; } = [];

    /// <summary>Free-form values for options that need nothing more than to be remembered.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
}
