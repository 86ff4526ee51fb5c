namespace Rondu.Platform.Net;

/// <summary>One request: method, absolute address, headers in the order they are set, optional body, timeout.</summary>
public sealed class HttpRequestData(string method, string url)
{
    public string Method { get; } = method;
    public string Url { get; } = url;
    public List<KeyValuePair<string, string>> Headers { get; } = new(8);
    public byte[]? Body { get; set; }

    /// <summary>Whole seconds until the request counts as unanswered.</summary>
    public int TimeoutSeconds { get; set; } = 5;

    public void SetRequestHeader(string name, string value) => Headers.Add(new(name, value));

    public string? HeaderValue(string name)
    {
        foreach (var (n, v) in Headers)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }
}
