namespace Rondu.Server.Storage;

/// <summary>The server's durable state: players (as hashes), best results, play counts and its own settings.</summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema; safe to run from several processes at once.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>A named setting, written once: the stored value if there is one, else <paramref name="value"/> stored now.</summary>
    Task<string> GetOrAddSettingAsync(string name, string value, CancellationToken ct);

    /// <summary>The player with this GUID hash, created with this credential hash when new. Idempotent.</summary>
    Task<long> RegisterAsync(byte[] guidHash, byte[] credentialHash);

    /// <summary>The player holding this credential hash when it is already in memory; no lookup.</summary>
    bool TryFindKnownUser(byte[] credentialHash, out long userId);

    /// <summary>The player holding this credential hash, or null.</summary>
    Task<long?> FindUserAsync(byte[] credentialHash, CancellationToken ct);

    Task RecordPlayAsync(long userId, int chart);

    /// <summary>True when the player has announced a play of the chart in this store's event.</summary>
    Task<bool> HasPlayedAsync(long userId, int chart, CancellationToken ct);

    /// <summary>Keeps the result when it beats the player's best on the chart (or is the first).</summary>
    Task SubmitResultAsync(long userId, int chart, int score, int combo, int drumType);

    /// <summary>Every stored best of one chart, for rebuilding the ranking board.</summary>
    Task LoadBestsAsync(int chart, Action<long, int> onBest, CancellationToken ct);
}
