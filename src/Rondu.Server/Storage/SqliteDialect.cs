/*
 * Supplies SqlGameStore with configured SQLite connections, the migration transaction and the
 * schema. The store asks for the transaction before it reads the version, then runs the missing
 * entries of Migrations.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Rondu.Server.Storage;

/// <summary>One SQLite file in write-ahead-log mode with full synchronisation: a commit is on disk.</summary>
internal sealed class SqliteDialect(string path) : SqlDialect
{
    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public override string Name => "SQLite";
    /// <summary>
    /// SQLite lets one connection write at a time, so more loops would only wait on each other.
    /// </summary>
    public override int WriterCount => 1;

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        await using var pragma = connection.CreateCommand();
        // All but journal_mode last only as long as the connection, so they are set on each open.
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;";
        await pragma.ExecuteNonQueryAsync(ct);
        return connection;
    }

    public override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken ct)
    {
        // IMMEDIATE takes the write lock at once, so two processes cannot migrate together.
        await using (var begin = connection.CreateCommand())
        {
            begin.CommandText = "SELECT 1";
            await begin.ExecuteScalarAsync(ct);
        }
        // A second process waits here, then reads the raised version and has nothing left to run.
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    /// <summary>
    /// Each outer entry is one schema version. The unique guid_hash and the (user_id, chart) keys
    /// are what the store's ON CONFLICT clauses need, and the index serves LoadBestsAsync.
    /// </summary>
    public override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            "CREATE TABLE users(id INTEGER PRIMARY KEY, guid_hash BLOB NOT NULL UNIQUE, credential_hash BLOB NOT NULL UNIQUE, created_at INTEGER NOT NULL)",
            "CREATE TABLE bests(user_id INTEGER NOT NULL REFERENCES users(id), chart INTEGER NOT NULL, score INTEGER NOT NULL, combo INTEGER NOT NULL, drum_type INTEGER NOT NULL, updated_at INTEGER NOT NULL, PRIMARY KEY(user_id, chart))",
            "CREATE INDEX bests_by_chart_score ON bests(chart, score DESC)",
            "CREATE TABLE plays(user_id INTEGER NOT NULL REFERENCES users(id), chart INTEGER NOT NULL, count INTEGER NOT NULL, PRIMARY KEY(user_id, chart))",
        ],
    ];
}
