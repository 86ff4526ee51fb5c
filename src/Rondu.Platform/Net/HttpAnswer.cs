namespace Rondu.Platform.Net;

/// <summary>What came back: the status code (0 when no answer came at all), headers and body.</summary>
public sealed class HttpAnswer
{
    public static readonly HttpAnswer None = new(0, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), []);

    public HttpAnswer(int statusCode, IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        StatusCode = statusCode;
        Headers = headers;
        Body = body;
    }

    public int StatusCode { get; }

    /// <summary>Response headers by case-insensitive name; several values of one name are joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public byte[] Body { get; }

    public string? GetResponseHeader(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}
