/*
 * Checks how CSV text is split into rows and cells, and which texts are rejected. The case table
 * runs through ConvertCSV, which returns null and logs an error for malformed text, so a
 * LogRecorder is active during each call. Parse is called directly for the line numbers, which it
 * writes into a list given by the caller.
 */
using Rondu.Platform.Diagnostics;

namespace Rondu.Game.Tests.play;

public class CsvReaderTests
{
    /// <summary>
    /// R() without arguments is an empty table, the expected result for a text without rows,
    /// whereas null in the case table stands for a rejected text.
    /// </summary>
    private static string[][] R(params string[][] rows) => rows;
    private static string[] C(params string[] cells) => cells;

    /// <summary>
    /// The boolean asks for the first row to be dropped. Blank lines are skipped before that, so
    /// the title is the first row with content, not the first line. Blanks around an unquoted cell
    /// are trimmed and those inside it stay.
    /// </summary>
    public static TheoryData<string, string, bool, string[][]?> Cases => new()
    {
        { "plain, blanks trimmed, quoted with doubled quotes", "a, b ,\"c \"\"d\"\"\"\n", false, R(C("a", "b", "c \"d\"")) },
        { "same line without final newline", "a, b ,\"c \"\"d\"\"\"", false, R(C("a", "b", "c \"d\"")) },
        { "inner blanks kept", "x y ,z\n", false, R(C("x y", "z")) },
        { "trailing comma gives an empty field", "a,b,\n", false, R(C("a", "b", "")) },
        { "trailing comma at end of text", "a,b,", false, R(C("a", "b", "")) },
        { "blank and empty lines skipped", "a\n   \n\t\n\nb\n", false, R(C("a"), C("b")) },
        { "LF, CR and CRLF all end rows", "a\nb\rc\r\nd", false, R(C("a"), C("b"), C("c"), C("d")) },
        { "CRLF inside quotes stays", "\"x\r\ny\",z\r\n", false, R(C("x\r\ny", "z")) },
        { "byte-order marks skipped", "\uFEFF\uFEFFid,v\n1,2\n", false, R(C("id", "v"), C("1", "2")) },
        { "only byte-order marks", "\uFEFF\uFEFF", false, R() },
        { "empty text", "", false, R() },
        { "empty quoted field", "\"\",a\n", false, R(C("", "a")) },
        { "leading empty fields", ",,a\n", false, R(C("", "", "a")) },
        { "blank after closing quote ignored", "\"a\" ,b\n", false, R(C("a", "b")) },
        { "comma and quote inside quotes", "\"a,\"\"b\"\"\",c", false, R(C("a,\"b\"", "c")) },
        { "title dropped", "id,x\n1,2\n", true, R(C("1", "2")) },
        { "title dropped after blank lines", "\n  \nid,x\n1,2", true, R(C("1", "2")) },
        { "only a title", "id,x", true, R() },
        { "quote inside unquoted field", "ab\"c\n", false, null },
        { "quote after closing quote", "\"a\"\"\n", false, null },
        { "quote after closing quote and blank", "\"a\" \"b\"\n", false, null },
        { "unterminated quoted field", "a,\"bc\n", false, null },
        { "text after closing quote", "\"a\"b\n", false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_rows_or_rejects_the_text(string name, string text, bool removeTitle, string[][]? expected)
    {
        // Must exist before the conversion, or the error logged by a rejected text would be
        // missed.
        using var log = new LogRecorder();
        var rows = CsvReader.ConvertCSV(text, removeTitle);
        if (expected is null)
        {
            Assert.Null(rows);
            // Text straight after a closing quote has its own message. The case is recognised by
            // the start of its name, so renaming that entry changes the message expected here.
            bool isLegacy = name.StartsWith("text after", StringComparison.Ordinal);
            Assert.True(log.Has(LogLevel.Error, isLegacy ? CsvReader.UnanalyzableMessage : CsvReader.MalformedMessage), name);
            return;
        }
        Assert.NotNull(rows);
        // Comes before the loop so that a missing row fails as a wrong count and not as an index
        // error.
        Assert.Equal(expected.Length, rows!.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], rows[i].ToArray());
    }

    [Fact]
    public void Reports_the_line_of_each_row()
    {
        var lines = new List<int>();
        var rows = CsvReader.Parse("h\n\n\"a\r\nb\"\nc\r\n", false, lines, out var error);
        Assert.Null(error);
        Assert.Equal(3, rows!.Count);
        Assert.Equal([1, 3, 5], lines);
    }
}
