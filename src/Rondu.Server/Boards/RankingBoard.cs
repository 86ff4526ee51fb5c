using Rondu.Server.Storage;

namespace Rondu.Server.Boards;

/// <summary>
/// Every chart's board. Built from the store at start, fed each accepted result at once, and rebuilt
/// from the store now and then when other server processes write to the same database. A rebuild
/// replays the results taken while it ran, so none is lost in the swap.
/// </summary>
internal sealed class RankingBoard
{
    private ChartBoard[] _charts = NewBoards();
    private readonly object _rebuildGate = new();
    private List<(int Chart, long User, int Score)>? _takenDuringRebuild;

    public ChartBoard Chart(int index) => _charts[index];

    public void Offer(int chart, long userId, int score)
    {
        lock (_rebuildGate) _takenDuringRebuild?.Add((chart, userId, score));
        _charts[chart].Offer(userId, score);
    }

    public async Task RebuildAsync(IGameStore store, CancellationToken ct)
    {
        lock (_rebuildGate) _takenDuringRebuild = [];
        try
        {
            var fresh = NewBoards();
            for (var c = 0; c < ChartOrder.ChartCount; c++)
            {
                var board = fresh[c];
                await store.LoadBestsAsync(c, board.Offer, ct);
            }
            lock (_rebuildGate)
            {
                foreach (var (chart, user, score) in _takenDuringRebuild!) fresh[chart].Offer(user, score);
                _charts = fresh;
            }
        }
        finally
        {
            lock (_rebuildGate) _takenDuringRebuild = null;
        }
    }

    private static ChartBoard[] NewBoards()
    {
        var boards = new ChartBoard[ChartOrder.ChartCount];
        for (var i = 0; i < boards.Length; i++) boards[i] = new ChartBoard();
        return boards;
    }
}
