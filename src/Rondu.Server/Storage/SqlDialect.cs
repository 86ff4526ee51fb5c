using System.Data.Common;

namespace Rondu.Server.Storage;

/// <summary>What differs between the SQL servers the store runs on: connections, types and locking.</summary>
internal abstract class SqlDialect
{
    public abstract string Name { get; }

    /// <summary>How many writer loops commit in parallel (SQLite has one writer).</summary>
    public abstract int WriterCount { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Starts the migration transaction holding a lock that other processes wait on.</summary>
    public abstract Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken ct);

    /// <summary>The schema, one list of statements per version.</summary>
    public abstract IReadOnlyList<string[]> Migrations { get; }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
