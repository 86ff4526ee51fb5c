/*
 * Plays the receiving end of a bulk-indexing service, so that a test can see what a sender posts
 * and choose the status it gets back. The constructor binds a port and starts a single background
 * loop, which takes requests one at a time and stores each before answering it. Tests read the
 * stored requests through Requests or WaitFor, and the list doubles as the lock between them and
 * the loop. Dispose ends the loop by stopping the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rondu.Tests.Shared;

/// <summary>
/// A real HTTP server on a free loopback port that records every request (method, path, content type, body)
/// and answers each with the status code in <see cref="Status"/> and a bulk-indexing style body.
/// </summary>
public sealed class BulkListener : IDisposable
{
    public sealed record Received(string Method, string Path, string? ContentType, string Body);

    private readonly HttpListener _listener = new();
    private readonly List<Received> _requests = [];
    private readonly Task _loop;

    public BulkListener()
    {
        // HttpListener cannot choose a free port itself, so one is probed first, and another
        // process may take it before Start. Attempts 0 to 4 then retry with a new port; the sixth
        // failure reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            BaseAddress = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseAddress);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _loop = Task.Run(Serve);
    }

    /// <summary>"http://127.0.0.1:PORT/"</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>
    /// Read when an answer is built, so a change counts for the answers that follow.
    /// </summary>
    public int Status { get; set; } = 200;

    public IReadOnlyList<Received> Requests
    {
        // Hands out a copy, so a caller can go through it while the loop adds more.
        get { lock (_requests) return _requests.ToArray(); }
    }

    /// <summary>Waits (up to a generous limit) until at least <paramref name="count"/> requests came.</summary>
    public IReadOnlyList<Received> WaitFor(int count, TimeSpan? limit = null)
    {
        // Running out of time does not throw: the result may hold fewer than count requests, and
        // the caller has to check.
        var until = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(30));
        while (Requests.Count < count && DateTime.UtcNow < until) Thread.Sleep(20);
        return Requests;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // Stored before the answer goes out, so a sender that has its answer can already find
            // its request in Requests.
            lock (_requests)
                _requests.Add(new Received(context.Request.HttpMethod, context.Request.Url?.AbsolutePath ?? "", context.Request.ContentType, body));
            var answer = Encoding.UTF8.GetBytes("{\"took\":1,\"errors\":false,\"items\":[]}");
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = answer.Length;
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system assign a free port, which is released again on return and not
        // reserved.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Stopping comes before the wait, since the loop returns only once its pending call fails.
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
