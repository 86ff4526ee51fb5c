/*
 * Checks that the server refuses results that a chart cannot produce, on both stores, and that
 * refusals leave the ranking alone. The scenario sends one honest result through the client, then
 * hand-written JSON through RawCalls, and finally a result exactly at the limits.
 */
using Rondu.Server.Plausibility;

namespace Rondu.Server.Tests;

public class SqlitePlausibilityTests
{
    [Fact] public Task ImpossibleResultsAreRefusedAndTheRankingStands() => PlausibilityScenario.Run(StoreKind.Sqlite);
}

public class PostgresPlausibilityTests
{
    [PostgresFact] public Task ImpossibleResultsAreRefusedAndTheRankingStands() => PlausibilityScenario.Run(StoreKind.Postgres);
}

internal static class PlausibilityScenario
{
    public static async Task Run(StoreKind kind)
    {
        await using var t = await TestServer.StartAsync(kind);
        using var a = ContractScenarios.Registered(t);
        // The same chart as the client's (2, 1), counted from 1 as in the JSON below.
        var chart = ChartOrder.IndexOf(3, 2);
        // Held as a long so that adding 1 for the first refused score cannot overflow.
        long maxScore = ChartLimits.Shipped.MaxScore(chart);
        int maxCombo = ChartLimits.Shipped.MaxCombo(chart);

        Assert.Equal(ResponseCode.SuccessPut, a.Announce(2, 1));
        a.Pending(2, 1, 5000);
        Assert.Equal(ResponseCode.SuccessPut, a.Result().Item1);

        // The rows try a score or combo one above its limit, both far too high, a negative score,
        // a drum_type one above the 35 accepted below, and a chart this player did not announce.
        string[] impossible =
        [
            $$"""{"music_id":3,"difficulty":2,"score":{{maxScore + 1}},"combo":10,"drum_type":0}""",
            """{"music_id":3,"difficulty":2,"score":99999999,"combo":99999,"drum_type":0}""",
            $$"""{"music_id":3,"difficulty":2,"score":6000,"combo":{{maxCombo + 1}},"drum_type":0}""",
            """{"music_id":3,"difficulty":2,"score":-1,"combo":10,"drum_type":0}""",
            """{"music_id":3,"difficulty":2,"score":6000,"combo":10,"drum_type":36}""",
            """{"music_id":4,"difficulty":2,"score":6000,"combo":10,"drum_type":0}""", // never announced
        ];
        // A body that lacks a field is unreadable, like any other malformed body, not a result of 0.
        string[] incomplete =
        [
            """{"music_id":3,"difficulty":2,"score":6000,"drum_type":0}""",
            """{"music_id":3,"difficulty":2,"combo":10,"drum_type":0}""",
            """{"difficulty":2,"score":6000,"combo":10,"drum_type":0}""",
        ];
        // Both groups get the same answer, so the sender cannot tell an implausible result from an
        // unreadable one.
        foreach (var json in impossible.Concat(incomplete))
            Assert.Equal((400, (int)ErrorCode.ParameterError), await SendResultAsync(t, a, json));

        var mine = a.Ranking().Item2!.rankings![0];
        Assert.Equal((1, 5000), (mine.user_rank, mine.user_score));
        // Only the impossible results are logged as refused. The incomplete ones fail earlier,
        // while the body is read.
        Assert.Equal(impossible.Length, t.Logs.Lines.Count(l => l.Contains("result refused")));
        Assert.DoesNotContain(t.Logs.Lines, l => l.Contains(a.Data._userData._client_id, StringComparison.OrdinalIgnoreCase));

        // The limits themselves are reachable.
        var best = $$"""{"music_id":3,"difficulty":2,"score":{{maxScore}},"combo":{{maxCombo}},"drum_type":35}""";
        // Success is 204 without a body, which RawCalls reports as error 0. The single
        // announcement at the start still covers this second accepted result.
        Assert.Equal((204, 0), await SendResultAsync(t, a, best));
        mine = a.Ranking().Item2!.rankings![0];
        Assert.Equal((1, (int)maxScore), (mine.user_rank, mine.user_score));
    }

    /// <summary>
    /// Uses the player's real credential, so a refusal can only come from the body.
    /// </summary>
    private static Task<(int Status, int Error)> SendResultAsync(TestServer t, GameClient client, string json) =>
        RawCalls.SendAsync(t, client, "PUT", ApiPaths.MusicResultUri, client.Data._userData._client_id, json);
}
