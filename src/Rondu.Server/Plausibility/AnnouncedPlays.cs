using System.Collections.Concurrent;
using Rondu.Server.Storage;

namespace Rondu.Server.Plausibility;

/// <summary>
/// Which charts each player has announced a play of. The store is the record; this remembers what it has
/// said so that an honest result costs no lookup, and forgets everything at a size limit so a flood of
/// players cannot grow it without bound.
/// </summary>
internal sealed class AnnouncedPlays(IGameStore store, int limit = 1_000_000)
{
    private readonly ConcurrentDictionary<long, long> _charts = new();

    public void Remember(long userId, int chart)
    {
        if (_charts.Count >= limit) _charts.Clear();
        _charts.AddOrUpdate(userId, 1L << chart, (_, mask) => mask | (1L << chart));
    }

    public async ValueTask<bool> WasAnnouncedAsync(long userId, int chart, CancellationToken ct)
    {
        if (_charts.TryGetValue(userId, out var mask) && (mask & (1L << chart)) != 0) return true;
        if (!await store.HasPlayedAsync(userId, chart, ct)) return false;
        Remember(userId, chart);
        return true;
    }
}
