/*
 * Checks what the network manager sends and how it reacts to answers, through a harness with a
 * fake transport and a hand-moved clock. The header tests start a call and inspect the last
 * recorded request. The answer tests start a call with a recording callback, feed back a status,
 * body and headers, and then compare the callback's code and record with the popups, screen
 * changes and touch blocks the shell noted. Status 0 stands for no answer and leads to a retry,
 * which goes out when the clock has moved on by a second and a frame has run.
 */
using System.Text;
using Rondu.Platform.Net;

namespace Rondu.Game.Tests.net;

public class NetworkManagerHeaderTests
{
    /// <summary>
    /// Keeps the sending order, because the tests compare the whole list and not just the set of
    /// names.
    /// </summary>
    private static string[] Names(HttpRequestData r) => r.Headers.Select(h => h.Key).ToArray();

    private static readonly string[] BaseHeaders =
        ["Content-Type", "X-Platform", "X-Platform-Os-Version", "X-Device-Name", "X-Carrier", "X-Ip-Address"];

    /// <summary>
    /// A fresh harness has an empty credential and has sealed no body yet, so both Authorization
    /// and X-Iv are left out instead of being sent empty. The device strings also show the
    /// clean-up: round brackets become square ones, while the carrier name travels as Base64 of its
    /// UTF-8 bytes.
    /// </summary>
    [Fact]
    public void StatusBeforeAnyBodyCallCarriesNoIvAndNoCredentialWhileEmpty()
    {
        var h = new NetworkHarness();
        h.Net.PlayableApp((_, _) => { });
        var r = h.Transport.Last;
        Assert.Equal(("GET", "https://game.test/v1/status"), (r.Method, r.Url));
        Assert.Equal(BaseHeaders, Names(r));
        Assert.Equal("application/json; charset=UTF-8", r.HeaderValue("Content-Type"));
        Assert.Equal("2", r.HeaderValue("X-Platform"));
        Assert.Equal("Linux 6.1 [x86_64]", r.HeaderValue("X-Platform-Os-Version"));
        Assert.Equal("Foo [Bar]", r.HeaderValue("X-Device-Name"));
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("Carrier")), r.HeaderValue("X-Carrier"));
        Assert.Equal("10.0.0.2", r.HeaderValue("X-Ip-Address"));
        Assert.Equal(5, r.TimeoutSeconds);
        Assert.Null(r.Body);
    }

    /// <summary>
    /// The manager remembers the IV of the last body it sealed, and a later status call, which has
    /// no body, repeats it. A ranking call sends the header with an empty value instead. The
    /// ranking address counts from one, so selected song 2 on Hard becomes 3/2.
    /// </summary>
    [Fact]
    public void StatusAfterAResultCarriesThatResultsIvAndRankingsCarryAnEmptyOne()
    {
        var h = new NetworkHarness();
        h.Data._userData._client_id = "CRED";
        h.GivePendingResult();
        h.Net.MusicResult((_, _) => { });
        var result = h.Transport.Last;
        Assert.Equal(("PUT", "https://game.test/v1/music/result"), (result.Method, result.Url));
        Assert.Equal([.. BaseHeaders, "Authorization", "X-Iv"], Names(result));
        Assert.Equal("CRED", result.HeaderValue("Authorization"));
        var iv = result.HeaderValue("X-Iv")!;
        Assert.Matches("^[0-9A-F]{32}$", iv);
        var sent = WireBody.Open<API_MusicResultSendData>(CryptAES.Cipher, result.Body!, iv)!;
        // The stored song 14 and difficulty 2 are each raised by one on the wire; score, combo and
        // drum sound go out unchanged.
        Assert.Equal((15, 3, 860, 321, 35), (sent.music_id, sent.difficulty, sent.score, sent.combo, sent.drum_type));
        h.Answer(204);

        h.Net.PlayableApp((_, _) => { });
        Assert.Equal(iv, h.Transport.Last.HeaderValue("X-Iv"));
        h.Answer(0);  // no answer: keep it simple, let it retry once and answer
        // The retry is due one second after the failure, so 1.5 seconds is past it and the next
        // frame sends the status call again. That second request is the one answered below, which
        // leaves the manager free for the ranking call.
        h.Now += 1.5;
        h.Frame();
        h.AnswerRecord(200, new API_StatusRecvData { result = 1 });

        h.Data._tempData._selectMusicId = 2;
        h.Data._tempData._selectDifficulty = MusicDifficulty.Hard;
        h.Net.Ranking((_, _) => { });
        var ranking = h.Transport.Last;
        Assert.Equal("https://game.test/v1/ranking/3/2/", ranking.Url);
        Assert.Equal("", ranking.HeaderValue("X-Iv"));
        Assert.Equal("X-Iv", Names(ranking)[^1]);
    }

    /// <summary>
    /// Each character outside printable ASCII becomes one question mark, so CR LF gives two and a
    /// three-character Japanese name gives three. A line break in a device name therefore stays
    /// inside its own header. The carrier is exempt because Base64 already makes it ASCII, and its
    /// Japanese text survives whole.
    /// </summary>
    [Theory]
    [InlineData("Pixel (7)\r\nX-Evil: 1", "Pixel [7]??X-Evil: 1")]
    [InlineData("機種名", "???")]
    [InlineData("tab\there", "tab?here")]
    [InlineData("", "")]
    public void DeviceValuesBecomePrintableAscii(string model, string sent)
    {
        var h = new NetworkHarness();
        h.Net.SetDeviceInfo(new FixedDevice(model, model, "キャリア", model));
        h.Net.PlayableApp((_, _) => { });
        var r = h.Transport.Last;
        Assert.Equal(sent, r.HeaderValue("X-Device-Name"));
        Assert.Equal(sent, r.HeaderValue("X-Platform-Os-Version"));
        Assert.Equal(sent, r.HeaderValue("X-Ip-Address"));
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("キャリア")), r.HeaderValue("X-Carrier"));
    }

    /// <summary>
    /// The GUID is written to the store before any answer has come, which is why the flush count is
    /// already 1. Its 36 characters are 36 bytes of UTF-8, and Base64 turns every 3 bytes into 4
    /// characters, giving 48. The retry has to reuse the stored GUID, or one player could be
    /// registered under two.
    /// </summary>
    [Fact]
    public void RegistrationMakesTheGuidOnceAndSendsItAsBase64()
    {
        var h = new NetworkHarness();
        h.Net.CreateUser((_, _) => { });
        var guid = h.Data._userData._guid;
        Assert.True(Guid.TryParse(guid, out _));
        Assert.Equal(36, guid.Length);
        Assert.Equal(1, h.Store.FlushCount);
        var r = h.Transport.Last;
        Assert.Equal(("POST", "https://game.test/v1/user"), (r.Method, r.Url));
        var sent = WireBody.Open<API_UserSendData>(CryptAES.Cipher, r.Body!, r.HeaderValue("X-Iv"))!;
        Assert.Equal(48, sent.client_id.Length);
        Assert.Equal(guid, Encoding.UTF8.GetString(Convert.FromBase64String(sent.client_id)));
        h.Answer(0);
        // Exactly one second is enough for the retry; the limit itself counts as elapsed.
        h.Now += 1;
        h.Frame();
        Assert.Equal(guid, h.Data._userData._guid);
        Assert.Equal(2, h.Transport.Requests.Count);
    }

    /// <summary>
    /// The body is unwrapped by hand, from ASCII to Base64 to decrypted text, so that the exact
    /// JSON is compared and not a record parsed from it. Selected song 2 is announced as 3.
    /// </summary>
    [Fact]
    public void ReadyAnnouncesTheSelectionOneBased()
    {
        var h = new NetworkHarness();
        h.Data._tempData._selectMusicId = 2;
        h.Data._tempData._selectDifficulty = MusicDifficulty.Hard;
        h.Net.MusicReady((_, _) => { });
        var r = h.Transport.Last;
        Assert.Equal(("PUT", "https://game.test/v1/music/ready"), (r.Method, r.Url));
        Assert.Equal("{\"music_id\":3,\"difficulty\":2}", CryptAES.DecryptAes(
            Convert.FromBase64String(Encoding.ASCII.GetString(r.Body!)), WireHex.FromHex(r.HeaderValue("X-Iv"))!));
    }
}

