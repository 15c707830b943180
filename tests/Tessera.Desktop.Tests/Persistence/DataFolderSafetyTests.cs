using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tessera.Desktop.Tests.Persistence;

/// <summary>Two windows on one data folder, and a disk that fills up during play.</summary>
[Collection("World")]
public sealed class DataFolderSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-safety-").FullName;
    private string Data => Path.Combine(_dir, "data");
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public DataFolderSafetyTests()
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

    private static Func<string, string?> Env(string home) =>
        name => name switch { "HOME" => home, "XDG_CONFIG_HOME" => Path.Combine(home, "cfg"), _ => null };

    /// <summary>
    /// Every file of the folder but SQLite's shared-memory index (which readers update by design),
    /// with its bytes; the held lock file (which cannot be opened beside its lock) by length and time.
    /// </summary>
    private Dictionary<string, string> Contents() =>
        Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("-shm", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(Data, f), f => Path.GetFileName(f) == DataFolderLock.FileName
                ? $"{new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}"
                : Convert.ToBase64String(File.ReadAllBytes(f)));

    [Fact]
    public void A_second_window_on_a_locked_folder_is_told_plays_from_a_copy_and_writes_nothing()
    {
        using var first = SavedDataFolder.Open(Data);
        Assert.True(first.Writable);
        var store = (SqlitePreferenceStore)first.Store;
        store.SetInt("best", 25);
        store.Save();
        Assert.True(store.WaitForWrites(Patience));
        var before = Contents();

        PersistenceInstaller.Install(new DesktopOptions { DataDir = Data }, Env(_dir));
        var health = PlatformServices.SaveHealth;
        Assert.Equal(SaveState.NotKept, health.State);
        Assert.Equal(SaveProblem.InUse, health.Problem);
        Assert.False(PersistenceInstaller.DataFolderWritable);
        Assert.Contains(Log.Lines, l => l.Text.Contains("Tessera is already running with this saved data"));
        Assert.Equal("Tessera is already running with this saved data", SaveBanner.Wording(health.State, health.Problem).Title);

        // The second window sees the saved data, plays on, and none of it reaches the folder.
        var prefs = PlatformServices.Preferences;
        Assert.Equal(25, prefs.GetInt("best"));
        prefs.SetInt("best", 99);
        prefs.SetString("saved_game", "a board");
        prefs.Save();
        PlatformServices.Analytics.Send("game_end", [AnalyticsParameter.Of("score", 99)]);
        Assert.False(health.HasUnsavedChanges);
        Assert.Equal(before, Contents());
        Assert.False(File.Exists(Path.Combine(Data, PersistenceInstaller.AnalyticsFile)));
        var options = new DesktopOptions { DataDir = Data, Record = Path.Combine(_dir, "mine.json") };
        Assert.Equal([Path.Combine(_dir, "mine.json")], ReplayWindow.RecordPaths(options));

        // The first window's own data is as it left it.
        Assert.Equal(25, store.GetInt("best"));
        store.SetInt("best", 30);
        store.Save();
        Assert.True(store.WaitForWrites(Patience));
        Assert.Equal(SaveState.Saving, store.State);
    }

    [Fact]
    public void The_folder_is_free_again_when_its_window_closes_or_is_killed()
    {
        using (var first = SavedDataFolder.Open(Data)) Assert.True(first.Writable);
        using (var again = SavedDataFolder.Open(Data)) Assert.True(again.Writable);

        var dll = typeof(ChildWriter).Assembly.Location;
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false, ArgumentList = { "exec", dll, "folder-holder", Data } };
        using var child = Process.Start(psi)!;
        try
        {
            var line = child.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(Patience), "the child did not open the folder");
            Assert.Equal("writable", line.Result);
            using (var refused = SavedDataFolder.Open(Data)) Assert.Equal(SaveProblem.InUse, refused.Health.Problem);
            child.Kill(entireProcessTree: true);   // SIGKILL: no exit handler runs
            child.WaitForExit();
        }
        finally
        {
            if (!child.HasExited) { child.Kill(entireProcessTree: true); child.WaitForExit(); }
        }
        using var after = SavedDataFolder.Open(Data);
        Assert.True(after.Writable);
    }

    /// <summary>
    /// A disk that fills up mid-game and is freed again: the banner appears and stays (folding after
    /// its first seconds) while the store's writes fail, quitting would ask, and once a write works the
    /// banner says so and goes, and everything saved during the outage is in the file.
    /// </summary>
    [Fact]
    public void A_store_whose_writes_fail_keeps_the_banner_until_one_succeeds_and_loses_nothing()
    {
        var prefs = Path.Combine(Data, SavedDataFolder.PrefsFile);
        var full = true;
        using (var host = new HeadlessHost())
        using (var store = SqlitePreferenceStore.Open(prefs))
        {
            store.RetryDelay = TimeSpan.FromMilliseconds(20);
            Assert.True(store.WaitForWrites(Patience));
            store.FaultBeforeCommit = () => full ? 13 : null;   // SQLITE_FULL
            PlatformServices.SaveHealth = store;
            var banner = SaveBanner.Create();

            store.SetInt("best", 25);
            store.Save();
            Assert.True(SpinWait.SpinUntil(() => store.State == SaveState.Failing, Patience));
            host.RunFrames(1);
            Assert.True(banner.IsShown);
            Assert.Equal("The disk is full", banner.Title);
            Assert.EndsWith("prefs.db", banner.PathLine);
            Assert.True(store.HasUnsavedChanges);
            Assert.False(store.TrySaveNow(TimeSpan.FromSeconds(5)));   // what the quit question rests on

            store.SetString("saved_game", "board after the outage began");
            store.Save();
            host.RunSeconds(SaveBanner.FullSeconds + 1);
            Assert.True(banner.IsShown);
            Assert.True(banner.IsFolded);
            Assert.Equal(SaveState.Failing, store.State);

            full = false;
            Assert.True(SpinWait.SpinUntil(() => store.State == SaveState.Saving, Patience));
            Assert.True(store.TrySaveNow(Patience));
            Assert.False(store.HasUnsavedChanges);
            host.RunFrames(1);
            Assert.True(banner.IsRecovered);
            host.RunSeconds(SaveBanner.RecoveredSeconds + 1);
            Assert.False(banner.IsShown);
        }
        SqliteConnection.ClearAllPools();
        using var reopened = SqlitePreferenceStore.Open(prefs);
        Assert.Equal(25, reopened.GetInt("best"));
        Assert.Equal("board after the outage began", reopened.GetString("saved_game"));
    }

    /// <summary>
    /// The quit's last attempt while the writer is busy with an earlier save: it waits for the attempt
    /// that holds the latest changes, so a healthy store never makes the quit ask.
    /// </summary>
    [Fact]
    public void Saving_now_waits_for_the_attempt_that_holds_the_latest_changes()
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(Data, SavedDataFolder.PrefsFile));
        Assert.True(store.WaitForWrites(Patience));
        using var inCommit = new ManualResetEventSlim();
        store.FaultBeforeCommit = () =>
        {
            inCommit.Set();
            Thread.Sleep(150);   // a slow disk
            return null;
        };
        store.SetInt("a", 1);
        store.Save();
        Assert.True(inCommit.Wait(Patience));
        store.SetInt("b", 2);
        Assert.True(store.TrySaveNow(Patience));
        Assert.False(store.HasUnsavedChanges);
    }
}
