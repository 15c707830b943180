using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tessera.Desktop.Leaderboard;

/// <summary>
/// A game service for the local player: sign-in always succeeds for the desktop user, and every
/// reported score is kept in SQLite, one table per leaderboard identifier. It has no screen of its
/// own: it lists its best scores (<see cref="ILeaderboardScores"/>) for the game's leaderboard screen.
/// </summary>
internal sealed class SqliteLeaderboardService : ILeaderboardService, ILeaderboardScores, IDisposable
{
    private readonly SqliteConnection? _db;
    private readonly string _player;

    /// <summary>Times the game asked for a platform screen (it lists the scores itself, so none is shown).</summary>
    public int ShowRequests { get; private set; }

    /// <param name="path">The database file; created when missing.</param>
    public SqliteLeaderboardService(string path, string? player = null)
    {
        _player = string.IsNullOrWhiteSpace(player) ? SafeUserName() : player;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            _db.Open();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leaderboards are kept for this session only: {e.Message}");
            _db?.Dispose();
            _db = null;
        }
    }

    public bool IsAuthenticated { get; private set; }

    public void Activate() { }

    public void Authenticate(Action<bool> callback)
    {
        IsAuthenticated = true;
        callback(true);
    }

    public void ShowLeaderboards() => ShowRequests++;

    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        var ok = false;
        if (_db != null && !string.IsNullOrEmpty(leaderboardId))
        {
            try
            {
                var table = TableName(leaderboardId);
                using var tx = _db.BeginTransaction();
                using (var create = _db.CreateCommand())
                {
                    create.Transaction = tx;
                    create.CommandText = $"CREATE TABLE IF NOT EXISTS {table} (player TEXT NOT NULL, score INTEGER NOT NULL, reported_utc TEXT NOT NULL)";
                    create.ExecuteNonQuery();
                }
                using (var insert = _db.CreateCommand())
                {
                    insert.Transaction = tx;
                    insert.CommandText = $"INSERT INTO {table} (player, score, reported_utc) VALUES ($p, $s, $t)";
                    insert.Parameters.AddWithValue("$p", _player);
                    insert.Parameters.AddWithValue("$s", score);
                    insert.Parameters.AddWithValue("$t", Clock.Current.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                    insert.ExecuteNonQuery();
                }
                tx.Commit();
                ok = true;
            }
            catch (SqliteException e)
            {
                Log.Warning($"Score not recorded: {e.Message}");
            }
        }
        callback?.Invoke(ok);
    }

    /// <summary>The best scores of a leaderboard, best first (at most <paramref name="count"/>).</summary>
    public IReadOnlyList<LeaderboardEntry> Best(string leaderboardId, int count = 3)
    {
        var list = new List<LeaderboardEntry>();
        if (_db == null || string.IsNullOrEmpty(leaderboardId)) return list;
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = $"SELECT player, score, reported_utc FROM {TableName(leaderboardId)} ORDER BY score DESC, reported_utc ASC LIMIT $n";
            cmd.Parameters.AddWithValue("$n", Math.Max(1, count));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                DateTime.TryParse(r.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at);
                list.Add(new LeaderboardEntry(r.GetString(0), r.GetInt64(1), at));
            }
        }
        catch (SqliteException)
        {
            // No table yet: nothing reported to this leaderboard.
        }
        return list;
    }

    /// <summary>
    /// The table of a leaderboard: "lb_" + the identifier's letters, digits and underscores, + a short
    /// digest of the whole identifier, so any identifier maps to one safe, distinct, quoted name.
    /// </summary>
    internal static string TableName(string leaderboardId)
    {
        var clean = new StringBuilder();
        foreach (var ch in leaderboardId)
        {
            if (clean.Length >= 40) break;
            clean.Append(char.IsAsciiLetterOrDigit(ch) ? char.ToLowerInvariant(ch) : '_');
        }
        var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(leaderboardId)), 0, 4).ToLowerInvariant();
        return $"\"lb_{clean}_{digest}\"";
    }

    private static string SafeUserName()
    {
        try { return string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName; }
        catch (InvalidOperationException) { return "Player"; }
    }

    public void Dispose() => _db?.Dispose();
}
