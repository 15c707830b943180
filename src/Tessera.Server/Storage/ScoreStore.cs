using System.Data.Common;

namespace Tessera.Server.Storage;

public sealed record PlayerRow(string Id, string Name, string SecretHash);

public sealed record QueuedSubmission(string Id, string Replay, string PlayerId, long Received);

public sealed record SubmissionRow(string Id, string PlayerId, string State, string? Reason, string? Board, long? Score);

public sealed record BoardEntry(int Rank, string Name, long Score, string Date);

public sealed record PlayerBest(string Board, long Score, string Date);

/// <summary>A score a verified submission places on one board (its game type's, and a daily board on its day).</summary>
public sealed record Placement(string Board, string Day);

/// <summary>The leaderboard's tables, read and written with parameterised statements only.</summary>
public sealed class ScoreStore(Database db)
{
    public const string QUEUED = "queued", VERIFIED = "verified", REJECTED = "rejected";

    public Database Database => db;

    private async Task<T> Run<T>(Func<DbConnection, Task<T>> work, CancellationToken token)
    {
        await using var c = await db.OpenAsync(token);
        try { return await work(c); }
        catch (Exception e) when (db.IsUnavailable(e))
        {
            throw new StoreUnavailableException($"the {db.Engine} database is unavailable: {e.Message}", e);
        }
    }

    /// <summary>A null of a given column type.</summary>
    private sealed record NullOf(System.Data.DbType Type);

    private static readonly NullOf NullLong = new(System.Data.DbType.Int64);

    /// <summary>The daily boards' names begin so (<c>Daily_Classic</c>, <c>Daily_Classic_Hexa</c>).</summary>
    public const string DAILY_PREFIX = "Daily_";

    private static DbCommand Command(DbConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value is null or NullOf ? DBNull.Value : value;
            // A null still needs a type: PostgreSQL cannot infer one from "@day IS NULL".
            p.DbType = value switch { long => System.Data.DbType.Int64, int => System.Data.DbType.Int32, NullOf n => n.Type, _ => System.Data.DbType.String };
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public Task<PlayerRow?> GetPlayerAsync(string id, CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c, "SELECT id, name, secret_hash FROM players WHERE id = @id", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(token);
        return await r.ReadAsync(token) ? new PlayerRow(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }, token);

    /// <summary>Adds the player unless the id is taken; false when it was.</summary>
    public Task<bool> CreatePlayerAsync(string id, string name, string secretHash, CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c, "INSERT INTO players (id, name, secret_hash, created) VALUES (@id, @name, @hash, @now) ON CONFLICT (id) DO NOTHING",
            ("@id", id), ("@name", name), ("@hash", secretHash), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return await cmd.ExecuteNonQueryAsync(token) == 1;
    }, token);

