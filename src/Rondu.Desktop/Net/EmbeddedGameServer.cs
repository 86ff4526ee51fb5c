using System.Security.Cryptography.X509Certificates;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Net;
using Rondu.Server;

namespace Rondu.Desktop.Net;

/// <summary>
/// The game server inside the game's own process, on 127.0.0.1 with a port of its own, so a fresh
/// machine gets the whole game from one command. It starts in the background; a request that comes
/// before it is ready waits for it (off the frame thread, within the request's timeout). The client
/// trusts exactly the certificate this server generated and keeps in the data directory.
/// The port is the one the listener is given when it binds (port 0), so no other process can take it
/// between choosing and binding; requests are addressed to <see cref="BaseAddress"/> and sent on to it.
/// </summary>
public sealed class EmbeddedGameServer : IHttpRequestClient, IDisposable
{
    /// <summary>The event clock of the embedded server; unset times take the server's defaults.</summary>
    public sealed record EventTimes(DateTimeOffset? Open, DateTimeOffset? End, DateTimeOffset? FinalTally);

    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly ServerOptions _options;
    private readonly HttpsRequestClient _client;
    private readonly object _gate = new();
    private Task<GameServer>? _starting;

    private EmbeddedGameServer(ServerOptions options, X509Certificate2 certificate)
    {
        _options = options;
        Certificate = certificate;
        _client = new HttpsRequestClient(certificate);
    }

    /// <summary>The address the game builds its request URLs on; the live port is filled in when they are sent.</summary>
    public string BaseAddress => LogicalBase;

    private const string LogicalBase = "https://127.0.0.1";

    /// <summary>"https://127.0.0.1:PORT/" once the server listens, else null.</summary>
    public Uri? LiveAddress => _starting is { IsCompletedSuccessfully: true } started ? started.Result.BaseAddress : null;

    /// <summary>The certificate the server presents and the client pins.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>Makes (or reuses) the certificate in <paramref name="dataDirectory"/> and starts the server in the background.</summary>
    public static EmbeddedGameServer Start(string dataDirectory, CryptSettings crypt, EventTimes? times = null)
    {
        var certificate = ServerCertificate.LoadOrCreate(dataDirectory);
        var options = new ServerOptions
        {
            EventOpen = times?.Open,
            EventEnd = times?.End,
            FinalTallyDone = times?.FinalTally,
            Urls = "https://127.0.0.1:0",
            DataDirectory = dataDirectory,
            Certificate = certificate,
            Crypt = crypt,
            ConsoleLog = false,
            LoggerProvider = new ServerLogBridge(),
        };
        var server = new EmbeddedGameServer(options, certificate);
        server.EnsureStarted();
        return server;
    }

    public async Task<HttpAnswer> SendAsync(HttpRequestData request, CancellationToken abort = default)
    {
        var starting = EnsureStarted();
        GameServer server;
        try
        {
            server = await starting.WaitAsync(TimeSpan.FromSeconds(Math.Max(1, request.TimeoutSeconds)), abort).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Log.Warning("embedded server: not ready within the request's timeout");
            return HttpAnswer.None;
        }
        catch (OperationCanceledException)
        {
            return HttpAnswer.None;
        }
        catch (Exception)
        {
            // Logged where the start failed; the next request tries again.
            return HttpAnswer.None;
        }
        return await _client.SendAsync(ToLive(request, server.BaseAddress), abort).ConfigureAwait(false);
    }

    /// <summary>The request with its logical origin replaced by the live one; any other URL is sent as it is.</summary>
    internal static HttpRequestData ToLive(HttpRequestData request, Uri live)
    {
        var url = request.Url;
        if (!url.StartsWith(LogicalBase, StringComparison.OrdinalIgnoreCase)) return request;
        var rest = url[LogicalBase.Length..];
        if (rest.Length > 0 && rest[0] != '/' && rest[0] != '?') return request; // another host or an explicit port
        var sent = new HttpRequestData(request.Method, live.GetLeftPart(UriPartial.Authority) + rest)
        {
            Body = request.Body,
            TimeoutSeconds = request.TimeoutSeconds,
        };
        sent.Headers.AddRange(request.Headers);
        return sent;
    }

    /// <summary>The running server once it has started; a failed start is forgotten so the next request retries it.</summary>
    private Task<GameServer> EnsureStarted()
    {
        lock (_gate)
        {
            if (_starting is { IsFaulted: false, IsCanceled: false }) return _starting;
            _starting = Task.Run(StartAsync);
            return _starting;
        }
    }

    private async Task<GameServer> StartAsync()
    {
        try
        {
            GameServer server;
            try
            {
                server = await GameServer.StartAsync(_options).ConfigureAwait(false);
            }
            catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                // A damaged store would fail every start: keep it for inspection and begin a new one. The
                // player's credential is then unknown, and the title registers again keeping the pending result.
                Log.Error($"embedded server: its store is damaged ({e.Message}); it is kept aside and a new one is made");
                MoveStoreAside();
                server = await GameServer.StartAsync(_options).ConfigureAwait(false);
            }
            Log.Info($"embedded server: {server.BaseAddress}, store {server.StoreName}, event {server.Clock.Open:u} to {server.Clock.End:u}");
            return server;
        }
        catch (Exception e)
        {
            Log.Error($"embedded server: start failed: {e.GetType().Name}: {e.Message}");
            throw;
        }
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private void MoveStoreAside()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var store = Path.Combine(_options.DataDirectory, _options.SqliteFileName);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var suffix in (string[])["", "-wal", "-shm"])
        {
            var path = store + suffix;
            if (File.Exists(path)) File.Move(path, $"{store}.damaged-{stamp}{suffix}");
        }
    }

    public void Dispose()
    {
        Task<GameServer>? starting;
        lock (_gate) starting = _starting;
        _client.Dispose();
        if (starting is null) return;
        try
        {
            if (!starting.Wait(StopTimeout)) return;
            if (!starting.Result.DisposeAsync().AsTask().Wait(StopTimeout)) Log.Warning("embedded server: did not stop in time");
        }
        catch (AggregateException) { /* it never started: nothing to stop */ }
    }
}
