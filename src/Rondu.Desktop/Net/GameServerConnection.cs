using Rondu.Platform.Diagnostics;
using Rondu.Platform.Net;

namespace Rondu.Desktop.Net;

/// <summary>
/// The server the game talks to: the embedded one by default, or the one given with --server (whose
/// certificate is checked the usual way). Opening it sets <see cref="NetworkEndpoint.Current"/> and the
/// body cipher's settings; disposing it stops the embedded server.
/// </summary>
public sealed class GameServerConnection : IDisposable
{
    public const string ServerValue = "server";

    private readonly IDisposable _transport;

    private GameServerConnection(NetworkEndpoint endpoint, IDisposable transport, EmbeddedGameServer? embedded)
    {
        Endpoint = endpoint;
        _transport = transport;
        Embedded = embedded;
    }

    public NetworkEndpoint Endpoint { get; }

    /// <summary>The in-process server; null when another server was given.</summary>
    public EmbeddedGameServer? Embedded { get; }

    /// <param name="remote">A server address from the command line, or null for the embedded server.</param>
    /// <param name="dataDirectory">The game's data directory; the embedded server keeps its files in "server" below it.</param>
    public static GameServerConnection Open(string? remote, string dataDirectory, EmbeddedGameServer.EventTimes? times = null)
    {
        // Both ends read the same two settings; unset, they are the values every client ships with.
        var crypt = CryptSettings.From(Environment.GetEnvironmentVariable("RONDU_AES_KEY"), Environment.GetEnvironmentVariable("RONDU_AES_IV"));
        CryptAES.Configure(crypt);

        GameServerConnection connection;
        if (remote is not null)
        {
            var client = new HttpsRequestClient();
            connection = new GameServerConnection(new NetworkEndpoint(client, remote), client, null);
            Log.Info($"server: {remote}");
        }
        else
        {
            var embedded = EmbeddedGameServer.Start(Path.Combine(dataDirectory, "server"), crypt, times);
            connection = new GameServerConnection(new NetworkEndpoint(embedded, embedded.BaseAddress), embedded, embedded);
            Log.Info($"server: embedded, on a loopback port chosen when it binds, certificate pinned ({embedded.Certificate.Thumbprint[..16]}…)");
        }
        NetworkEndpoint.Current = connection.Endpoint;
        NetworkManager.Instance?.Configure(connection.Endpoint);
        return connection;
    }

    /// <summary>
    /// No server: every request goes unanswered at once, as when the server cannot be reached, so the game
    /// shows its usual connection popups and keeps nothing it would have sent.
    /// </summary>
    public static GameServerConnection Offline(string why)
    {
        var transport = new UnansweredRequests();
        var connection = new GameServerConnection(new NetworkEndpoint(transport, "https://127.0.0.1"), transport, null);
        Log.Info($"server: none ({why}); playing offline");
        NetworkEndpoint.Current = connection.Endpoint;
        NetworkManager.Instance?.Configure(connection.Endpoint);
        return connection;
    }

    private sealed class UnansweredRequests : IHttpRequestClient, IDisposable
    {
        public Task<HttpAnswer> SendAsync(HttpRequestData request, CancellationToken abort = default) => Task.FromResult(HttpAnswer.None);

        public void Dispose() { }
    }

    public void Dispose()
    {
        if (NetworkEndpoint.Current == Endpoint) NetworkEndpoint.Current = null;
        _transport.Dispose();
    }
}
