using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Rondu.Server.Boards;

namespace Rondu.Benchmarks.Server;

/// <summary>
/// One chart's ranking answer with 1,000,000 stored bests (the budget is 5 ms at the 99th percentile):
/// the top three distinct scores with their player counts, the asking player's rank and score, and the
/// sealed answer body. The asking player's place is the parameter: the lowest best walks the most
/// buckets, so "Last" is the worst case every other request stays under.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
[MinColumn, MaxColumn]
public class ChartRankingBenchmarks
{
    private const int Players = 1_000_000;

    private ChartBoard _board = null!;
    private long _asking;

    public enum Place { First, Middle, Last }

    [Params(Place.First, Place.Middle, Place.Last)]
    public Place Asking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _board = new ChartBoard();
        var random = new Random(5);
        var scores = new int[Players];
        for (var i = 0; i < Players; i++)
        {
            // Scores spread over the whole range a chart allows, many of them shared.
            scores[i] = random.Next(0, 1_200_000);
            _board.Offer(i, scores[i]);
        }
        var order = Enumerable.Range(0, Players).OrderByDescending(i => scores[i]).ToArray();
        _asking = Asking switch
        {
            Place.First => order[0],
            Place.Middle => order[Players / 2],
            _ => order[^1],
        };
    }

    [Benchmark]
    public int RankingAnswer()
    {
        Span<(int Rank, int Score, int Players)> top = stackalloc (int, int, int)[3];
        var n = _board.Top(top);
        var entries = new Ranking[3];
        for (var i = 0; i < entries.Length; i++)
            entries[i] = i < n ? new Ranking { rank = top[i].Rank, score = top[i].Score, user_count = top[i].Players } : new Ranking();
        var (rank, score) = _board.RankOf(_asking);
        var answer = new API_RankingRecvData
        {
            rankings = [new Rankings { ranking = entries, user_rank = rank, user_score = score }],
            ranking_updated_hours = "12",
            ranking_updated_minutes = "00",
        };
        return WireBody.Seal(CryptAES.Cipher, answer, out _).Length;
    }
}
