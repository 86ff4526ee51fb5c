/*
 * Gives a test a complete server of its own, along with the clock it reads, the log lines it
 * writes and its data folder. StartAsync fills in test defaults, creates a PostgreSQL schema if
 * that store is asked for, lets the caller change the options and only then starts the server.
 * Tests move time by setting ManualTime.Now and read the log from RecordingLoggerProvider.
 * DisposeAsync stops the server before it removes the storage underneath.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Rondu.Server.Tests;

/// <summary>The real server on a free loopback port over HTTPS, on SQLite or PostgreSQL, with a settable clock.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public readonly ManualTime Time = new(DateTimeOffset.Parse("2026-03-01T12:00:00+09:00", System.Globalization.CultureInfo.InvariantCulture));
    public readonly RecordingLoggerProvider Logs = new();
    /// <summary>
    /// Assigned as the last step of StartAsync. The constructor is private, so callers get an
    /// instance only once its server runs.
    /// </summary>
    public GameServer Server { get; private set; } = null!;
    public string DataDirectory { get; } = Directory.CreateTempSubdirectory("rondu-server-test-").FullName;
    public StoreKind Kind { get; }
    private PostgresTestDatabase? _postgres;

    private TestServer(StoreKind kind) => Kind = kind;

    public static async Task<TestServer> StartAsync(StoreKind kind, Action<ServerOptions>? configure = null)
    {
        var t = new TestServer(kind);
        // The event window is laid around the manual clock, not the real date, so the event is
        // open at the start. The limits of 1000 keep ordinary tests from being throttled; tests of
        // the limits lower them through configure.
        var options = new ServerOptions
        {
            Urls = "https://127.0.0.1:0",
            DataDirectory = t.DataDirectory,
            Time = t.Time,
            EventOpen = t.Time.Now.AddDays(-1),
            EventEnd = t.Time.Now.AddDays(10),
            ConsoleLog = false,
            LoggerProvider = t.Logs,
            RateLimitPerSecond = 1000,
            RateLimitBurst = 1000,
            RankingTimeZone = TimeZoneInfo.CreateCustomTimeZone("JST", TimeSpan.FromHours(9), "JST", "JST"),
        };
        if (kind == StoreKind.Postgres)
        {
            t._postgres = await PostgresTestDatabase.CreateAsync();
            options.PostgresConnectionString = t._postgres.SchemaConnectionString;
        }
        // Runs after the defaults, so the caller's values win, and before the start, which takes
        // the finished options.
        configure?.Invoke(options);
        t.Server = await GameServer.StartAsync(options);
        return t;
    }

    /// <summary>Runs SQL straight on the server's store (to break it on purpose).</summary>
    public async Task ExecOnStoreAsync(string sql)
    {
        // For PostgreSQL the statement runs with the search path set to this server's schema, so
        // unqualified table names mean its own tables.
        if (_postgres is not null)
        {
            await _postgres.ExecAsync(sql);
            return;
        }
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(DataDirectory, "rondu-server.db")}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (_postgres is not null) await _postgres.DisposeAsync();
        // Pooled connections keep the database file open after they are disposed, which can block
        // deleting the folder. This clears the pools of the whole process. If the deletion still
        // fails with an IOException, the folder stays behind and the test is not failed for it.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}

internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Time stands still until a test assigns a new value. Only GetUtcNow is overridden, so timers
    /// and timestamps taken from this provider still follow the real clock.
    /// </summary>
    public DateTimeOffset Now = start;
    public override DateTimeOffset GetUtcNow() => Now;
}

internal sealed class RecordingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because the server can log from several threads while a test reads.
    /// </summary>
    public readonly ConcurrentQueue<string> Lines = new();
    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }

    private sealed class Logger(RecordingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}
