using System.Net;
using System.Threading.RateLimiting;

namespace Rondu.Server;

/// <summary>
/// Who may ask how much. A known player has a bucket of its own; everything a stranger can make the
/// server do — register, or have a credential looked up that is not in memory — is charged to the client's
/// address, so a flood from one address is shed without creating a bucket, a user or a lookup per request.
/// Idle buckets are dropped by the limiters, so the tables stay as small as the set of active clients.
/// </summary>
internal sealed class RequestLimits : IDisposable
{
    private readonly PartitionedRateLimiter<long> _players;
    private readonly PartitionedRateLimiter<IPAddress> _registrations;
    private readonly PartitionedRateLimiter<IPAddress> _lookups;

    public RequestLimits(ServerOptions options)
    {
        _players = PartitionedRateLimiter.Create<long, long>(user => Bucket(user, options.RateLimitPerSecond, options.RateLimitBurst, TimeSpan.FromSeconds(1)));
        _registrations = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
            Bucket(address, options.RegistrationsPerMinute, options.RegistrationBurst, TimeSpan.FromMinutes(1)));
        _lookups = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
            Bucket(address, options.LookupsPerSecond, options.LookupBurst, TimeSpan.FromSeconds(1)));
    }

    public bool TryPlayer(long userId) => Take(_players, userId);

    public bool TryRegistration(IPAddress? address) => Take(_registrations, address ?? IPAddress.None);

    /// <summary>Charges a lookup of a credential that is not in memory to the address.</summary>
    public bool TryLookup(IPAddress? address) => Take(_lookups, address ?? IPAddress.None);

    public void Dispose()
    {
        _players.Dispose();
        _registrations.Dispose();
        _lookups.Dispose();
    }

    private static bool Take<T>(PartitionedRateLimiter<T> limiter, T key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    private static RateLimitPartition<T> Bucket<T>(T key, int perPeriod, int burst, TimeSpan period) where T : notnull =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perPeriod,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