public class NetworkManagerAnswerTests
{
    /// <summary>
    /// The list collects what the callbacks receive, so an empty list later proves that no callback
    /// ran. The credential is filled in so that calls go out as those of a registered player.
    /// </summary>
    private static (NetworkHarness H, List<(ResponseCode Code, object? Record)> Calls) Harness(ViewId view)
    {
        var h = new NetworkHarness();
        h.Shell.CurrentView = view;
        h.Data._userData._client_id = "CRED";
        return (h, []);
    }

    /// <summary>
    /// Other tests compare popups with these constants and would still pass if the wording changed;
    /// the literals here pin the text itself.
    /// </summary>
    [Fact]
    public void ThePopupsSayWhatPlayersAreToldWordForWord()
    {
        Assert.Equal("通信が混み合っております。\n時間をおいて\n再度お試し下さい。", NetworkManager.MessageBusy);
        Assert.Equal("エラーが発生しました。\nタイトル画面に戻ります。", NetworkManager.MessageErrorToTitle);
        Assert.Equal("エラーが発生しました。", NetworkManager.MessageError);
        Assert.Equal("現在ランキング結果の\n集計中になります。\n時間をおいて\n再度お試しください。", NetworkManager.MessageRankingUpdating);
    }

    /// <summary>
    /// The hour starts at "5" so that the reset to "0" can be seen. The callback still runs, with
    /// its own response code and no record, and the touch block is released although the screen
    /// changes.
    /// </summary>
    [Fact]
    public void EndOfEventSwitchesScreensWithoutAPopup()
    {
        var (h, calls) = Harness(ViewId.MusicSelect);
        h.Net._limitedHour = "5";
        h.Net.PlayableApp((c, r) => calls.Add((c, r)));
        h.AnswerError(403, ErrorCode.EndOfGame);
        Assert.Equal([(ResponseCode.EndOfGame, (object?)null)], calls);
        Assert.Equal([ViewId.EndGame], h.Shell.Changes);
        Assert.Empty(h.Shell.Popups);
        Assert.Equal(1, h.Shell.PreviewStops);
        Assert.Equal(ConectServer.EndOfGame, h.Data._tempData._connect);
        Assert.Equal(("0", "0"), (h.Net._limitedHour, h.Net._limitedMinuite));
        Assert.False(h.Shell.BlockShown);
    }

