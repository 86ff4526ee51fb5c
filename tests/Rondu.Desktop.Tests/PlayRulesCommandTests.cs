/*
 * Tests two commands of the desktop executable, --validate-chart and --headless --autoplay, by
 * exit code and output. Write puts a chart or song list into the test's own directory, and Run
 * starts the process with a data folder in that directory and returns its exit code and both
 * streams. The codes expected are 0 for success, 1 for a bad chart or unknown song, and 64 for
 * wrong options.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Rondu.Desktop.Tests;

/// <summary>The chart checker and the headless autoplay, run through the real executable.</summary>
public sealed class PlayRulesCommandTests : IDisposable
{
    private const string Header = "id,start_time,end_time,note_type,hit_count,text_type\n";

    // A Don, a Ka, a big Don, a drumroll and the end row.
    private const string GoodChart = Header +
        "0,1000,1000,0,0,0\n1,1500,1500,1,0,0\n2,2000,2000,2,0,0\n3,2500,3000,4,0,0\n4,4000,4000,100,0,0\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-rules-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string name, string text)
    {
        // The name may hold folders, as in content/Master/MusicDataList.json, so they are created
        // first.
        var path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondu.Desktop.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(_dir, "data"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is drained. Reading them
        // one after the other could hang, with the process blocked on a full pipe that nobody
        // empties.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the executable did not finish");
        return (p.ExitCode, stdout, stderr.Result);
    }

    [Fact]
    public void Validate_chart_exits_0_for_a_good_chart_and_1_listing_each_broken_rule()
    {
        var good = Run("--validate-chart", Write("good.csv", GoodChart));
        Assert.Equal(0, good.code);
        Assert.EndsWith("ok", good.stdout.Trim());

        // Ids skip 1, and the end row comes too soon after the last note.
        var bad = Run("--validate-chart", Write("bad.csv", Header + "0,1000,1000,0,0,0\n2,1200,1200,100,0,0\n"));
        Assert.Equal(1, bad.code);
        var lines = bad.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("ids"));
        Assert.Contains(lines, l => l.Contains("music-end"));
        Assert.DoesNotContain(lines, l => l.Contains("[Info]"));
    }

    /// <summary>
    /// GoodChart has three notes to judge: two small ones, counted under Good or Ok, and a big one,
    /// counted under W_Good or W_Ok. The drumroll adds no miss, so the miss bot gets 3 and not 4.
    /// The late:130 bot scores less but still clears with a full combo.
    /// </summary>
    [Theory]
    [InlineData("perfect", 4300, 2, 0, 1, true)]
    [InlineData("late:130", 3690, 0, 2, 1, true)]
    [InlineData("miss", 0, 0, 0, 0, false)]
    public void Autoplay_prints_one_json_result_on_standard_output(string bot, int score, int good, int ok, int wGoodOrOk, bool cleared)
    {
        var r = Run("--headless", "--autoplay", "--chart", Write("c.csv", GoodChart), "--difficulty", "Normal",
            "--score-base", "3000", "--score-step", "100", "--bot", bot);
        Assert.Equal(0, r.code);
        // Standard output must carry the JSON line and nothing else, so that it can be parsed as
        // it is.
        var line = Assert.Single(r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(score, root.GetProperty("score").GetInt32());
        var judges = root.GetProperty("judges");
        Assert.Equal(good, judges.GetProperty("Good").GetInt32());
        Assert.Equal(ok, judges.GetProperty("Ok").GetInt32());
        // The big note may land in either judgement, so their sum is compared.
        Assert.Equal(wGoodOrOk, judges.GetProperty("W_Good").GetInt32() + judges.GetProperty("W_Ok").GetInt32());
        Assert.Equal(cleared ? 0 : 3, judges.GetProperty("Miss").GetInt32());
        Assert.Equal(cleared, root.GetProperty("cleared").GetBoolean());
        Assert.Equal(cleared, root.GetProperty("fullCombo").GetBoolean());
        Assert.Equal(cleared ? 100 : 0, root.GetProperty("hitRatio").GetInt32());
    }

    [Fact]
    public void Autoplay_of_a_song_takes_its_chart_and_score_settings_from_the_song_list()
    {
        var content = Path.Combine(_dir, "content");
        Write("content/Master/MusicScore02_02.csv", GoodChart);
        // Song 2 is the entry with _musicId 1, as the ids count from zero. Hard picks the file
        // suffix 02 and index 1 of the two arrays, 3000 and 100; the other slots hold 1, so a
        // wrong pick would miss the expected 4300.
        Write("content/Master/MusicDataList.json",
            """[{"_musicId":1,"_bpm":120,"_syokou":[1,3000,1,1],"_kousa":[1,100,1,1]}]""");
        var r = Run("--headless", "--autoplay", "--song", "2", "--difficulty", "Hard", "--content", content);
        Assert.Equal(0, r.code);
        using var json = JsonDocument.Parse(r.stdout.Trim());
        Assert.Equal(4300, json.RootElement.GetProperty("score").GetInt32());

        var missing = Run("--headless", "--autoplay", "--song", "3", "--difficulty", "Hard", "--content", content);
        Assert.Equal(1, missing.code);
        Assert.Contains("song 3", missing.stderr);
    }

    [Theory]
    [InlineData("--autoplay", "--chart")]           // no --headless
    [InlineData("--headless", "--chart")]           // no --autoplay
    public void Autoplay_needs_headless_and_autoplay(string flag, string chartOption)
    {
        // Each case drops one of the two required flags and is otherwise complete, so 64 can be
        // put down to the missing flag.
        var r = Run(flag, chartOption, Write("c.csv", GoodChart), "--difficulty", "Normal", "--score-base", "1", "--score-step", "1");
        Assert.Equal(64, r.code);
    }

    [Fact]
    public void A_chart_that_is_not_csv_fails_cleanly()
    {
        // The quote opened in the first row is not closed, so the field runs to the end of the
        // file.
        var r = Run("--headless", "--autoplay", "--chart", Write("broken.csv", Header + "0,\"1000,1000,0,0,0\n"),
            "--difficulty", "Normal", "--score-base", "1", "--score-step", "1");
        Assert.Equal(1, r.code);
        Assert.Contains("not a readable chart", r.stderr);
        Assert.Equal("", r.stdout.Trim());
    }
}
