using System.Text;

namespace Rondu;

/// <summary>How the status bar's text colour changes with a redraw.</summary>
public enum StatusBarColour
{
    Unchanged = 0,
    White = 1,
    Yellow = 2,
    Red = 3,
}

/// <summary>The status bar's words and colour for a connection state and a remaining time.</summary>
public static class StatusBarText
{
    /// <summary>Writes the text into <paramref name="sb"/> (cleared first) and returns the colour to apply.</summary>
    public static StatusBarColour Compose(ConectServer state, int hour, int min, StringBuilder sb)
    {
        sb.Clear();
        switch (state)
        {
            case ConectServer.EndOfGame:
                sb.Append("Limited Time 00:00");
                return StatusBarColour.White;
            case ConectServer.Connect:
            case ConectServer.Retry:
                sb.Append("Limited Time ");
                AppendClock(sb, hour, min);
                if (hour <= 0) return StatusBarColour.Red;
                return hour <= 2 ? StatusBarColour.Yellow : StatusBarColour.Unchanged;
            default:
                sb.Append("Opens In ");
                AppendClock(sb, hour, min);
                return StatusBarColour.White;
        }
    }

    private static void AppendClock(StringBuilder sb, int hour, int min)
    {
        AppendTwoDigits(sb, hour);
        sb.Append(':');
        AppendTwoDigits(sb, min);
    }

    // Like {0:D2}: at least two digits, a minus sign before them when negative; no boxing, no string.
    private static void AppendTwoDigits(StringBuilder sb, int value)
    {
        if (value < 0)
        {
            sb.Append('-');
            value = -value;
        }
        if (value < 10) sb.Append('0');
        sb.Append(value);
    }
}