    public Task<int> RenamePlayerAsync(string id, string name, CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c, "UPDATE players SET name = @name WHERE id = @id AND name <> @name", ("@id", id), ("@name", name));
        return await cmd.ExecuteNonQueryAsync(token);
    }, token);

    /// <summary>
    /// Queues a submission; once this returns, it is on disk and survives a restart. The same replay
    /// sent again (by digest) is not queued twice: the earlier submission's id comes back instead.
    /// </summary>
    public Task<(string Id, bool New)> EnqueueAsync(string id, string playerId, string digest, string replay, string address, long received, CancellationToken token = default) => Run(async c =>
    {
        try
        {
            await using var cmd = Command(c,
                "INSERT INTO submissions (id, player_id, digest, replay, address, state, received) VALUES (@id, @player, @digest, @replay, @address, 'queued', @received)",
                ("@id", id), ("@player", playerId), ("@digest", digest), ("@replay", replay), ("@address", address), ("@received", received));
            await cmd.ExecuteNonQueryAsync(token);
            return (id, true);
        }
        catch (Exception e) when (db.IsDuplicate(e))
        {
            await using var find = Command(c, "SELECT id FROM submissions WHERE digest = @digest", ("@digest", digest));
            return ((string)(await find.ExecuteScalarAsync(token))!, false);
        }
    }, token);

    /// <summary>Leases the oldest queued submission for <paramref name="lease"/>; a worker that dies lets it go back to the queue when the lease runs out.</summary>
    public Task<QueuedSubmission?> ClaimAsync(TimeSpan lease, CancellationToken token = default) => Run(async c =>
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using var cmd = Command(c, db.ClaimSql, ("@until", now + (long)lease.TotalMilliseconds), ("@now", now));
        await using var r = await cmd.ExecuteReaderAsync(token);
        return await r.ReadAsync(token) ? new QueuedSubmission(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)) : null;
    }, token);

    /// <summary>
    /// Records a verdict in one transaction: the submission's state and, when verified, its scores.
    /// Only a submission still queued takes a verdict, so a score is stored once however many
    /// workers or instances reach it.
    /// </summary>
    public Task<bool> CompleteAsync(string id, string? reason, string? board, long? score, string playerId, IReadOnlyList<Placement> placements, CancellationToken token = default) => Run(async c =>
    {
        await using var tx = await c.BeginTransactionAsync(token);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using var update = Command(c,
            "UPDATE submissions SET state = @state, reason = @reason, board = @board, score = @score, finished = @now, replay = CASE WHEN @state = 'rejected' THEN '' ELSE replay END WHERE id = @id AND state = 'queued'",
            ("@state", reason == null ? VERIFIED : REJECTED), ("@reason", reason), ("@board", board), ("@score", score is { } v ? v : NullLong), ("@now", now), ("@id", id));
        update.Transaction = tx;
        if (await update.ExecuteNonQueryAsync(token) != 1)
        {
            await tx.RollbackAsync(token);
            return false;
        }
        if (reason == null)
            foreach (var p in placements)
            {
                // A daily board takes a player's first game of the day only: one game a day counts.
                await using var insert = Command(c, p.Board.StartsWith(DAILY_PREFIX, StringComparison.Ordinal)
                        ? "INSERT INTO scores (submission_id, board, player_id, score, day, created) SELECT @id, @board, @player, @score, @day, @now WHERE NOT EXISTS (SELECT 1 FROM scores WHERE board = @board AND player_id = @player AND day = @day)"
                        : "INSERT INTO scores (submission_id, board, player_id, score, day, created) VALUES (@id, @board, @player, @score, @day, @now)",
                    ("@id", id), ("@board", p.Board), ("@player", playerId), ("@score", score), ("@day", p.Day), ("@now", now));
                insert.Transaction = tx;
                await insert.ExecuteNonQueryAsync(token);
            }
        await tx.CommitAsync(token);
        return true;
    }, token);

    public Task<SubmissionRow?> GetSubmissionAsync(string id, CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c, "SELECT id, player_id, state, reason, board, score FROM submissions WHERE id = @id", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(token);
        return await r.ReadAsync(token)
            ? new SubmissionRow(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetInt64(5))
            : null;
    }, token);

    public Task<long> PendingAsync(CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c, "SELECT COUNT(*) FROM submissions WHERE state = 'queued'");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(token), System.Globalization.CultureInfo.InvariantCulture);
    }, token);

    /// <summary>The place a score takes on a board: one more than the players whose best is higher.</summary>
    public Task<int> RankAsync(string board, string? day, long score, CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c,
            "SELECT COUNT(DISTINCT player_id) FROM scores WHERE board = @board AND (@day IS NULL OR day = @day) AND score > @score",
            ("@board", board), ("@day", day), ("@score", score));
        return 1 + Convert.ToInt32(await cmd.ExecuteScalarAsync(token), System.Globalization.CultureInfo.InvariantCulture);
    }, token);

    /// <summary>Each player's best on the board (on one day, or all time), highest first; ties keep the earlier score first.</summary>
    public Task<List<BoardEntry>> BoardAsync(string board, string? day, int top, CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c, """
            SELECT p.name, b.score, b.day FROM (
                SELECT player_id, score, day, created, ROW_NUMBER() OVER (PARTITION BY player_id ORDER BY score DESC, created) AS n
                FROM scores WHERE board = @board AND (@day IS NULL OR day = @day)) b
            JOIN players p ON p.id = b.player_id
            WHERE b.n = 1 ORDER BY b.score DESC, b.created LIMIT @top
            """, ("@board", board), ("@day", day), ("@top", top));
        await using var r = await cmd.ExecuteReaderAsync(token);
        var list = new List<BoardEntry>();
        long? last = null;
        var rank = 0;
        while (await r.ReadAsync(token))
        {
            var score = r.GetInt64(1);
            if (score != last) rank = list.Count + 1;   // equal scores share a rank
            last = score;
            list.Add(new BoardEntry(rank, r.GetString(0), score, r.GetString(2)));
        }
        return list;
    }, token);

    public Task<List<PlayerBest>> BestsAsync(string playerId, CancellationToken token = default) => Run(async c =>
    {
        await using var cmd = Command(c, """
            SELECT board, score, day FROM (
                SELECT board, score, day, ROW_NUMBER() OVER (PARTITION BY board ORDER BY score DESC, created) AS n
                FROM scores WHERE player_id = @player) b
            WHERE n = 1 ORDER BY board
            """, ("@player", playerId));
        await using var r = await cmd.ExecuteReaderAsync(token);
        var list = new List<PlayerBest>();
        while (await r.ReadAsync(token)) list.Add(new PlayerBest(r.GetString(0), r.GetInt64(1), r.GetString(2)));
        return list;
    }, token);
}
