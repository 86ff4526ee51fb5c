/*
 * Checks that ChartValidator reports the right rule for each kind of broken chart, and that the
 * command built on it prints the problems and returns the right exit code. Most charts are CSV
 * text made by the Csv helper and passed to ValidateCsv; the crowding test builds MusicScore rows
 * and calls Validate directly. Rule names are compared as a sorted list, so the number of problems
 * matters but their order does not.
 */
namespace Rondu.Game.Tests.play;

public class ChartValidatorTests
{
    private const string Header = "id,start_time,end_time,note_type,hit_count,text_type\n";

    private static string Csv(params string[] rows) => Header + string.Join("\n", rows) + "\n";

    /// <summary>
    /// Each entry holds a name, the chart and the rules it breaks, with a rule listed twice when
    /// two problems are expected. Some pairs sit on a limit. After a roll ending at 2000, an end at
    /// 2599 is too soon and 2600 is accepted. After a roll ending at 1500, a roll at 1800 is too
    /// close, while 1822 passes because it is one past the 321 ms removal delay (1500 + 321 =
    /// 1821).
    /// </summary>
    public static TheoryData<string, string, string[]> Charts => new()
    {
        { "valid", Csv("0,0,0,200,0,0", "1,1000,1000,0,0,1", "2,1500,2000,4,0,0", "3,2400,2400,3,0,0", "4,3000,3000,100,0,0"), [] },
        { "gap in ids", Csv("0,1000,1000,0,0,0", "2,2000,2000,100,0,0"), [ChartValidator.RuleIds, ChartValidator.RuleIds] },
        { "repeated id", Csv("0,1000,1000,0,0,0", "0,1200,1200,0,0,0", "2,2000,2000,100,0,0"), [ChartValidator.RuleIds, ChartValidator.RuleIds] },
        { "out of order", Csv("0,1000,1000,0,0,0", "1,900,900,1,0,0", "2,2000,2000,100,0,0"), [ChartValidator.RuleOrder] },
        { "no playable note", Csv("0,1000,1500,4,0,0", "1,3000,3000,100,0,0"), [ChartValidator.RulePlayable] },
        { "no end", Csv("0,1000,1000,0,0,0"), [ChartValidator.RuleEnd] },
        { "end not last", Csv("0,1000,1000,0,0,0", "1,2000,2000,100,0,0", "2,2000,2000,200,0,0"), [ChartValidator.RuleEnd] },
        { "two ends", Csv("0,1000,1000,0,0,0", "1,2000,2000,100,0,0", "2,2000,2000,100,0,0"), [ChartValidator.RuleEnd] },
        { "end too soon after a roll", Csv("0,1000,1000,0,0,0", "1,1200,2000,6,5,0", "2,2599,2599,100,0,0"), [ChartValidator.RuleEnd] },
        { "end exactly 600 after", Csv("0,1000,1000,0,0,0", "1,1200,2000,6,5,0", "2,2600,2600,100,0,0"), [] },
        { "note inside a roll", Csv("0,1000,1800,5,0,0", "1,1500,1500,0,0,0", "2,3000,3000,100,0,0"), [ChartValidator.RuleInsideRoll] },
        { "roll within the removal delay of a roll", Csv("0,1000,1500,4,0,0", "1,1800,2200,6,3,0", "2,2600,2600,1,0,0", "3,3500,3500,100,0,0"), [ChartValidator.RuleRollGap] },
        { "roll after the removal delay", Csv("0,1000,1500,4,0,0", "1,1822,2200,6,3,0", "2,2600,2600,1,0,0", "3,3500,3500,100,0,0"), [] },
        { "unknown note type and balloon without hits", Csv("0,1000,1000,9,0,0", "1,1200,1500,6,0,0", "2,1600,1600,0,0,0", "3,3000,3000,100,0,0"), [ChartValidator.RuleType, ChartValidator.RuleSpan] },
        { "bad cell", Csv("0,abc,1000,0,0,0", "1,3000,3000,100,0,0"), [ChartValidator.RuleCell] },
        { "missing header cell", "id,start_time,end_time,note_type,text_type\n0,1000,1000,0,0\n1,3000,3000,100,0\n", [ChartValidator.RuleHeader] },
        { "broken csv", Header + "0,\"1000,1000,0,0,0\n", [ChartValidator.RuleCsv] },
    };

