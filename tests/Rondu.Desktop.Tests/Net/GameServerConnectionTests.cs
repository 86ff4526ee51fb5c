/*
 * Checks how the desktop build picks its game server and how the embedded one behaves. Two small
 * classes cover the pure parts: validating the --server address, and rewriting a request from the
 * fixed logical origin to the port in use. The third drives a real client against
 * GameServerConnection.Open(null, directory), where one connection is disposed before the next
 * opens on the same directory. Client builds a fresh client and data manager, and Call pumps
 * frames until an answer arrives.
 */
using System.Diagnostics;
using Lumo.Core;
using Rondu.Desktop.Commands;
using Rondu.Desktop.Net;
using Rondu.Platform.Net;
using Rondu.Platform.Storage;

namespace Rondu.Desktop.Tests.Net;

public class ServerOptionTests
{
    /// <summary>
    /// The kept value loses its trailing slash but keeps port and path, so an address ending in
    /// :8443/api/ is stored ending in :8443/api. Plain http passes here for the loopback address
    /// and localhost.
    /// </summary>
    [Theory]
    [InlineData("https://game.example.com", "https://game.example.com")]
    [InlineData("https://game.example.com:8443/api/", "https://game.example.com:8443/api")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("http://localhost:5000/", "http://localhost:5000")]
    public void AnHttpsAddressOrLocalHttpIsTaken(string given, string kept) =>
        Assert.Equal(kept, CommandLine.Parse(["--server", given]).Values[GameServerConnection.ServerValue]);

    [Theory]
    [InlineData("http://game.example.com")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("game.example.com")]
    [InlineData("")]
    public void PlainHttpToAnotherMachineOrNoAddressIsRefused(string given) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--server", given]));
}

public class EmbeddedAddressTests
{
    [Theory]
    [InlineData("https://127.0.0.1/v1/status/", "https://127.0.0.1:40123/v1/status/")]
    [InlineData("https://127.0.0.1?x=1", "https://127.0.0.1:40123?x=1")]
    [InlineData("https://127.0.0.1", "https://127.0.0.1:40123")]
    [InlineData("https://127.0.0.1:5443/v1/", "https://127.0.0.1:5443/v1/")]
    [InlineData("https://127.0.0.10/v1/", "https://127.0.0.10/v1/")]
    [InlineData("https://game.example.com/v1/", "https://game.example.com/v1/")]
    public void RequestsToTheLogicalOriginGoToTheLivePortAndOthersAreLeftAlone(string url, string sent)
    {
        var request = new HttpRequestData("PUT", url) { Body = [1, 2], TimeoutSeconds = 7 };
        request.SetRequestHeader("Authorization", "abc");
        var live = EmbeddedGameServer.ToLive(request, new Uri("https://127.0.0.1:40123/"));
        Assert.Equal(sent, live.Url);
        Assert.Equal(("PUT", 7, "abc"), (live.Method, live.TimeoutSeconds, live.HeaderValue("Authorization")));
        Assert.Equal([1, 2], live.Body);
    }
}