    /// <summary>
    /// The status counts along with the error code: PlayableBefore under 404 is silent for this
    /// status call, while the same code under 400 opens the busy popup for a result submission in
    /// the table below.
    /// </summary>
    [Fact]
    public void NotYetOpenShowsNothing()
    {
        var (h, calls) = Harness(ViewId.None);
        h.Net.PlayableApp((c, r) => calls.Add((c, r)));
        h.AnswerError(404, ErrorCode.PlayableBefore);
        Assert.Equal([(ResponseCode.UserNotFound, (object?)null)], calls);
        Assert.Empty(h.Shell.Popups);
        Assert.Empty(h.Shell.Changes);
    }

    /// <summary>
    /// Popup and follow-up depend on the error and on the current screen. A parameter error on the
    /// result screen leads back to the title, but on the title itself it shows the busy text and
    /// goes nowhere. A user error is silent on the title and end screens. The pending result is
    /// dropped for the parameter error alone; the other rows keep it, so it is still there to be
    /// sent again.
    /// </summary>
    [Theory]
    // answer, error code, screen, expected popup, returns to title, pending result kept
    [InlineData(400, ErrorCode.ParameterError, ViewId.Result, NetworkManager.MessageErrorToTitle, true, false)]
    [InlineData(400, ErrorCode.ParameterError, ViewId.Title, NetworkManager.MessageBusy, false, false)]
    [InlineData(401, ErrorCode.UserError, ViewId.Title, null, false, true)]
    [InlineData(401, ErrorCode.UserError, ViewId.Result, NetworkManager.MessageErrorToTitle, true, true)]
    [InlineData(401, ErrorCode.UserError, ViewId.EndGame, null, false, true)]
    [InlineData(400, ErrorCode.RankingUpdating, ViewId.EndGame, NetworkManager.MessageRankingUpdating, false, true)]
    [InlineData(500, ErrorCode.DatabaseError, ViewId.Result, NetworkManager.MessageBusy, false, true)]
    [InlineData(400, ErrorCode.PlayableBefore, ViewId.Title, NetworkManager.MessageBusy, false, true)]
    public void ErrorRecordsPickThePopup(int status, ErrorCode error, ViewId view, string? popup, bool toTitle, bool pendingKept)
    {
        // Has to exist before the call, or the refusal would be logged with nobody listening.
        using var log = new LogRecorder();
        var (h, calls) = Harness(view);
        h.GivePendingResult();
        var credential = h.Data._userData._client_id;
        h.Net.MusicResult((c, r) => calls.Add((c, r)));
        h.AnswerError(status, error);
        Assert.Equal([((ResponseCode)status, (object?)null)], calls);
        // A refused call leaves a trace: the call, the status and the error code, never the credential.
        Assert.Contains(log.Lines, l => l.Message.Contains($"MusicResult answered {status}, error {(int)error}"));
        // Every string contains the empty string, so an empty credential would make this check
        // fail for no reason.
        if (credential.Length > 0) Assert.DoesNotContain(log.Lines, l => l.Message.Contains(credential));
        Assert.Equal(popup is null ? [] : [popup], h.Shell.Popups.Select(p => p.Message));
        Assert.Equal(pendingKept, h.Data._userData.HasPendingResult);
        if (popup is null) return;
        // The popup's close action is what returns to the title, so it is run by hand before the
        // screen changes are compared.
        h.Shell.Popups[0].OnClose?.Invoke();
        Assert.Equal(toTitle ? [ViewId.Title] : [], h.Shell.Changes);
    }

