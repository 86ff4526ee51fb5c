namespace Rondu.Platform.Net;

/// <summary>
/// Sends requests off the caller's thread. The task never faults: a timeout, a refused connection,
/// a failed certificate check or a refused address all complete with <see cref="HttpAnswer.None"/>.
/// </summary>
public interface IHttpRequestClient
{
    Task<HttpAnswer> SendAsync(HttpRequestData request, CancellationToken abort = default);
}
