/*
 * Drives registration, plays, rankings, error answers and the event's opening and closing through
 * GameClient against a running TestServer. Each scenario takes the store kind and starts its own
 * server, so ContractTests can run the same steps on both stores. Within a scenario the order
 * matters: later assertions depend on scores, clock changes and even a dropped table from earlier
 * steps. Client and Registered supply the players, here and in PlausibilityScenario.
 */
using System.Text;
using Rondu.Platform.Net;

namespace Rondu.Server.Tests;

/// <summary>The game's real client against the real server over HTTPS, once per store.</summary>
internal static class ContractScenarios
{
    public static async Task RegistrationPlaysAndRankings(StoreKind kind)
    {
        await using var t = await TestServer.StartAsync(kind);
        using var a = Client(t);
        Assert.Equal(ResponseCode.Success, a.Register().Item1);
        var credential = a.Data._userData._client_id;
        Assert.Matches("^[0-9A-F]{64}$", credential);

        // A registration retried after a lost answer gets the same credential.
        using var again = Client(t);
        // Copying the guid makes the second client the same player to the server, although it
        // starts without a credential.
        again.Data._userData._guid = a.Data._userData._guid;
        Assert.Equal(ResponseCode.Success, again.Register().Item1);
        Assert.Equal(credential, again.Data._userData._client_id);

        var (statusCode, status) = a.Status();
        Assert.Equal(ResponseCode.Success, statusCode);
        Assert.Equal(1, status!.result);
        // The time left is held as strings: 240 hours, or ten days, and 0 minutes.
        Assert.Equal(("240", "0"), (a.Net._limitedHour, a.Net._limitedMinuite));

        a.Select(2, MusicDifficulty.Hard);
        Assert.Equal(ResponseCode.SuccessPut, a.Ready().Item1);
        a.Pending(2, 1, 5000);
        Assert.Equal(ResponseCode.SuccessPut, a.Result().Item1);
        // A lower score is still accepted with success, but the ranking below must keep 5000.
        a.Pending(2, 1, 4000);
        Assert.Equal(ResponseCode.SuccessPut, a.Result().Item1);

        using var b = Registered(t);
        // The play is announced before its result is sent, since the server refuses results for
        // charts the player never announced.
        Assert.Equal(ResponseCode.SuccessPut, b.Announce(2, 1));
        b.Pending(2, 1, 7000);
        Assert.Equal(ResponseCode.SuccessPut, b.Result().Item1);
        using var c = Registered(t);
        Assert.Equal(ResponseCode.SuccessPut, c.Announce(2, 1));
        c.Pending(2, 1, 5000);
        Assert.Equal(ResponseCode.SuccessPut, c.Result().Item1);

        var (rankingCode, ranking) = a.Ranking();
        Assert.Equal(ResponseCode.Success, rankingCode);
        var chart = Assert.Single(ranking!.rankings!);
        // Each entry is rank, score and number of players. Players a and c tie at 5000 and share
        // second place, and the unused third place is filled with zeros.
        Assert.Equal([(1, 7000, 1), (2, 5000, 2), (0, 0, 0)], chart.ranking!.Select(r => (r.rank, r.score, r.user_count)));
        Assert.Equal((2, 5000), (chart.user_rank, chart.user_score));
        Assert.Equal(("12", "00"), (ranking.ranking_updated_hours, ranking.ranking_updated_minutes));

        // This player has registered but not played, so the own rank and score are both 0.
        using var d = Registered(t);
        d.Select(2, MusicDifficulty.Hard);
        var mine = d.Ranking().Item2!.rankings![0];
        Assert.Equal((0, 0), (mine.user_rank, mine.user_score));

        var (allCode, all) = b.RankingAll();
        Assert.Equal(ResponseCode.Success, allCode);
        Assert.Equal(ChartOrder.ChartCount, all!.rankings!.Length);
        // ChartOrder counts songs and difficulties from 1 while the client counts from 0, so the
        // client's (2, 1) is (3, 2) here.
        var index = ChartOrder.IndexOf(3, 2);
        // Only one chart was played. A top score on any other would mean that results land at the
        // wrong index.
        for (var i = 0; i < all.rankings.Length; i++)
            Assert.Equal(i == index ? 7000 : 0, all.rankings[i].ranking![0].score);
        Assert.Equal((1, 7000), (all.rankings[index].user_rank, all.rankings[index].user_score));

        Assert.Empty(a.Shell.Popups);
        // The log must not show the guid in plain form or in the base64 form in which a
        // registration carries it.
        var guidBase64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(a.Data._userData._guid));
        Assert.DoesNotContain(t.Logs.Lines, l => l.Contains(credential, StringComparison.OrdinalIgnoreCase)
                                                 || l.Contains(a.Data._userData._guid) || l.Contains(guidBase64));
    }

    public static async Task ErrorsAnswerWithTheirCodes(StoreKind kind)
    {
        await using var t = await TestServer.StartAsync(kind);

        using var stranger = Client(t);
        // The credential has the right shape, 64 hex digits, but was never issued, so the answer
        // concerns an unknown user and not a malformed header.
        stranger.Data._userData._client_id = string.Concat(Enumerable.Repeat("AB", 32));
        stranger.Pending(3, 0, 100);
        Assert.Equal(ResponseCode.UserError, stranger.Status().Item1);
        // On the title an unknown credential is dropped without a word and the result kept for the next registration.
        Assert.Empty(stranger.Shell.Popups);
        Assert.True(stranger.Data._userData.HasPendingResult);
        Assert.Equal("", stranger.Data._userData._client_id);

        using var a = Registered(t);
        // The shell starts on the title, where the error above stayed silent. On the result view a
        // popup is expected.
        a.Shell.CurrentView = ViewId.Result;
        a.Pending(0, 1, 100);  // song 1 has no Hard chart
        Assert.Equal(ResponseCode.SystemError, a.Result().Item1);
        Assert.Equal([NetworkManager.MessageErrorToTitle], a.Shell.Popups);
        // A refused result is dropped, since sending it again could not succeed. The server fault
        // at the end of this scenario keeps its result instead.
        Assert.False(a.Data._userData.HasPendingResult);
        a.Select(14, MusicDifficulty.Maniac);
        Assert.Equal(ResponseCode.SystemError, a.Ranking().Item1);

        // Every unreadable body gets one and the same answer.
        var answers = new List<(int Code, int Error, string Headers)>();
        foreach (var (body, iv) in UnreadableBodies())
        {
            // These requests go straight to the transport, because the NetworkManager would only
            // send well-formed bodies.
            var request = new HttpRequestData("PUT", t.Server.BaseAddress + "v1/music/result") { Body = body };
            request.SetRequestHeader("Content-Type", ApiPaths.JsonContentType);
            request.SetRequestHeader(ApiPaths.HeaderAuthorization, a.Data._userData._client_id);
            if (iv is not null) request.SetRequestHeader(ApiPaths.HeaderIv, iv);
            var answer = await a.Transport.SendAsync(request);
            // The error body is sealed too and opens with the IV from the answer's header. A body
            // without a readable code is recorded as -1.
            var error = WireBody.Open<API_Error>(CryptAES.Cipher, answer.Body, answer.GetResponseHeader(ApiPaths.HeaderIv));
            // Header names are compared without their values, and Date is left out so that it
            // cannot make answers differ.
            answers.Add((answer.StatusCode, error?.status?.code ?? -1,
                string.Join(",", answer.Headers.Keys.Where(k => k != "Date").Order())));
        }
        // All the answers must collapse into one, so a sender cannot learn whether the IV,
        // padding, base64 or JSON was at fault.
        Assert.Single(answers.Distinct());
        Assert.Equal(400, answers[0].Code);
        Assert.Equal((int)ErrorCode.ParameterError, answers[0].Error);

        // This body of 17 KiB has no IV header either, yet the answer is 413 and not 400: size is
        // judged before format.
        var huge = new HttpRequestData("PUT", t.Server.BaseAddress + "v1/music/result") { Body = new byte[17 * 1024] };
        huge.SetRequestHeader(ApiPaths.HeaderAuthorization, a.Data._userData._client_id);
        Assert.Equal(413, (await a.Transport.SendAsync(huge)).StatusCode);

        // A fault of the server's own: its store loses a table.
        await t.ExecOnStoreAsync("DROP TABLE bests");
        // Registration and announcement still work without the dropped table, so the fault appears
        // only when the result is stored.
        using var b = Registered(t);
        Assert.Equal(ResponseCode.SuccessPut, b.Announce(4, 1));
        b.Shell.CurrentView = ViewId.Result;
        b.Pending(4, 1, 9000);
        Assert.Equal(ResponseCode.ServerSystemError, b.Result().Item1);
        Assert.Equal([NetworkManager.MessageBusy], b.Shell.Popups);
        // The result stays pending after a server fault, so the client can send it again later.
        Assert.True(b.Data._userData.HasPendingResult);
        Assert.Contains(t.Logs.Lines, l => l.Contains("server fault on /v1/music/result"));
    }

    /// <summary>
    /// Moves the server's clock to before the opening, past the end and then to the final tally.
    /// One player registers while the event is open, and the other tries only outside it.
    /// </summary>
    public static async Task TheEventClock(StoreKind kind)
    {
        await using var t = await TestServer.StartAsync(kind);
        using var early = Client(t);
        using var a = Registered(t);
        Assert.Equal(ResponseCode.SuccessPut, a.Announce(2, 0));
        a.Pending(2, 0, 3000);
        Assert.Equal(ResponseCode.SuccessPut, a.Result().Item1);

        // Kept for the last assertion, which checks that the event opened exactly one day before
        // the starting time.
        var now = t.Time.Now;
        t.Time.Now = t.Server.Clock.Open.AddMinutes(-1);
        Assert.Equal(ResponseCode.UserNotFound, early.Register().Item1);
        Assert.Equal("", early.Data._userData._client_id);
        Assert.Equal(ResponseCode.UserNotFound, a.Status().Item1);
        Assert.Empty(early.Shell.Popups);
        Assert.Empty(a.Shell.Popups);

        t.Time.Now = t.Server.Clock.End.AddMinutes(1);
        a.Shell.CurrentView = ViewId.Title;
        Assert.Equal(ResponseCode.EndOfGame, a.Status().Item1);
        Assert.Equal([ViewId.EndGame], a.Shell.Changes);
        Assert.Equal(ConectServer.EndOfGame, a.Data._tempData._connect);
        Assert.Empty(a.Shell.Popups);
        // ClientShell only records view changes, so the test has to set the current view itself.
        a.Shell.CurrentView = ViewId.EndGame;
        a.Select(1, MusicDifficulty.Normal);
        Assert.Equal(ResponseCode.EndOfGame, a.Ready().Item1);
        Assert.Equal(ResponseCode.EndOfGame, a.Ranking().Item1);
        // This higher score arrives after the end and is refused, so the final ranking must still
        // show 3000.
        a.Pending(2, 0, 9999);
        Assert.Equal(ResponseCode.EndOfGame, a.Result().Item1);
        Assert.Equal(ResponseCode.EndOfGame, early.Register().Item1);
        Assert.Equal("", early.Data._userData._client_id);

        var (code, before) = a.RankingAll();
        Assert.Equal(ResponseCode.Success, code);
        // The hour "24" marks the final tally. Between the end and that moment the ranking must
        // not claim it.
        Assert.NotEqual("24", before!.ranking_updated_hours);
        Assert.Equal(("0", "0"), (a.Net._limitedHour, a.Net._limitedMinuite));

        t.Time.Now = t.Server.Clock.FinalTallyDone;
        var (finalCode, final) = a.RankingAll();
        Assert.Equal(ResponseCode.Success, finalCode);
        Assert.Equal(("24", "00"), (final!.ranking_updated_hours, final.ranking_updated_minutes));
        Assert.Equal(3000, final.rankings![ChartOrder.IndexOf(3, 1)].user_score);
        Assert.Equal(now.AddDays(-1), t.Server.Clock.Open);
    }

    /// <summary>
    /// Yields bodies that each fail at a different stage: IV header, base64, block length,
    /// decryption, JSON syntax, field type, or no content at all. A null Iv means the header is not
    /// sent.
    /// </summary>
    private static IEnumerable<(byte[] Body, string? Iv)> UnreadableBodies()
    {
        var good = WireBody.Seal(CryptAES.Cipher, new API_MusicResultSendData { music_id = 2, difficulty = 1, score = 1 }, out var iv);
        var hex = WireHex.ToHex(iv);
        yield return (good, null);
        // Thirty hex digits make 15 bytes, one short of an AES block.
        yield return (good, hex[..30]);
        yield return (good, "G" + hex[1..]);
        // The IV is well formed but is not the one the body was sealed with.
        yield return (good, WireHex.ToHex(AesCipher.CreateIv()));
        yield return (Encoding.ASCII.GetBytes("!!not base64!!"), hex);
        // Seventeen bytes are not a multiple of the 16-byte AES block, so decryption cannot
        // finish.
        yield return (Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[17])), hex);
        yield return (Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[32])), hex);
        // From here the encryption is valid and only the decrypted text is wrong: first broken
        // JSON, then a string where a number belongs.
        yield return (Encoding.ASCII.GetBytes(Convert.ToBase64String(CryptAES.EncryptAes("{not json", iv))), hex);
        yield return (Encoding.ASCII.GetBytes(Convert.ToBase64String(CryptAES.EncryptAes("{\"score\":\"high\"}", iv))), hex);
        yield return ([], hex);
    }

    public static GameClient Client(TestServer t) => new(t.Server.BaseAddress, t.Server.Certificate);

    /// <summary>
    /// Registers a new player on each call and fails the test at once if that does not succeed. The
    /// caller disposes the client.
    /// </summary>
    public static GameClient Registered(TestServer t)
    {
        var client = Client(t);
        Assert.Equal(ResponseCode.Success, client.Register().Item1);
        return client;
    }
}
