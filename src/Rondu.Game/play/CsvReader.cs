/*
 * Turns CSV text into rows with a state machine that looks at one character at a time, and quotes
 * cells for writing. Parse does the reading and ConvertCSV adds logging to it. While a cell is
 * read only its start and end offsets move; AppendField cuts the text out, and FinishRow closes
 * the row and passes it to AddRow. One bad cell makes the whole text fail, so callers get either
 * all the rows or null.
 */
using System.Text;

namespace Rondu;

/// <summary>
/// Reads CSV text into rows of cells in one pass. Unquoted cells lose their outer blanks; quoted cells
/// keep everything between their quotes, with doubled quotes reduced to one. Malformed text is logged
/// and gives no rows, so a broken table never throws into the caller.
/// </summary>
public static class CsvReader
{
    public const string MalformedMessage = "不正なCSV";
    public const string UnanalyzableMessage = "Unanalyzable CSV, using legacy one";

    /// <summary>The rows of <paramref name="csvText"/>, or null when it cannot be read (the reason is logged).</summary>
    public static List<List<string>>? ConvertCSV(string csvText, bool removeTitle)
    {
        var rows = Parse(csvText, removeTitle, null, out var error);
        if (rows is null) RonduLog.LogError(error);
        return rows;
    }

    /// <summary>
    /// The rows, or null with the reason in <paramref name="error"/>; nothing is logged. When
    /// <paramref name="rowLines"/> is given it receives the 1-based line on which each returned row starts.
    /// </summary>
    public static List<List<string>>? Parse(string csvText, bool removeTitle, List<int>? rowLines, out string? error)
    {
        error = null;
        var result = new List<List<string>>();
        // Null text counts as empty and gives zero rows, not the null that stands for an error.
        var text = csvText ?? string.Empty;
        var state = CSVParserState.BEGIN_FIELD;
        var row = new List<string>();
        var skipTitle = removeTitle;
        // Set when the current cell contains a doubled quote, so that AppendField knows to reduce
        // it.
        var doubled = false;
        int start = 0, end = 0; // field text is [start, end)
        // Line follows the reader while rowLine stays at the row's first line, so a row whose
        // quoted cell spans lines is reported where it starts.
        int line = 1, rowLine = 1;

        int i = 0;
        while (i < text.Length && text[i] == '\uFEFF') i++;

        for (; i < text.Length; i++)
        {
            char c = text[i];
            bool newline = c == '\n' || c == '\r';
            // "\r\n" counts as one line break: i jumps to its last character and the loop's own
            // step moves on to the next line.
            int newlineEnd = i; // index of the newline's last character
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') newlineEnd = i + 1;

            switch (state)
            {
                case CSVParserState.BEGIN_FIELD:
                    if (c == ' ' || c == '\t') break;
                    // Set at the row's first character that is not a blank, so empty lines before
                    // a row don't count as its start.
                    if (!newline && row.Count == 0) rowLine = line;
                    // With end equal to start, a quote closed at once gives an empty cell.
                    if (c == '"') { start = i + 1; end = start; state = CSVParserState.QUOTE; break; }
                    // The state stays the same, so "a,,b" gives the cells "a", "" and "b".
                    if (c == ',') { row.Add(string.Empty); break; }
                    if (newline)
                    {
                        // Cells already in the row mean that the line ended in a comma, so "a,"
                        // gives "a" and "". With none the line is blank and is dropped.
                        if (row.Count > 0)
                        {
                            row.Add(string.Empty);
                            FinishRow();
                        }
                        i = newlineEnd;
                        line++;
                        break;
                    }
                    start = i; end = i + 1; state = CSVParserState.PLAIN;
                    break;

                case CSVParserState.PLAIN:
                    // Blanks don't move end, so those after the text are lost, while a later
                    // character takes in those between: "a b " gives "a b".
                    if (c == ' ' || c == '\t') break;
                    if (c == '"') { error = Malformed(line); return null; }
                    if (c == ',') { AppendField(); state = CSVParserState.BEGIN_FIELD; break; }
                    if (newline)
                    {
                        AppendField();
                        FinishRow();
                        state = CSVParserState.BEGIN_FIELD;
                        i = newlineEnd;
                        line++;
                        break;
                    }
                    end = i + 1;
                    break;

                case CSVParserState.QUOTE:
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            // Both quotes stay in the cell's range until AppendField reduces them:
                            // "a""b" is cut out as a""b and becomes a"b.
                            doubled = true;
                            i++;
                            end = i + 1;
                        }
                        else
                        {
                            state = CSVParserState.END_FIELD;
                        }
                        break;
                    }
                    // A line break inside quotes belongs to the cell and is kept as written, but
                    // still advances the line count.
                    if (newline) { i = newlineEnd; line++; }
                    end = i + 1;
                    break;

                case CSVParserState.END_FIELD:
                    if (c == ' ' || c == '\t') break;
                    if (c == '"') { error = Malformed(line); return null; }
                    if (c == ',') { AppendField(); state = CSVParserState.BEGIN_FIELD; break; }
                    if (newline)
                    {
                        AppendField();
                        FinishRow();
                        state = CSVParserState.BEGIN_FIELD;
                        i = newlineEnd;
                        line++;
                        break;
                    }
                    // After the closing quote only blanks, a comma or a line break may follow, so
                    // "a"b fails here.
                    error = $"{UnanalyzableMessage} (line {line})";
                    return null;
            }
        }

        // Closes a last row that has no line break after it. After a final line break the row is
        // empty and nothing is added.
        switch (state)
        {
            case CSVParserState.BEGIN_FIELD:
                // The text ended right after a comma, which leaves one more empty cell. If
                // skipTitle is still set, this row is the title and is dropped.
                if (row.Count > 0 && !skipTitle)
                {
                    row.Add(string.Empty);
                    AddRow();
                }
                break;
            case CSVParserState.PLAIN:
            case CSVParserState.END_FIELD:
                if (!skipTitle)
                {
                    AppendField();
                    AddRow();
                }
                break;
            case CSVParserState.QUOTE:
                // The quote was never closed; the line given is the last one reached, not the one
                // where the quote opened.
                error = Malformed(line);
                return null;
        }
        return result;

        void AppendField()
        {
            var field = text.Substring(start, end - start);
            if (doubled)
            {
                field = field.Replace("\"\"", "\"");
                doubled = false;
            }
            row.Add(field);
        }

        void FinishRow()
        {
            // The first finished row is the title when skipTitle is set; blank lines before it
            // never get here. A new list is needed for each row because result keeps the old one.
            if (!skipTitle) AddRow();
            row = new List<string>(row.Count);
            skipTitle = false;
        }

        void AddRow()
        {
            // Rows and rowLines grow together, so equal indexes belong together. After a failure
            // rowLines may still hold lines of rows read before it.
            result.Add(row);
            rowLines?.Add(rowLine);
        }
    }

    private static string Malformed(int line) => $"{MalformedMessage} (line {line})";

    /// <summary>Writes one cell so that <see cref="ConvertCSV"/> reads it back unchanged.</summary>
    public static string Quote(string cell)
    {
        // An empty cell is quoted too, since a row with a single bare empty cell would read back
        // as a blank line and vanish. Outer blanks need quotes because the reader trims them.
        if (cell.Length > 0 && cell.IndexOfAny([',', '"', '\r', '\n']) < 0 && cell.Trim(' ', '\t') == cell) return cell;
        var sb = new StringBuilder(cell.Length + 2).Append('"');
        foreach (var ch in cell) sb.Append(ch == '"' ? "\"\"" : ch.ToString());
        return sb.Append('"').ToString();
    }
}
