/*
 * Turns command-line options into runs of the chart checker and of the autoplay. Most options only
 * store text in the run's values; --validate-chart, --chart and --song also install a standalone
 * command, which runs after all options have been read. RunHeadlessAutoplay then checks the
 * combination and rebuilds an argument list from the stored values. For --song, AddSong first
 * looks up the chart path and the score settings in the song list. Checks that involve several
 * options therefore belong in the standalone step, not in the option handlers.
 */
using System.Globalization;
using System.Text.Json;
using Rondu.Platform.Device;

namespace Rondu.Desktop.Commands;

/// <summary>
/// The play rules' tools: <c>--validate-chart FILE</c>, and the headless autoplay
/// (<c>--headless --autoplay --chart FILE | --song N</c> with its settings), which prints one JSON result.
/// <c>--autoplay</c> and <c>--difficulty</c> are only remembered here, so the play screen can read them too.
/// </summary>
public static class PlayRulesCommands
{
    /// <summary>
    /// The serializer skips public fields by default; this makes it fill them when the song list is
    /// read.
    /// </summary>
    private static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    public const string AutoplayKey = "--autoplay";
    public const string DifficultyKey = "--difficulty";
    public const string ContentKey = "--content";

    public static readonly HostOption ValidateChart = new("--validate-chart", "FILE",
        "Check a chart file against the authoring rules; print each broken rule with its row; exit 1 if any.",
        (run, v) =>
        {
            // Checked while options are read, so a blank path is a usage error and the checker
            // never starts.
            var path = Require("--validate-chart", v);
            run.MachineOutput = true;
            run.Standalone = _ => ValidateChartCommand.Run([ValidateChartCommand.Flag, path], Console.Out);
        });

    public static readonly HostOption Autoplay = new(AutoplayKey, null,
        "Play with the perfect bot: with --headless and --chart or --song on a simulated clock, printing the result as JSON.",
        (run, _) => run.Values[AutoplayKey] = "");

    public static readonly HostOption Chart = new("--chart", "FILE", "Chart file for --headless --autoplay.",
        (run, v) => Remember(run, "--chart", Require("--chart", v)));

    /// <summary>
    /// The number is stored unchecked; AddSong tests its range when the run starts.
    /// </summary>
    public static readonly HostOption Song = new("--song", "N",
        "Song number (1-15, 16 ending, 99 calibration) whose chart and score settings --headless --autoplay uses.",
        (run, v) => Remember(run, "--song", v));

    public static readonly HostOption Difficulty = new(DifficultyKey, "D", "Normal, Hard, Extreme or Maniac.",
        (run, v) =>
        {
            // TryParse also accepts numeric text, so the int test turns down "1", and the range
            // test turns down members outside the four. Case is ignored: "hard" is stored as
            // "Hard".
            if (!Enum.TryParse<MusicDifficulty>(v, true, out var d) || int.TryParse(v, out _) ||
                d is < MusicDifficulty.Normal or > MusicDifficulty.Maniac)
                throw new UsageException($"--difficulty must be Normal, Hard, Extreme or Maniac, not '{v}'");
            // Storing the member's exact name lets AddSong parse it back with the case-sensitive
            // Enum.Parse.
            run.Values[DifficultyKey] = d.ToString();
        });

    /// <summary>
    /// These values are not checked here; apart from the content folder they are handed on as text
    /// to the autoplay's own command line.
    /// </summary>
    public static readonly IReadOnlyList<HostOption> AutoplaySettings =
    [
        Setting("--score-base", "B", "Base points per note of the chart (autoplay with --chart)."),
        Setting("--score-step", "K", "Combo point step of the chart (autoplay with --chart)."),
        Setting("--bot", "KIND", "Autoplay bot: perfect, late:MS or miss (default perfect)."),
        Setting("--frame-ms", "MS", "Autoplay frame length in milliseconds (default 16)."),
        Setting("--note-speed", "N", "Autoplay note speed option 0-6 (default 0)."),
        Flag("--mirror", "Autoplay with the mirror option."),
        Setting("--random", "R", "Autoplay random option 0, 1 or 2."),
        Setting("--seed", "S", "Seed of the autoplay's random option."),
        Setting(ContentKey, "DIR", "Folder with the generated Master/ charts, song list and title table that the game and --song read (default: the asset root)."),
    ];

    private static HostOption Setting(string name, string valueName, string help) =>
        new(name, valueName, help, (run, v) => Remember(run, name, v));

    private static HostOption Flag(string name, string help) =>
        new(name, null, help, (run, _) => Remember(run, name, null));