/// <summary>The embedded server through the game's real client, its pinned HTTPS transport and the main-thread queue.</summary>
[Collection(GameSingletonsCollection.Name)]
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("rondu-embedded-").FullName;

    [Fact]
    public void TheGameRegistersAgainstItsOwnServerAndKeepsItsCertificateAndPlayerAcrossStarts()
    {
        string credential;
        string thumbprint;
        using (var connection = GameServerConnection.Open(null, _dataDirectory))
        {
            // Open publishes its endpoint as the process-wide current one, and disposing the
            // connection clears it, as the null check after the block confirms.
            Assert.Same(connection.Endpoint, NetworkEndpoint.Current);
            Assert.StartsWith("https://127.0.0.1", connection.Endpoint.BaseAddress);
            thumbprint = connection.Embedded!.Certificate.Thumbprint;
            var (net, data) = Client();

            Assert.Equal(ResponseCode.Success, Call<API_UserRecvData>(cb => net.CreateUser(cb)));
            var live = connection.Embedded.LiveAddress;
            Assert.True(live is { Host: "127.0.0.1", Port: > 0 }, $"live address {live}");
            credential = data._userData._client_id;
            Assert.Matches("^[0-9A-F]{64}$", credential);
            Assert.Equal(ResponseCode.Success, Call<API_StatusRecvData>(cb => net.PlayableApp(cb)));
            // A fresh 30-day event: 719 or 720 whole hours left.
            Assert.InRange(int.Parse(net._limitedHour, System.Globalization.CultureInfo.InvariantCulture), 719, 720);
            data._tempData._selectMusicId = 0;
            data._tempData._selectDifficulty = MusicDifficulty.Normal;
            Assert.Equal(ResponseCode.SuccessPut, Call<API_MusicReadyRecvData>(cb => net.MusicReady(cb)));
            data._userData._resultMusicId = 0;
            data._userData._resultMusicDifficulty = 0;
            data._userData._resultScore = 4321;
            Assert.Equal(ResponseCode.SuccessPut, Call<API_MusicResultRecvData>(cb => net.MusicResult(cb)));
        }
        Assert.Null(NetworkEndpoint.Current);

        using (var again = GameServerConnection.Open(null, _dataDirectory))
        {
            Assert.Equal(thumbprint, again.Embedded!.Certificate.Thumbprint);
            var (net, data) = Client();
            // The new data manager starts on an empty in-memory store, so the credential is
            // carried over by hand to act as the same player.
            data._userData._client_id = credential;
            API_RankingRecvData? ranking = null;
            // Call discards the payload, so this wrapper keeps the ranking before passing the
            // answer on.
            Assert.Equal(ResponseCode.Success, Call<API_RankingRecvData>(cb => net.Ranking((c, r) => { ranking = r; cb(c, r); })));
            // The score 4321 was sent in the first run, so finding it at rank 1 shows that the
            // database outlived the restart.
            Assert.Equal((1, 4321), (ranking!.rankings![0].user_rank, ranking.rankings[0].user_score));
        }
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_server_starts_on_a_new_one()
    {
        var server = Directory.CreateDirectory(Path.Combine(_dataDirectory, "server")).FullName;
        // The bytes run 0, 37, 74 and so on, wrapping at 256, so the file lacks the header text of
        // a SQLite database.
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray();
        File.WriteAllBytes(Path.Combine(server, "rondu-server.db"), garbage);
        using (GameServerConnection.Open(null, _dataDirectory))
        {
            var (net, data) = Client();
            Assert.Equal(ResponseCode.Success, Call<API_UserRecvData>(cb => net.CreateUser(cb)));
            Assert.Matches("^[0-9A-F]{64}$", data._userData._client_id);
        }
        // Read after the connection is disposed: exactly one file was set aside, with its bytes
        // unchanged.
        var kept = Assert.Single(Directory.GetFiles(server, "rondu-server.db.damaged-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
    }

    private static (NetworkManager, DataManager) Client()
    {
        var net = NetworkManager.CreateInstance();
        var data = new DataManager(new InMemoryPreferencesStore());
        data.InitManager();
        net.SetDataManager(data);
        net.SetShell(new LoggingNetworkShell());
        return (net, data);
    }

    /// <summary>Runs frames (the main-thread queue, then the client's tick) until the call answers.</summary>
    private static ResponseCode Call<T>(Action<Action<ResponseCode, T?>> call) where T : class
    {
        // Null means no answer yet. The callback sets it during a frame below, or within call
        // itself, in which case the loop is skipped.
        ResponseCode? code = null;
        call((c, _) => code = c);
        var clock = Stopwatch.StartNew();
        while (code is null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "no answer from the embedded server");
            MainThreadEventDispatcher.Instance.FastUpdate();
            NetworkManager.Instance!.FastUpdate();
            Thread.Sleep(2);
        }
        return code.Value;
    }

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after disposal, which can make the
        // delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { }
    }
}
