/*
 * Handles the game's HTTP calls: status, registration, play announcements, results and rankings.
 * Handlers go through shared gates, RefusedByClock, Authenticate and ReadBody, which write the
 * refusal themselves, so a handler that sees one fail must return without writing more. Accepted
 * results go to the store and then to the in-memory RankingBoard, from which rankings are read
 * without touching the store. Requests run at the same time; the one field changed here is a
 * counter, updated with Interlocked.
 */
using System.Buffers;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Rondu.Server.Boards;
using Rondu.Server.Plausibility;
using Rondu.Server.Storage;

namespace Rondu.Server;

/// <summary>
/// The six calls. Order of checks: the event clock, then the credential, then the body. Every body
/// that cannot be read — bad IV header, bad Base64, bad padding, bad JSON, a chart that does not
/// exist — gets the same answer, so the answers tell nothing about the cipher.
/// </summary>
internal sealed class GameApi(
    IGameStore store,
    RankingBoard board,
    EventClock clock,
    ApiAnswers answers,
    Credentials credentials,
    AesCipher cipher,
    ServerOptions options,
    ResultCheck check,
    AnnouncedPlays announced,
    RequestLimits requestLimits,
    ILogger log)
{
    private long _refusedResults;

    /// <summary>Results refused as impossible since the start.</summary>
    public long RefusedResults => Interlocked.Read(ref _refusedResults);

    public async Task Status(HttpContext context)
    {
        if (await RefusedByClock(context, allowAfterEnd: false)) return;
        if (await Authenticate(context) is null) return;
        await answers.Record(context, new API_StatusRecvData { result = 1 });
    }

    public async Task Register(HttpContext context)
    {
        // There is no Authenticate here, since this call is what hands out the credential. The
        // limit is counted per remote address instead, and before the body is read, so a refused
        // caller costs no decryption or store work.
        if (await RefusedByClock(context, allowAfterEnd: false)) return;
        if (!requestLimits.TryRegistration(context.Connection.RemoteIpAddress))
        {
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return;
        }
        var body = await ReadBody<API_UserSendData>(context);
        if (body is null) return;
        var guid = Credentials.GuidFromClientId(body.client_id);
        if (guid is null)
        {
            await answers.Error(context, StatusCodes.Status400BadRequest, ErrorCode.ParameterError);
            return;
        }
        // The credential depends only on the GUID and the server's secret, so repeating the call
        // gives the same one. The store receives hashes, and the plain value leaves only in the
        // header, which must be set before Record starts the response.
        var credential = credentials.CredentialFor(guid);
        await store.RegisterAsync(Credentials.HashGuid(guid), Credentials.HashCredential(credential));
        context.Response.Headers[ApiPaths.HeaderAuthorization] = credential;
        await answers.Record(context, new API_UserRecvData { result = 1 });
    }

    public async Task Ready(HttpContext context)
    {
        if (await RefusedByClock(context, allowAfterEnd: false)) return;
        var user = await Authenticate(context);
        if (user is null) return;
        var body = await ReadBody<API_MusicReadySendData>(context);
        if (body is null) return;
        // A negative index means there is no such chart; it must not reach the store.
        var chart = ChartOrder.IndexOf(body.music_id, body.difficulty);
        if (chart < 0)
        {
            await answers.Error(context, StatusCodes.Status400BadRequest, ErrorCode.ParameterError);
            return;
        }
        // The store comes first: if it throws, the play isn't remembered in memory and the caller
        // gets no 204.
        await store.RecordPlayAsync(user.Value, chart);
        announced.Remember(user.Value, chart);
        await answers.Empty(context);
    }

    public async Task Result(HttpContext context)
    {
        if (await RefusedByClock(context, allowAfterEnd: false)) return;
        var user = await Authenticate(context);
        if (user is null) return;
        var body = await ReadBody<API_MusicResultSendData>(context);
        if (body is null) return;
        var chart = ChartOrder.IndexOf(body.music_id, body.difficulty);
        // The index isn't tested here as it is in Ready, so this code relies on the check to
        // refuse a negative one before the store and the board, which uses it as an array index,
        // see it.
        var refusal = await check.RefusalAsync(user.Value, chart, body.score, body.combo, body.drum_type, context.RequestAborted);
        if (refusal is not null)
        {
            // Neither the body nor the credential is logged: the reason and the chart say enough.
            var count = Interlocked.Increment(ref _refusedResults);
            log.ResultRefused(refusal, chart, count);
            await answers.Error(context, StatusCodes.Status400BadRequest, ErrorCode.ParameterError);
            return;
        }
        // Stored before it is offered to the board, so a store failure leaves the ranking
        // unchanged. Offer ignores a score that doesn't beat the player's best, so a weaker result
        // needs no test here.
        await store.SubmitResultAsync(user.Value, chart, body.score, body.combo, body.drum_type);
        board.Offer(chart, user.Value, body.score);
        await answers.Empty(context);
    }

    public async Task RankingOne(HttpContext context)
    {
        if (await RefusedByClock(context, allowAfterEnd: false)) return;
        var user = await Authenticate(context);
        if (user is null) return;
        var m = context.Request.RouteValues["m"] as string;
        var d = context.Request.RouteValues["d"] as string;
        // NumberStyles.None takes digits only, so "-1", "+3" and " 3" fail to parse. They end as
        // -1 and get the same 400 as a chart that doesn't exist.
        var chart = int.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out var musicId)
                    && int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out var difficulty)
            ? ChartOrder.IndexOf(musicId, difficulty)
            : -1;
        if (chart < 0)
        {
            await answers.Error(context, StatusCodes.Status400BadRequest, ErrorCode.ParameterError);
            return;
        }
        await answers.Record(context, Answer([RankingsOf(chart, user.Value)]));
    }

    public async Task RankingAll(HttpContext context)
    {
        // The one call still answered after the event's end, so players can see the final
        // standings.
        if (await RefusedByClock(context, allowAfterEnd: true)) return;
        var user = await Authenticate(context);
        if (user is null) return;
        var all = new Rankings[ChartOrder.ChartCount];
        for (var c = 0; c < all.Length; c++) all[c] = RankingsOf(c, user.Value);
        await answers.Record(context, Answer(all));
    }

    private API_RankingRecvData Answer(Rankings[] rankings)
    {
        string hours, minutes;
        // "24" and "00" mark the final ranking; a clock hour runs from 0 to 23, so the pair can't
        // be mistaken for a time of day. Until then the current time in the ranking time zone is
        // sent, padded to two digits: five past nine gives "09" and "05".
        if (clock.Phase == EventPhase.Ended && clock.IsFinalTallyDone)
        {
            hours = "24";
            minutes = "00";
        }
        else
        {
            var local = TimeZoneInfo.ConvertTime(clock.Now, options.RankingTimeZone);
            hours = local.Hour.ToString("D2", CultureInfo.InvariantCulture);
            minutes = local.Minute.ToString("D2", CultureInfo.InvariantCulture);
        }
        return new API_RankingRecvData { rankings = rankings, ranking_updated_hours = hours, ranking_updated_minutes = minutes };
    }

    private Rankings RankingsOf(int chart, long userId)
    {
        // The board is held in a local so that both questions below go to the same one, even if a
        // rebuild swaps the boards in between.
        var chartBoard = board.Chart(chart);
        Span<(int Rank, int Score, int Players)> top = stackalloc (int, int, int)[3];
        var n = chartBoard.Top(top);
        var entries = new Ranking[3];
        // The list has three entries whatever the board holds; missing ones are blank records.
        // With two players on 900 and one on 800, the entries are rank 1 with 2 players, rank 3
        // with 1 player, and a blank.
        for (var i = 0; i < entries.Length; i++)
            entries[i] = i < n ? new Ranking { rank = top[i].Rank, score = top[i].Score, user_count = top[i].Players } : new Ranking();
        var (rank, score) = chartBoard.RankOf(userId);
        return new Rankings { ranking = entries, user_rank = rank, user_score = score };
    }

    private async Task<bool> RefusedByClock(HttpContext context, bool allowAfterEnd)
    {
        // True means the refusal is already written. An ended event with allowAfterEnd set falls
        // through to the default case and is let in, just like an open one.
        switch (clock.Phase)
        {
            case EventPhase.BeforeOpen:
                await answers.Error(context, StatusCodes.Status404NotFound, ErrorCode.PlayableBefore);
                return true;
            case EventPhase.Ended when !allowAfterEnd:
                await answers.Error(context, StatusCodes.Status403Forbidden, ErrorCode.EndOfGame);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The caller's player, or null after answering 401 (no such player) or 429 (over a limit).</summary>
    private async Task<long?> Authenticate(HttpContext context)
    {
        var credential = context.Request.Headers[ApiPaths.HeaderAuthorization].ToString();
        long? user = null;
        // A malformed credential skips hashing and lookup and ends in the 401 below, without using
        // up the address's lookups.
        if (Credentials.IsWellFormed(credential))
        {
            var hash = Credentials.HashCredential(credential);
            // A player the store already knows in memory is found without a query and without
            // counting against the address. The lookup limit applies just to credentials that need
            // a database query.
            if (store.TryFindKnownUser(hash, out var known)) user = known;
            else if (requestLimits.TryLookup(context.Connection.RemoteIpAddress)) user = await store.FindUserAsync(hash, context.RequestAborted);
            else
            {
                context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                return null;
            }
        }
        if (user is null)
        {
            await answers.Error(context, StatusCodes.Status401Unauthorized, ErrorCode.UserError);
            return null;
        }
        // Counted per player, so it can run only once the credential has been matched to one.
        if (!requestLimits.TryPlayer(user.Value))
        {
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return null;
        }
        return user;
    }

    /// <summary>The request's record, or null after answering 400/1030 (or 413 for an oversized body).</summary>
    private async Task<T?> ReadBody<T>(HttpContext context) where T : class
    {
        var limit = options.MaxBodyBytes;
        // Refuses a declared oversize before reading anything. A body sent without a length gives
        // null here, which compares as false, so the loop below has to enforce the limit as well.
        if (context.Request.ContentLength > limit)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return null;
        }
        // The extra byte tells a full body from an oversized one: with a limit of 1000, a body of
        // 1000 bytes ends there and passes, while a longer one reaches 1001 and gets 413. The pool
        // may hand out a larger array, so reads are cut to limit + 1 rather than to the array's
        // length.
        var buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            var length = 0;
            try
            {
                int read;
                while (length <= limit && (read = await context.Request.Body.ReadAsync(buffer.AsMemory(length, limit + 1 - length), context.RequestAborted)) > 0)
                    length += read;
            }
            catch (BadHttpRequestException)
            {
                // Kestrel has the same limit and may throw before the loop notices; this sends
                // that case to the same 413.
                length = limit + 1;
            }
            if (length > limit)
            {
                context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return null;
            }
            var record = WireBody.Open<T>(cipher, buffer.AsSpan(0, length), context.Request.Headers[ApiPaths.HeaderIv].ToString());
            if (record is null)
            {
                log.UnreadableBody(context.Request.Path.Value);
                await answers.Error(context, StatusCodes.Status400BadRequest, ErrorCode.ParameterError);
            }
            return record;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
