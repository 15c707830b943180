using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tessera.Desktop.Tests.Persistence;

[Collection("World")]
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-prefs-").FullName;
    private string DbPath => Path.Combine(_dir, "prefs.db");

    public SqlitePreferenceStoreTests()
    {
        PlatformServices.ResetToDefaults();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        Log.Capture = false;
        PlatformServices.ResetToDefaults();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Saved_values_survive_reopening_and_unsaved_ones_do_not()
    {
        using (var s = SqlitePreferenceStore.Open(DbPath))
        {
            s.SetInt("i", -42);
            s.SetFloat("f", 0.1f + 0.2f);
            s.SetString("s", "héllo \"quoted\" '; DROP TABLE prefs; --");
            s.SetInt("gone", 1);
            s.Save();
            s.DeleteKey("gone");
            s.SetInt("i", 7); // replaced value
            s.Save();
            s.SetInt("never", 5); // still pending when the file is read by another connection
            using var other = SqlitePreferenceStore.Open(DbPath);
            Assert.False(other.HasKey("never"));
        }
        using var back = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(7, back.GetInt("i"));
        Assert.Equal(0.1f + 0.2f, back.GetFloat("f"));
        Assert.Equal("héllo \"quoted\" '; DROP TABLE prefs; --", back.GetString("s"));
        Assert.False(back.HasKey("gone"));
        Assert.True(back.HasKey("never")); // flushed on dispose
        Assert.Equal(0, back.GetInt("s")); // a string is not an int
        Assert.Null(back.SetAsidePath);

        // One file in write-ahead-log mode: a commit is whole after a crash.
        using var peek = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        peek.Open();
        using var mode = peek.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", mode.ExecuteScalar() as string);
    }

    private SqliteConnection HoldWriteLock()
    {
        var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using var lockCmd = other.CreateCommand();
        lockCmd.CommandText = "BEGIN IMMEDIATE";
        lockCmd.ExecuteNonQuery(); // another process holds the write lock
        return other;
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Another program holds the write lock for longer than the writer waits: saves return at once,
    /// the failure is logged once and reported, the changes stay in memory and reach the file in
    /// their order when the lock goes, and the store says that saving works again.
    /// </summary>
    [Fact]
    public void Saves_while_another_connection_holds_the_lock_never_wait_and_land_in_order_after_it()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, busySeconds: 1);
        store.RetryDelay = TimeSpan.FromMilliseconds(50);
        store.SetInt("a", 1);
        store.SetInt("gone", 1);
        store.Save();
        Assert.True(store.WaitForWrites(Patience));
        using (HoldWriteLock())
        {
            for (var round = 2; round <= 40; round++)
            {
                store.SetInt("a", round);
                store.SetString("s" + round % 3, "round " + round);
                if (round == 20) store.DeleteKey("gone");
                store.Save();
                // The writer is stuck behind the lock; the save did not wait for it.
                Assert.False(store.WaitForWrites(TimeSpan.Zero));
            }
            Assert.Equal(40, store.GetInt("a"));
            Assert.True(SpinWait.SpinUntil(() => !store.CanSave, Patience));
            Assert.Contains("locked", store.SaveProblem);
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("kept for the next save"));
        }
        Assert.True(SpinWait.SpinUntil(() => store.CanSave, Patience));
        Assert.True(store.WaitForWrites(Patience));
        Assert.Single(Log.Lines, l => l.Text.Contains("works again"));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);   // one warning for the whole outage

        using var back = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(40, back.GetInt("a"));
        Assert.Equal(new[] { "round 39", "round 40", "round 38" }, new[] { back.GetString("s0"), back.GetString("s1"), back.GetString("s2") });
        Assert.False(back.HasKey("gone"));
    }

    /// <summary>
    /// A store opened while another program holds the lock reads its values at once; changes still
    /// waiting for the writer when it closes are written by the close.
    /// </summary>
    [Fact]
    public void Opening_under_a_held_lock_reads_and_closing_flushes_what_the_writer_has_not_written_yet()
    {
        using (var first = SqlitePreferenceStore.Open(DbPath)) first.SetInt("kept", 3);
        var other = HoldWriteLock();
        var store = SqlitePreferenceStore.Open(DbPath, busySeconds: 5);
        Assert.Equal(3, store.GetInt("kept"));
        store.SetInt("late", 7);
        store.Save();
        store.SetInt("unsaved", 8);                  // set but never saved by the game: the close saves it
        var closing = Task.Run(store.Dispose);
        Thread.Sleep(100);
        other.Dispose();                             // the lock goes while the close waits for it
        Assert.True(closing.Wait(Patience));
        using var back = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(7, back.GetInt("late"));
        Assert.Equal(8, back.GetInt("unsaved"));
    }

    public static TheoryData<string> DamagedFiles => new() { "garbage", "truncated", "wrong schema" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_set_aside_and_a_fresh_store_starts(string damage)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31)).ToArray());
                break;
            case "truncated":
                using (var s = SqlitePreferenceStore.Open(DbPath))
                {
                    for (var i = 0; i < 500; i++) s.SetString("key" + i, new string('v', 200));
                    s.Save();
                }
                SqliteConnection.ClearAllPools();
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                    cmd.ExecuteNonQuery();
                }
                var bytes = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 3)]);
                break;
            case "wrong schema":
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }

        using var store = SqlitePreferenceStore.Open(DbPath);
        Assert.NotNull(store.SetAsidePath);
        Assert.True(File.Exists(store.SetAsidePath));
        Assert.StartsWith(DbPath + ".damaged-", store.SetAsidePath);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        // Whatever could be read back out of the damaged file holds the value that was written.
        Assert.All(Enumerable.Range(0, 500).Where(i => store.HasKey("key" + i)), i => Assert.Equal(new string('v', 200), store.GetString("key" + i)));
        store.SetInt("fresh", 1);
        store.Save();
        store.Dispose();
        using var again = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(1, again.GetInt("fresh"));
    }

    private const int SalvageKeys = 90;

    /// <summary>A store of checksummed values (three rows each), folded into the main file so its pages can be damaged.</summary>
    private void WriteCheckedValues()
    {
        using (var s = SqlitePreferenceStore.Open(DbPath))
        {
            PlatformServices.Preferences = s;
            for (var i = 0; i < SalvageKeys; i++) EncryptedPlayerPrefs.SetString("v" + i.ToString("D3", CultureInfo.InvariantCulture), new string((char)('a' + i % 26), 300));
        }
        PlatformServices.ResetToDefaults();
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        cmd.ExecuteNonQuery();
    }

    private void Damage(long offset, Func<byte, byte> change)
    {
        using var f = new FileStream(DbPath, FileMode.Open, FileAccess.ReadWrite);
        f.Position = offset;
        var b = (byte)f.ReadByte();
        f.Position = offset;
        f.WriteByte(change(b));
    }

    /// <summary>
    /// Damaged files whose rows can still be read, in whole or in part: before the file is set aside,
    /// every readable row is copied into the fresh store, where its checksum is checked as on any
    /// read, and the count is logged. The fresh store takes writes.
    /// </summary>
    [Theory]
    [InlineData("page count bit", true)]
    [InlineData("header says read-only", true)]
    [InlineData("page in the middle zeroed", false)]
    public void Readable_rows_of_a_damaged_file_are_kept_in_the_fresh_store(string damage, bool all)
    {
        WriteCheckedValues();
        var pages = new FileInfo(DbPath).Length / 4096;
        switch (damage)
        {
            case "page count bit": Damage(31, b => (byte)(b ^ 0x04)); break;
            case "header says read-only": Damage(18, _ => 3); break;   // the write-format version no SQLite knows
            case "page in the middle zeroed":
                using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.ReadWrite))
                {
                    f.Position = pages / 2 * 4096;
                    f.Write(new byte[4096]);
                }
                break;
        }

        using var store = SqlitePreferenceStore.Open(DbPath);
        PlatformServices.Preferences = store;
        Assert.NotNull(store.SetAsidePath);
        var readBack = Enumerable.Range(0, SalvageKeys)
            .Count(i => EncryptedPlayerPrefs.GetString("v" + i.ToString("D3", CultureInfo.InvariantCulture), "lost") == new string((char)('a' + i % 26), 300));
        if (all) Assert.Equal(SalvageKeys, readBack);
        else Assert.InRange(readBack, SalvageKeys / 4, SalvageKeys - 1);
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        Assert.Contains($"{store.SalvagedCount} values were recovered", line.Text);
        Assert.True(store.SalvagedCount >= readBack * 3);
        Assert.True(store.CanSave);
        EncryptedPlayerPrefs.SetInt("after", 1);
        Assert.True(store.WaitForWrites(Patience));
        Assert.True(store.CanSave);
    }

    /// <summary>
    /// The database was deleted but its journal was left: the journal is moved aside with a warning
    /// naming where it went (SQLite would otherwise drop it without a trace) and a fresh store starts.
    /// </summary>
    [Fact]
    public void A_journal_left_without_its_database_is_set_aside_with_a_warning()
    {
        byte[] journal;
        using (var s = SqlitePreferenceStore.Open(DbPath))
        {
            s.SetInt("coins", 900);
            s.Save();
            Assert.True(s.WaitForWrites(Patience));
            journal = File.ReadAllBytes(DbPath + "-wal");
        }
        Assert.NotEmpty(journal);
        File.Delete(DbPath);
        File.WriteAllBytes(DbPath + "-wal", journal);

        using var store = SqlitePreferenceStore.Open(DbPath);
        Assert.False(store.HasKey("coins"));
        Assert.NotNull(store.SetAsidePath);
        Assert.StartsWith(DbPath + ".orphaned-", store.SetAsidePath);
        Assert.Equal(journal, File.ReadAllBytes(store.SetAsidePath!));
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(store.SetAsidePath!, line.Text);
        store.SetInt("fresh", 1);
        Assert.True(store.WaitForWrites(Patience));
        Assert.True(store.CanSave);
    }

    /// <summary>
    /// A file the game may not write: it opens with its values, says at once that progress cannot be
    /// saved, keeps the changes in memory and keeps trying; once the file can be written again the
    /// changes land and the store says so.
    /// </summary>
    [NeedsUnwritableFileFact]
    public void A_file_that_cannot_be_written_is_reported_at_open_and_saving_resumes_when_it_can_be()
    {
        using (var s = SqlitePreferenceStore.Open(DbPath)) s.SetInt("coins", 500);
        SqliteConnection.ClearAllPools();
        Assert.True(UnwritableFile.Make(DbPath));
        try
        {
            using var store = SqlitePreferenceStore.Open(DbPath, busySeconds: 1);
            store.RetryDelay = TimeSpan.FromMilliseconds(50);
            Assert.Null(store.SetAsidePath);                       // not damage: the file stays where it is
            Assert.Equal(500, store.GetInt("coins"));
            Assert.False(store.CanSave);
            Assert.Contains("cannot be written", store.SaveProblem);
            store.SetInt("coins", 650);
            store.Save();
            Assert.True(store.WaitForWrites(Patience));
            Assert.False(store.CanSave);
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);

            UnwritableFile.Undo(DbPath);
            Assert.True(SpinWait.SpinUntil(() => store.CanSave, Patience));
            Assert.True(store.WaitForWrites(Patience));
            Assert.Single(Log.Lines, l => l.Text.Contains("works again"));
        }
        finally { UnwritableFile.Undo(DbPath); }
        using var back = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(650, back.GetInt("coins"));
    }

    /// <summary>A store that cannot be opened for a reason other than damage is left where it is, with a clear error.</summary>
    [Fact]
    public void A_store_that_cannot_be_opened_is_a_clear_error_and_is_never_moved_aside()
    {
        Directory.CreateDirectory(DbPath);          // something that is not a file stands in the way
        var e = Assert.Throws<DataFolderUnavailableException>(() => SqlitePreferenceStore.Open(DbPath));
        Assert.Contains(DbPath, e.Message);
        Assert.Contains("--data-dir", e.Message);
        Assert.True(Directory.Exists(DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "prefs.db.damaged-*"));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("damaged"));
    }

    [Fact]
    public void Checksummed_values_read_back_through_the_store()
    {
        using (var s = SqlitePreferenceStore.Open(DbPath))
        {
            PlatformServices.Preferences = s;
            EncryptedPlayerPrefs.SetFloat("11", 10000.123f);
            EncryptedPlayerPrefs.SetInt("16", 500);
        }
        using var back = SqlitePreferenceStore.Open(DbPath);
        PlatformServices.Preferences = back;
        Assert.Equal(10000.123f, EncryptedPlayerPrefs.GetFloat("11", -1));
        Assert.Equal(500, EncryptedPlayerPrefs.GetInt("16", 200));
    }

    /// <summary>
    /// A child process writing checksummed values is killed (SIGKILL) at random moments; after each
    /// kill every key holds the old or the new value of its round, and its checksum matches.
    /// </summary>
    [Fact]
    public void Killing_the_writer_at_random_moments_leaves_every_key_old_or_new_with_a_matching_checksum()
    {
        var rng = new Random(12345);
        var lastRound = 0;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            using (var child = StartWriter())
            {
                try
                {
                    var rounds = WaitForRounds(child, 2 + rng.Next(0, 5));
                    Thread.Sleep(rng.Next(0, 40));
                    child.Kill(entireProcessTree: true);   // SIGKILL: no chance to finish a write
                    child.WaitForExit();
                    Assert.True(rounds >= lastRound);
                }
                finally
                {
                    // A failed wait must not leave the writer running.
                    if (!child.HasExited) { child.Kill(entireProcessTree: true); child.WaitForExit(); }
                }
            }

            SqliteConnection.ClearAllPools();
            using var store = SqlitePreferenceStore.Open(DbPath);
            Assert.Null(store.SetAsidePath);
            PlatformServices.Preferences = store;
            var values = new int[ChildWriter.KeyCount];
            for (var i = 0; i < ChildWriter.KeyCount; i++)
            {
                values[i] = EncryptedPlayerPrefs.GetInt(ChildWriter.Key(i), -1);
                Assert.True(values[i] > 0, $"key {i} lost its value or checksum");
                var text = EncryptedPlayerPrefs.GetString(ChildWriter.TextKey(i), "<bad>");
                Assert.StartsWith("round ", text);
                var textRound = int.Parse(text.AsSpan(6).TrimEnd('x'), CultureInfo.InvariantCulture);
                Assert.InRange(textRound, values[i] - 1, values[i]);
            }
            // Keys are written in order within a round: a prefix holds the new round, the rest the old.
            var newest = values[0];
            Assert.All(values, v => Assert.InRange(v, newest - 1, newest));
            for (var i = 1; i < values.Length; i++) Assert.True(values[i] <= values[i - 1]);
            Assert.True(newest >= lastRound);
            lastRound = newest;
            PlatformServices.ResetToDefaults();
        }
    }

    private Process StartWriter()
    {
        var dll = typeof(ChildWriter).Assembly.Location;
        // The same host that runs the tests, so the child uses the same runtime.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("prefs-writer");
        psi.ArgumentList.Add(DbPath);
        return Process.Start(psi)!;
    }

    private static int WaitForRounds(Process child, int wanted)
    {
        var round = 0;
        var watch = Stopwatch.StartNew();
        while (round < wanted)
        {
            // Bounded, so a writer that hangs fails the test instead of stalling the run.
            var read = child.StandardOutput.ReadLineAsync();
            Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the writer stopped answering");
            var line = read.Result;
            Assert.True(line != null, "the writer stopped early");
            round = int.Parse(line!, CultureInfo.InvariantCulture);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the writer is too slow");
        }
        return round;
    }
}

/// <summary>Makes a file that this process cannot write: read-only permissions, or the immutable flag when running as root.</summary>
internal static class UnwritableFile
{
    public static bool Make(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (!Writable(path)) return true;
        return Run("chattr", "+i", path) && !Writable(path);
    }

    public static void Undo(string path)
    {
        if (!File.Exists(path) || OperatingSystem.IsWindows()) return;
        Run("chattr", "-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    private static bool Writable(string path)
    {
        try { using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool Run(string tool, string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool) { ArgumentList = { flag, path }, RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A fact that runs only where a file can be made unwritable for this process (not as root without chattr); skipped elsewhere.</summary>
public sealed class NeedsUnwritableFileFactAttribute : FactAttribute
{
    public NeedsUnwritableFileFactAttribute()
    {
        var probe = Path.Combine(Path.GetTempPath(), $"tessera-unwritable-{Environment.ProcessId}-{Guid.NewGuid():N}");
        File.WriteAllText(probe, "x");
        try
        {
            if (!UnwritableFile.Make(probe)) Skip = "This process can write any file (root without chattr): a read-only store cannot be made.";
        }
        finally
        {
            UnwritableFile.Undo(probe);
            File.Delete(probe);
        }
    }
}