    private static void Remember(HostRun run, string name, string? value)
    {
        // A repeated option overwrites its earlier value, and a flag is stored as empty text
        // because only its presence counts.
        run.Values[name] = value ?? "";
        // Only these two name something to play, so the other settings leave the kind of run
        // unchanged.
        if (name is "--chart" or "--song")
        {
            run.MachineOutput = true;
            run.Standalone = RunHeadlessAutoplay;
        }
    }

    private static string Require(string option, string? value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{option} needs a path") : value;

    /// <summary>Puts the remembered settings back into the autoplay's own command line and runs it.</summary>
    public static int RunHeadlessAutoplay(HostRun run)
    {
        // Tested here and not in the handlers because options may come in any order: --song 3
        // --headless --autoplay is valid.
        if (!run.Headless || !run.Values.ContainsKey(AutoplayKey))
        {
            Console.Error.WriteLine("Rondu.Desktop: --chart and --song play only with --headless --autoplay");
            return 64;
        }
        var args = new List<string> { "--headless", AutoplayKey };
        if (run.Values.TryGetValue(DifficultyKey, out var difficulty)) args.AddRange([DifficultyKey, difficulty]);
        foreach (var (name, value) in run.Values)
        {
            // The first two are already in the list, and the content folder and song number are
            // used up below to find the chart.
            if (name is AutoplayKey or DifficultyKey or ContentKey or "--song") continue;
            args.Add(name);
            // The mirror flag takes no value. With --mirror and --seed 5 stored, the list gains
            // --mirror, --seed and 5.
            if (name != "--mirror") args.Add(value);
        }
        if (run.Values.TryGetValue("--song", out var song))
        {
            // The loop above has already copied a given --chart, and AddSong would add a second
            // one.
            if (run.Values.ContainsKey("--chart"))
            {
                Console.Error.WriteLine("Rondu.Desktop: give --chart or --song, not both");
                return 64;
            }
            var root = run.Values.TryGetValue(ContentKey, out var dir) ? dir : AppPaths.AssetRoot;
            // AddSong has already printed the reason when it returns false.
            if (!AddSong(song, difficulty, root, args)) return 1;
        }
        return AutoplayCommand.Run(args.ToArray(), Console.Out, Console.Error);
    }

    /// <summary>Adds the chart file and score settings of a song from the installed song list.</summary>
    private static bool AddSong(string text, string? difficulty, string contentRoot, List<string> args)
    {
        // The exception for 99 applies to the whole range test: 16 and 99 pass, 0 and 17 do not.
        // NumberStyles.None also rejects signs and spaces, such as "+3".
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ||
            number is < 1 or > 16 && number != 99)
        {
            Console.Error.WriteLine($"autoplay: --song must be 1 to 16 or 99, not \"{text}\"");
            return false;
        }
        if (difficulty is null)
        {
            Console.Error.WriteLine("autoplay: --difficulty is required");
            return false;
        }
        // Used as it is to index the score lists, while the chart's resource name takes one more:
        // a value of 1 reads entry 1 and names chart 2.
        int d = (int)Enum.Parse<MusicDifficulty>(difficulty);
        string master = Path.Combine(contentRoot, "Master");
        string chart = Path.Combine(contentRoot, MasterMusicScore.MakeResourceName(number, d + 1) + ".csv");
        string list = Path.Combine(master, "MusicDataList.json");
        MusicData? record = null;
        try
        {
            var songs = JsonSerializer.Deserialize<List<MusicData>>(File.ReadAllText(list), RecordJson);
            // Ids in the list are one below the song number, so song 1 has id 0 and song 99 has id
            // 98.
            record = songs?.FirstOrDefault(s => s._musicId == number - 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Covers a missing or unreadable file and malformed JSON; other exceptions pass
            // through to the caller.
            Console.Error.WriteLine($"autoplay: cannot read the song list {list}: {e.Message}");
            return false;
        }
        // The lists may be shorter than the range of difficulties, so their lengths are checked
        // before indexing with d.
        if (record is null || record._syokou.Count <= d || record._kousa.Count <= d)
        {
            Console.Error.WriteLine($"autoplay: song {number} has no score settings at {difficulty} in {list}");
            return false;
        }
        // Values given on the command line win; the song list only fills in the ones left out.
        if (!args.Contains("--score-base")) args.AddRange(["--score-base", record._syokou[d].ToString(CultureInfo.InvariantCulture)]);
        if (!args.Contains("--score-step")) args.AddRange(["--score-step", record._kousa[d].ToString(CultureInfo.InvariantCulture)]);
        // The autoplay gets the id as the list counts it, so song 3 is passed as music id 2.
        args.AddRange(["--chart", chart, "--music-id", (number - 1).ToString(CultureInfo.InvariantCulture)]);
        return true;
    }
}