    /// <summary>
    /// An HTML page from a gateway holds no error record, so there is no error code to choose by.
    /// The raw status still reaches the callback as the response code.
    /// </summary>
    [Theory]
    [InlineData(ViewId.Title, NetworkManager.MessageBusy)]
    [InlineData(ViewId.MusicSelect, NetworkManager.MessageBusy)]
    public void AnErrorWithoutARecordIsTheBusyPopup(ViewId view, string popup)
    {
        var (h, calls) = Harness(view);
        h.Net.MusicReady((c, r) => calls.Add((c, r)));
        h.Answer(502, Encoding.ASCII.GetBytes("<html>bad gateway</html>"));
        Assert.Equal([((ResponseCode)502, (object?)null)], calls);
        Assert.Equal([popup], h.Shell.Popups.Select(p => p.Message));
    }

    /// <summary>
    /// Without the IV header the body cannot be opened, so both calls report Success with a null
    /// record. The status call needs that record and shows the busy popup; a result submission
    /// needs none and adds no popup. The single popup counted after each submission is the one left
    /// from the status call.
    /// </summary>
    [Fact]
    public void ASuccessWithABodyButNoIvIsTheBusyPopupForStatusButAnswersEmptyResultsNormally()
    {
        var (h, calls) = Harness(ViewId.Title);
        h.Net.PlayableApp((c, r) => calls.Add((c, r)));
        h.Answer(200, NetworkHarness.Sealed(new API_StatusRecvData { result = 1 }, out _));
        Assert.Equal([(ResponseCode.Success, (object?)null)], calls);
        Assert.Equal([NetworkManager.MessageBusy], h.Shell.Popups.Select(p => p.Message));

        h.GivePendingResult();
        calls.Clear();
        h.Net.MusicResult((c, r) => calls.Add((c, r)));
        h.Answer(200, NetworkHarness.Sealed(new API_StatusRecvData { result = 1 }, out _));
        Assert.Equal([(ResponseCode.Success, (object?)null)], calls);
        Assert.Single(h.Shell.Popups);

        calls.Clear();
        h.Net.MusicResult((c, r) => calls.Add((c, r)));
        h.Answer(204);
        Assert.Equal([(ResponseCode.SuccessPut, (object?)null)], calls);
        Assert.Single(h.Shell.Popups);
    }

