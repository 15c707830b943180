using System.Globalization;
using Microsoft.Data.Sqlite;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Persistence;

/// <summary>
/// The preference store in one SQLite file (WAL journal). Everything is loaded into memory when the
/// file opens and reads come from memory; sets and deletes wait in memory until <see cref="Save"/>,
/// which commits them in one transaction, so a value, its checksum and its key index land together
/// or not at all. A damaged file (garbage, truncated, wrong schema) is renamed aside with a
/// timestamp and a fresh store starts, with one warning.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // Pending changes in order of last change: a value to write, or null for a delete.
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal);
    private SqliteConnection? _db;
    private SqliteCommand? _upsert, _delete;

    public string Path { get; }

    /// <summary>The file set aside when it was found damaged at opening, if any.</summary>
    public string? SetAsidePath { get; private set; }

    private readonly int _busySeconds;

    private SqlitePreferenceStore(string path, int busySeconds)
    {
        Path = path;
        _busySeconds = busySeconds;
    }

    /// <summary>
    /// Opens (or creates) the store; a damaged file is set aside and a fresh one made.
    /// <paramref name="busySeconds"/> bounds the wait for a file locked by another process, so a
    /// flush never freezes the game for long; a flush that gives up keeps its changes for the next.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, int busySeconds = 2)
    {
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(path), Math.Max(1, busySeconds));
        var dir = System.IO.Path.GetDirectoryName(store.Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        try
        {
            store.OpenAndLoad();
        }
        catch (Exception e) when (IsDamage(e))
        {
            store.CloseDb();
            store._values.Clear();
            store.SetAside(e.Message);
            store.OpenWithoutDamage();
        }
        catch (SqliteException e)
        {
            // Not damage (no permission, a folder in the way, a full disk): the file is left alone.
            store.CloseDb();
            throw Unavailable(store.Path, e);
        }
        return store;
    }

    /// <summary>
    /// A file that is not a database, a damaged one, or one with another table layout. Anything else
    /// (permissions, locks, a full disk) is not the file's fault and never moves it aside.
    /// </summary>
    private static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_NOTADB };

    private const int SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;

    private void OpenWithoutDamage()
    {
        try { OpenAndLoad(); }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            CloseDb();
            throw Unavailable(Path, e);
        }
    }

    private static DataFolderUnavailableException Unavailable(string path, Exception e) =>
        new($"Saved data in {path} cannot be opened ({e.Message}). Check that the folder can be written, or pass --data-dir PATH.", e);

    private void OpenAndLoad()
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = _busySeconds }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL");
        // WAL with NORMAL sync: a commit survives the process being killed; only power loss can drop the last ones.
        Exec("PRAGMA synchronous=NORMAL");
        var check = Scalar("PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"integrity check: {check}");
        Exec(Schema);
        VerifySchema();
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                object? v = r.GetInt32(1) switch
                {
                    KindInt when !r.IsDBNull(2) => (int)r.GetInt64(2),
                    KindFloat when !r.IsDBNull(3) => (float)r.GetDouble(3),
                    KindString when !r.IsDBNull(4) => r.GetString(4),
                    _ => null,
                };
                if (v != null) _values[key] = v;
            }
        }
        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, ival, fval, sval) VALUES ($k, $kind, $i, $f, $s) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$i", SqliteType.Integer);
        _upsert.Parameters.Add("$f", SqliteType.Real);
        _upsert.Parameters.Add("$s", SqliteType.Text);
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _delete.Parameters.Add("$k", SqliteType.Text);
    }

    private void VerifySchema()
    {
        var cols = new List<string>();
        using var c = _db!.CreateCommand();
        c.CommandText = "PRAGMA table_info(prefs)";
        using var r = c.ExecuteReader();
        while (r.Read()) cols.Add(r.GetString(1));
        if (!cols.SequenceEqual(new[] { "key", "kind", "ival", "fval", "sval" }))
            throw new InvalidDataException("unexpected table layout");
    }

    private void SetAside(string reason)
    {
        var stamp = Clock.Current.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{Path}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(Path)) File.Move(Path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
            SetAsidePath = aside;
            Log.Warning($"Saved data in {Path} was damaged ({reason}); it was moved to {aside} and a fresh store started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException(
                $"Saved data in {Path} is damaged ({reason}) and could not be moved aside ({e.Message}). Move it away by hand, or pass --data-dir PATH.", e);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        _values[key] = value;
        _pending[key] = value;
    }

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        _pending[key] = null;
    }

    /// <summary>
    /// Commits every pending change in one transaction. When the commit fails (disk full, file
    /// removed) the changes stay pending for the next flush and one warning is logged.
    /// </summary>
    public void Save()
    {
        if (_pending.Count == 0 || _db == null) return;
        SqliteTransaction? tx = null;
        try
        {
            tx = _db.BeginTransaction();
            _upsert!.Transaction = tx;
            _delete!.Transaction = tx;
            foreach (var (key, value) in _pending)
            {
                if (value == null)
                {
                    _delete.Parameters[0].Value = key;
                    _delete.ExecuteNonQuery();
                    continue;
                }
                _upsert.Parameters[0].Value = key;
                var p = _upsert.Parameters;
                switch (value)
                {
                    case int i: p[1].Value = KindInt; p[2].Value = (long)i; p[3].Value = DBNull.Value; p[4].Value = DBNull.Value; break;
                    case float f: p[1].Value = KindFloat; p[2].Value = DBNull.Value; p[3].Value = (double)f; p[4].Value = DBNull.Value; break;
                    default: p[1].Value = KindString; p[2].Value = DBNull.Value; p[3].Value = DBNull.Value; p[4].Value = (string)value; break;
                }
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
            _pending.Clear();
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); } catch (SqliteException) { /* the transaction is already gone */ }
            Log.Warning($"Saving preferences failed; the changes are kept for the next save: {e.Message}");
        }
        finally
        {
            tx?.Dispose();
            if (_upsert != null) _upsert.Transaction = null;
            if (_delete != null) _delete.Transaction = null;
        }
    }

    private void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private void CloseDb()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _db?.Dispose();
        _upsert = _delete = null;
        _db = null;
    }

    /// <summary>Flushes what is pending and closes the file.</summary>
    public void Dispose()
    {
        Save();
        CloseDb();
    }
}
