namespace Rondu;

/// <summary>Where the CSV reader stands within a line.</summary>
public enum CSVParserState
{
    /// <summary>Between fields.</summary>
    BEGIN_FIELD = 0,
    /// <summary>Inside an unquoted field.</summary>
    PLAIN = 1,
    /// <summary>Inside a quoted field.</summary>
    QUOTE = 2,
    /// <summary>After the closing quote of a field.</summary>
    END_FIELD = 3,
}
