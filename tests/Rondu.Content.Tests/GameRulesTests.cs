/*
 * Passes each chart through its CSV text into the game's code, so the writer is tested along with
 * the notes. The validator looks at the rules, autoplay at the score, combo and clear result, and
 * the last test at the limits table kept with the server. One static ContentSet serves all tests.
 * The calibration chart is left out of the song checks and has its own expectation.
 */
using Rondu.Content;
using Rondu.Content.Music;
using Rondu.TestSupport;

namespace Rondu.Content.Tests;

/// <summary>The generated charts read and played by the game's own chart loader, validator and autoplay.</summary>
public class GameRulesTests
{
    private static readonly ContentSet Set = ContentSet.BuildCharts();

    [Fact]
    public void EveryChartPassesTheGameValidator()
    {
        var problems = Set.Charts.Where(c => c.MusicId != SongCatalogue.CalibrationId)
            .SelectMany(c => ChartValidator.ValidateCsv(c.ToCsv()).Select(p => $"{c.ResourceName}: {p}"))
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        // The calibration chart holds only calibration notes, which the validator does not count as playable;
        // that is the one rule it may break.
        var calibration = Set.Charts.Single(c => c.MusicId == SongCatalogue.CalibrationId);
        // The list must match exactly: a second broken rule fails, and so does a calibration chart
        // that breaks none.
        Assert.Equal([ChartValidator.RulePlayable], ChartValidator.ValidateCsv(calibration.ToCsv()).Select(p => p.Rule));
    }

    [Fact]
    public void APerfectAutoplayOfEverySongChartIsAFullComboNearAMillion()
    {
        foreach (var chart in Set.Charts.Where(c => c.MusicId != SongCatalogue.CalibrationId))
        {
            var rec = Set.Records.Single(r => r._musicId == chart.MusicId);
            int d = (int)chart.Difficulty;
            // Autoplay gets the table parsed back from CSV, not the chart object, so a row lost or
            // altered in writing would show up in the result.
            var table = MasterMusicScore.FromCsv(chart.ToCsv(), chart.ResourceName);
            Assert.NotNull(table);
            var result = AutoplayCommand.Play(table, new AutoplayOptions
            {
                Difficulty = chart.Difficulty, ScoreBase = rec._syokou[d], ScoreStep = rec._kousa[d], MusicId = chart.MusicId,
            });
            Assert.NotNull(result);
            Assert.True(result.FullCombo, $"{chart.ResourceName}: max combo {result.MaxCombo} is not a full combo");
            Assert.InRange(result.Score, 950_000, 1_050_000);
            Assert.True(result.Cleared && result.Norma == 10000, $"{chart.ResourceName}: a perfect play ends with norma {result.Norma}");
            // The game server refuses what lies beyond these; a perfect play must stay inside them.
            var (maxScore, maxCombo) = Records.ResultLimits.Of(chart, rec._syokou[d], rec._kousa[d]);
            Assert.True(result.Score <= maxScore, $"{chart.ResourceName}: perfect score {result.Score} beyond the limit {maxScore}");
            // The score may stay below its limit, but the combo must equal it: a perfect play hits
            // everything that counts, so a difference either way means the two counts disagree.
            Assert.Equal(maxCombo, result.MaxCombo);
        }
    }

    [Fact]
    public void TheServersResultLimitsAreTheOnesTheseChartsGive()
    {
        // The whole text is compared, so a difference in line endings or row order fails just like
        // a changed number.
        var shipped = File.ReadAllText(Path.Combine(RepositoryRoot.Find(), "src", "Rondu.Server", "Plausibility", "result-limits.csv"));
        Assert.True(shipped == Records.ResultLimits.Table(Set),
            "the charts changed: regenerate the table with " +
            "dotnet run --project src/Rondu.Content -- --result-limits src/Rondu.Server/Plausibility/result-limits.csv");
    }
}
