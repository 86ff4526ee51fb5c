/*
 * Picks one job from the command-line switches and runs it: the asset build, a console report, a
 * movie preview, a single output file or, when none of these is chosen, the full content build.
 * The full build makes a content set in memory and hands it to the writer below, which puts
 * charts, tables and pictures under the output folder and, on request, the tracks as WAV files.
 * The two reports build their own sets and only print.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Rondu.Content;

/// <summary>Command line of the content generator: renders music, charts and records into an output folder.</summary>
internal static class ContentCommand
{
    /// <summary>
    /// Switches are tested in a fixed order and the first match returns, so --report wins over
    /// --onsets whatever their order on the line. The asset build and the movie preview supply
    /// their own exit codes; the other paths return 0.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--assets")) return Expansion.AssetBuild.Run(args);
        string outDir = "out/content";
        bool wav = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Taking the value with ++i keeps it from being read as a switch in this loop; a
            // trailing --out without a value leaves the default folder.
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--wav") wav = true;
        }
        if (args.Contains("--report")) { Report(); return 0; }
        int movie = Array.IndexOf(args, "--movie");
        if (movie >= 0 && movie + 1 < args.Length)
        {
            int atIndex = Array.IndexOf(args, "--at");
            // Times are comma-separated and parsed with the invariant culture, so "1.5,20" gives
            // 1.5 and 20 on every machine.
            var at = atIndex >= 0 && atIndex + 1 < args.Length
                ? args[atIndex + 1].Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
                : [1.0, 5.0, 20.0, 40.0];
            return Movies.MoviePreview.Run(args[movie + 1], outDir, at, args.Contains("--stills-only"));
        }
        if (args.Contains("--onsets")) { OnsetReport(); return 0; }
        int limits = Array.IndexOf(args, "--result-limits");
        if (limits >= 0 && limits + 1 < args.Length)
        {
            File.WriteAllText(args[limits + 1], Records.ResultLimits.Table(ContentSet.BuildCharts()));
            return 0;
        }
        int sheet = Array.IndexOf(args, "--jacket-sheet");
        if (sheet >= 0 && sheet + 1 < args.Length) { File.WriteAllBytes(args[sheet + 1], Pictures.JacketSheet.Png()); return 0; }
        // Started before the build so that the progress lines and the closing total, which
        // includes writing, share one clock.
        var sw = Stopwatch.StartNew();
        var set = ContentSet.Build(line => Console.WriteLine($"[{sw.Elapsed.TotalSeconds,5:F1} s] {line}"));
        ContentWriter.WriteMaster(set, outDir);
        if (wav) ContentWriter.WriteWavs(set, Path.Combine(outDir, "wav"));
        Console.WriteLine($"content written to {outDir} in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>How far each note of every chart lies from the nearest onset found in its music.</summary>
    private static void OnsetReport()
    {
        var set = ContentSet.Build();
        foreach (var chart in set.Charts)
        {
            // The first song's Normal chart is compared with its own easy arrangement; other
            // charts use the song's play cue, so music 4 looks for bgm_music05_play.
            string cue = chart.MusicId == 0 && chart.Difficulty == MusicDifficulty.Normal ? "bgm_music01_play_easy" : $"bgm_music{chart.MusicId + 1:D2}_play";
            var audio = set.Tracks.First(t => t.CueName == cue).Audio;
            var onsets = Analysis.OnsetDetector.Detect(audio.Interleaved, audio.SampleRate);
            var times = chart.Rows.Where(r => r.IsPlayable || r.NoteType == NoteType.Timing).Select(r => r.StartTime / 1000.0).ToList();
            // Offsets are signed, onset minus note, so a positive one means the sound comes after
            // the note. With no onsets, 9 stands in and lands in the histogram's top bin.
            var offs = times.Select(t => onsets.Count == 0 ? 9 : onsets.Select(o => o - t).OrderBy(Math.Abs).First()).ToList();
            double share = Analysis.OnsetDetector.MatchedShare(onsets, times, 0.015);
            // Bins are 5 ms wide and clamped at 50 ms either way: an offset of 0.012 s gives 2.4,
            // rounds to 2 and counts under 10.
            var hist = offs.GroupBy(o => Math.Clamp((int)Math.Round(o * 1000 / 5) * 5, -50, 50)).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}");
            Console.WriteLine($"{chart.ResourceName} onsets {onsets.Count} notes {times.Count} matched {share:P1}  {string.Join(' ', hist)}");
        }
    }

    /// <summary>
    /// Prints a line per song and one per chart beneath it. Broken chart rules appear in the
    /// output, at most three per chart, and do not change the exit code.
    /// </summary>
    private static void Report()
    {
        var set = ContentSet.BuildCharts();
        foreach (var song in Music.SongCatalogue.Songs.Append(Music.ExtraPieces.CalibrationSong))
        {
            var arr = set.Arrangements[song.MusicId];
            var rec = set.Records.First(r => r._musicId == song.MusicId);
            Console.WriteLine($"{song.Number:D2} {song.Title,-22} {song.Bpm,5} BPM {arr.Timeline.End - Music.Timeline.LeadIn,6:F1} s  {song.Character}");
            foreach (var c in set.Charts.Where(c => c.MusicId == song.MusicId))
            {
                // The song's tempo applies only until the chart's first tempo row, after which the
                // measure follows the rows.
                var m = Charts.ChartMeasure.Of(c, song.Bpm);
                // The difficulty's numeric value indexes the record's per-difficulty arrays, so
                // their order must match the enum.
                int d = (int)c.Difficulty;
                long score = Records.PerfectScore.Of(c, rec._syokou[d], rec._kousa[d]);
                var problems = Charts.ChartChecks.Problems(c);
                Console.WriteLine($"   {c.Difficulty,-8} notes {m.Notes,4} nps {m.NotesPerSecond,5:F2} fast {m.FastShare,4:F2} peak {m.PeakNotesPerSecond,5:F2} level {m.Level,2} syokou {rec._syokou[d],6} kousa {rec._kousa[d],4} perfect {score,8} {(problems.Count == 0 ? "ok" : string.Join("; ", problems.Take(3)))}");
            }
        }
    }
}

internal static class ContentWriter
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    public static void WriteMaster(ContentSet set, string root)
    {
        string master = Path.Combine(root, "Master");
        Directory.CreateDirectory(master);
        // Chart resource names already begin with "Master/" and have no extension, so they join to
        // the root, and the folder created above must exist first.
        foreach (var chart in set.Charts)
            File.WriteAllText(Path.Combine(root, chart.ResourceName + ".csv"), chart.ToCsv());
        File.WriteAllText(Path.Combine(master, "MusicDataList.json"), JsonSerializer.Serialize(set.Records, Json));
        File.WriteAllText(Path.Combine(master, "TitleDataList.json"), JsonSerializer.Serialize(set.Titles, Json));
        foreach (var jacket in set.Jackets.Concat(set.Cards))
        {
            string path = Path.Combine(root, jacket.ResourceName + ".png");
            // Picture names can carry their own subfolders, so each parent is created; an existing
            // folder is left as it is.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, jacket.Png);
        }
    }

    public static void WriteWavs(ContentSet set, string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var t in set.Tracks) File.WriteAllBytes(Path.Combine(dir, t.CueName + ".wav"), t.Audio.ToWav());
    }
}
