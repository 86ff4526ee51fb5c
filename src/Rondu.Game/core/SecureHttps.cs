using Rondu.Platform.Diagnostics;
using Rondu.Platform.Net;

namespace Lumo.Core;

/// <summary>
/// HTTPS requests with success and error actions, over the platform's HTTPS client (https anywhere, plain http
/// only to this machine, answers up to <see cref="HttpsRequestClient.MaxAnswerBytes"/>). The actions run on the
/// thread the client finishes on, not the main thread: a caller that touches game state hands the work over
/// through <c>MainThreadEventDispatcher</c>. A download is written to a temporary file and moved into place, so
/// the destination is never half written.
/// </summary>
public static class SecureHttps
{
    public const int TimeoutSeconds = 30;

    private static IHttpRequestClient? _client;

    /// <summary>The client requests go through; the platform's HTTPS client unless set otherwise.</summary>
    public static IHttpRequestClient Client
    {
        get => _client ??= new HttpsRequestClient();
        set => _client = value;
    }

    /// <summary>The platform chooses the proxy itself.</summary>
    public static void SetProxy(string address) { }

    public static Task Get(string url, Action<byte[]>? onSucceeded, Action<string>? onError) =>
        Send(new HttpRequestData("GET", url), onSucceeded, onError);

    public static Task Download(string url, string filepath, Action? onSucceeded, Action<string>? onError) =>
        Download(url, filepath, null, onSucceeded, onError);

    public static Task Download(string url, string filepath, IReadOnlyDictionary<string, string>? headers, Action? onSucceeded, Action<string>? onError)
    {
        var request = WithHeaders(new HttpRequestData("GET", url), headers);
        return Send(request, body =>
        {
            try
            {
                var full = System.IO.Path.GetFullPath(filepath);
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
                var temporary = full + ".part";
                File.WriteAllBytes(temporary, body);
                File.Move(temporary, full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                onError?.Invoke($"could not write {filepath}: {e.Message}");
                return;
            }
            onSucceeded?.Invoke();
        }, onError);
    }

    public static Task Post(string url, byte[] postData, IReadOnlyDictionary<string, string>? headers, Action<byte[]>? onSucceeded, Action<string>? onError)
    {
        var request = WithHeaders(new HttpRequestData("POST", url), headers);
        request.Body = postData ?? [];
        return Send(request, onSucceeded, onError);
    }

    private static HttpRequestData WithHeaders(HttpRequestData request, IReadOnlyDictionary<string, string>? headers)
    {
        if (headers is not null)
            foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        return request;
    }

    private static async Task Send(HttpRequestData request, Action<byte[]>? onSucceeded, Action<string>? onError)
    {
        request.TimeoutSeconds = TimeoutSeconds;
        HttpAnswer answer;
        try { answer = await Client.SendAsync(request).ConfigureAwait(false); }
        catch (Exception e)
        {
            Report(onError, $"{request.Method} failed: {e.Message}");
            return;
        }
        if (answer.StatusCode == 0) Report(onError, "no answer from the server");
        else if (answer.StatusCode is < 200 or >= 300) Report(onError, $"HTTP {answer.StatusCode}");
        else
        {
            try { onSucceeded?.Invoke(answer.Body); }
            catch (Exception e) { Log.Exception("SecureHttps: the success action threw", e); }
        }
    }

    private static void Report(Action<string>? onError, string error)
    {
        try { onError?.Invoke(error); }
        catch (Exception e) { Log.Exception("SecureHttps: the error action threw", e); }
    }
}
