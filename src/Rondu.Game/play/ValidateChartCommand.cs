/*
 * Checks one chart file from the command line: Matches looks for the flag, and Run reads the file,
 * passes its text to ChartValidator and prints what comes back.
 */
namespace Rondu;

/// <summary><c>--validate-chart FILE</c>: prints each broken authoring rule with its row; exit code 1 when any, else 0.</summary>
public static class ValidateChartCommand
{
    public const string Flag = "--validate-chart";

    public static bool Matches(string[] args) => args.Contains(Flag);

    public static int Run(string[] args, TextWriter output)
    {
        int at = Array.IndexOf(args, Flag);
        // The flag may stand anywhere, but the argument right after it is taken as the path;
        // without one the exit code is 2.
        if (at < 0 || at + 1 >= args.Length)
        {
            output.WriteLine($"usage: {Flag} FILE");
            return 2;
        }
        var path = args[at + 1];
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // An unreadable file ends with 1, the same code as a chart with problems.
            output.WriteLine($"{path}: cannot read the chart: {e.Message}");
            return 1;
        }
        var problems = ChartValidator.ValidateCsv(text);
        foreach (var problem in problems) output.WriteLine($"{path}: {problem}");
        if (problems.Count == 0) output.WriteLine($"{path}: ok");
        return problems.Count == 0 ? 0 : 1;
    }
}
