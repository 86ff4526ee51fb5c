namespace Rondu.Server.Boards;

/// <summary>
/// One chart's bests in memory, arranged for the two questions a ranking asks: the top distinct
/// scores with their player counts, and how many players beat a score. Scores are counted per value
/// and per bucket of 1024 values, so a rank sums at most the buckets above plus one bucket's values
/// instead of walking every player.
/// </summary>
internal sealed class ChartBoard
{
    private const int BucketShift = 10;
    private const int BucketWidth = 1 << BucketShift;

    // Many rankings read a board at once and a result writes it now and then: readers do not wait on
    // each other, so one reader paused by the scheduler holds no other request up.
    private readonly ReaderWriterLockSlim _gate = new(LockRecursionPolicy.NoRecursion);
    private readonly Dictionary<long, int> _bestByUser = new();
    private readonly Dictionary<int, int> _playersByScore = new();
    private int[] _playersByBucket = new int[64];
    private int _topBucket = -1;

    public int PlayerCount
    {
        get
        {
            _gate.EnterReadLock();
            try { return _bestByUser.Count; }
            finally { _gate.ExitReadLock(); }
        }
    }

    /// <summary>Takes a result; only a better score than the player's best changes the board.</summary>
    public void Offer(long userId, int score)
    {
        if (score < 0) return;
        _gate.EnterWriteLock();
        try
        {
            if (_bestByUser.TryGetValue(userId, out var old))
            {
                if (score <= old) return;
                Remove(old);
            }
            _bestByUser[userId] = score;
            Add(score);
        }
        finally { _gate.ExitWriteLock(); }
    }

    /// <summary>The player's best, 0 when none, and rank: one plus the players with a higher best (0 without a best).</summary>
    public (int Rank, int Score) RankOf(long userId)
    {
        _gate.EnterReadLock();
        try
        {
            if (!_bestByUser.TryGetValue(userId, out var score)) return (0, 0);
            return (1 + PlayersAbove(score), score);
        }
        finally { _gate.ExitReadLock(); }
    }

    /// <summary>Fills up to <paramref name="count"/> entries, best first: distinct score, its rank and how many hold it.</summary>
    public int Top(Span<(int Rank, int Score, int Players)> entries)
    {
        _gate.EnterReadLock();
        try
        {
            var n = 0;
            var above = 0;
            for (var b = _topBucket; b >= 0 && n < entries.Length; b--)
            {
                if (_playersByBucket[b] == 0) continue;
                var start = b << BucketShift;
                for (var s = start + BucketWidth - 1; s >= start && n < entries.Length; s--)
                {
                    if (!_playersByScore.TryGetValue(s, out var players)) continue;
                    entries[n++] = (above + 1, s, players);
                    above += players;
                }
            }
            return n;
        }
        finally { _gate.ExitReadLock(); }
    }

    private int PlayersAbove(int score)
    {
        var bucket = score >> BucketShift;
        var above = 0;
        for (var b = _topBucket; b > bucket; b--) above += _playersByBucket[b];
        var end = (bucket + 1) << BucketShift;
        for (var s = score + 1; s < end; s++)
            if (_playersByScore.TryGetValue(s, out var players)) above += players;
        return above;
    }

    private void Add(int score)
    {
        var bucket = score >> BucketShift;
        if (bucket >= _playersByBucket.Length)
            Array.Resize(ref _playersByBucket, Math.Max(bucket + 1, _playersByBucket.Length * 2));
        _playersByBucket[bucket]++;
        if (bucket > _topBucket) _topBucket = bucket;
        _playersByScore[score] = _playersByScore.GetValueOrDefault(score) + 1;
    }

    private void Remove(int score)
    {
        _playersByBucket[score >> BucketShift]--;
        var left = _playersByScore[score] - 1;
        if (left == 0) _playersByScore.Remove(score);
        else _playersByScore[score] = left;
        while (_topBucket >= 0 && _playersByBucket[_topBucket] == 0) _topBucket--;
    }
}
