/*
 * Each option pairs a name and help text with a callback that CommandLine.Parse calls when it
 * meets the name. The callbacks only record a choice on the HostRun, after checking it where a
 * value is given, so nothing is opened or written at this stage.
 */
using System.Globalization;

namespace Rondu.Desktop.Commands;

/// <summary>The host's own options.</summary>
public static class CoreOptions
{
    /// <summary>
    /// A null value name marks a plain switch: the parser passes null and refuses "--help=x".
    /// </summary>
    public static readonly HostOption Help = new("--help", null, "Show this help and exit.",
        (run, _) => run.ShowHelp = true);

    public static readonly HostOption Headless = new("--headless", null,
        "Run without a window: the same loop with a recording renderer and no real input.",
        (run, _) => run.Headless = true);

    public static readonly HostOption Frames = new("--frames", "N", "Run N frames, then quit with exit code 0.",
        (run, v) =>
        {
            // NumberStyles.None admits digits alone, so "+5", "-5" and "1,000" all fail to parse;
            // the second test turns away 0.
            if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                throw new UsageException($"--frames needs a positive whole number, not '{v}'");
            run.Frames = n;
        });

    public static readonly HostOption Screenshot = new("--screenshot", "FILE", "Save the last frame as a PNG file at exit.",
        (run, v) => run.ScreenshotPath = RequirePath("--screenshot", v));

    public static readonly HostOption DataDir = new("--data-dir", "DIR",
        "Keep saves, logs and installed assets in DIR instead of the user's data directory.",
        (run, v) => run.DataDirectoryOverride = RequirePath("--data-dir", v));

    public static readonly HostOption Stats = new("--stats", "FILE",
        "At exit write frame-time percentiles and bytes allocated per frame as JSON to FILE.",
        (run, v) => run.StatsPath = RequirePath("--stats", v));

    public static readonly HostOption Font = new("--font", "FILE", "Draw text with this font file (it needs Japanese glyphs).",
        (run, v) => run.FontPath = RequirePath("--font", v));

    /// <summary>
    /// Refuses blank text only. Whether the path exists is not checked, and the value is passed on
    /// untrimmed.
    /// </summary>
    private static string RequirePath(string option, string? value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{option} needs a path") : value;
}
