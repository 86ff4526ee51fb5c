/*
 * Sends one HTTP request at a time per call and turns what happens into an HttpAnswer. SendAsync
 * first passes the address through IsAllowed, then has Build make the message, and reads the whole
 * body before it returns. The constructor sets up one HttpClient, which the calls share until
 * Dispose. An error status such as 404 is still an answer with its code; a refused address, a
 * timeout or a failed exchange gives HttpAnswer.None.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Net;

/// <summary>
/// The HTTPS client. Certificates are checked the usual way, or, when a certificate is pinned, the
/// server must present exactly that one. Plain http is refused except to a loopback address.
/// </summary>
public sealed class HttpsRequestClient : IHttpRequestClient, IDisposable
{
    public const int MaxAnswerBytes = 1 << 20;

    private readonly HttpClient _client;

    public HttpsRequestClient(X509Certificate2? pinnedCertificate = null)
    {
        // Redirects are not followed, so a 3xx reaches the caller as it is and no address is
        // visited that IsAllowed has not seen.
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        if (pinnedCertificate is not null)
        {
            // This callback's result decides alone: a self-signed certificate passes if its
            // SHA-256 hash matches, and a renewed one fails until the pin is changed.
            var pinned = pinnedCertificate.GetCertHash(HashAlgorithmName.SHA256);
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate is not null && certificate.GetCertHash(HashAlgorithmName.SHA256).AsSpan().SequenceEqual(pinned),
            };
        }
        // The client's own timeout is off because SendAsync sets one per request. A body above
        // 1,048,576 bytes throws while it is buffered and ends as None.
        _client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    public async Task<HttpAnswer> SendAsync(HttpRequestData request, CancellationToken abort = default)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !IsAllowed(uri))
        {
            Log.Error($"HttpsRequestClient: refused address (https only, http for loopback): {uri?.Scheme}://{uri?.Host}");
            return HttpAnswer.None;
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abort);
        // One limit covers connecting, sending and reading the body. Zero or a negative number
        // counts as 1 second; with 5, it runs out before the handler's 10-second connect limit.
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, request.TimeoutSeconds)));
        try
        {
            using var message = Build(request, uri);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
            // Content headers are kept in a separate collection, so both are copied to make
            // Content-Type and the like visible.
            foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
            return new HttpAnswer((int)response.StatusCode, headers, body);
        }
        catch (OperationCanceledException)
        {
            // The caller's abort ends here too, through the linked token.
            Log.Warning($"HttpsRequestClient: no answer within {request.TimeoutSeconds} s ({request.Method} {uri.AbsolutePath})");
            return HttpAnswer.None;
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or FormatException or IOException)
        {
            Log.Warning($"HttpsRequestClient: {request.Method} {uri.AbsolutePath} failed: {e.GetType().Name}: {e.Message}");
            return HttpAnswer.None;
        }
    }

    private static HttpRequestMessage Build(HttpRequestData request, Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), uri)
        {
            Content = new ByteArrayContent(request.Body ?? []),
        };
        foreach (var (name, value) in request.Headers)
        {
            // False here means the name is not a request header. Repeated request headers add up,
            // while for a content header the last value wins.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers ("Content-Type") belong to the body.
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new FormatException($"header {name} could not be set");
        }
        return message;
    }

    /// <summary>https anywhere; http only to this machine.</summary>
    public static bool IsAllowed(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        // An IPv6 host comes in square brackets, which are taken off before parsing.
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    public void Dispose() => _client.Dispose();
}
