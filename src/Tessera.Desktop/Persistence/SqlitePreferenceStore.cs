using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tessera.Desktop.Persistence;

/// <summary>
/// The preference store in one SQLite file (WAL journal). Everything is loaded into memory when the
/// file opens and reads come from memory. Sets and deletes wait in memory until <see cref="Save"/>,
/// which hands them to a background writer and returns at once: the writer commits what it was
/// handed in one transaction per flush, in the order of the saves, so a value, its checksum and its
/// key index land together or not at all, and a frame never waits for the file (another program
/// holding the database, a slow disk). A flush that fails keeps its changes for the next attempt;
/// <see cref="CanSave"/> says whether the last attempt worked, and the store reports it to the game as
/// its <see cref="ISaveHealth"/>. Disposing flushes what is left.
/// A damaged file is renamed aside with a timestamp after every row that can still be read has been
/// copied into a fresh store.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, ISaveHealth, IDisposable
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID";
    /// <summary>Written and rolled back at opening, to learn whether the file takes writes. No real key starts with a control character.</summary>
    private const string ProbeKey = "\u0001write-probe";

    // Main thread only: what the game reads, and the changes made since the last Save.
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private Dictionary<string, object?> _pending = new(StringComparer.Ordinal);

    // Shared with the writer, under _gate: changes handed over and not yet committed (a value, or null for a delete).
    private readonly object _gate = new();
    private Dictionary<string, object?> _queued = new(StringComparer.Ordinal);
    private long _handedOver, _attempted, _attemptCount;
    private bool _stopping, _probeNeeded = true, _probeTried, _retryNow;
    private Thread? _writer;

    // The writer's connection once the store is open; the opening thread uses it before the writer starts.
    private SqliteConnection? _db;
    private SqliteCommand? _upsert, _delete;

    private volatile bool _canSave = true;
    private volatile string? _saveProblem;
    /// <summary>SQLite's error code of the last failed write.</summary>
    private volatile int _failCode;

    public string Path { get; }

    /// <summary>The file set aside when it was found damaged at opening, if any.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Values read back out of a damaged file into the fresh store.</summary>
    public int SalvagedCount { get; private set; }

    /// <summary>False from a failed write (at opening or in a flush) until a write works again.</summary>
    public bool CanSave => _canSave;

    /// <summary>Why the last write failed, while <see cref="CanSave"/> is false.</summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>Wait between attempts while writes fail.</summary>
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Tests: called before each commit; a SQLite error code it returns fails that commit as the disk would.</summary>
    internal Func<int?>? FaultBeforeCommit { get; set; }

    public SaveState State => _canSave ? SaveState.Saving : SaveState.Failing;

    public SaveProblem Problem => _canSave ? Runtime.Platform.SaveProblem.None : ProblemOf(_failCode);

    public string Location => Path;

    /// <summary>Changes not committed to the file yet: not handed to the writer, waiting for it, or failed and kept for the next attempt.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            if (_pending.Count > 0) return true;
            lock (_gate) return _queued.Count > 0 || _attempted < _handedOver;
        }
    }

    /// <summary>
    /// Hands over what is pending and, when anything waits for the file, has the writer try at once
    /// (not after its retry wait) and waits for that attempt.
    /// </summary>
    public bool TrySaveNow(TimeSpan timeout)
    {
        Save();
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _handedOver;
            if (_queued.Count == 0 && _attempted >= target) return true;
            var seen = _attemptCount;
            _retryNow = true;
            Monitor.PulseAll(_gate);
            // An attempt that was already under way may have held older changes only: wait for one that holds these.
            while (_attemptCount == seen || _attempted < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) break;
            }
        }
        return !HasUnsavedChanges;
    }

    /// <summary>The kind of a SQLite error code, for the player.</summary>
    internal static SaveProblem ProblemOf(int sqliteCode) => (sqliteCode & 0xFF) switch
    {
        SQLITE_FULL => Runtime.Platform.SaveProblem.DiskFull,
        SQLITE_READONLY or SQLITE_PERM or SQLITE_CANTOPEN => Runtime.Platform.SaveProblem.NotWritable,
        SQLITE_BUSY or SQLITE_LOCKED => Runtime.Platform.SaveProblem.Busy,
        _ => Runtime.Platform.SaveProblem.Other,
    };

    private readonly int _busySeconds;

    private SqlitePreferenceStore(string path, int busySeconds)
    {
        Path = path;
        _busySeconds = busySeconds;
    }

    /// <summary>
    /// Opens (or creates) the store; a damaged file is salvaged, set aside and a fresh one made.
    /// <paramref name="busySeconds"/> bounds the writer's wait for a file locked by another process;
    /// a flush that gives up keeps its changes for the next.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, int busySeconds = 2)
    {
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(path), Math.Max(1, busySeconds));
        var dir = System.IO.Path.GetDirectoryName(store.Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        store.SetAsideOrphanedJournal();
        try
        {
            store.OpenAndLoad();
            store.CheckWritable();
        }
        catch (Exception e) when (IsDamage(e))
        {
            store.Recover(e.Message);
        }
        catch (SqliteException e)
        {
            // Not damage (no permission, a folder in the way, a full disk): the file is left alone.
            store.CloseDb();
            throw Unavailable(store.Path, e);
        }
        store.StartWriter();
        return store;
    }

    /// <summary>
    /// A file that is not a database, a damaged one, or one with another table layout. Anything else
    /// (permissions, locks, a full disk) is not the file's fault and never moves it aside.
    /// </summary>
    private static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_NOTADB };

    private const int SQLITE_PERM = 3, SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_READONLY = 8, SQLITE_CORRUPT = 11,
        SQLITE_FULL = 13, SQLITE_CANTOPEN = 14, SQLITE_NOTADB = 26;

    private static DataFolderUnavailableException Unavailable(string path, Exception e) =>
        new($"Saved data in {path} cannot be opened ({e.Message}). Check that the folder can be written, or pass --data-dir PATH.", e);

    private SqliteConnection Connect(SqliteOpenMode mode, string? path = null) =>
        new(new SqliteConnectionStringBuilder { DataSource = path ?? Path, Pooling = false, Mode = mode, DefaultTimeout = _busySeconds }.ToString());

    private void OpenAndLoad()
    {
        Connect();
        var check = Scalar("PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"integrity check: {check}");
        Exec(Schema);
        VerifySchema();
        _values.Clear();
        using var read = _db!.CreateCommand();
        read.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
            if (ReadRow(r) is var (key, value)) _values[key] = value;
    }

    /// <summary>Opens the connection the writer uses, with its journal settings and statements.</summary>
    private void Connect()
    {
        _db = Connect(SqliteOpenMode.ReadWriteCreate);
        _db.Open();
        Exec("PRAGMA journal_mode=WAL");
        // WAL with NORMAL sync: a commit survives the process being killed; only power loss can drop the last ones.
        Exec("PRAGMA synchronous=NORMAL");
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

    /// <summary>
    /// The values of a store file, read without writing anything and without the checks of
    /// <see cref="Open"/>; null when the file is missing or cannot be read. A window that may not
    /// write the folder plays from this copy.
    /// </summary>
    public static Dictionary<string, object>? ReadSnapshot(string path)
    {
        // A missing file, or the empty one a failed creation leaves: nothing saved yet.
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly, DefaultTimeout = 2 }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs";
            using var r = cmd.ExecuteReader();
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            while (r.Read())
                if (ReadRow(r) is var (key, value)) values[key] = value;
            return values;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException or FormatException)
        {
            Log.Warning($"Saved data in {path} could not be read ({e.Message}); this window starts from the defaults.");
            return null;
        }
    }

    /// <summary>A row as a key and a typed value; null for a row whose kind and columns disagree.</summary>
    private static (string Key, object Value)? ReadRow(SqliteDataReader r)
    {
        if (r.IsDBNull(0)) return null;
        var key = r.GetString(0);
        object? v = r.GetInt64(1) switch
        {
            KindInt when !r.IsDBNull(2) => (int)r.GetInt64(2),
            KindFloat when !r.IsDBNull(3) => (float)r.GetDouble(3),
            KindString when !r.IsDBNull(4) => r.GetString(4),
            _ => null,
        };
        return v == null || key == ProbeKey ? null : (key, v);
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

    /// <summary>
    /// A file SQLite opened read-only. When we may write the file itself, its content says read-only
    /// (a damaged header): that is damage, handled by <see cref="Recover"/>. Otherwise (an immutable
    /// or foreign file) the game plays on from memory and is told that progress cannot be saved.
    /// </summary>
    private void CheckWritable()
    {
        if (SQLitePCL.raw.sqlite3_db_readonly(_db!.Handle, "main") != 1) return;
        if (CanOpenForWriting(Path)) throw new InvalidDataException("the file answers that it is read-only");
        MarkFailed("the file cannot be written", SQLITE_READONLY);
    }

    private static bool CanOpenForWriting(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The file is damaged: copy every row that can still be read, move the file (and its journal)
    /// aside, and start a fresh store holding the copied rows. Their checksums are checked as on
    /// any read, so a row damaged in place reads as its default.
    /// </summary>
    private void Recover(string reason)
    {
        CloseDb();
        var rows = Salvage(Path);
        _values.Clear();
        var aside = SetAside(reason);
        try { OpenAndLoad(); }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            CloseDb();
            throw Unavailable(Path, e);
        }
        if (rows.Count > 0)
        {
            using var tx = _db!.BeginTransaction();
            _upsert!.Transaction = tx;
            foreach (var (key, value) in rows) Upsert(key, value);
            tx.Commit();
            _upsert.Transaction = null;
            foreach (var (key, value) in rows) _values[key] = value;
        }
        SalvagedCount = rows.Count;
        Log.Warning($"Saved data in {Path} was damaged ({reason}); {rows.Count} values were recovered into a fresh store, and the damaged file was moved to {aside}.");
    }

    /// <summary>
    /// Every row of a damaged file that can still be read: a scan from the first key, then one from the
    /// last, so damage in the middle of the table loses only the rows behind it.
    /// </summary>
    private List<(string Key, object Value)> Salvage(string path)
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(path)) return [];
        foreach (var order in new[] { "ASC", "DESC" })
        {
            try
            {
                using var c = Connect(SqliteOpenMode.ReadOnly, path);
                c.Open();
                using var cmd = c.CreateCommand();
                // Lets SQLite read past a header whose page count disagrees with the file's length.
                cmd.CommandText = "PRAGMA writable_schema=ON";
                cmd.ExecuteNonQuery();
                cmd.CommandText = $"SELECT key, kind, ival, fval, sval FROM prefs ORDER BY key {order}";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    try
                    {
                        if (ReadRow(r) is var (key, value)) rows.TryAdd(key, value);
                    }
                    catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { /* a row of the wrong shape */ }
                }
            }
            catch (SqliteException) { /* the scan stops at the damage */ }
            catch (InvalidOperationException) { }
        }
        return rows.Select(p => (p.Key, p.Value)).ToList();
    }

    private string Stamp() => Clock.Current.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private string SetAside(string reason)
    {
        var aside = $"{Path}.damaged-{Stamp()}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{Path}.damaged-{Stamp()}-{n}";
        try
        {
            if (File.Exists(Path)) File.Move(Path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
            SetAsidePath = aside;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException(
                $"Saved data in {Path} is damaged ({reason}) and could not be moved aside ({e.Message}). Move it away by hand, or pass --data-dir PATH.", e);
        }
    }

    /// <summary>
    /// A journal left without its database (the file deleted by hand, or lost): SQLite would discard
    /// it silently on opening. It is moved aside instead, so what it holds is not lost for good.
    /// </summary>
    private void SetAsideOrphanedJournal()
    {
        if (File.Exists(Path)) return;
        var orphans = new[] { "-wal", "-shm", "-journal" }.Where(s => File.Exists(Path + s)).ToList();
        if (orphans.Count == 0) return;
        var aside = $"{Path}.orphaned-{Stamp()}";
        for (var n = 1; orphans.Any(s => File.Exists(aside + s)); n++) aside = $"{Path}.orphaned-{Stamp()}-{n}";
        try
        {
            foreach (var s in orphans) File.Move(Path + s, aside + s);
            SetAsidePath = aside + orphans[0];
            Log.Warning($"Saved data {Path} is missing but its journal was left behind; the journal was moved to {aside}{orphans[0]} and a fresh store started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException(
                $"Saved data {Path} is missing but its journal {Path}{orphans[0]} is left behind and could not be moved aside ({e.Message}). Move it away by hand, or pass --data-dir PATH.", e);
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
    /// Hands every pending change to the writer and returns without waiting. Changes the writer has
    /// not started on yet are merged with these, the later value of a key winning, so the file always
    /// holds the state of some save, never a mix.
    /// </summary>
    public void Save()
    {
        if (_pending.Count == 0) return;
        lock (_gate)
        {
            if (_queued.Count == 0) (_queued, _pending) = (_pending, _queued);
            else
            {
                foreach (var (k, v) in _pending) _queued[k] = v;
                _pending.Clear();
            }
            _handedOver++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until the writer has tried to commit everything saved so far (whether or not it worked);
    /// false when that takes longer than <paramref name="timeout"/>.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _handedOver;
            while (_attempted < target || (!_probeTried && _writer != null))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return false;
            }
            return true;
        }
    }

    private void StartWriter()
    {
        // A store that opened read-only has already failed its write; the writer's first attempt must reconnect.
        if (!_canSave) CloseDb();
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs-writer" };
        _writer.Start();
    }

    private void WriterLoop()
    {
        while (true)
        {
            Dictionary<string, object?> batch;
            long generation;
            bool probe;
            lock (_gate)
            {
                while (_queued.Count == 0 && !_probeNeeded && !_stopping) Monitor.Wait(_gate);
                if (_queued.Count == 0 && (_stopping || !_probeNeeded)) { if (_stopping) return; continue; }
                batch = _queued;
                _queued = new Dictionary<string, object?>(StringComparer.Ordinal);
                generation = _handedOver;
                probe = _probeNeeded;
            }

            var (error, code) = Commit(batch, probe);

            bool stopping;
            lock (_gate)
            {
                if (error != null)
                {
                    // Put the failed changes back behind nothing newer: a key saved since keeps its newer value.
                    foreach (var (k, v) in batch) _queued.TryAdd(k, v);
                }
                else _probeNeeded = false;
                _probeTried = true;
                _attemptCount++;
                _attempted = Math.Max(_attempted, generation);
                stopping = _stopping;
                Monitor.PulseAll(_gate);
            }

            if (error == null)
            {
                if (!_canSave) Log.Info($"Saving progress works again ({Path}).");
                _saveProblem = null;
                _canSave = true;
                continue;
            }
            MarkFailed(error, code);
            if (stopping)
            {
                if (batch.Count > 0) Log.Warning($"{batch.Count} unsaved changes are lost at exit: {error}");
                lock (_gate) { _queued.Clear(); Monitor.PulseAll(_gate); }
                return;
            }
            lock (_gate)
            {
                var until = DateTime.UtcNow + RetryDelay;
                while (!_stopping && !_retryNow && DateTime.UtcNow < until) Monitor.Wait(_gate, until - DateTime.UtcNow);
                _retryNow = false;
            }
        }
    }

    private void MarkFailed(string error, int code)
    {
        if (_canSave) Log.Warning($"Saving progress to {Path} failed; the changes are kept for the next save: {error}");
        _saveProblem = error;
        _failCode = code;
        _canSave = false;
    }

    /// <summary>
    /// Commits one batch in one transaction (with the write probe, rolled back, when nothing else is
    /// written); null when it worked, else why not. A failure drops the connection, so the next attempt
    /// opens the file afresh (a file made writable again, a folder that came back).
    /// </summary>
    private (string? Error, int Code) Commit(Dictionary<string, object?> batch, bool probe)
    {
        SqliteTransaction? tx = null;
        try
        {
            if (FaultBeforeCommit?.Invoke() is { } fault) throw new SqliteException($"SQLite Error {fault}: injected fault", fault);
            if (_db == null) Connect();
            tx = _db!.BeginTransaction();
            _upsert!.Transaction = tx;
            _delete!.Transaction = tx;
            if (batch.Count == 0 && probe)
            {
                Upsert(ProbeKey, 0);
                tx.Rollback();
                return (null, 0);
            }
            foreach (var (key, value) in batch)
            {
                if (value == null)
                {
                    _delete.Parameters[0].Value = key;
                    _delete.ExecuteNonQuery();
                }
                else Upsert(key, value);
            }
            tx.Commit();
            return (null, 0);
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); } catch (SqliteException) { /* the transaction is already gone */ }
            tx?.Dispose();
            tx = null;
            CloseDb();
            var message = e.SqliteErrorCode == SQLITE_READONLY ? $"the file cannot be written ({e.Message})" : e.Message;
            return (message, e.SqliteErrorCode);
        }
        finally
        {
            tx?.Dispose();
            if (_upsert != null) _upsert.Transaction = null;
            if (_delete != null) _delete.Transaction = null;
        }
    }

    private void Upsert(string key, object value)
    {
        var p = _upsert!.Parameters;
        p[0].Value = key;
        switch (value)
        {
            case int i: p[1].Value = KindInt; p[2].Value = (long)i; p[3].Value = DBNull.Value; p[4].Value = DBNull.Value; break;
            case float f: p[1].Value = KindFloat; p[2].Value = DBNull.Value; p[3].Value = (double)f; p[4].Value = DBNull.Value; break;
            default: p[1].Value = KindString; p[2].Value = DBNull.Value; p[3].Value = DBNull.Value; p[4].Value = (string)value; break;
        }
        _upsert.ExecuteNonQuery();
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

    private bool _disposed;

    /// <summary>Flushes what is pending (waiting for the file's lock as a flush does) and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Save();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (_writer != null && !_writer.Join(TimeSpan.FromSeconds(_busySeconds + 10)))
        {
            Log.Warning($"Saving progress to {Path} did not finish at exit.");
            return;
        }
        CloseDb();
    }
}
