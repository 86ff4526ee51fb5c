using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumo.Diag;

/// <summary>
/// Writes the members of the logger's documents. Strings go through the platform's JSON encoder with the relaxed
/// escaping: quotes, backslashes and control characters are escaped (a newline as \n), everything else, "+" and
/// Japanese text included, is written as it is.
/// </summary>
public static class JsonMembers
{
    /// <summary>A quotation mark, the escaped text, a quotation mark.</summary>
    public static StringBuilder AppendString(StringBuilder builder, string? value) =>
        builder.Append('"').Append(JsonEncodedText.Encode(value ?? "", JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value).Append('"');

    /// <summary>"key":"value"</summary>
    public static StringBuilder AppendStringMember(StringBuilder builder, string key, string? value)
    {
        AppendString(builder, key).Append(':');
        return AppendString(builder, value);
    }

    /// <summary>"key":number, the shortest text that reads back as the same double, with a decimal point.</summary>
    public static StringBuilder AppendNumberMember(StringBuilder builder, string key, double value)
    {
        AppendString(builder, key).Append(':');
        return builder.Append(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static StringBuilder AppendNumberMember(StringBuilder builder, string key, long value)
    {
        AppendString(builder, key).Append(':');
        return builder.Append(value.ToString(CultureInfo.InvariantCulture));
    }
}
