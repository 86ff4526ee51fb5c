/*
 * Exercises the client's transport rules and the server's request limits over real sockets. On the
 * transport side, a request that is refused, fails its certificate check or hears nothing must end
 * as status code 0 instead of an exception. On the server side, each test lowers just the limits
 * it is about through the configure callback of TestServer and then sends more than the burst
 * allows. Several checks use real elapsed time, so their bounds leave room for slow machines.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Rondu.Platform.Net;

namespace Rondu.Server.Tests;

public class TransportAndLimitTests
{
    [Fact]
    public async Task AClientPinnedToAnotherCertificateGetsNoAnswerAndGivesUpAfterFourAttempts()
    {
        await using var t = await TestServer.StartAsync(StoreKind.Sqlite);
        using var other = SelfSigned();
        // The client pins a certificate the server does not hold, so the connection must fail even
        // though the server is up.
        using var client = new GameClient(t.Server.BaseAddress, other);
        var started = DateTime.UtcNow;
        Assert.Equal(ResponseCode.ClientTimeOut, client.Status().Item1);
        // The attempts are not counted here. The lower bound shows that the client kept trying for
        // a while, since giving up at the first failed handshake would return almost at once.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 2.9, 20);
        Assert.Equal([NetworkManager.MessageBusy], client.Shell.Popups);

        // Unpinned, the usual checks apply, and a self-signed certificate does not pass them.
        using var unpinned = new HttpsRequestClient();
        Assert.Equal(0, (await unpinned.SendAsync(new HttpRequestData("GET", t.Server.BaseAddress + "v1/status"))).StatusCode);
    }

    /// <summary>
    /// The rows cover plain HTTP, accepted for the loopback names and addresses but not for another
    /// host, HTTPS to another host, accepted, and a different scheme, refused even on loopback.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/v1/status", false)]
    [InlineData("ftp://127.0.0.1/v1/status", false)]
    [InlineData("http://127.0.0.1:1/v1/status", true)]
    [InlineData("http://[::1]:1/v1/status", true)]
    [InlineData("http://localhost:1/v1/status", true)]
    [InlineData("https://example.com/v1/status", true)]
    public void PlainHttpOnlyToThisMachine(string url, bool allowed) => Assert.Equal(allowed, HttpsRequestClient.IsAllowed(new Uri(url)));

    [Fact]
    public async Task ARefusedAddressOrASilentServerIsCodeZeroWithinTheTimeout()
    {
        using var client = new HttpsRequestClient();
        Assert.Equal(0, (await client.SendAsync(new HttpRequestData("GET", "http://example.com/"))).StatusCode);

        // This listener accepts the connection but never writes a byte, so connecting succeeds and
        // only the timeout can end the request.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = silent.AcceptTcpClientAsync();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var started = DateTime.UtcNow;
        // The client's own timeout: a request that hears nothing for that long counts as unanswered.
        var answer = await client.SendAsync(new HttpRequestData("GET", $"http://127.0.0.1:{port}/") { TimeoutSeconds = (int)NetworkManager.TimeOutTime });
        Assert.Equal(0, answer.StatusCode);
        // The tenth of a second below the timeout allows for timer and clock granularity, the
        // three seconds above it for a busy machine.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, NetworkManager.TimeOutTime - 0.1, NetworkManager.TimeOutTime + 3);
        (await accepted).Dispose();
    }

    [Fact]
    public async Task EachCredentialIsRateLimited()
    {
        await using var t = await TestServer.StartAsync(StoreKind.Sqlite, o =>
        {
            o.RateLimitBurst = 3;
            o.RateLimitPerSecond = 1;
        });
        using var a = ContractScenarios.Client(t);
        Assert.Equal(ResponseCode.Success, a.Register().Item1);
        // ToList sends the six calls here, one after another and only once. The burst of 3 covers
        // the first three; the place of the 429 among the rest is left open, because the allowance
        // refills at one a second while the calls run.
        var codes = Enumerable.Range(0, 6).Select(_ => a.Status().Item1).ToList();
        Assert.Equal([ResponseCode.Success, ResponseCode.Success, ResponseCode.Success], codes[..3]);
        Assert.Contains((ResponseCode)429, codes);
        Assert.Contains(NetworkManager.MessageBusy, a.Shell.Popups);

        // Another player is not held back by the first one's limit.
        using var b = ContractScenarios.Registered(t);
        Assert.Equal(ResponseCode.Success, b.Status().Item1);
    }

    [Fact]
    public async Task StrangersAreLimitedPerAddressWithoutHoldingBackKnownPlayers()
    {
        await using var t = await TestServer.StartAsync(StoreKind.Sqlite, o =>
        {
            o.RegistrationBurst = 3;
            o.RegistrationsPerMinute = 1;
            o.LookupBurst = 4;
            o.LookupsPerSecond = 1;
        });
        // This registration already uses one of the three the address may make at once. That is
        // why only two of the four raw registrations below succeed; at one a minute, no further
        // one comes back in time.
        using var known = ContractScenarios.Registered(t);
        var credential = known.Data._userData._client_id;

        var registrations = new List<int>();
        for (var i = 0; i < 4; i++)
            registrations.Add((await RawCalls.SendAsync(t, known, "POST", ApiPaths.CreateUserUri, null, RawCalls.RegistrationBody())).Status);
        Assert.Equal([200, 200, 429, 429], registrations);

        // Unknown credentials are looked up only while the address has lookups left; none gets a bucket.
        // The bucket refills one a second, so a slow machine sees a few more lookups, never many.
        var strangers = new List<int>();
        // Started before the first lookup, so the measured time covers the whole span in which the
        // bucket can refill.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Ends at the first 429, or after 50 calls if the limit never takes hold, so that the test
        // fails instead of running on.
        while (strangers.Count < 50 && !strangers.Contains(429))
            strangers.Add((await RawCalls.SendAsync(t, known, "GET", ApiPaths.PlayableAppUri, RawCalls.StrangerCredential())).Status);
        Assert.Contains(429, strangers);
        // The burst gives at least four 401 answers, plus one for each second begun: a loop of 0.3
        // s may see 4 or 5, one of 2.5 s up to 7.
        Assert.InRange(strangers.Count(s => s == 401), 4, 4 + (int)Math.Ceiling(clock.Elapsed.TotalSeconds));

        // The known player on the same address goes on as before.
        Assert.Equal((200, 0), await RawCalls.SendAsync(t, known, "GET", ApiPaths.PlayableAppUri, credential));
    }

    /// <summary>
    /// The key is new on each call, so the certificate matches no server's. Its validity runs from
    /// yesterday to tomorrow, which keeps expiry from being the reason for a refusal.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=someone else", key, HashAlgorithmName.SHA256);
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}
