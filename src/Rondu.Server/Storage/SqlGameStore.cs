/*
 * Stores users, plays and best scores through a SqlDialect. InitializeAsync must run first: it
 * brings the schema up to date and starts the writer loops. Registrations, plays and results
 * become WriteOp items in one channel; a loop takes a group, ApplyAsync runs it in one
 * transaction, and each item's Done task then carries the outcome back to the caller. Reads and
 * settings skip the queue and open their own connection, so they see a queued write only after its
 * commit. A credential cache spares repeated user lookups.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;

namespace Rondu.Server.Storage;

/// <summary>
/// The store over SQLite or PostgreSQL. Writes are queued and committed in groups — one transaction,
/// one flush to disk for every write waiting — and a write's task completes only after its commit.
/// </summary>
internal sealed class SqlGameStore : IGameStore
{
    /// <summary>
    /// Caps how many writes share one transaction, and so how many are re-run one by one when a
    /// group fails.
    /// </summary>
    private const int MaxBatch = 256;
    private const int CredentialCacheLimit = 1_000_000;

    private readonly SqlDialect _dialect;
    private readonly TimeProvider _time;
    /// <summary>
    /// SingleReader stays false because WriterCount loops may read this channel at once.
    /// </summary>
    private readonly Channel<WriteOp> _writes = Channel.CreateUnbounded<WriteOp>(new UnboundedChannelOptions { SingleReader = false });
    /// <summary>
    /// Keyed by the hex text of the hash, because a byte array as key would compare by reference
    /// and not by content.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> _userByCredential = new();
    private readonly List<Task> _writers = [];

    public SqlGameStore(SqlDialect dialect, TimeProvider time)
    {
        _dialect = dialect;
        _time = time;
    }

    public string DialectName => _dialect.Name;

    /// <summary>
    /// Call it once, before relying on any write: each call adds another set of writer loops. The
    /// schema version is the number of migrations applied, so with one migration a new database
    /// goes from 0 to 1, and the next start runs nothing.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        await using (var connection = await _dialect.OpenAsync(ct))
        {
            // The version is read inside the migration transaction, so it cannot go stale before
            // the migrations that depend on it run.
            await using var tx = await _dialect.BeginMigrationAsync(connection, ct);
            await ExecAsync(connection, tx, "CREATE TABLE IF NOT EXISTS server_settings(name VARCHAR(64) PRIMARY KEY, value TEXT NOT NULL)", ct);
            var versionText = await ScalarAsync(connection, tx, "SELECT value FROM server_settings WHERE name = 'schema_version'", ct) as string;
            // A missing or unreadable version counts as 0, which runs every migration.
            var version = int.TryParse(versionText, out var v) ? v : 0;
            // Entries are picked by position, so new migrations belong at the end; inserting or
            // reordering entries would make existing databases skip or repeat steps.
            for (var i = version; i < _dialect.Migrations.Count; i++)
                foreach (var statement in _dialect.Migrations[i])
                    await ExecAsync(connection, tx, statement, ct);
            if (version < _dialect.Migrations.Count)
            {
                await using var set = connection.CreateCommand();
                set.Transaction = tx;
                set.CommandText = "INSERT INTO server_settings(name, value) VALUES('schema_version', @v) ON CONFLICT(name) DO UPDATE SET value = excluded.value";
                AddParameter(set, "@v", _dialect.Migrations.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                await set.ExecuteNonQueryAsync(ct);
            }
            // Schema changes and the version number commit together. An exception before this
            // point disposes the transaction, which rolls both back.
            await tx.CommitAsync(ct);
        }
        // The writers outlive the start-up call and its token; disposing the store ends them.
        for (var i = 0; i < _dialect.WriterCount; i++) _writers.Add(Task.Run(WriterLoopAsync, CancellationToken.None));
    }

    /// <summary>
    /// The first stored value wins: the insert does nothing when the name exists, and the select
    /// returns what is stored. If "a" is stored and a caller offers "b", it gets "a", so callers
    /// must use the returned value and not their own.
    /// </summary>
    public async Task<string> GetOrAddSettingAsync(string name, string value, CancellationToken ct)
    {
        await using var connection = await _dialect.OpenAsync(ct);
        await using (var insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT INTO server_settings(name, value) VALUES(@n, @v) ON CONFLICT(name) DO NOTHING";
            AddParameter(insert, "@n", name);
            AddParameter(insert, "@v", value);
            await insert.ExecuteNonQueryAsync(ct);
        }
        await using var select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM server_settings WHERE name = @n";
        AddParameter(select, "@n", name);
        return (string)(await select.ExecuteScalarAsync(ct))!;
    }

    /// <summary>
    /// Registering the same GUID hash again is not an error: the insert is skipped and the existing
    /// id is returned. The cache is filled only after the await, so a failed write leaves no entry.
    /// </summary>
    public async Task<long> RegisterAsync(byte[] guidHash, byte[] credentialHash)
    {
        var userId = await Enqueue(new WriteOp(WriteKind.Register) { GuidHash = guidHash, CredentialHash = credentialHash });
        Remember(Convert.ToHexString(credentialHash), userId);
        return userId;
    }

    /// <summary>
    /// Looks only in memory. False means not cached, not unregistered; FindUserAsync goes on to ask
    /// the database.
    /// </summary>
    public bool TryFindKnownUser(byte[] credentialHash, out long userId) =>
        _userByCredential.TryGetValue(Convert.ToHexString(credentialHash), out userId);

    public async Task<long?> FindUserAsync(byte[] credentialHash, CancellationToken ct)
    {
        var key = Convert.ToHexString(credentialHash);
        if (_userByCredential.TryGetValue(key, out var cached)) return cached;
        await using var connection = await _dialect.OpenAsync(ct);
        await using var select = connection.CreateCommand();
        select.CommandText = "SELECT id FROM users WHERE credential_hash = @c";
        AddParameter(select, "@c", credentialHash);
        var id = await select.ExecuteScalarAsync(ct);
        // A miss is not cached, so a user who registers later is found by the next call.
        if (id is null or DBNull) return null;
        var userId = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
        Remember(key, userId);
        return userId;
    }

    /// <summary>
    /// The first play inserts a count of 1 and later ones add 1. The task completes after the
    /// commit, so a HasPlayedAsync call started after that can see the play.
    /// </summary>
    public Task RecordPlayAsync(long userId, int chart) =>
        Enqueue(new WriteOp(WriteKind.Play) { UserId = userId, Chart = chart });

    public async Task<bool> HasPlayedAsync(long userId, int chart, CancellationToken ct)
    {
        await using var connection = await _dialect.OpenAsync(ct);
        await using var select = connection.CreateCommand();
        select.CommandText = "SELECT 1 FROM plays WHERE user_id = @u AND chart = @m";
        AddParameter(select, "@u", userId);
        AddParameter(select, "@m", chart);
        // The query yields the constant 1 when a row exists and null when there is none, so only
        // presence matters, not the count.
        return await select.ExecuteScalarAsync(ct) is not (null or DBNull);
    }

    /// <summary>
    /// Completes normally even when the score does not beat the stored best; the caller is not told
    /// which happened.
    /// </summary>
    public Task SubmitResultAsync(long userId, int chart, int score, int combo, int drumType) =>
        Enqueue(new WriteOp(WriteKind.Result) { UserId = userId, Chart = chart, Score = score, Combo = combo, DrumType = drumType });

    /// <summary>
    /// Calls onBest in line for each row, highest score first, with the reader still open. Equal
    /// scores come in no set order, and an exception from the callback ends the load.
    /// </summary>
    public async Task LoadBestsAsync(int chart, Action<long, int> onBest, CancellationToken ct)
    {
        await using var connection = await _dialect.OpenAsync(ct);
        await using var select = connection.CreateCommand();
        select.CommandText = "SELECT user_id, score FROM bests WHERE chart = @c ORDER BY score DESC";
        AddParameter(select, "@c", chart);
        await using var reader = await select.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) onBest(reader.GetInt64(0), reader.GetInt32(1));
    }

    /// <summary>
    /// The order matters. Completing the channel refuses new writes but lets the loops drain what
    /// is queued; the dialect goes last because the loops open connections through it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        try { await Task.WhenAll(_writers); } catch { /* faults were handed to each write's caller */ }
        await _dialect.DisposeAsync();
    }

    private void Remember(string credentialKey, long userId)
    {
        // At the limit the whole cache is dropped instead of tracking which entries are old. With
        // 1,000,000 entries the next call leaves just its own; the cost is one database lookup for
        // each dropped user who returns.
        if (_userByCredential.Count >= CredentialCacheLimit) _userByCredential.Clear();
        _userByCredential[credentialKey] = userId;
    }

    private Task<long> Enqueue(WriteOp op)
    {
        // An unbounded channel refuses an item only once it is completed, so the failure means the
        // store is disposed. It is reported through the task, like other write failures.
        if (!_writes.Writer.TryWrite(op)) op.Done.TrySetException(new ObjectDisposedException(nameof(SqlGameStore)));
        return op.Done.Task;
    }

    /// <summary>
    /// Writes arriving during a commit pile up and form the next group, so groups grow with load
    /// without a timer. With 300 writes waiting and one loop, the first group takes 256 and the
    /// second 44.
    /// </summary>
    private async Task WriterLoopAsync()
    {
        var batch = new List<WriteOp>(MaxBatch);
        DbConnection? connection = null;
        Commands? commands = null;
        try
        {
            while (await _writes.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var op)) batch.Add(op);
                // Another loop may have taken the items between the wait and the read.
                if (batch.Count == 0) continue;
                try
                {
                    // The connection and its commands are kept from group to group. Opening
                    // happens inside the try, so a failed open also leads to the one-by-one path.
                    connection ??= await _dialect.OpenAsync(CancellationToken.None);
                    commands ??= new Commands(connection);
                    await ApplyAsync(connection, commands, batch);
                }
                catch
                {
                    // Something in the group failed: a broken connection or one bad write. Start afresh
                    // and give each write its own transaction, so only the failing ones fail.
                    commands?.Dispose();
                    // Both variables are set to null so that the ??= lines below build new ones.
                    commands = null;
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                    foreach (var op in batch)
                    {
                        try
                        {
                            connection ??= await _dialect.OpenAsync(CancellationToken.None);
                            commands ??= new Commands(connection);
                            // A group of one takes the same path as a full group. If the second of
                            // three writes fails, the first and third can still commit, the third
                            // on a new connection.
                            await ApplyAsync(connection, commands, [op]);
                        }
                        catch (Exception e)
                        {
                            op.Done.TrySetException(e);
                            commands?.Dispose();
                            commands = null;
                            if (connection is not null) await connection.DisposeAsync();
                            connection = null;
                        }
                    }
                }
            }
        }
        finally
        {
            commands?.Dispose();
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    /// <summary>
    /// Either commits the whole group and completes its tasks, or throws with no task completed.
    /// The retry in WriterLoopAsync relies on that, since a task can be completed only once.
    /// </summary>
    private async Task ApplyAsync(DbConnection connection, Commands commands, List<WriteOp> batch)
    {
        // One timestamp serves the whole group, in whole seconds since the Unix epoch.
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        await using var tx = await connection.BeginTransactionAsync();
        var results = new long[batch.Count];
        // A database that takes many statements in one round trip gets the group's plays and results
        // together; otherwise (SQLite, in-process) each statement runs on its own.
        using var together = connection.CanCreateBatch ? connection.CreateBatch() : null;
        if (together is not null) together.Transaction = tx;
        for (var i = 0; i < batch.Count; i++)
        {
            var op = batch[i];
            switch (op.Kind)
            {
                // Only queued here; these statements run after the loop, thus after the group's
                // registrations. Without batch support the guard fails and the plain case below
                // runs the statement at once.
                case WriteKind.Play when together is not null:
                    together.BatchCommands.Add(Batched(together, Commands.PlaySql, Commands.PlayParameters, op.UserId, op.Chart));
                    break;
                case WriteKind.Result when together is not null:
                    together.BatchCommands.Add(Batched(together, Commands.ResultSql, Commands.ResultParameters, op.UserId, op.Chart, op.Score, op.Combo, op.DrumType, now));
                    break;
                case WriteKind.Register:
                    commands.RegisterInsert.Transaction = tx;
                    commands.RegisterInsert.Parameters[0].Value = op.GuidHash;
                    commands.RegisterInsert.Parameters[1].Value = op.CredentialHash;
                    commands.RegisterInsert.Parameters[2].Value = now;
                    await commands.RegisterInsert.ExecuteNonQueryAsync();
                    commands.RegisterSelect.Transaction = tx;
                    commands.RegisterSelect.Parameters[0].Value = op.GuidHash;
                    // Reading by GUID hash gives the id whether the insert added a row or found
                    // one, and the same transaction makes a new row visible here.
                    results[i] = Convert.ToInt64(await commands.RegisterSelect.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case WriteKind.Play:
                    commands.Play.Transaction = tx;
                    commands.Play.Parameters[0].Value = op.UserId;
                    commands.Play.Parameters[1].Value = op.Chart;
                    await commands.Play.ExecuteNonQueryAsync();
                    break;
                case WriteKind.Result:
                    commands.Result.Transaction = tx;
                    commands.Result.Parameters[0].Value = op.UserId;
                    commands.Result.Parameters[1].Value = op.Chart;
                    commands.Result.Parameters[2].Value = op.Score;
                    commands.Result.Parameters[3].Value = op.Combo;
                    commands.Result.Parameters[4].Value = op.DrumType;
                    commands.Result.Parameters[5].Value = now;
                    // 1 when the row was added or improved, 0 when the old best stood. The batched
                    // path leaves 0, and SubmitResultAsync exposes neither.
                    results[i] = await commands.Result.ExecuteNonQueryAsync();
                    break;
            }
        }
        // A group holding only registrations leaves the batch empty, so there is nothing to send.
        if (together is { BatchCommands.Count: > 0 }) await together.ExecuteNonQueryAsync();
        await tx.CommitAsync();
        // Completed only after the commit, so a caller that resumes can count on the write.
        for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i]);
    }

    /// <summary>
    /// Pairs names[i] with values[i], so the arguments must follow the order of the parameter
    /// array.
    /// </summary>
    private static DbBatchCommand Batched(DbBatch batch, string sql, string[] names, params object[] values)
    {
        var command = batch.CreateBatchCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++)
        {
            var p = command.CreateParameter();
            p.ParameterName = names[i];
            p.Value = values[i];
            command.Parameters.Add(p);
        }
        return command;
    }

    private static async Task ExecAsync(DbConnection connection, DbTransaction tx, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        // A command on a connection with an open transaction must name it; the SQLite provider
        // throws otherwise.
        command.Transaction = tx;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }

    private static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction tx, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return await command.ExecuteScalarAsync(ct);
    }

    private static void AddParameter(DbCommand command, string name, object? value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        // ADO.NET expresses SQL NULL as DBNull, not as a null reference.
        p.Value = value ?? DBNull.Value;
        command.Parameters.Add(p);
    }

    private enum WriteKind { Register, Play, Result }

    /// <summary>
    /// One queued write. Only the fields its kind uses are set; the rest keep their defaults and
    /// are not read.
    /// </summary>
    private sealed class WriteOp(WriteKind kind)
    {
        public WriteKind Kind { get; } = kind;
        /// <summary>
        /// Without this option a caller's continuation could run inside TrySetResult and hold up
        /// the writer loop.
        /// </summary>
        public TaskCompletionSource<long> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public byte[]? GuidHash;
        public byte[]? CredentialHash;
        public long UserId;
        public int Chart;
        public int Score;
        public int Combo;
        public int DrumType;
    }

    /// <summary>The writer's statements, made once per connection and re-run with new values.</summary>
    private sealed class Commands : IDisposable
    {
        public readonly DbCommand RegisterInsert;
        public readonly DbCommand RegisterSelect;
        public readonly DbCommand Play;
        public readonly DbCommand Result;

        public Commands(DbConnection connection)
        {
            RegisterInsert = Make(connection,
                "INSERT INTO users(guid_hash, credential_hash, created_at) VALUES(@g, @c, @t) ON CONFLICT(guid_hash) DO NOTHING",
                "@g", "@c", "@t");
            RegisterSelect = Make(connection, "SELECT id FROM users WHERE guid_hash = @g", "@g");
            Play = Make(connection, PlaySql, PlayParameters);
            Result = Make(connection, ResultSql, ResultParameters);
        }

        /// <summary>
        /// The target names the primary key, so a second play of a chart turns count 1 into 2 and
        /// adds no row.
        /// </summary>
        public const string PlaySql =
            "INSERT INTO plays(user_id, chart, count) VALUES(@u, @m, 1) ON CONFLICT(user_id, chart) DO UPDATE SET count = plays.count + 1";
        public static readonly string[] PlayParameters = ["@u", "@m"];

        /// <summary>
        /// The strict comparison keeps the earlier row on a tie. With 900 stored, 850 or 900
        /// changes nothing, while 950 replaces score, combo, drum type and time together.
        /// </summary>
        public const string ResultSql =
            "INSERT INTO bests(user_id, chart, score, combo, drum_type, updated_at) VALUES(@u, @m, @s, @c, @d, @t) " +
            "ON CONFLICT(user_id, chart) DO UPDATE SET score = excluded.score, combo = excluded.combo, " +
            "drum_type = excluded.drum_type, updated_at = excluded.updated_at WHERE excluded.score > bests.score";
        public static readonly string[] ResultParameters = ["@u", "@m", "@s", "@c", "@d", "@t"];

        /// <summary>
        /// Adds the parameters in the order of names, because ApplyAsync fills them by index.
        /// Values persist between runs, so each run must set them all.
        /// </summary>
        private static DbCommand Make(DbConnection connection, string sql, params string[] names)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in names)
            {
                var p = command.CreateParameter();
                p.ParameterName = name;
                p.Value = DBNull.Value;
                command.Parameters.Add(p);
            }
            return command;
        }

        /// <summary>
        /// Leaves the connection open; WriterLoopAsync owns it and disposes it after the commands.
        /// </summary>
        public void Dispose()
        {
            RegisterInsert.Dispose();
            RegisterSelect.Dispose();
            Play.Dispose();
            Result.Dispose();
        }
    }
}