    /// <summary>
    /// Each row stops at a different stage: no body, no IV, an IV one digit short, 32 characters
    /// that are not hex, a body that is not Base64, and whole cipher blocks that hold no sealed
    /// record. The last two rows open properly but lack content: one has no rankings list, the
    /// other has one entry where a usable answer in the next test has three.
    /// </summary>
    public static TheoryData<byte[], string?> UnreadableRankingAnswers()
    {
        var good = NetworkHarness.Sealed(new API_RankingRecvData(), out var iv);
        var noRankings = NetworkHarness.Sealed(new API_RankingRecvData { ranking_updated_hours = "12" }, out var iv2);
        var shortList = NetworkHarness.Sealed(new API_RankingRecvData { rankings = [new Rankings { ranking = [new Ranking()] }] }, out var iv3);
        return new()
        {
            { [], null },
            { good, null },
            { good, iv[..31] },
            { good, "not hex not hex not hex not hex!" },
            { Encoding.ASCII.GetBytes("%%%%"), iv },
            { Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[48])), iv },
            { noRankings, iv2 },
            { shortList, iv3 },
        };
    }

    /// <summary>
    /// The HTTP status is 200, yet the caller gets NullResponse. A ranking caller can therefore
    /// take Success to mean that a complete record came with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableRankingAnswers))]
    public void ARankingSuccessWithoutAUsableRecordIsAFailure(byte[] body, string? iv)
    {
        var (h, calls) = Harness(ViewId.MusicSelect);
        h.Net.Ranking((c, r) => calls.Add((c, r)));
        h.Answer(200, body, iv is null ? [] : [(ApiPaths.HeaderIv, iv)]);
        Assert.Equal([(ResponseCode.NullResponse, (object?)null)], calls);
        Assert.Equal([NetworkManager.MessageBusy], h.Shell.Popups.Select(p => p.Message));
    }

    /// <summary>
    /// The remaining time comes from the answer's headers and not from the record, whose own hours
    /// and minutes are for the ranking update. The values stay strings, so "7" is not padded, and
    /// the status bar is refreshed once for them.
    /// </summary>
    [Fact]
    public void ARankingAnswerReachesTheCallerWithTheRemainingTime()
    {
        var (h, calls) = Harness(ViewId.MusicSelect);
        var entries = new[] { new Ranking { rank = 1, score = 900, user_count = 2 }, new Ranking(), new Ranking() };
        h.Net.Ranking((c, r) => calls.Add((c, r)));
        h.AnswerRecord(200, new API_RankingRecvData { rankings = [new Rankings { ranking = entries, user_rank = 1, user_score = 900 }], ranking_updated_hours = "13", ranking_updated_minutes = "05" },
            (ApiPaths.HeaderLimitedHours, "150"), (ApiPaths.HeaderLimitedMinutes, "7"));
        var (code, record) = Assert.Single(calls);
        Assert.Equal(ResponseCode.Success, code);
        var answer = Assert.IsType<API_RankingRecvData>(record);
        Assert.Equal(900, answer.rankings![0].ranking![0].score);
        Assert.Equal(("150", "7"), (h.Net._limitedHour, h.Net._limitedMinuite));
        Assert.Equal(1, h.Shell.StatusBarUpdates);
        Assert.Empty(h.Shell.Popups);
        Assert.False(h.Shell.BlockShown);
    }

    /// <summary>
    /// A second call during an open request is refused, not queued. Its callback would add code 1,
    /// so a list holding just Success after five more frames shows that it was neither run nor
    /// postponed.
    /// </summary>
    [Fact]
    public void ACallWhileBusyIsLoggedAndNeverCalledBack()
    {
        var (h, calls) = Harness(ViewId.Title);
        using var log = new LogRecorder();
        h.Net.PlayableApp((c, r) => calls.Add((c, r)));
        h.Net.RankingAll((c, r) => calls.Add(((ResponseCode)1, r)));
        Assert.Single(h.Transport.Requests);
        Assert.Contains(log.Errors, l => l.Contains("RankingAll refused"));
        h.AnswerRecord(200, new API_StatusRecvData { result = 1 });
        h.Frames(5);
        Assert.Equal([ResponseCode.Success], calls.Select(c => c.Code));
    }

    /// <summary>
    /// One first attempt and three retries make four requests. Answer runs its frames with the
    /// clock standing still, so nothing goes out at 0 or 0.99 seconds, and the retry leaves at
    /// 1.01. The touch block stays up between attempts. Each attempt is sealed again, hence four
    /// different IVs. After the fourth failure the callback runs once, the retry count returns to 0
    /// and the result stays pending for a later submission.
    /// </summary>
    [Fact]
    public void FourAttemptsOneSecondApartThenTimeOut()
    {
        var (h, calls) = Harness(ViewId.Result);
        h.GivePendingResult();
        h.Net.MusicResult((c, r) => calls.Add((c, r)));
        var ivs = new List<string?> { h.Transport.Last.HeaderValue("X-Iv") };
        for (var retry = 1; retry <= 3; retry++)
        {
            h.Answer(0);
            Assert.Equal(retry, h.Transport.Requests.Count);
            Assert.True(h.Shell.BlockShown);
            h.Now += 0.99;
            h.Frames(3);
            Assert.Equal(retry, h.Transport.Requests.Count);
            h.Now += 0.02;
            h.Frame();
            Assert.Equal(retry + 1, h.Transport.Requests.Count);
            ivs.Add(h.Transport.Last.HeaderValue("X-Iv"));
        }
        Assert.Empty(calls);
        h.Answer(0);
        // Five seconds would be ample for another retry, so the unchanged count of 4 shows that
        // the manager has given up.
        h.Now += 5;
        h.Frames(3);
        Assert.Equal(4, h.Transport.Requests.Count);
        Assert.Equal([(ResponseCode.ClientTimeOut, (object?)null)], calls);
        Assert.Equal([NetworkManager.MessageBusy], h.Shell.Popups.Select(p => p.Message));
        Assert.Equal(4, ivs.Distinct().Count());
        Assert.Equal(0, h.Net._retryCount);
        Assert.Equal(ConnectStatus.None, h.Net._status);
        Assert.False(h.Shell.BlockShown);
        Assert.True(h.Data._userData.HasPendingResult);
    }

    /// <summary>
    /// A null data source stops the call before anything is sent. The caller hears of it through
    /// the popup alone, because its callback is not run; code that waits for the callback must not
    /// rely on it here.
    /// </summary>
    [Theory]
    [InlineData(ViewId.Result, NetworkManager.MessageErrorToTitle, true)]
    [InlineData(ViewId.Title, NetworkManager.MessageBusy, false)]
    public void ACallWithoutItsRecordsSendsNothingAndNeverCallsBack(ViewId view, string popup, bool toTitle)
    {
        var (h, calls) = Harness(view);
        h.Net.SetDataSource(() => null);
        h.Net.MusicResult((c, r) => calls.Add((c, r)));
        h.Frames(3);
        Assert.Empty(h.Transport.Requests);
        Assert.Empty(calls);
        Assert.Equal([popup], h.Shell.Popups.Select(p => p.Message));
        Assert.False(h.Shell.BlockShown);
        h.Shell.Popups[0].OnClose?.Invoke();
        Assert.Equal(toTitle ? [ViewId.Title] : [], h.Shell.Changes);

        // Nothing is left out: the next call goes.
        h.Net.SetDataManager(h.Data);
        h.Net.PlayableApp((c, r) => calls.Add((c, r)));
        Assert.Single(h.Transport.Requests);
    }

    /// <summary>
    /// CreateUser may flush the store itself when it makes the GUID, so the count is taken between
    /// the call and its answer. From there a flush can come just from saving the credential. An
    /// unchanged, empty or missing value, or one with a control character or a space, leaves the
    /// old credential in place and writes nothing.
    /// </summary>
    [Fact]
    public void TheCredentialIsSavedOnlyWhenItChanges()
    {
        var h = new NetworkHarness();
        var flushes = h.Store.FlushCount;
        void Register(string? credential)
        {
            h.Net.CreateUser((_, _) => { });
            flushes = h.Store.FlushCount;
            h.AnswerRecord(200, new API_UserRecvData { result = 1 }, credential is null ? [] : [(ApiPaths.HeaderAuthorization, credential)]);
        }

        Register("A1B2");
        Assert.Equal("A1B2", h.Data._userData._client_id);
        Assert.Equal(flushes + 1, h.Store.FlushCount);
        foreach (var same in new[] { "A1B2", "", "bad\u0001value", "with space", null })
        {
            Register(same);
            Assert.Equal("A1B2", h.Data._userData._client_id);
            Assert.Equal(flushes, h.Store.FlushCount);
        }
        Register("C3D4");
        Assert.Equal("C3D4", h.Data._userData._client_id);
        Assert.Equal(flushes + 1, h.Store.FlushCount);
        Assert.Equal("C3D4", h.Net._authorization);
    }

    /// <summary>
    /// The first entry clears the block and the second shows it in network form, so the order
    /// matters as well as the final state.
    /// </summary>
    [Fact]
    public void TheTouchBlockShowsInItsNetworkFormWhileARequestIsOut()
    {
        var (h, _) = Harness(ViewId.Title);
        h.Net.PlayableApp((_, _) => { });
        Assert.Equal([(false, false), (true, true)], h.Shell.Blocks);
        Assert.Equal(ConnectStatus.Sennding, h.Net._status);
        h.AnswerRecord(200, new API_StatusRecvData());
        Assert.False(h.Shell.BlockShown);
    }
}
