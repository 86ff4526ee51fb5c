/*
 * Loads the server from one client with a mix of registrations and made-up credentials and counts
 * how it answers. RunAsync starts the workers, each sending its next request only after the last
 * was answered or failed, and SendAsync turns every outcome into a status or null. All workers
 * share the counters, which Report reads without synchronisation, so call it once the RunAsync
 * task has completed.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Rondu.Benchmarks.Server;

/// <summary>
/// What one address can do to the server without a credential of its own: registrations with fresh GUIDs
/// and requests with made-up credentials, as fast as the answers come, beside the honest players.
/// </summary>
internal sealed class StrangerFlood
{
    /// <summary>
    /// Totals over all workers, changed only through Interlocked; a second RunAsync on the same
    /// instance adds to them.
    /// </summary>
    private long _registrations, _registered, _lookups, _unknown, _throttled, _failed;

    public async Task RunAsync(HttpClient http, int workers, Stopwatch clock, TimeSpan until)
    {
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            // A fixed seed per worker (3 for worker 0, 104732 for worker 1) gives each its own
            // repeatable credentials; the GUIDs still differ between runs.
            var random = new Random(w * 104_729 + 3);
            var made = new byte[32];
            // The clock is read only between requests, so the run can outlast the limit by the
            // answers still pending.
            for (var i = 0; clock.Elapsed < until; i++)
            {
                if (i % 2 == 0)
                {
                    Interlocked.Increment(ref _registrations);
                    var code = await SendAsync(http, ServerLoadRun.Sealed(HttpMethod.Post, ApiPaths.CreateUserUri, "", new API_UserSendData
                    {
                        client_id = Convert.ToBase64String(Encoding.UTF8.GetBytes(Guid.NewGuid().ToString("D"))),
                    }));
                    if (code == HttpStatusCode.OK) Interlocked.Increment(ref _registered);
                }
                else
                {
                    Interlocked.Increment(ref _lookups);
                    random.NextBytes(made);
                    using var request = new HttpRequestMessage(HttpMethod.Get, ApiPaths.PlayableAppUri);
                    ServerLoadRun.AddHeaders(request, Convert.ToHexString(made), "");
                    // A 429 or a null from a failed send does not match, so only credentials
                    // answered with 401 count here.
                    if (await SendAsync(http, request) == HttpStatusCode.Unauthorized) Interlocked.Increment(ref _unknown);
                }
            }
        })));
    }

    public void Report(double seconds)
    {
        Console.WriteLine($"flood from one address for {seconds:0.0} s: {_registrations + _lookups:N0} requests, {_throttled:N0} answered 429, {_failed:N0} without answer");
        Console.WriteLine($"  registrations {_registrations,9:N0} tried  {_registered,7:N0} accepted");
        Console.WriteLine($"  made-up credentials {_lookups,9:N0} sent  {_unknown,7:N0} looked up (401)");
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"  process peak working set {self.PeakWorkingSet64 / (1024 * 1024):N0} MB (server and load run together), managed heap {GC.GetTotalMemory(false) / (1024 * 1024):N0} MB");
    }

    private async Task<HttpStatusCode?> SendAsync(HttpClient http, HttpRequestMessage request)
    {
        try
        {
            using var response = await http.SendAsync(request);
            // Counted here for both kinds of request, and the status is still returned to the
            // caller.
            if (response.StatusCode == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref _throttled);
            return response.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Interlocked.Increment(ref _failed);
            return null;
        }
        finally
        {
            request.Dispose();
        }
    }
}