    [Theory]
    [MemberData(nameof(Charts))]
    public void Lists_each_broken_rule(string name, string csv, string[] rules)
    {
        var problems = ChartValidator.ValidateCsv(csv);
        // Both sides are sorted but duplicates stay, so one RuleIds problem does not satisfy an
        // entry that lists two. The message prints the problems found, since the rule names alone
        // would not show which row failed.
        Assert.True(rules.Order().SequenceEqual(problems.Select(p => p.Rule).Order()), $"{name}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void Problems_name_their_row_id_and_line()
    {
        var problems = ChartValidator.ValidateCsv(Csv("0,1000,1000,0,0,0", "1,900,900,1,0,0", "2,2000,2000,100,0,0"));
        var p = Assert.Single(problems);
        Assert.Equal((1, 1, 3), (p.RowIndex, p.Id, p.Line));
        Assert.StartsWith("row 1 (id 1, line 3): order:", p.ToString());
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void At_most_40_lane_objects_within_2500_ms(int count, bool crowded)
    {
        var rows = new List<MusicScore>();
        // At 60 ms spacing 41 notes span 40 * 60 = 2400 ms, so they fit in one 2500 ms window and
        // only their number decides the result.
        for (int i = 0; i < count; i++) rows.Add(new MusicScore(i, 1000 + i * 60, 1000 + i * 60, i % 2, 0, 0));
        // The end comes 1060 ms after the last note, beyond the 600 ms the end rule asks for, so
        // that rule adds no problem of its own.
        rows.Add(new MusicScore(count, 1000 + count * 60 + 1000, 1000 + count * 60 + 1000, (int)NoteType.MusicEnd, 0, 0));
        var problems = ChartValidator.Validate(rows);
        Assert.Equal(crowded, problems.Any(p => p.Rule == ChartValidator.RuleLaneCrowd));
        // For 40 notes this and the line above together mean that no problem is reported, as All
        // also holds for an empty list.
        Assert.True(problems.All(p => p.Rule == ChartValidator.RuleLaneCrowd));
    }

    [Fact]
    public void The_command_exits_1_with_each_problem_and_0_for_a_good_chart()
    {
        // The random name keeps test runs going on at the same time out of each other's directory.
        var dir = Path.Combine(Path.GetTempPath(), $"rondu-validate-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var good = Path.Combine(dir, "good.csv");
            var bad = Path.Combine(dir, "bad.csv");
            File.WriteAllText(good, Csv("0,1000,1000,0,0,0", "1,2000,2000,100,0,0"));
            // Breaks several rules at once: id 2 stands where 1 is expected, 900 comes before
            // 1000, and there is no end row. The command must print each problem, not stop at the
            // first.
            File.WriteAllText(bad, Csv("0,1000,1000,0,0,0", "2,900,900,1,0,0"));
            var output = new StringWriter();
            Assert.Equal(0, ValidateChartCommand.Run(["--validate-chart", good], output));
            // A new writer keeps the output of the good chart out of the lines checked below.
            output = new StringWriter();
            Assert.Equal(1, ValidateChartCommand.Run(["--validate-chart", bad], output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Contains is used because the line may have text before the problem, and a carriage
            // return left by the split at its end.
            Assert.Contains(lines, l => l.Contains("row 1 (id 2, line 3): order:"));
            Assert.Contains(lines, l => l.Contains("chart: music-end: no MusicEnd row"));
            // A file that does not exist gives exit code 1 as well, not an exception.
            Assert.Equal(1, ValidateChartCommand.Run(["--validate-chart", Path.Combine(dir, "none.csv")], new StringWriter()));
        }
        finally
        {
            // Runs even when an assertion fails, so no directory is left behind.
            Directory.Delete(dir, true);
        }
    }
}
