using Npgsql;

namespace Rondu.Server.Tests;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A fact that needs the PostgreSQL server named by RONDU_TEST_POSTGRES: skipped with the reason when
/// the variable is absent, except under CI (CI=true), where the test runs and fails.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresTestDatabase.ConnectionString is null && !PostgresTestDatabase.UnderCi)
            Skip = "RONDU_TEST_POSTGRES is not set (.ci/run starts a PostgreSQL server and sets it)";
    }
}

/// <summary>A schema of its own in the test database for each server, dropped afterwards.</summary>
internal sealed class PostgresTestDatabase : IAsyncDisposable
{
    public static string? ConnectionString => Environment.GetEnvironmentVariable("RONDU_TEST_POSTGRES") is { Length: > 0 } s ? s : null;
    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    private readonly string _schema = "t_" + Guid.NewGuid().ToString("N");
    private readonly string _root;

    private PostgresTestDatabase(string root) => _root = root;

    public string SchemaConnectionString => new NpgsqlConnectionStringBuilder(_root) { SearchPath = _schema }.ToString();

    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var root = ConnectionString ?? throw new InvalidOperationException("RONDU_TEST_POSTGRES is not set, and CI=true needs PostgreSQL");
        var db = new PostgresTestDatabase(root);
        await db.ExecAsync($"CREATE SCHEMA {db._schema}");
        return db;
    }

    public async Task ExecAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_root) { SearchPath = _schema }.ToString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        try { await ExecAsync($"DROP SCHEMA {_schema} CASCADE"); }
        catch (NpgsqlException) { /* the server went away: nothing left to clean */ }
    }
}
