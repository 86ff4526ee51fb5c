/*
 * Plays one chart from the command line with no window and prints its totals. Run passes the
 * arguments to TryParse, reads the chart file, builds the rows with MasterMusicScore.FromCsv and
 * hands them to Play, which drives a PlayHarness with an AutoplayBot attached. The finished play
 * comes back as an AutoplayResult, written as JSON. Run returns 0 on success, 2 for bad arguments,
 * and 1 when the chart can't be read or doesn't reach its end.
 */
using System.Globalization;
using Rondu.Platform.Time;

namespace Rondu;

/// <summary>
/// <c>--headless --autoplay --chart FILE --difficulty D --score-base B --score-step K [--bot perfect|late:MS|miss]
/// [--frame-ms 16] [--note-speed N] [--mirror] [--random 0|1|2 --seed S] [--music-id N]</c>: plays a chart on a
/// simulated clock (frame k plays at k × frame-ms, no latency, no offset) and prints the result as one JSON object.
/// </summary>
public static class AutoplayCommand
{
    public const string Flag = "--autoplay";

    /// <summary>
    /// The flag may stand at any position, but its case must match.
    /// </summary>
    public static bool Matches(string[] args) => args.Contains(Flag);

    /// <summary>
    /// Sends results and error messages to the same writer; use the other overload to keep the JSON
    /// apart from errors.
    /// </summary>
    public static int Run(string[] args, TextWriter output) => Run(args, output, output);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (!TryParse(args, out var options, out var problem))
        {
            error.WriteLine($"autoplay: {problem}");
            return 2;
        }
        string text;
        try
        {
            // A missing file, a refused access or a malformed path ends with exit code 1 and a
            // message; other exceptions pass through to the caller.
            text = File.ReadAllText(options.ChartPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"autoplay: cannot read {options.ChartPath}: {e.Message}");
            return 1;
        }
        var chart = MasterMusicScore.FromCsv(text, options.ChartPath);
        if (chart is null)
        {
            error.WriteLine($"autoplay: {options.ChartPath} is not a readable chart");
            return 1;
        }
        var result = Play(chart, options);
        if (result is null)
        {
            error.WriteLine("autoplay: the chart never reached its MusicEnd row");
            return 1;
        }
        output.WriteLine(result.ToJson());
        return 0;
    }

    /// <summary>Plays <paramref name="chart"/> to its end row; null when it has none.</summary>
    public static AutoplayResult? Play(MasterMusicScore chart, AutoplayOptions options)
    {
        // The harness gets a random source built from the seed, and the callback copies the
        // player's note options into the play before the music starts.
        var harness = new PlayHarness(chart, options.MusicId, options.Difficulty, options.ScoreBase, options.ScoreStep,
            options.FrameMs, new SeededRandomSource(options.Seed), null, o =>
            {
                o._noteSpeed = options.NoteSpeed;
                o._abekobe = options.Mirror;
                o._noteRandom = options.Random;
                o._notePosition = 0;
            });
        // The bot must be attached before the frames run, because it queues its hits through the
        // harness's BeforeDispatch hook.
        new AutoplayBot(options.Bot, options.LateMs).Attach(harness);
        harness.StartMusic();
        // Takes the latest start or end time of the rows, as a long so that the margin added below
        // can't overflow.
        long last = 0;
        foreach (var row in chart._dataList) last = Math.Max(last, Math.Max(row.start_time, row.end_time));
        // Caps the run so that a chart without an end row still stops, 10 seconds of song time
        // after its last row. With the last row at 60000 and 16 ms frames the cap is 70000 / 16 +
        // 2 = 4377 frames. Max(1, ...) prevents a division by zero when Play is called with
        // options that did not come from TryParse.
        int maxFrames = (int)Math.Min(int.MaxValue, (last + 10_000) / Math.Max(1, options.FrameMs) + 2);
        if (!harness.RunToResult(maxFrames)) return null;
        return AutoplayResult.From(harness.TempData, harness.TempData._hitRatio);
    }

    /// <summary>
    /// Reads the arguments left to right and stops at the first bad one, with the reason in
    /// problem. A repeated option overwrites its earlier value. Options is set even on failure, but
    /// is then only partly filled.
    /// </summary>
    public static bool TryParse(string[] args, out AutoplayOptions options, out string problem)
    {
        options = new AutoplayOptions();
        problem = "";
        bool hasChart = false, hasDifficulty = false, hasBase = false, hasStep = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Steps i onto the value, so the loop doesn't read it again as an option; gives null
            // when the arguments have run out.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                // Both are accepted without effect here; without these cases they would be refused
                // as unknown arguments.
                case "--headless":
                case Flag:
                    break;
                case "--chart":
                    // A missing or empty path leaves hasChart false, so it is reported after the
                    // loop as a missing --chart.
                    options.ChartPath = Next() ?? "";
                    hasChart = options.ChartPath.Length > 0;
                    break;
                case "--difficulty":
                    var d = Next();
                    // Names match in any case. Enum.TryParse also accepts numbers, so the
                    // int.TryParse test refuses input such as "2", and the range test refuses
                    // names outside Normal to Maniac.
                    if (!Enum.TryParse<MusicDifficulty>(d, true, out var difficulty) || difficulty is < MusicDifficulty.Normal or > MusicDifficulty.Maniac || int.TryParse(d, out _))
                    {
                        problem = $"--difficulty must be Normal, Hard, Extreme or Maniac, not \"{d}\"";
                        return false;
                    }
                    options.Difficulty = difficulty;
                    hasDifficulty = true;
                    break;
                case "--score-base":
                    if (!Int(Next(), out options.ScoreBase, arg, ref problem)) return false;
                    hasBase = true;
                    break;
                case "--score-step":
                    if (!Int(Next(), out options.ScoreStep, arg, ref problem)) return false;
                    hasStep = true;
                    break;
                case "--bot":
                    var bot = Next() ?? "";
                    // "late:120" gives a delay of 120 ms, read from the sixth character on;
                    // "late:" alone and negative delays are refused. A delay left over from an
                    // earlier --bot has no effect, as AutoplayBot uses it only for the Late kind.
                    if (bot == "perfect") options.Bot = AutoplayBotKind.Perfect;
                    else if (bot == "miss") options.Bot = AutoplayBotKind.Miss;
                    else if (bot.StartsWith("late:", StringComparison.Ordinal) && int.TryParse(bot.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out var late) && late >= 0)
                    {
                        options.Bot = AutoplayBotKind.Late;
                        options.LateMs = late;
                    }
                    else
                    {
                        problem = $"--bot must be perfect, late:MS or miss, not \"{bot}\"";
                        return false;
                    }
                    break;
                case "--frame-ms":
                    if (!Int(Next(), out options.FrameMs, arg, ref problem)) return false;
                    if (options.FrameMs <= 0) { problem = "--frame-ms must be positive"; return false; }
                    break;
                case "--note-speed":
                    if (!Int(Next(), out options.NoteSpeed, arg, ref problem)) return false;
                    break;
                case "--mirror":
                    options.Mirror = true;
                    break;
                case "--random":
                    if (!Int(Next(), out options.Random, arg, ref problem)) return false;
                    break;
                case "--seed":
                    if (!Int(Next(), out options.Seed, arg, ref problem)) return false;
                    break;
                case "--music-id":
                    if (!Int(Next(), out options.MusicId, arg, ref problem)) return false;
                    break;
                // Recognized only to give a clearer message than "unknown argument".
                case "--song":
                    problem = "--song needs the game's song list, which this build does not have; give --chart and the score parameters";
                    return false;
                default:
                    problem = $"unknown argument \"{arg}\"";
                    return false;
            }
        }
        // Only the first missing option is named, in this order. Problem is still empty when the
        // loop completes, so an empty text here means success.
        if (!hasChart) problem = "--chart FILE is required";
        else if (!hasDifficulty) problem = "--difficulty is required";
        else if (!hasBase) problem = "--score-base is required";
        else if (!hasStep) problem = "--score-step is required";
        return problem.Length == 0;
    }

    /// <summary>
    /// A missing value arrives as null and fails like any other non-number. The invariant culture
    /// keeps the parsing independent of the machine's regional settings.
    /// </summary>
    private static bool Int(string? text, out int value, string name, ref string problem)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        problem = $"{name} needs a whole number, not \"{text}\"";
        return false;
    }
}

/// <summary>The autoplay's settings.</summary>
public sealed class AutoplayOptions
{
    public string ChartPath = "";
    public MusicDifficulty Difficulty = MusicDifficulty.Normal;
    /// <summary>
    /// The numeric settings have to stay fields, because TryParse passes them as out arguments,
    /// which properties don't allow.
    /// </summary>
    public int ScoreBase;
    public int ScoreStep;
    public AutoplayBotKind Bot = AutoplayBotKind.Perfect;
    /// <summary>
    /// Read only when Bot is Late.
    /// </summary>
    public int LateMs;
    public int FrameMs = 16;
    public int NoteSpeed;
    public bool Mirror;
    public int Random;
    public int Seed;
    /// <summary>Song id the play runs as (spirit pictures, the first song's fade-in, the ending's sounds); 1 by default.</summary>
    public int MusicId = 1;
}
