using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessera.Server.Storage;

/// <summary>The database is locked, full or cannot be reached: the request is answered 503 and retried later.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// One schema on two engines: SQLite (a file in the data folder, the default) or PostgreSQL (any
/// number of server instances on one database). Every statement is parameterised; the few that
/// differ between the engines are chosen here.
/// </summary>
public abstract class Database
{
    /// <summary>Times are stored as Unix milliseconds (BIGINT), so both engines compare them alike.</summary>
    public const string SCHEMA = """
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            secret_hash TEXT NOT NULL,
            created BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS submissions (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            digest TEXT NOT NULL UNIQUE,
            replay TEXT NOT NULL,
            address TEXT NOT NULL,
            state TEXT NOT NULL,
            reason TEXT,
            board TEXT,
            score BIGINT,
            received BIGINT NOT NULL,
            lease_until BIGINT NOT NULL DEFAULT 0,
            attempts INTEGER NOT NULL DEFAULT 0,
            finished BIGINT);
        CREATE INDEX IF NOT EXISTS submissions_queue ON submissions (state, received);
        CREATE TABLE IF NOT EXISTS scores (
            submission_id TEXT NOT NULL REFERENCES submissions(id),
            board TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            score BIGINT NOT NULL,
            day TEXT NOT NULL,
            created BIGINT NOT NULL,
            PRIMARY KEY (submission_id, board));
        CREATE INDEX IF NOT EXISTS scores_board ON scores (board, day, score);
        CREATE INDEX IF NOT EXISTS scores_player ON scores (player_id);
        """;

    public abstract string Engine { get; }

    /// <summary>Takes the oldest queued submission whose lease has run out, leasing it to the caller.</summary>
    public abstract string ClaimSql { get; }

    public abstract DbConnection Create();

    /// <summary>True when the exception means "try again later" rather than a fault of the request.</summary>
    public abstract bool IsUnavailable(Exception e);

    /// <summary>True when the exception is a broken uniqueness (the same replay sent twice).</summary>
    public abstract bool IsDuplicate(Exception e);

    public async Task<DbConnection> OpenAsync(CancellationToken token = default)
    {
        var c = Create();
        try
        {
            await c.OpenAsync(token);
            await OnOpenedAsync(c, token);
            return c;
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            await c.DisposeAsync();
            throw new StoreUnavailableException($"the {Engine} database cannot be reached: {e.Message}", e);
        }
    }

    protected virtual Task OnOpenedAsync(DbConnection c, CancellationToken token) => Task.CompletedTask;

    /// <summary>Creates the tables where they are missing.</summary>
    public virtual async Task MigrateAsync(CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = SCHEMA;
        await cmd.ExecuteNonQueryAsync(token);
    }

    /// <summary>SQLite in <paramref name="dataDir"/> unless a PostgreSQL connection string is given.</summary>
    public static Database For(string dataDir, string? connection, int busySeconds = 10) =>
        string.IsNullOrWhiteSpace(connection) ? new SqliteDatabase(Path.Combine(dataDir, "leaderboard.db"), busySeconds) : new PostgresDatabase(connection);
}

public sealed class SqliteDatabase : Database
{
    private readonly string _connection;

    private readonly int _busySeconds;

    public SqliteDatabase(string file, int busySeconds = 10)
    {
        _busySeconds = Math.Max(1, busySeconds);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File = file;
        // Writers wait for each other up to the busy time before a statement gives up as busy.
        _connection = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = _busySeconds, ForeignKeys = true }.ToString();
    }

    public string File { get; }
    public override string Engine => "SQLite";

    public override string ClaimSql => """
        UPDATE submissions SET lease_until = @until, attempts = attempts + 1
        WHERE id = (SELECT id FROM submissions WHERE state = 'queued' AND lease_until < @now ORDER BY received LIMIT 1)
        RETURNING id, replay, player_id, received
        """;

    public override DbConnection Create() => new SqliteConnection(_connection);

    protected override async Task OnOpenedAsync(DbConnection c, CancellationToken token)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA busy_timeout = {_busySeconds * 1000}; PRAGMA synchronous = NORMAL;";
        await cmd.ExecuteNonQueryAsync(token);
    }

    public override async Task MigrateAsync(CancellationToken token = default)
    {
        await using (var c = await OpenAsync(token))
        await using (var cmd = c.CreateCommand())
        {
            // Write-ahead logging: readers never wait for the writer, and a committed write survives a crash.
            cmd.CommandText = "PRAGMA journal_mode = WAL;";
            await cmd.ExecuteNonQueryAsync(token);
        }
        await base.MigrateAsync(token);
    }

    public override bool IsUnavailable(Exception e) => e is SqliteException s && s.SqliteErrorCode is
        5 /* busy */ or 6 /* locked */ or 10 /* I/O */ or 11 /* corrupt */ or 13 /* full */ or 14 /* cannot open */ or 8 /* read-only */ or 26 /* not a database */;

    public override bool IsDuplicate(Exception e) => e is SqliteException { SqliteErrorCode: 19 } s && s.Message.Contains("UNIQUE", StringComparison.Ordinal);
}

public sealed class PostgresDatabase(string connection) : Database
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connection);

    public override string Engine => "PostgreSQL";

    // SKIP LOCKED: instances sharing the database each take a different submission.
    public override string ClaimSql => """
        UPDATE submissions SET lease_until = @until, attempts = attempts + 1
        WHERE id = (SELECT id FROM submissions WHERE state = 'queued' AND lease_until < @now ORDER BY received LIMIT 1 FOR UPDATE SKIP LOCKED)
        RETURNING id, replay, player_id, received
        """;

    public override DbConnection Create() => _source.CreateConnection();

    public override bool IsUnavailable(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) /* connection */ || p.SqlState.StartsWith("53", StringComparison.Ordinal) /* resources, disk full */
            || p.SqlState.StartsWith("57P", StringComparison.Ordinal) /* shutting down */ || p.SqlState is "40001" or "40P01" or "55P03" /* serialisation, deadlock, lock */,
        NpgsqlException n => n.IsTransient || n.InnerException is System.Net.Sockets.SocketException or IOException or TimeoutException,
        _ => false,
    };

    public override bool IsDuplicate(Exception e) => e is PostgresException { SqlState: "23505" };
}
