/*
 * Times the check of a submitted result against a table of announced plays held in memory. Setup
 * lets each of a million players announce one chart and builds a ResultCheck over that table and
 * the shipped chart limits. The two benchmarks then await RefusalAsync, one moving through the
 * players and one staying on a single player with a score meant to be out of reach. NoStore stands
 * behind the table and supplies fixed replies.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Rondu.Server.Plausibility;
using Rondu.Server.Storage;

namespace Rondu.Benchmarks.Server;

/// <summary>
/// What the plausibility check adds to each result (the budget is 20 µs): the chart's limits and the
/// announced-play lookup, for a player whose announcement is in memory, among a million players.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ResultCheckBenchmarks
{
    private const int Players = 1_000_000;
    private ResultCheck _check = null!;
    private int _chart;
    private long _player;

    [GlobalSetup]
    public void Setup()
    {
        // The limit is one more than the number of plays remembered below.
        var announced = new AnnouncedPlays(new NoStore(), limit: Players + 1);
        // Player p announces chart p % ChartCount, so with more than seven charts player 7 has
        // announced chart 7, the pair ImpossibleScore asks about.
        for (var p = 0; p < Players; p++) announced.Remember(p, p % ChartOrder.ChartCount);
        _check = new ResultCheck(ChartLimits.Shipped, announced);
        _chart = 7;
    }

    [Benchmark]
    public async ValueTask<string?> HonestResult()
    {
        // Moves to another player on each call, so the lookup is not timed on one repeated entry.
        _player = (_player + ChartOrder.ChartCount) % Players;
        return await _check.RefusalAsync(_player + _chart, _chart, 900_000, 120, 3, CancellationToken.None);
    }

    [Benchmark]
    public async ValueTask<string?> ImpossibleScore() =>
        await _check.RefusalAsync(_chart, _chart, 99_999_999, 120, 3, CancellationToken.None);

    /// <summary>Every announcement is in memory, so the store is never asked.</summary>
    private sealed class NoStore : IGameStore
    {
        /// <summary>
        /// Throws instead of answering, so a lookup that falls through to the store breaks the run
        /// rather than slipping into the timing.
        /// </summary>
        public Task<bool> HasPlayedAsync(long userId, int chart, CancellationToken ct) => throw new InvalidOperationException("asked the store");
        public Task InitializeAsync(CancellationToken ct) => Task.CompletedTask;
        public Task<string> GetOrAddSettingAsync(string name, string value, CancellationToken ct) => Task.FromResult(value);
        public Task<long> RegisterAsync(byte[] guidHash, byte[] credentialHash) => Task.FromResult(0L);
        public bool TryFindKnownUser(byte[] credentialHash, out long userId) { userId = 0; return false; }
        public Task<long?> FindUserAsync(byte[] credentialHash, CancellationToken ct) => Task.FromResult<long?>(null);
        public Task RecordPlayAsync(long userId, int chart) => Task.CompletedTask;
        public Task SubmitResultAsync(long userId, int chart, int score, int combo, int drumType) => Task.CompletedTask;
        public Task LoadBestsAsync(int chart, Action<long, int> onBest, CancellationToken ct) => Task.CompletedTask;
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
